namespace Fusewick.Engine.Audio;

/// <summary>
/// The world's sound: one software mixer, the device it plays through, the sources and the
/// listener. At the end of every frame it copies each source's state into the mixer,
/// publishes it to the audio thread and lets the device advance.
/// </summary>
public sealed class AudioSystem : IWorldSystem, IDisposable
{
    readonly World world;
    readonly List<AudioSource> sources = new();
    readonly List<AudioListener> listeners = new();
    IAudioDevice device;
    bool warnedListeners;
    bool disposed;

    AudioSystem(World world, IAudioDevice device)
    {
        this.world = world;
        this.device = device;
        device.Start(Mixer);
    }

    /// <summary>The audio system of a world, made on first use with a clocked (silent) device.</summary>
    public static AudioSystem For(World world) => world.GetOrAddSystem(static w => new AudioSystem(w, new ClockedAudioDevice()));

    public static AudioSystem Current => For(World.Current);

    public SoftwareMixer Mixer { get; } = new();
    public IAudioDevice Device => device;

    /// <summary>Overall volume at the ears, 0 to 1.</summary>
    public float ListenerVolume { get; set; } = 1f;

    public AudioListener? ActiveListener
    {
        get
        {
            foreach (var l in listeners)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    /// <summary>Swaps the output device; the previous one is disposed.</summary>
    public void SetDevice(IAudioDevice next)
    {
        if (ReferenceEquals(next, device)) return;
        var previous = device;
        device = next;
        next.Start(Mixer);
        previous.Dispose();
    }

    internal void Add(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Remove(AudioSource source) => sources.Remove(source);

    internal void Add(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
        if (listeners.Count > 1 && !warnedListeners)
        {
            warnedListeners = true;
            Log.Warning($"[AudioSystem] There are {listeners.Count} audio listeners; only the first enabled one hears.");
        }
    }

    internal void Remove(AudioListener listener) => listeners.Remove(listener);

    void IWorldSystem.OnEndOfFrame() => Flush(world.Time.UnscaledDeltaTime);

    /// <summary>Hands this frame's sound to the mixer and advances the device by the frame's real time.</summary>
    internal void Flush(float unscaledDelta)
    {
        if (disposed) return;
        var ears = ListenerParams.Default;
        // Without a listener the main camera hears, which is where a player expects the ears to be.
        Transform? head = ActiveListener?.Transform ?? Camera.Main?.Transform;
        if (head is not null)
        {
            ears.Position = head.Position;
            ears.Right = head.Right;
        }
        ears.Volume = float.IsFinite(ListenerVolume) ? Math.Clamp(ListenerVolume, 0f, 1f) : 1f;
        Mixer.SetListener(ears);

        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (s.IsDestroyed) sources.RemoveAt(i);
            else s.Sync(Mixer);
        }
        Mixer.Publish();
        try { device.Update(unscaledDelta); }
        catch (Exception e) { Log.Error($"[AudioSystem] The audio device failed: {e.Message}"); }
    }

    void IWorldSystem.OnWorldDisposed() => Dispose();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        device.Dispose();
    }

}

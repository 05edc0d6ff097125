namespace Fusewick.Engine.Audio;

/// <summary>
/// Plays a clip from its object's place, through a mixer group. The sample filters on the same
/// object (components that are <see cref="ISampleFilter"/>) process its sound on the audio thread.
/// Parameter changes reach the mixer at the end of the frame.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxVolume = 2f;
    public const float MaxPitch = 3f;

    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    int voice = -1;
    List<(int Voice, float Scale)>? oneShots;
    ISampleFilter[] filters = Array.Empty<ISampleFilter>();
    AudioSystem? system;

    /// <summary>Setting another clip stops the sound that plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (voice >= 0) StopMain();
            clip = value;
        }
    }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Linear gain, 0 to 2.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxVolume) : 1f;
    }

    /// <summary>Playback speed; 1 is the clip's own. 0 holds the sound in place.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : 1f;
    }

    /// <summary>0 plays flat, 1 fully positioned from the object's place.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>True while the clip, or a one-shot of this source, still sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            var mixer = system?.Mixer;
            if (mixer is null) return false;
            if (voice >= 0 && mixer.IsVoicePlaying(voice)) return true;
            if (oneShots is not null)
                foreach (var shot in oneShots)
                    if (mixer.IsVoicePlaying(shot.Voice)) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip, as last mixed.</summary>
    public float Time => voice >= 0 && system is not null ? (float)system.Mixer.GetVoiceTime(voice) : 0f;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from its start; a sound already playing restarts.</summary>
    public void Play()
    {
        if (IsDestroyed || clip is null) return;
        var sys = Attach();
        if (voice < 0 && !Allocate(sys, out voice)) return;
        ref var v = ref sys.Mixer.Voice(voice);
        v.Clip = clip;
        Fill(ref v, Loop, volume);
        sys.Mixer.StartVoice(voice);
    }

    /// <summary>Plays another clip once on top, with its own volume scale, without touching the clip that plays.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (IsDestroyed || shot is null) return;
        var sys = Attach();
        if (!Allocate(sys, out int v)) return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        (oneShots ??= new()).Add((v, scale));
        ref var p = ref sys.Mixer.Voice(v);
        p.Clip = shot;
        Fill(ref p, false, volume * scale);
        sys.Mixer.StartVoice(v);
    }

    public void Stop()
    {
        StopMain();
        if (oneShots is null || system is null) return;
        foreach (var shot in oneShots) system.Mixer.ReleaseVoice(shot.Voice);
        oneShots.Clear();
    }

    void StopMain()
    {
        if (voice < 0 || system is null) return;
        system.Mixer.ReleaseVoice(voice);
        voice = -1;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        system?.Remove(this);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        voice = -1;
        oneShots = null;
        system = null;
        filters = Array.Empty<ISampleFilter>();
    }

    AudioSystem Attach()
    {
        if (system is null)
        {
            system = AudioSystem.For(GameObject.world ?? World.Current);
            system.Add(this);
        }
        return system;
    }

    bool Allocate(AudioSystem sys, out int slot)
    {
        if (sys.Mixer.TryAllocateVoice(out slot)) return true;
        Log.Warning($"[AudioSource] All {sys.Mixer.VoiceCapacity} voices are playing; \"{Name}\" is not heard.");
        return false;
    }

    void Fill(ref VoiceParams v, bool loop, float gain)
    {
        v.Loop = loop;
        v.Volume = Mute ? 0f : gain;
        v.Pitch = pitch;
        v.SpatialBlend = spatialBlend;
        v.Position = Transform.Position;
        v.MinDistance = MinDistance;
        v.MaxDistance = MaxDistance;
        v.Rolloff = RolloffMode;
        v.Group = OutputAudioMixerGroup;
        v.Filters = filters;
    }

    /// <summary>End of frame: refresh the voices and let go of the ones that have ended.</summary>
    internal void Sync(SoftwareMixer mixer)
    {
        if (voice < 0 && (oneShots is null || oneShots.Count == 0)) return;
        RefreshFilters();
        if (voice >= 0)
        {
            if (!mixer.IsVoicePlaying(voice)) StopMain();
            else
            {
                ref var v = ref mixer.Voice(voice);
                Fill(ref v, Loop, volume);
            }
        }
        if (oneShots is null) return;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            if (!mixer.IsVoicePlaying(shot.Voice))
            {
                mixer.ReleaseVoice(shot.Voice);
                oneShots.RemoveAt(i);
                continue;
            }
            Fill(ref mixer.Voice(shot.Voice), false, volume * shot.Scale);
        }
    }

    // The audio thread keeps reading the old array, so a change builds a new one.
    void RefreshFilters()
    {
        var components = GameObject.Components;
        int n = 0;
        bool same = true;
        for (int i = 0; i < components.Count; i++)
        {
            if (!IsLiveFilter(components[i], out var f)) continue;
            if (n >= filters.Length || !ReferenceEquals(filters[n], f)) same = false;
            n++;
        }
        if (same && n == filters.Length) return;
        var next = new ISampleFilter[n];
        n = 0;
        for (int i = 0; i < components.Count; i++)
            if (IsLiveFilter(components[i], out var f)) next[n++] = f;
        filters = next;
    }

    static bool IsLiveFilter(Component c, out ISampleFilter filter)
    {
        filter = null!;
        if (c is not ISampleFilter f || c.IsDestroyed) return false;
        if (c is Behaviour b && !b.Enabled) return false;
        filter = f;
        return true;
    }
}

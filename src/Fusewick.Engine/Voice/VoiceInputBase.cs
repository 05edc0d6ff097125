namespace Fusewick.Engine.Voice;

/// <summary>
/// Base of every voice input: takes 20 ms frames, applies the shared input gain and the
/// optional filters, and raises <see cref="FrameReady"/>.
/// </summary>
public abstract class VoiceInputBase : Behaviour
{
    /// <summary>Linear gain applied to every captured frame.</summary>
    public static float InputGain { get; set; } = 1f;

    public readonly List<Action<float[]>> Filters = new();

    /// <summary>Frame index and samples, after gain and filters.</summary>
    public event Action<int, float[]>? FrameReady;

    /// <summary>Called when the local player's voice starts.</summary>
    public virtual void StartLocalPlayer() { }

    protected void ProcessFrame(int index, float[] samples)
    {
        float gain = InputGain;
        if (gain != 1f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        foreach (var f in Filters) f(samples);
        FrameReady?.Invoke(index, samples);
    }
}

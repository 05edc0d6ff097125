namespace Fusewick.Engine.Voice;

/// <summary>
/// Base of every voice input: takes 20 ms frames, applies its world's <see cref="VoiceInputGain"/>
/// and the optional filters, and raises <see cref="FrameReady"/>.
/// </summary>
public abstract class VoiceInputBase : Behaviour
{
    public readonly List<Action<float[]>> Filters = new();

    /// <summary>Frame index and samples, after gain and filters.</summary>
    public event Action<int, float[]>? FrameReady;

    /// <summary>Called when the local player's voice starts.</summary>
    public virtual void StartLocalPlayer() { }

    protected void ProcessFrame(int index, float[] samples)
    {
        float gain = VoiceInputGain.Of(World.Current).Value;
        if (gain != 1f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        foreach (var f in Filters) f(samples);
        FrameReady?.Invoke(index, samples);
    }
}

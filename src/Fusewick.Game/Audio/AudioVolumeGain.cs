using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Audio;

/// <summary>
/// A per-sound gain that can lift a clip above its own level (up to twice). It runs on the audio
/// thread and reads only <see cref="gain"/>; a torn or late read of that one float is harmless.
/// </summary>
public sealed class AudioVolumeGain : Behaviour, ISampleFilter
{
    public volatile float gain = 1f;

    public void SetGain(float volume) => gain = Clamped(volume);

    /// <summary>0 to 2; a value that is not a number counts as 1, so bad data can't poison the mix.</summary>
    public static float Clamped(float volume) => float.IsNaN(volume) ? 1f : Math.Clamp(volume, SoundData.MinVolume, SoundData.MaxVolume);

    public void Process(Span<float> samples, int channels)
    {
        float g = gain;
        float tolerance = Math.Max(1e-6f * Math.Max(Math.Abs(g), 1f), 8f * float.Epsilon);
        if (Math.Abs(g - 1f) < tolerance) return;
        for (int i = 0; i < samples.Length; i++) samples[i] *= g;
    }
}

/// <summary>Voice-activity rules shared by the mission gate and the lobby voice object.</summary>
public static class VoiceActivity
{
    public const float VoiceActivityThreshold = 0.006f;
    public const float SilenceTimeoutSeconds = 0.35f;

    /// <summary>Root mean square of a frame's samples.</summary>
    public static float Level(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static bool HasVoice(ReadOnlySpan<float> samples) =>
        !samples.IsEmpty && Level(samples) >= VoiceActivityThreshold;
}

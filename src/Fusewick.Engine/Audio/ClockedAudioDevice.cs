namespace Fusewick.Engine.Audio;

/// <summary>
/// A device without hardware: it mixes on the main thread as much sound as the frame's time
/// covers, so sources start and end on time headless. The mix can be captured for tests.
/// </summary>
public sealed class ClockedAudioDevice : IAudioDevice
{
    const int BlockFrames = 960;

    readonly float[] block = new float[BlockFrames * SoftwareMixer.OutputChannels];
    SoftwareMixer? mixer;
    double pendingFrames;
    float[] captured = Array.Empty<float>();
    int capturedCount;

    public bool IsCapturing { get; private set; }

    /// <summary>Stereo frames mixed since the device started.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Everything mixed since <see cref="StartCapture"/>, interleaved stereo.</summary>
    public ReadOnlySpan<float> Captured => captured.AsSpan(0, capturedCount);

    public void StartCapture()
    {
        IsCapturing = true;
        capturedCount = 0;
    }

    public void StopCapture() => IsCapturing = false;

    public void Start(SoftwareMixer mixer) => this.mixer = mixer;

    public void Update(float unscaledDeltaTime)
    {
        if (mixer is null || !(unscaledDeltaTime > 0f)) return;
        pendingFrames += unscaledDeltaTime * (double)SoftwareMixer.SampleRate;
        // Float deltas land a hair under whole frames; don't let that drop a frame.
        int frames = (int)(pendingFrames + 1e-3);
        pendingFrames -= frames;
        MixFrames(frames);
    }

    /// <summary>Mixes a given number of frames at once, as a device would pull them.</summary>
    public void MixFrames(int frames)
    {
        if (mixer is null) return;
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            var span = block.AsSpan(0, n * SoftwareMixer.OutputChannels);
            mixer.Mix(span);
            if (IsCapturing) Append(span);
            FramesMixed += n;
            frames -= n;
        }
    }

    void Append(ReadOnlySpan<float> samples)
    {
        if (capturedCount + samples.Length > captured.Length)
            Array.Resize(ref captured, Math.Max(captured.Length * 2, capturedCount + samples.Length + SoftwareMixer.SampleRate));
        samples.CopyTo(captured.AsSpan(capturedCount));
        capturedCount += samples.Length;
    }

    public void Dispose() => mixer = null;
}

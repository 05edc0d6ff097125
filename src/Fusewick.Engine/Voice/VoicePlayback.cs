using Fusewick.Engine.Audio;

namespace Fusewick.Engine.Voice;

/// <summary>
/// Plays the frames its voice component receives from the object's place. The source on the same
/// object loops a silent clip and this filter writes the queued voice over each block, so the voice
/// is positioned, grouped and mixed like any other sound. The main thread queues decoded frames and
/// the audio thread takes them; each side moves only its own end of the ring.
/// </summary>
public sealed class VoicePlayback : Behaviour, ISampleFilter
{
    public const float FrameSeconds = (float)VoiceCodec.SamplesPerFrame / VoiceCodec.SampleRate;

    /// <summary>Queued voice beyond this is dropped, so a stalled mix never builds up delay.</summary>
    public const float MaxBufferedSeconds = 0.2f;

    /// <summary>Two frames wait before playing starts (and after running dry), to ride out arrival jitter.</summary>
    public const int PrebufferSamples = 2 * VoiceCodec.SamplesPerFrame;

    const int RingSize = 16384; // a power of two above 0.2 s and one frame
    const int MaxBufferedSamples = (int)(MaxBufferedSeconds * VoiceCodec.SampleRate);
    // An index this far behind the last one is a sender that started over, not a late frame.
    const int RestartGap = 50;

    [ProcessWide("a silent clip that every playback shares")]
    static AudioClip? carrier;

    readonly float[] ring = new float[RingSize];
    int written;   // main thread
    int read;      // audio thread
    bool primed;   // audio thread
    int lastIndex;
    bool anyFrame;
    VoiceComponent? voice;
    AudioSource? source;

    /// <summary>The looping source the voice plays through.</summary>
    public AudioSource? Source => source;

    /// <summary>Where the last queued frame's delay came from.</summary>
    public VoiceLatency Latency { get; private set; }

    public int FramesQueued { get; private set; }
    /// <summary>Frames dropped because they came late, twice, or while the queue was full.</summary>
    public int FramesSkipped { get; private set; }

    /// <summary>Seconds of voice waiting to be mixed.</summary>
    public float BufferedSeconds => (float)Buffered / VoiceCodec.SampleRate;

    int Buffered => written - Volatile.Read(ref read);

    static AudioClip Carrier => carrier ??= AudioClip.FromPcm("Voice", new float[VoiceCodec.SamplesPerFrame]);

    protected override void Awake()
    {
        voice = GetComponent<VoiceComponent>();
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Clip = Carrier;
        source.Loop = true;
    }

    protected override void OnEnable()
    {
        if (voice is not null) voice.FrameDecoded += Queue;
    }

    protected override void OnDisable()
    {
        if (voice is not null) voice.FrameDecoded -= Queue;
    }

    /// <summary>Queues one decoded frame (main thread).</summary>
    public void Queue(DecodedVoiceFrame frame)
    {
        if (anyFrame && frame.Index <= lastIndex && lastIndex - frame.Index < RestartGap)
        {
            FramesSkipped++;
            return;
        }
        var samples = frame.Samples.Span;
        int buffered = Buffered;
        if (buffered + samples.Length > MaxBufferedSamples)
        {
            FramesSkipped++;
            return;
        }
        anyFrame = true;
        lastIndex = frame.Index;
        int w = written;
        for (int i = 0; i < samples.Length; i++) ring[(w + i) & (RingSize - 1)] = samples[i];
        Volatile.Write(ref written, w + samples.Length);
        FramesQueued++;
        Latency = new VoiceLatency(frame.AdditionalLatency, (float)buffered / VoiceCodec.SampleRate);
        if (source is not null && !source.IsPlaying) source.Play();
    }

    /// <summary>Audio thread: replaces the silent carrier with the queued voice.</summary>
    void ISampleFilter.Process(Span<float> samples, int channels)
    {
        int frames = samples.Length / channels;
        int r = read;
        int available = Volatile.Read(ref written) - r;
        if (!primed && available >= PrebufferSamples) primed = true;
        int n = primed ? Math.Min(frames, available) : 0;
        for (int k = 0; k < n; k++)
        {
            float s = ring[(r + k) & (RingSize - 1)];
            for (int c = 0; c < channels; c++) samples[k * channels + c] = s;
        }
        samples[(n * channels)..].Clear();
        if (primed && n < frames) primed = false;
        Volatile.Write(ref read, r + n);
    }
}

/// <summary>
/// The delay of a received frame: the capture of the frame itself, the frame times of the hops that
/// carried it (as the frame reports them), and the voice already queued ahead of it.
/// </summary>
public readonly record struct VoiceLatency(float Transit, float Queued)
{
    public float Capture => VoicePlayback.FrameSeconds;
    public float Total => Capture + Transit + Queued;
}

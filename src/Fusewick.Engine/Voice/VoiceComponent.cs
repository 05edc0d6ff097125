namespace Fusewick.Engine.Voice;

/// <summary>
/// The voice of one networked player: flags, its audio input, and the coding of frames
/// going out (to <see cref="FrameEncoded"/>, which the relay sends) and coming in.
/// </summary>
public sealed class VoiceComponent : Behaviour
{
    public const int SamplesPerFrame = VoiceCodec.SamplesPerFrame;

    VoiceCodec? codec;
    VoiceInputBase? boundInput;
    readonly float[] decoded = new float[SamplesPerFrame];

    public bool Speaking { get; set; }
    public bool Muted { get; set; }
    public bool Deafened { get; set; }
    /// <summary>While set, outgoing frames are sent empty.</summary>
    public bool InputMuted { get; set; }
    public VoiceInputBase? AudioInput { get; set; }

    /// <summary>Raised for each outgoing frame, ready to relay.</summary>
    public event Action<VoiceFrame>? FrameEncoded;
    /// <summary>Raised for each received frame, decoded, unless muted or deafened. The samples are valid during the call.</summary>
    public event Action<DecodedVoiceFrame>? FrameDecoded;

    /// <summary>Received frames whose payload did not decode.</summary>
    public int UndecodableFrames { get; private set; }

    VoiceCodec Codec => codec ??= new VoiceCodec();

    protected override void Awake()
    {
        AudioInput ??= GetComponent<VoiceInputBase>();
    }

    protected override void OnEnable() => Bind();
    protected override void OnDisable() => Unbind();

    public void Bind()
    {
        if (ReferenceEquals(boundInput, AudioInput)) return;
        Unbind();
        boundInput = AudioInput;
        if (boundInput is not null) boundInput.FrameReady += OnInputFrame;
    }

    void Unbind()
    {
        if (boundInput is not null) boundInput.FrameReady -= OnInputFrame;
        boundInput = null;
    }

    void OnInputFrame(int index, float[] samples)
    {
        ReadOnlyMemory<byte> payload = ReadOnlyMemory<byte>.Empty;
        if (!InputMuted && samples.Length == SamplesPerFrame) payload = Codec.Encode(samples).ToArray();
        FrameEncoded?.Invoke(new VoiceFrame(index, Time.RealtimeSinceStartup, 0f, payload));
    }

    /// <summary>
    /// Takes a frame the relay delivered. False when its payload does not decode: the frame is
    /// dropped and counted, and the caller decides what to log.
    /// </summary>
    public bool ReceiveFrame(int index, double timestamp, float additionalLatency, ReadOnlySpan<byte> payload)
    {
        if (Deafened || Muted) return true;
        int n = Codec.Decode(payload, decoded);
        if (n < 0)
        {
            UndecodableFrames++;
            return false;
        }
        FrameDecoded?.Invoke(new DecodedVoiceFrame(index, timestamp, additionalLatency, decoded.AsMemory(0, n)));
        return true;
    }
}

/// <summary>One received voice frame after decoding, with the latency its hops added.</summary>
public readonly record struct DecodedVoiceFrame(int Index, double Timestamp, float AdditionalLatency, ReadOnlyMemory<float> Samples);

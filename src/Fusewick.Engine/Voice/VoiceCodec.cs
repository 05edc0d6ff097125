using Concentus;
using Concentus.Enums;

namespace Fusewick.Engine.Voice;

/// <summary>Opus voice coding at 48 kHz mono, 20 ms frames.</summary>
public sealed class VoiceCodec
{
    public const int SampleRate = 48000;
    public const int SamplesPerFrame = 960;
    const int MaxPacket = 1275;

    readonly IOpusEncoder encoder;
    readonly IOpusDecoder decoder;
    readonly byte[] packet = new byte[MaxPacket];

    public VoiceCodec()
    {
        encoder = OpusCodecFactory.CreateEncoder(SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        decoder = OpusCodecFactory.CreateDecoder(SampleRate, 1);
    }

    /// <summary>Encodes one frame; returns the packet (valid until the next call).</summary>
    public ReadOnlySpan<byte> Encode(ReadOnlySpan<float> frame)
    {
        if (frame.Length != SamplesPerFrame) throw new ArgumentException($"A voice frame holds {SamplesPerFrame} samples");
        int n = encoder.Encode(frame, SamplesPerFrame, packet, packet.Length);
        return n > 0 ? packet.AsSpan(0, n) : ReadOnlySpan<byte>.Empty;
    }

    /// <summary>Decodes one packet into <paramref name="output"/>; an empty packet is silence. Returns samples written.</summary>
    public int Decode(ReadOnlySpan<byte> packetBytes, Span<float> output)
    {
        if (packetBytes.IsEmpty)
        {
            int n = Math.Min(output.Length, SamplesPerFrame);
            output[..n].Clear();
            return n;
        }
        try { return decoder.Decode(packetBytes, output, SamplesPerFrame, false); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            Log.Warning($"[VoiceCodec] Dropped a bad voice packet: {e.Message}");
            return 0;
        }
    }
}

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

    /// <summary>
    /// Decodes one packet into <paramref name="output"/>; an empty packet is silence. Returns the
    /// samples written, or -1 when the packet does not decode (nothing is logged: the caller counts it).
    /// </summary>
    public int Decode(ReadOnlySpan<byte> packetBytes, Span<float> output)
    {
        if (packetBytes.IsEmpty)
        {
            int n = Math.Min(output.Length, SamplesPerFrame);
            output[..n].Clear();
            return n;
        }
        try
        {
            int n = decoder.Decode(packetBytes, output, Math.Min(output.Length, SamplesPerFrame), false);
            return n > 0 ? n : -1;
        }
        catch (Exception)
        {
            // Anything from a peer reaches here, and the decoder throws on most garbage; a failed
            // packet may leave it half-updated, so start the next one from a clean state.
            decoder.ResetState();
            return -1;
        }
    }
}

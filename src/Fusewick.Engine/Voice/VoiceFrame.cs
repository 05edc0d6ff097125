using System.Buffers.Binary;

namespace Fusewick.Engine.Voice;

/// <summary>
/// One encoded voice frame as relayed through the host: a 15-byte little-endian header
/// (index, sender time stamp, additional latency in 255 steps of 0.2 s, payload length)
/// followed by one Opus packet. A payload of length 0 is silence.
/// </summary>
public readonly struct VoiceFrame
{
    public const int HeaderSize = 15;
    public const float MaxLatencySeconds = 0.2f;

    public VoiceFrame(int index, double timestamp, float additionalLatency, ReadOnlyMemory<byte> payload)
    {
        Index = index;
        Timestamp = timestamp;
        AdditionalLatency = additionalLatency;
        Payload = payload;
    }

    public int Index { get; }
    public double Timestamp { get; }
    public float AdditionalLatency { get; }
    public ReadOnlyMemory<byte> Payload { get; }
    public int WireSize => HeaderSize + Payload.Length;

    public static byte EncodeLatency(float seconds)
    {
        if (!(seconds >= 0f)) return 0;
        return (byte)(int)(MathF.Min(seconds, MaxLatencySeconds) / MaxLatencySeconds * 255f);
    }

    public static float DecodeLatency(byte q) => q / 255f * MaxLatencySeconds;

    public VoiceFrame WithLatency(float seconds) => new(Index, Timestamp, seconds, Payload);

    /// <summary>Writes the frame; returns the bytes written, or -1 when the target is too small.</summary>
    public int Write(Span<byte> target)
    {
        if (Payload.Length > ushort.MaxValue || target.Length < WireSize) return -1;
        BinaryPrimitives.WriteInt32LittleEndian(target, Index);
        BinaryPrimitives.WriteDoubleLittleEndian(target[4..], Timestamp);
        target[12] = EncodeLatency(AdditionalLatency);
        BinaryPrimitives.WriteUInt16LittleEndian(target[13..], (ushort)Payload.Length);
        Payload.Span.CopyTo(target[HeaderSize..]);
        return WireSize;
    }

    public byte[] ToArray()
    {
        var bytes = new byte[WireSize];
        Write(bytes);
        return bytes;
    }

    /// <summary>Reads a frame; refuses a header or payload that runs past the message.</summary>
    public static bool TryRead(ReadOnlySpan<byte> source, out VoiceFrame frame, out int consumed)
    {
        frame = default;
        consumed = 0;
        if (source.Length < HeaderSize) return false;
        int index = BinaryPrimitives.ReadInt32LittleEndian(source);
        double stamp = BinaryPrimitives.ReadDoubleLittleEndian(source[4..]);
        byte q = source[12];
        int n = BinaryPrimitives.ReadUInt16LittleEndian(source[13..]);
        if (source.Length < HeaderSize + n) return false;
        frame = new VoiceFrame(index, stamp, DecodeLatency(q), source.Slice(HeaderSize, n).ToArray());
        consumed = HeaderSize + n;
        return true;
    }
}

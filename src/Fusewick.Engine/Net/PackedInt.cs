using System.Buffers.Binary;
using System.Numerics;

namespace Fusewick.Engine.Net;

/// <summary>
/// The compact integer encoding of the "packed" values on the wire (the sound emitter's older
/// form is the named variant <see cref="LowBitsLength"/>).
///
/// An unsigned value is written as 1 to 9 bytes. The number of trailing one bits of the
/// first byte, n (0..8), says how many bytes follow it, so the whole value is n + 1 bytes.
/// For n &lt; 8 the n + 1 bytes, read as one little-endian number and shifted right by
/// n + 1 bits, are the value: 7 bits in one byte, 14 in two, ..., 56 in eight.
/// For n = 8 (first byte 0xFF) the next eight bytes are the value, little-endian.
///
///   0 .. 127               1 byte    xxxxxxx0
///   128 .. 16383           2 bytes   xxxxxx01 xxxxxxxx
///   16384 .. 2^21-1        3 bytes   xxxxx011 ...
///   ...
///   2^56 .. 2^64-1         9 bytes   11111111 + 8 bytes
///
/// Only the shortest form is valid; a longer one is rejected as malformed, so each value has
/// exactly one encoding. Signed values are zig-zag mapped first (0, -1, 1, -2, ... to 0, 1, 2, 3, ...).
/// </summary>
public static partial class PackedInt
{
    public const int MaxBytes = 9;

    public static int SizeOf(ulong value)
    {
        int bits = 64 - BitOperations.LeadingZeroCount(value | 1);
        if (bits > 56) return 9;
        return (bits + 6) / 7;
    }

    public static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));
    public static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    /// <summary>Writes into <paramref name="dest"/>, which must hold <see cref="SizeOf"/> bytes; returns the count written.</summary>
    public static int Write(Span<byte> dest, ulong value)
    {
        int size = SizeOf(value);
        if (size == 9)
        {
            dest[0] = 0xFF;
            BinaryPrimitives.WriteUInt64LittleEndian(dest.Slice(1, 8), value);
            return 9;
        }
        ulong prefix = (1UL << (size - 1)) - 1;          // size-1 one bits, then a zero
        ulong word = (value << size) | prefix;
        for (int i = 0; i < size; i++) dest[i] = (byte)(word >> (8 * i));
        return size;
    }

    /// <summary>
    /// Decodes a value from the first eight bytes of a message as one little-endian word (for readers
    /// that have eight bytes at hand). <paramref name="size"/> is the encoded length even when false:
    /// 9 means the value needs the ninth byte and must be read with <see cref="TryRead"/>.
    /// </summary>
    public static bool TryDecodeWord(ulong word, out ulong value, out int size)
    {
        size = BitOperations.TrailingZeroCount(~(uint)(byte)word) + 1;
        value = 0;
        if (size == 9) return false;
        ulong v = (size == 8 ? word : word & ((1UL << (8 * size)) - 1)) >> size;
        if (SizeOf(v) != size) return false;
        value = v;
        return true;
    }

    /// <summary>Reads one value; false when the bytes are too few or not the shortest form.</summary>
    public static bool TryRead(ReadOnlySpan<byte> src, out ulong value, out int consumed)
    {
        value = 0;
        consumed = 0;
        if (src.IsEmpty) return false;
        int n = BitOperations.TrailingZeroCount(~(uint)src[0]);   // 8 when the byte is 0xFF
        int size = n + 1;
        if (src.Length < size) return false;
        ulong v;
        if (size == 9)
        {
            v = BinaryPrimitives.ReadUInt64LittleEndian(src.Slice(1, 8));
        }
        else
        {
            ulong word = 0;
            for (int i = 0; i < size; i++) word |= (ulong)src[i] << (8 * i);
            v = word >> size;
        }
        if (SizeOf(v) != size) return false;
        value = v;
        consumed = size;
        return true;
    }
}

using System.Buffers.Binary;

namespace Fusewick.Engine.Net;

public static partial class PackedInt
{
    /// <summary>
    /// The sound emitter's form of a signed 32-bit value, kept for the peers that read it: the value
    /// zig-zagged to v, then v × 8 + n in the fewest n (1 to 4) little-endian bytes that hold it, so the
    /// low three bits of the first byte say the length; for v ≥ 2^29 the byte 5 and v in four bytes.
    /// Only the shortest form is valid.
    /// </summary>
    public static class LowBitsLength
    {
        public const int MaxBytes = 5;
        const int WideTag = 5;
        const uint WideFrom = 1u << 29;

        /// <summary>Writes into <paramref name="dest"/>, which must hold <see cref="MaxBytes"/>; returns the count written.</summary>
        public static int Write(Span<byte> dest, int value)
        {
            uint v = (uint)ZigZag(value);
            if (v >= WideFrom)
            {
                dest[0] = WideTag;
                BinaryPrimitives.WriteUInt32LittleEndian(dest.Slice(1, 4), v);
                return MaxBytes;
            }
            int n = Length(v);
            ulong word = (ulong)v * 8 + (ulong)n;
            for (int i = 0; i < n; i++) dest[i] = (byte)(word >> (8 * i));
            return n;
        }

        /// <summary>How many bytes a value starting with <paramref name="first"/> takes; 0 for a first byte no writer sends.</summary>
        public static int SizeFrom(byte first) => first == WideTag ? MaxBytes : (first & 7) is var n and >= 1 and <= 4 ? n : 0;

        /// <summary>Reads one value; false when the bytes are too few or not the shortest form.</summary>
        public static bool TryRead(ReadOnlySpan<byte> src, out int value, out int consumed)
        {
            value = 0;
            consumed = 0;
            if (src.IsEmpty) return false;
            int size = SizeFrom(src[0]);
            if (size == 0 || src.Length < size) return false;
            uint v;
            if (size == MaxBytes)
            {
                v = BinaryPrimitives.ReadUInt32LittleEndian(src.Slice(1, 4));
                if (v < WideFrom) return false;
            }
            else
            {
                ulong word = 0;
                for (int i = 0; i < size; i++) word |= (ulong)src[i] << (8 * i);
                v = (uint)(word >> 3);
                if (Length(v) != size) return false;
            }
            value = (int)UnZigZag(v);
            consumed = size;
            return true;
        }

        static int Length(uint v)
        {
            int n = 1;
            while (n < 4 && (ulong)v * 8 + (ulong)n >= 1UL << (8 * n)) n++;
            return n;
        }
    }
}

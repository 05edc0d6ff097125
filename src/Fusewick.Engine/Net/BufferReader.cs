using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Fusewick.Engine.Net;

/// <summary>Thrown by the Read* forms when a message is short or malformed; the layer drops such a message with a warning.</summary>
public sealed class MalformedMessageException(string message) : Exception(message);

/// <summary>
/// Reads one received message. Every read is bounds-checked: the Try* forms return false and leave the
/// position where it was, the Read* forms throw <see cref="MalformedMessageException"/>. Nothing reads
/// past the end of the message it was given.
/// </summary>
public sealed class BufferReader
{
    /// <summary>Longest text accepted unless a read says otherwise.</summary>
    public const int DefaultMaxStringBytes = 4096;

    // Strict decoding checks and decodes in one pass; invalid bytes throw, and the read fails.
    [ProcessWide("fixed decoder settings")]
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The message is read straight from its array: one bounds check per value, not per byte.
    byte[] array = [];
    int offset;
    int length;
    int position;

    public BufferReader(ReadOnlyMemory<byte> data) => Load(data);

    /// <summary>Reads another message from its start: the layer reads each call it runs here with one reader.</summary>
    internal void Reset(ReadOnlyMemory<byte> data)
    {
        offset = 0;
        position = 0;
        Load(data);
    }

    void Load(ReadOnlyMemory<byte> data)
    {
        if (MemoryMarshal.TryGetArray(data, out var segment) && segment.Array is not null)
        {
            array = segment.Array;
            offset = segment.Offset;
            length = segment.Count;
        }
        else
        {
            array = data.ToArray();
            length = array.Length;
        }
    }

    public BufferReader(byte[] data)
    {
        array = data;
        length = data.Length;
    }

    public int Position => position;
    public int Length => length;
    public int Remaining => length - position;
    public bool IsAtEnd => position >= length;

    ReadOnlySpan<byte> Rest => new(array, offset + position, length - position);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref byte At(int pos) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), (nint)(uint)(offset + pos));

    // Wire values are little-endian; on a big-endian machine the bytes are swapped after the load.
    // Scalars only: a vector's floats are swapped one by one (see Float).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool TryFixed<T>(out T value) where T : unmanaged
    {
        int size = Unsafe.SizeOf<T>();
        if (size > length - position)
        {
            value = default;
            return false;
        }
        value = Unsafe.ReadUnaligned<T>(ref At(position));
        if (!BitConverter.IsLittleEndian) value = Swap(value);
        position += size;
        return true;
    }

    static T Swap<T>(T value) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(new Span<T>(ref value));
        for (int i = 0, j = bytes.Length - 1; i < j; i++, j--) (bytes[i], bytes[j]) = (bytes[j], bytes[i]);
        return value;
    }

    bool TryTake(int count, out ReadOnlySpan<byte> span)
    {
        if ((uint)count > (uint)(length - position))
        {
            span = default;
            return false;
        }
        span = new ReadOnlySpan<byte>(array, offset + position, count);
        position += count;
        return true;
    }

    public bool TryReadByte(out byte value)
    {
        if (position >= length)
        {
            value = 0;
            return false;
        }
        value = At(position++);
        return true;
    }

    public bool TryReadSByte(out sbyte value)
    {
        bool ok = TryReadByte(out byte b);
        value = (sbyte)b;
        return ok;
    }

    /// <summary>Only 0 and 1 are bools; anything else is malformed.</summary>
    public bool TryReadBool(out bool value)
    {
        value = false;
        if (position >= length) return false;
        byte b = At(position);
        if (b > 1) return false;
        value = b == 1;
        position++;
        return true;
    }

    public bool TryReadBytes(int count, out ReadOnlySpan<byte> bytes) => TryTake(count, out bytes);

    public bool TryReadInt16(out short value) => TryFixed(out value);
    public bool TryReadUInt16(out ushort value) => TryFixed(out value);
    public bool TryReadInt32(out int value) => TryFixed(out value);
    public bool TryReadUInt32(out uint value) => TryFixed(out value);
    public bool TryReadInt64(out long value) => TryFixed(out value);
    public bool TryReadUInt64(out ulong value) => TryFixed(out value);

    public bool TryReadSingle(out float value)
    {
        bool ok = TryFixed(out int bits);
        value = BitConverter.Int32BitsToSingle(bits);
        return ok;
    }

    public bool TryReadDouble(out double value)
    {
        bool ok = TryFixed(out long bits);
        value = BitConverter.Int64BitsToDouble(bits);
        return ok;
    }

    /// <summary>A 32-bit enumeration value; values the enumeration does not define are malformed.</summary>
    public bool TryReadEnum<T>(out T value) where T : struct, Enum
    {
        value = default;
        if (Unsafe.SizeOf<T>() != 4) throw new ArgumentException($"{typeof(T).Name} is not a 32-bit enumeration");
        int start = position;
        if (!TryFixed(out int raw)) return false;
        var candidate = Unsafe.As<int, T>(ref raw);
        if (!Enum.IsDefined(candidate))
        {
            position = start;
            return false;
        }
        value = candidate;
        return true;
    }

    public bool TryReadPackedUInt64(out ulong value) => TryReadPackedBounded(ulong.MaxValue, out value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool TryReadPackedBounded(ulong max, out ulong value)
    {
        int remaining = length - position;
        if (remaining > 0)
        {
            byte first = At(position);
            // One byte holds 0..127, the most common case by far.
            if ((first & 1) == 0)
            {
                value = (ulong)(first >> 1);
                position++;
                return true;
            }
            if (remaining >= 8)
            {
                ulong word = Unsafe.ReadUnaligned<ulong>(ref At(position));
                if (!BitConverter.IsLittleEndian) word = BinaryPrimitives.ReverseEndianness(word);
                if (PackedInt.TryDecodeWord(word, out ulong v, out int size) && v <= max)
                {
                    value = v;
                    position += size;
                    return true;
                }
                if (size != 9)
                {
                    value = 0;
                    return false;
                }
            }
        }
        if (!PackedInt.TryRead(Rest, out value, out int n) || value > max)
        {
            value = 0;
            return false;
        }
        position += n;
        return true;
    }

    public bool TryReadPackedUInt32(out uint value)
    {
        bool ok = TryReadPackedBounded(uint.MaxValue, out var v);
        value = (uint)v;
        return ok;
    }

    public bool TryReadPackedUInt16(out ushort value)
    {
        bool ok = TryReadPackedBounded(ushort.MaxValue, out var v);
        value = (ushort)v;
        return ok;
    }

    public bool TryReadPackedInt64(out long value)
    {
        value = 0;
        if (!TryReadPackedUInt64(out var v)) return false;
        value = PackedInt.UnZigZag(v);
        return true;
    }

    // A zig-zagged value of width w fits in w bits unsigned, so the bound is the unsigned maximum.
    public bool TryReadPackedInt32(out int value)
    {
        bool ok = TryReadPackedBounded(uint.MaxValue, out var v);
        value = ok ? (int)PackedInt.UnZigZag(v) : 0;
        return ok;
    }

    public bool TryReadPackedInt16(out short value)
    {
        bool ok = TryReadPackedBounded(ushort.MaxValue, out var v);
        value = ok ? (short)PackedInt.UnZigZag(v) : (short)0;
        return ok;
    }

    /// <summary>A packed byte count and UTF-8; a count over <paramref name="maxBytes"/> or invalid UTF-8 is malformed.</summary>
    public bool TryReadString(out string value, int maxBytes = DefaultMaxStringBytes)
    {
        value = "";
        int start = position;
        if (!TryReadPackedUInt32(out uint count)) return false;
        if (count > (uint)maxBytes || !TryReadUtf8((int)count, out value))
        {
            position = start;
            return false;
        }
        return true;
    }

    /// <summary>Exactly <paramref name="byteCount"/> bytes of UTF-8 (for records that carry their own count).</summary>
    public bool TryReadUtf8(int byteCount, out string value)
    {
        value = "";
        if ((uint)byteCount > (uint)(length - position)) return false;
        if (byteCount == 0) return true;
        try
        {
            value = StrictUtf8.GetString(array, offset + position, byteCount);
        }
        catch (DecoderFallbackException)
        {
            value = "";
            return false;
        }
        position += byteCount;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Float(ref byte at, int index)
    {
        int bits = Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref at, index * 4));
        return BitConverter.Int32BitsToSingle(BitConverter.IsLittleEndian ? bits : BinaryPrimitives.ReverseEndianness(bits));
    }

    // Vectors are consecutive little-endian floats: one bounds check for the whole value.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool TryFloats(int count, out int at)
    {
        at = position;
        if (count * 4 > length - position) return false;
        position += count * 4;
        return true;
    }

    public bool TryReadColor(out Color value)
    {
        value = default;
        if (!TryFloats(4, out int at)) return false;
        ref byte p = ref At(at);
        value = new Color(Float(ref p, 0), Float(ref p, 1), Float(ref p, 2), Float(ref p, 3));
        return true;
    }

    public bool TryReadVector2(out Vector2 value)
    {
        value = default;
        if (!TryFloats(2, out int at)) return false;
        ref byte p = ref At(at);
        value = new Vector2(Float(ref p, 0), Float(ref p, 1));
        return true;
    }

    public bool TryReadVector3(out Vector3 value)
    {
        value = default;
        if (!TryFloats(3, out int at)) return false;
        ref byte p = ref At(at);
        value = new Vector3(Float(ref p, 0), Float(ref p, 1), Float(ref p, 2));
        return true;
    }

    public bool TryReadQuaternion(out Quaternion value)
    {
        value = default;
        if (!TryFloats(4, out int at)) return false;
        ref byte p = ref At(at);
        value = new Quaternion(Float(ref p, 0), Float(ref p, 1), Float(ref p, 2), Float(ref p, 3));
        return true;
    }

    /// <summary>
    /// The array form: presence byte, then a 32-bit count and the elements. A count that is negative,
    /// over <paramref name="maxCount"/> or longer than the message is malformed. Absent gives null.
    /// </summary>
    public bool TryReadInt32Array(out int[]? values, int maxCount = int.MaxValue)
    {
        values = null;
        int start = position;
        if (!TryReadBool(out bool present)) return false;
        if (!present) return true;
        if (!TryReadInt32(out int count) || count < 0 || count > maxCount || (long)count * 4 > Remaining)
        {
            position = start;
            return false;
        }
        var result = new int[count];
        MemoryMarshal.Cast<byte, int>(Rest[..(count * 4)]).CopyTo(result);
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(result, result);
        position += count * 4;
        values = result;
        return true;
    }

    // Throwing forms: handy in handlers that read several values; the layer turns the exception into a dropped message.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static MalformedMessageException Short(string what) => new($"message too short or malformed reading {what}");

    public byte ReadByte() => TryReadByte(out var v) ? v : throw Short("byte");
    public bool ReadBool() => TryReadBool(out var v) ? v : throw Short("bool");
    public short ReadInt16() => TryReadInt16(out var v) ? v : throw Short("int16");
    public ushort ReadUInt16() => TryReadUInt16(out var v) ? v : throw Short("uint16");
    public int ReadInt32() => TryReadInt32(out var v) ? v : throw Short("int32");
    public uint ReadUInt32() => TryReadUInt32(out var v) ? v : throw Short("uint32");
    public long ReadInt64() => TryReadInt64(out var v) ? v : throw Short("int64");
    public ulong ReadUInt64() => TryReadUInt64(out var v) ? v : throw Short("uint64");
    public float ReadSingle() => TryReadSingle(out var v) ? v : throw Short("float");
    public double ReadDouble() => TryReadDouble(out var v) ? v : throw Short("double");
    public T ReadEnum<T>() where T : struct, Enum => TryReadEnum<T>(out var v) ? v : throw Short(typeof(T).Name);
    public int ReadPackedInt32() => TryReadPackedInt32(out var v) ? v : throw Short("packed int32");
    public uint ReadPackedUInt32() => TryReadPackedUInt32(out var v) ? v : throw Short("packed uint32");
    public short ReadPackedInt16() => TryReadPackedInt16(out var v) ? v : throw Short("packed int16");
    public ushort ReadPackedUInt16() => TryReadPackedUInt16(out var v) ? v : throw Short("packed uint16");
    public long ReadPackedInt64() => TryReadPackedInt64(out var v) ? v : throw Short("packed int64");
    public ulong ReadPackedUInt64() => TryReadPackedUInt64(out var v) ? v : throw Short("packed uint64");
    public string ReadString(int maxBytes = DefaultMaxStringBytes) => TryReadString(out var v, maxBytes) ? v : throw Short("string");
    public Color ReadColor() => TryReadColor(out var v) ? v : throw Short("colour");
    public Vector2 ReadVector2() => TryReadVector2(out var v) ? v : throw Short("vector2");
    public Vector3 ReadVector3() => TryReadVector3(out var v) ? v : throw Short("vector3");
    public Quaternion ReadQuaternion() => TryReadQuaternion(out var v) ? v : throw Short("quaternion");
    public int[]? ReadInt32Array(int maxCount = int.MaxValue) => TryReadInt32Array(out var v, maxCount) ? v : throw Short("int array");
}

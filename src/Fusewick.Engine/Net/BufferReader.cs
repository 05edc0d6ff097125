using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;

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

    readonly ReadOnlyMemory<byte> data;
    int position;

    public BufferReader(ReadOnlyMemory<byte> data) => this.data = data;
    public BufferReader(byte[] data) => this.data = data;

    public int Position => position;
    public int Length => data.Length;
    public int Remaining => data.Length - position;
    public bool IsAtEnd => position >= data.Length;

    ReadOnlySpan<byte> Rest => data.Span[position..];

    bool TryTake(int count, out ReadOnlySpan<byte> span)
    {
        if (count < 0 || count > Remaining)
        {
            span = default;
            return false;
        }
        span = data.Span.Slice(position, count);
        position += count;
        return true;
    }

    public bool TryReadByte(out byte value)
    {
        value = 0;
        if (!TryTake(1, out var s)) return false;
        value = s[0];
        return true;
    }

    public bool TryReadSByte(out sbyte value)
    {
        value = 0;
        if (!TryTake(1, out var s)) return false;
        value = (sbyte)s[0];
        return true;
    }

    /// <summary>Only 0 and 1 are bools; anything else is malformed.</summary>
    public bool TryReadBool(out bool value)
    {
        value = false;
        if (Remaining < 1 || Rest[0] > 1) return false;
        value = Rest[0] == 1;
        position++;
        return true;
    }

    public bool TryReadBytes(int count, out ReadOnlySpan<byte> bytes) => TryTake(count, out bytes);

    public bool TryReadInt16(out short value)
    {
        value = 0;
        if (!TryTake(2, out var s)) return false;
        value = BinaryPrimitives.ReadInt16LittleEndian(s);
        return true;
    }

    public bool TryReadUInt16(out ushort value)
    {
        value = 0;
        if (!TryTake(2, out var s)) return false;
        value = BinaryPrimitives.ReadUInt16LittleEndian(s);
        return true;
    }

    public bool TryReadInt32(out int value)
    {
        value = 0;
        if (!TryTake(4, out var s)) return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(s);
        return true;
    }

    public bool TryReadUInt32(out uint value)
    {
        value = 0;
        if (!TryTake(4, out var s)) return false;
        value = BinaryPrimitives.ReadUInt32LittleEndian(s);
        return true;
    }

    public bool TryReadInt64(out long value)
    {
        value = 0;
        if (!TryTake(8, out var s)) return false;
        value = BinaryPrimitives.ReadInt64LittleEndian(s);
        return true;
    }

    public bool TryReadUInt64(out ulong value)
    {
        value = 0;
        if (!TryTake(8, out var s)) return false;
        value = BinaryPrimitives.ReadUInt64LittleEndian(s);
        return true;
    }

    public bool TryReadSingle(out float value)
    {
        value = 0;
        if (!TryTake(4, out var s)) return false;
        value = BinaryPrimitives.ReadSingleLittleEndian(s);
        return true;
    }

    public bool TryReadDouble(out double value)
    {
        value = 0;
        if (!TryTake(8, out var s)) return false;
        value = BinaryPrimitives.ReadDoubleLittleEndian(s);
        return true;
    }

    /// <summary>A 32-bit enumeration value; values the enumeration does not define are malformed.</summary>
    public bool TryReadEnum<T>(out T value) where T : struct, Enum
    {
        value = default;
        if (Unsafe.SizeOf<T>() != 4) throw new ArgumentException($"{typeof(T).Name} is not a 32-bit enumeration");
        if (Remaining < 4) return false;
        int raw = BinaryPrimitives.ReadInt32LittleEndian(Rest);
        var candidate = Unsafe.As<int, T>(ref raw);
        if (!Enum.IsDefined(candidate)) return false;
        position += 4;
        value = candidate;
        return true;
    }

    public bool TryReadPackedUInt64(out ulong value)
    {
        if (!PackedInt.TryRead(Rest, out value, out int n)) return false;
        position += n;
        return true;
    }

    bool TryReadPackedBounded(ulong max, out ulong value)
    {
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
        if (byteCount < 0 || byteCount > Remaining) return false;
        var bytes = Rest[..byteCount];
        if (!Utf8.IsValid(bytes)) return false;
        value = Encoding.UTF8.GetString(bytes);
        position += byteCount;
        return true;
    }

    public bool TryReadColor(out Color value)
    {
        value = default;
        if (Remaining < 16) return false;
        TryReadSingle(out var r);
        TryReadSingle(out var g);
        TryReadSingle(out var b);
        TryReadSingle(out var a);
        value = new Color(r, g, b, a);
        return true;
    }

    public bool TryReadVector2(out Vector2 value)
    {
        value = default;
        if (Remaining < 8) return false;
        TryReadSingle(out value.X);
        TryReadSingle(out value.Y);
        return true;
    }

    public bool TryReadVector3(out Vector3 value)
    {
        value = default;
        if (Remaining < 12) return false;
        TryReadSingle(out value.X);
        TryReadSingle(out value.Y);
        TryReadSingle(out value.Z);
        return true;
    }

    public bool TryReadQuaternion(out Quaternion value)
    {
        value = default;
        if (Remaining < 16) return false;
        TryReadSingle(out value.X);
        TryReadSingle(out value.Y);
        TryReadSingle(out value.Z);
        TryReadSingle(out value.W);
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
        for (int i = 0; i < count; i++) TryReadInt32(out result[i]);
        values = result;
        return true;
    }

    // Throwing forms: handy in handlers that read several values; the layer turns the exception into a dropped message.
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

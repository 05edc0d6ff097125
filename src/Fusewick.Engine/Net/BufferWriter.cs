using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Fusewick.Engine.Net;

/// <summary>
/// Builds one network message. Fixed values are little-endian at full width, packed integers use
/// <see cref="PackedInt"/>, bools are one byte (0 or 1), text is a packed byte count and UTF-8.
/// </summary>
public sealed class BufferWriter
{
    byte[] buffer;
    int length;

    public BufferWriter(int capacity = 64) => buffer = new byte[Math.Max(capacity, 16)];

    public int Length => length;
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, length);
    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, length);
    public byte[] ToArray() => WrittenSpan.ToArray();
    public void Clear() => length = 0;

    Span<byte> Reserve(int count)
    {
        if (length + count > buffer.Length)
        {
            int size = buffer.Length * 2;
            while (size < length + count) size *= 2;
            Array.Resize(ref buffer, size);
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;
    public void WriteSByte(sbyte value) => Reserve(1)[0] = (byte)value;
    public void WriteBool(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);
    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);
    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);
    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);
    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>An enumeration as its 32-bit value.</summary>
    public void WriteEnum<T>(T value) where T : struct, Enum
    {
        if (Unsafe.SizeOf<T>() != 4) throw new ArgumentException($"{typeof(T).Name} is not a 32-bit enumeration");
        WriteInt32(Unsafe.As<T, int>(ref value));
    }

    public void WritePacked(ulong value)
    {
        Span<byte> tmp = stackalloc byte[PackedInt.MaxBytes];
        int n = PackedInt.Write(tmp, value);
        tmp[..n].CopyTo(Reserve(n));
    }

    public void WritePacked(uint value) => WritePacked((ulong)value);
    public void WritePacked(ushort value) => WritePacked((ulong)value);
    public void WritePacked(long value) => WritePacked(PackedInt.ZigZag(value));
    public void WritePacked(int value) => WritePacked(PackedInt.ZigZag(value));
    public void WritePacked(short value) => WritePacked(PackedInt.ZigZag(value));

    /// <summary>A packed byte count followed by the UTF-8 bytes; null is written as empty.</summary>
    public void WriteString(string? value)
    {
        value ??= "";
        int count = Encoding.UTF8.GetByteCount(value);
        WritePacked((uint)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>Colours are four little-endian floats r, g, b, a.</summary>
    public void WriteColor(Color value)
    {
        WriteSingle(value.R);
        WriteSingle(value.G);
        WriteSingle(value.B);
        WriteSingle(value.A);
    }

    public void WriteVector2(Vector2 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
    }

    public void WriteVector3(Vector3 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
        WriteSingle(value.W);
    }

    /// <summary>A presence byte; when present, a 32-bit count and the 32-bit elements.</summary>
    public void WriteInt32Array(ReadOnlySpan<int> values, bool present = true)
    {
        WriteBool(present);
        if (!present) return;
        WriteInt32(values.Length);
        foreach (var v in values) WriteInt32(v);
    }

    public void WriteInt32Array(int[]? values) => WriteInt32Array(values, values is not null);
}

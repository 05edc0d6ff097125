using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    // Makes room for count more bytes past the written ones; they may be written and left unclaimed.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void EnsureSpare(int count)
    {
        if (buffer.Length - length < count) Grow(count);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Grow(int count)
    {
        int size = buffer.Length * 2;
        while (size - length < count) size *= 2;
        Array.Resize(ref buffer, size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref byte End() => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), (nint)(uint)length);

    Span<byte> Reserve(int count)
    {
        EnsureSpare(count);
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    // Little-endian scalars, stored straight into the array after one capacity check.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Put<T>(T value) where T : unmanaged
    {
        int size = Unsafe.SizeOf<T>();
        EnsureSpare(size);
        Unsafe.WriteUnaligned(ref End(), value);
        if (!BitConverter.IsLittleEndian) buffer.AsSpan(length, size).Reverse();
        length += size;
    }

    public void WriteByte(byte value)
    {
        EnsureSpare(1);
        End() = value;
        length++;
    }

    public void WriteSByte(sbyte value) => WriteByte((byte)value);
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void WriteInt16(short value) => Put(value);
    public void WriteUInt16(ushort value) => Put(value);
    public void WriteInt32(int value) => Put(value);
    public void WriteUInt32(uint value) => Put(value);
    public void WriteInt64(long value) => Put(value);
    public void WriteUInt64(ulong value) => Put(value);
    public void WriteSingle(float value) => Put(BitConverter.SingleToInt32Bits(value));
    public void WriteDouble(double value) => Put(BitConverter.DoubleToInt64Bits(value));

    /// <summary>An enumeration as its 32-bit value.</summary>
    public void WriteEnum<T>(T value) where T : struct, Enum
    {
        if (Unsafe.SizeOf<T>() != 4) throw new ArgumentException($"{typeof(T).Name} is not a 32-bit enumeration");
        WriteInt32(Unsafe.As<T, int>(ref value));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WritePacked(ulong value)
    {
        EnsureSpare(PackedInt.MaxBytes);
        if (value < 0x80)
        {
            End() = (byte)(value << 1);
            length++;
            return;
        }
        WriteWidePacked(value);
    }

    void WriteWidePacked(ulong value)
    {
        int size = PackedInt.SizeOf(value);
        if (size == PackedInt.MaxBytes)
        {
            length += PackedInt.Write(buffer.AsSpan(length), value);
            return;
        }
        // The size-1 one bits, a zero, then the value, stored as one word; the bytes past the size are spare.
        ulong word = (value << size) | ((1UL << (size - 1)) - 1);
        Unsafe.WriteUnaligned(ref End(), BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word));
        length += size;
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
        // A UTF-16 unit never takes more than three bytes. Encode once, straight after room for the
        // count the longest encoding would need; when the real count is shorter, the bytes move down.
        int most = value.Length * 3;
        int room = most < 0x80 ? 1 : PackedInt.SizeOf((ulong)most);
        EnsureSpare(room + most);
        var dest = buffer.AsSpan(length + room);
        int count;
        // Most names and keys are ASCII: a straight narrowing copy.
        if (value.Length < 0x80 && Ascii.FromUtf16(value, dest, out count) == System.Buffers.OperationStatus.Done) { }
        else count = Encoding.UTF8.GetBytes(value, dest);
        if (count < 0x80 && room == 1)
        {
            End() = (byte)(count << 1);
            length += 1 + count;
            return;
        }
        int prefix = PackedInt.SizeOf((ulong)count);
        if (prefix != room) Buffer.BlockCopy(buffer, length + room, buffer, length + prefix, count);
        PackedInt.Write(buffer.AsSpan(length), (ulong)count);
        length += prefix + count;
    }

    /// <summary>Colours are four little-endian floats r, g, b, a.</summary>
    public void WriteColor(Color value) => PutFloats(value.R, value.G, value.B, value.A, 4);
    public void WriteVector2(Vector2 value) => PutFloats(value.X, value.Y, 0, 0, 2);
    public void WriteVector3(Vector3 value) => PutFloats(value.X, value.Y, value.Z, 0, 3);
    public void WriteQuaternion(Quaternion value) => PutFloats(value.X, value.Y, value.Z, value.W, 4);

    // One capacity check for a vector's floats.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void PutFloats(float a, float b, float c, float d, int count)
    {
        EnsureSpare(16);
        ref byte at = ref End();
        Unsafe.WriteUnaligned(ref at, Le(a));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 4), Le(b));
        if (count > 2) Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 8), Le(c));
        if (count > 3) Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 12), Le(d));
        length += 4 * count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Le(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        return BitConverter.IsLittleEndian ? bits : BinaryPrimitives.ReverseEndianness(bits);
    }

    /// <summary>A presence byte; when present, a 32-bit count and the 32-bit elements.</summary>
    public void WriteInt32Array(ReadOnlySpan<int> values, bool present = true)
    {
        WriteBool(present);
        if (!present) return;
        WriteInt32(values.Length);
        var dest = MemoryMarshal.Cast<byte, int>(Reserve(values.Length * 4));
        if (BitConverter.IsLittleEndian) values.CopyTo(dest);
        else BinaryPrimitives.ReverseEndianness(values, dest);
    }

    public void WriteInt32Array(int[]? values) => WriteInt32Array(values, values is not null);
}

/*
 * Pins down the exact bytes of the packed integer format and what its reader refuses. The number
 * of one bits at the low end of the first byte tells how many bytes follow, and the value sits
 * above that prefix with its low bits first. Signed values are zigzagged and then packed the same
 * way. The tests write with BufferWriter, compare with fixed hex and read back with BufferReader,
 * so a change to the format shows up here even if writer and reader still agree with each other.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

public class PackedIntTests
{
    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    static byte[] Write(Action<BufferWriter> write)
    {
        var w = new BufferWriter();
        write(w);
        return w.ToArray();
    }

    /// <summary>
    /// The rows sit on both sides of length boundaries. 127 shifted left by one is FE, one byte.
    /// 128 needs two: 128 * 4 + 1 = 513, or 0201 in hex, stored low byte first as 01 02. Eight
    /// bytes hold 56 bits, and from there on FF is followed by the eight plain bytes of the value.
    /// </summary>
    [Theory]
    [InlineData(0UL, "00")]
    [InlineData(1UL, "02")]
    [InlineData(127UL, "FE")]
    [InlineData(128UL, "01 02")]
    [InlineData(16383UL, "FD FF")]
    [InlineData(16384UL, "03 00 02")]
    [InlineData(2097151UL, "FB FF FF")]
    [InlineData(2097152UL, "07 00 00 02")]
    [InlineData(4294967295UL, "EF FF FF FF 1F")]
    [InlineData(72057594037927935UL, "7F FF FF FF FF FF FF FF")]
    [InlineData(72057594037927936UL, "FF 00 00 00 00 00 00 00 01")]
    [InlineData(ulong.MaxValue, "FF FF FF FF FF FF FF FF FF")]
    public void Unsigned_values_have_one_exact_encoding(ulong value, string hex)
    {
        var bytes = Write(w => w.WritePacked(value));
        Assert.Equal(Hex(hex), bytes);
        // SizeOf has to agree with what the writer really produces, so both are checked against
        // the same value.
        Assert.Equal(bytes.Length, PackedInt.SizeOf(value));

        var r = new BufferReader(bytes);
        Assert.True(r.TryReadPackedUInt64(out var back));
        Assert.Equal(value, back);
        Assert.True(r.IsAtEnd);
    }

    [Theory]
    [InlineData("01 00")]
    [InlineData("03 00 00")]
    [InlineData("7F 00 00 00 00 00 00 00")]
    [InlineData("FF FF FF FF FF FF FF 00 00")]
    public void Overlong_forms_are_refused_with_more_of_the_message_after_them(string hex)
    {
        // The bytes added after the value make sure that a refusal comes from the overlong form
        // and not from running out of data.
        var r = new BufferReader(Hex(hex + " AA AA AA AA AA AA AA AA AA"));
        Assert.False(r.TryReadPackedUInt64(out _));
        // A failed read leaves the position where it was, so a caller can still handle the message
        // from the same point.
        Assert.Equal(0, r.Position);
    }

    /// <summary>
    /// Zigzag maps 0, -1, 1, -2 to 0, 1, 2, 3, so small negative numbers stay short. For example,
    /// -65 becomes 129, and 129 * 4 + 1 = 517, or 0205 in hex, which is stored as 05 02.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(-1, "02")]
    [InlineData(1, "04")]
    [InlineData(-64, "FE")]
    [InlineData(63, "FC")]
    [InlineData(64, "01 02")]
    [InlineData(-65, "05 02")]
    [InlineData(127, "F9 03")]
    [InlineData(128, "01 04")]
    [InlineData(16383, "F3 FF 03")]
    [InlineData(16384, "03 00 04")]
    [InlineData(int.MaxValue, "CF FF FF FF 1F")]
    [InlineData(int.MinValue, "EF FF FF FF 1F")]
    public void Signed_32_bit_values_are_zigzagged_first(int value, string hex)
    {
        var bytes = Write(w => w.WritePacked(value));
        Assert.Equal(Hex(hex), bytes);
        var r = new BufferReader(bytes);
        Assert.True(r.TryReadPackedInt32(out var back));
        Assert.Equal(value, back);
        Assert.True(r.IsAtEnd);
    }

    [Theory]
    [InlineData(long.MaxValue, "FF FE FF FF FF FF FF FF FF")]
    [InlineData(long.MinValue, "FF FF FF FF FF FF FF FF FF")]
    [InlineData(-1L, "02")]
    public void Signed_64_bit_extremes(long value, string hex)
    {
        var bytes = Write(w => w.WritePacked(value));
        Assert.Equal(Hex(hex), bytes);
        Assert.Equal(value, new BufferReader(bytes).ReadPackedInt64());
    }

    [Fact]
    public void Narrow_overloads_pick_the_right_width()
    {
        // ushort.MaxValue and short.MinValue share these bytes, because zigzag turns -32768 into
        // 65535. The reader has to be called with the type that was written, as the bytes do not
        // tell them apart.
        Assert.Equal(Hex("FB FF 07"), Write(w => w.WritePacked(ushort.MaxValue)));
        Assert.Equal(Hex("EF FF FF FF 1F"), Write(w => w.WritePacked(uint.MaxValue)));
        Assert.Equal(Hex("FB FF 07"), Write(w => w.WritePacked(short.MinValue)));
        Assert.Equal(short.MinValue, new BufferReader(Hex("FB FF 07")).ReadPackedInt16());
        Assert.Equal(ushort.MaxValue, new BufferReader(Hex("FB FF 07")).ReadPackedUInt16());
    }

    [Theory]
    [InlineData("")]                  // nothing
    [InlineData("01")]                // says two bytes, has one
    [InlineData("FF 00 00 00")]       // says nine bytes, has four
    [InlineData("01 00")]             // zero in two bytes: not the shortest form
    [InlineData("03 00 00")]          // 16383 or less in three bytes
    [InlineData("FF FF FF FF FF FF FF 00 00")] // a 56-bit value in nine bytes
    public void Short_and_overlong_forms_are_refused_without_moving(string hex)
    {
        var r = new BufferReader(Hex(hex));
        Assert.False(r.TryReadPackedUInt64(out _));
        Assert.Equal(0, r.Position);
        // The Try form reports bad input by returning false, while the plain form throws for the
        // same bytes.
        Assert.Throws<MalformedMessageException>(() => r.ReadPackedUInt64());
    }

    [Theory]
    [InlineData(4294967296UL)]
    [InlineData(ulong.MaxValue)]
    public void A_value_wider_than_the_read_is_refused(ulong value)
    {
        var bytes = Write(w =>
        {
            w.WritePacked(value);
            // Keeps more data after the value, so the narrower reads fail because of its size and
            // not because the buffer ends. The first row, 4294967296, is one more than a uint can
            // hold.
            w.WriteUInt64(0);
        });
        var r = new BufferReader(bytes);
        Assert.False(r.TryReadPackedUInt32(out _));
        Assert.False(r.TryReadPackedInt32(out _));
        Assert.False(r.TryReadPackedUInt16(out _));
        Assert.Equal(0, r.Position);
    }

    [Fact]
    public void Every_value_round_trips_across_the_length_boundaries()
    {
        // The fixed seed makes each run use the same values, so a failure can be repeated.
        var rng = new Random(7);
        for (int bits = 0; bits <= 64; bits++)
        {
            // Shifting a ulong by 64 in C# shifts by 0, so the full width needs its own case. For
            // 7 bits, top is 127 and the loop tries 127, 128, 63 and a random value of at most
            // 127, which covers both sides of the step from one byte to two.
            ulong top = bits == 64 ? ulong.MaxValue : (1UL << bits) - 1;
            foreach (var v in new[] { top, top + 1, top >> 1, (ulong)rng.NextInt64() & top })
            {
                var bytes = Write(w => w.WritePacked(v));
                Assert.Equal(v, new BufferReader(bytes).ReadPackedUInt64());
                // The cast reinterprets the bits as signed, so values from 2^63 up go through
                // zigzag as negative numbers and must come back with the same bits.
                Assert.Equal(v, (ulong)PackedInt.UnZigZag(PackedInt.ZigZag((long)v)));
            }
        }
    }
}

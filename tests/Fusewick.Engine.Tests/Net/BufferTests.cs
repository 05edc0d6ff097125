/*
 * Pins the wire format of BufferWriter and BufferReader byte by byte, then feeds the reader
 * damaged input. Layout tests write values, compare the bytes with hex and read them back in the
 * same order, since the format carries no field tags. Refusal tests expect a Try read to return
 * false and leave Position where the field began. The last tests cut messages short, use random
 * bytes and read slices of larger arrays, to show that the reader keeps to the memory it was
 * given.
 */
using System.Numerics;
using System.Text;
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

public class BufferTests
{
    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// The gap between 1 and 7 gives the undefined-value test a number, 3, that no member has.
    /// </summary>
    enum Side { Left = 0, Right = 1, Up = 7 }

    [Fact]
    public void Fixed_values_are_little_endian_at_full_width()
    {
        // The argument is 1 although 32 bytes follow, so it must not act as a cap on the message
        // length.
        var w = new BufferWriter(1);
        w.WriteInt32(-2);
        w.WriteUInt16(0x1234);
        w.WriteUInt64(0x0102030405060708);
        w.WriteSingle(1f);
        w.WriteDouble(-2.0);
        w.WriteBool(true);
        w.WriteBool(false);
        w.WriteEnum(Side.Up);
        Assert.Equal(Hex("FEFFFFFF 3412 0807060504030201 0000803F 00000000000000C0 01 00 07000000"), w.ToArray());

        var r = new BufferReader(w.ToArray());
        Assert.Equal(-2, r.ReadInt32());
        Assert.Equal(0x1234, r.ReadUInt16());
        Assert.Equal(0x0102030405060708UL, r.ReadUInt64());
        Assert.Equal(1f, r.ReadSingle());
        Assert.Equal(-2.0, r.ReadDouble());
        Assert.True(r.ReadBool());
        Assert.False(r.ReadBool());
        Assert.Equal(Side.Up, r.ReadEnum<Side>());
        Assert.True(r.IsAtEnd);
    }

    [Fact]
    public void Colours_vectors_and_the_array_form_have_their_exact_layout()
    {
        var w = new BufferWriter();
        w.WriteColor(new Color(1, 0, 0.5f, 1));
        w.WriteVector3(new Vector3(0, 1, -1));
        // An array is a presence byte, a four-byte count and then its elements. Null is the single
        // byte 00, while an empty array is 01 with a zero count, so the two stay distinct when
        // read back.
        w.WriteInt32Array(new[] { 1, -1 });
        w.WriteInt32Array((int[]?)null);
        w.WriteInt32Array(Array.Empty<int>());
        Assert.Equal(Hex(
            "0000803F 00000000 0000003F 0000803F" +
            "00000000 0000803F 000080BF" +
            "01 02000000 01000000 FFFFFFFF" +
            "00" +
            "01 00000000"), w.ToArray());

        var r = new BufferReader(w.ToArray());
        Assert.Equal(new Color(1, 0, 0.5f, 1), r.ReadColor());
        Assert.Equal(new Vector3(0, 1, -1), r.ReadVector3());
        Assert.Equal(new[] { 1, -1 }, r.ReadInt32Array());
        Assert.Null(r.ReadInt32Array());
        Assert.Equal(Array.Empty<int>(), r.ReadInt32Array());
        Assert.True(r.IsAtEnd);
    }

    /// <summary>
    /// The count is in bytes, not characters. In a one-byte count the low bit is 0 and the value
    /// sits above it: 3 bytes give 06, and the 7 bytes of the third text give 0E.
    /// </summary>
    [Theory]
    [InlineData("", "00")]
    [InlineData("Cut", "06 437574")]
    [InlineData("玩家1", "0E E78EA9 E5AEB6 31")]
    public void Text_is_a_packed_byte_count_and_utf8(string text, string hex)
    {
        var w = new BufferWriter();
        w.WriteString(text);
        Assert.Equal(Hex(hex), w.ToArray());
        Assert.Equal(text, new BufferReader(w.ToArray()).ReadString());
    }

    [Fact]
    public void Long_text_crosses_into_a_two_byte_count()
    {
        var text = new string('a', 200);
        var w = new BufferWriter();
        w.WriteString(text);
        // A low bit pair of 01 marks a two-byte count, with the value above it, low byte first:
        // 200 * 4 + 1 = 801 = 0x0321, sent as 21 03.
        Assert.Equal(Hex("21 03"), w.ToArray()[..2]);
        Assert.Equal(202, w.Length);
        Assert.Equal(text, new BufferReader(w.ToArray()).ReadString());
    }

    // The writer leaves room for the count the longest encoding would need; these cross that edge.
    [Theory]
    [InlineData(41, 'a', "52")]      // worst case 126 bytes: one-byte count
    [InlineData(42, 'a', "54")]      // worst case 129 bytes, 42 real: still one byte
    [InlineData(63, 'a', "7E")]
    [InlineData(64, 'a', "80")]
    [InlineData(43, '玩', "05 02")]  // 129 real bytes: two
    [InlineData(5462, '玩', "13 00 02")] // 16386 bytes: three
    public void Text_counts_take_their_shortest_form_whatever_room_was_left(int chars, char c, string countHex)
    {
        var text = new string(c, chars);
        var w = new BufferWriter(16);
        // The marker bytes on both sides of the text would expose a gap or an overwrite if the
        // text were moved wrongly once its real count is known.
        w.WriteByte(0x5A);
        w.WriteString(text);
        w.WriteByte(0xA5);
        var bytes = w.ToArray();
        var count = Hex(countHex);
        Assert.Equal(count, bytes[1..(1 + count.Length)]);
        Assert.Equal(Encoding.UTF8.GetBytes(text), bytes[(1 + count.Length)..^1]);
        var r = new BufferReader(bytes);
        Assert.Equal(0x5A, r.ReadByte());
        Assert.Equal(text, r.ReadString(maxBytes: 1 << 20));
        Assert.Equal(0xA5, r.ReadByte());
        Assert.True(r.IsAtEnd);
    }

    [Theory]
    [InlineData("08 414243")]        // count 4, three bytes follow
    [InlineData("04 C3")]            // a cut two-byte sequence
    [InlineData("04 FFFE")]          // not UTF-8 at all
    [InlineData("06 EDA080")]        // an encoded surrogate
    [InlineData("EF FF FF FF 1F")]   // a count of four billion
    public void Bad_text_is_refused_and_the_position_stays(string hex)
    {
        // A failed read gives an empty string, not null, and rewinds past the count as well, so
        // Position is 0 even when the count itself was readable.
        var r = new BufferReader(Hex(hex));
        Assert.False(r.TryReadString(out var s));
        Assert.Equal("", s);
        Assert.Equal(0, r.Position);
    }

    [Fact]
    public void Text_over_the_limit_is_refused()
    {
        var w = new BufferWriter();
        w.WriteString(new string('x', 33));
        // The limit counts bytes and is inclusive: 33 bytes pass a limit of 33 and fail one of 32.
        Assert.False(new BufferReader(w.ToArray()).TryReadString(out _, maxBytes: 32));
        Assert.True(new BufferReader(w.ToArray()).TryReadString(out _, maxBytes: 33));
    }

    /// <summary>
    /// The count 7FFFFFFF is there for the size check: times 4 in 32-bit arithmetic it wraps to -4,
    /// which would look as if it fits.
    /// </summary>
    [Theory]
    [InlineData("02")]                          // presence byte neither 0 nor 1
    [InlineData("01")]                          // no count
    [InlineData("01 FFFFFFFF")]                 // negative count
    [InlineData("01 FFFFFF7F 00000000")]        // two billion elements promised, one sent
    [InlineData("01 02000000 01000000")]        // one element short
    public void Hostile_arrays_are_refused_without_allocating_their_claim(string hex)
    {
        var r = new BufferReader(Hex(hex));
        Assert.False(r.TryReadInt32Array(out var values));
        Assert.Null(values);
        Assert.Equal(0, r.Position);
    }

    [Fact]
    public void Array_count_limit_is_enforced()
    {
        var w = new BufferWriter();
        w.WriteInt32Array(new[] { 1, 2, 3 });
        Assert.False(new BufferReader(w.ToArray()).TryReadInt32Array(out _, maxCount: 2));
    }

    [Theory]
    [InlineData("02")]
    [InlineData("FF")]
    public void Bools_other_than_zero_and_one_are_malformed(string hex)
    {
        var r = new BufferReader(Hex(hex));
        Assert.False(r.TryReadBool(out _));
        Assert.Equal(0, r.Position);
    }

    [Fact]
    public void Undefined_enumeration_values_are_malformed()
    {
        var r = new BufferReader(Hex("03000000"));
        Assert.False(r.TryReadEnum<Side>(out _));
        Assert.Equal(0, r.Position);
        // The failed Try read left the position at 0, so the throwing form meets the same four
        // bytes.
        Assert.Throws<MalformedMessageException>(() => r.ReadEnum<Side>());
    }

    /// <summary>
    /// ReadTypical must read these fields in exactly this order and with matching types. The u
    /// suffix selects the unsigned packed form; -5 uses the signed one.
    /// </summary>
    static byte[] TypicalMessage()
    {
        var w = new BufferWriter();
        w.WritePacked(1305425312u);
        w.WriteInt32(2);
        w.WriteString("Player 2");
        w.WriteColor(Color.Yellow);
        w.WriteInt32Array(new[] { 3, 1, 2 });
        w.WritePacked(-5);
        w.WriteBool(true);
        return w.ToArray();
    }

    /// <summary>
    /// The &amp;&amp; chain stops at the first failed read, so later fields are not tried from a
    /// wrong position.
    /// </summary>
    static bool ReadTypical(BufferReader r) =>
        r.TryReadPackedUInt32(out _) && r.TryReadInt32(out _) && r.TryReadString(out _) && r.TryReadColor(out _)
        && r.TryReadInt32Array(out _) && r.TryReadPackedInt32(out _) && r.TryReadBool(out _);

    [Fact]
    public void Every_truncation_of_a_message_fails_to_read_and_stays_inside_it()
    {
        var full = TypicalMessage();
        Assert.True(ReadTypical(new BufferReader(full)));
        for (int cut = 0; cut < full.Length; cut++)
        {
            // The slice shares the full array, so the missing bytes still lie just behind it. An
            // over-read would find valid data there, which is why both the result and Position are
            // checked.
            var r = new BufferReader(full.AsMemory(0, cut));
            Assert.False(ReadTypical(r));
            Assert.InRange(r.Position, 0, cut);
        }
    }

    [Fact]
    public void Random_bytes_never_throw_from_the_try_reads()
    {
        // The fixed seed makes a failure repeatable. Success or failure of a single read is not
        // judged; an exception or a position outside the data fails the test.
        var rng = new Random(1234);
        for (int i = 0; i < 3000; i++)
        {
            var bytes = new byte[rng.Next(0, 40)];
            rng.NextBytes(bytes);
            var r = new BufferReader(bytes);
            for (int step = 0; step < 12 && !r.IsAtEnd; step++)
            {
                bool ok = (rng.Next(9)) switch
                {
                    0 => r.TryReadPackedUInt64(out _),
                    1 => r.TryReadPackedInt32(out _),
                    2 => r.TryReadString(out _),
                    3 => r.TryReadInt32Array(out _),
                    4 => r.TryReadColor(out _),
                    5 => r.TryReadBool(out _),
                    6 => r.TryReadDouble(out _),
                    7 => r.TryReadEnum<Side>(out _),
                    _ => r.TryReadUtf8(rng.Next(-2, 50), out _),
                };
                Assert.InRange(r.Position, 0, bytes.Length);
                if (!ok) break;
            }
        }
    }

    [Fact]
    public void A_reader_over_a_slice_never_sees_the_bytes_after_it()
    {
        var backing = Encoding.UTF8.GetBytes("\u0006abcdef");
        var r = new BufferReader(backing.AsMemory(0, 4));   // count says 3 bytes, slice holds 3
        Assert.True(r.TryReadString(out var s));
        Assert.Equal("abc", s);
        // Now the slice holds only two of the three promised bytes, although the third is present
        // in the backing array.
        var r2 = new BufferReader(backing.AsMemory(0, 3));
        Assert.False(r2.TryReadString(out _));
    }

    [Fact]
    public void A_reader_over_a_slice_in_the_middle_reads_from_its_start()
    {
        var w = new BufferWriter();
        w.WriteInt32(-1);
        w.WriteVector3(new Vector3(1, 2, 3));
        w.WritePacked(300u);
        w.WriteBool(true);
        // The filler before and after the message shows up if the reader ignores the slice's
        // offset or its end.
        var backing = new byte[] { 9, 9, 9 }.Concat(w.ToArray()).Concat(new byte[] { 9, 9, 9, 9, 9, 9, 9, 9 }).ToArray();
        var r = new BufferReader(backing.AsMemory(3, w.Length));
        Assert.Equal(-1, r.ReadInt32());
        Assert.Equal(new Vector3(1, 2, 3), r.ReadVector3());
        Assert.Equal(300u, r.ReadPackedUInt32());
        Assert.True(r.ReadBool());
        Assert.True(r.IsAtEnd);
        Assert.False(r.TryReadByte(out _));
    }
}

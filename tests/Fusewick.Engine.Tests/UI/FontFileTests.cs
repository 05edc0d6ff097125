/*
 * Builds tiny font collections byte by byte and checks that single faces can be pulled out and
 * their codepoints read back. The helpers nest: a big-endian writer produces cmap tables in two
 * formats, and those are wrapped in a collection whose offsets count from the start of the data.
 * The tests then extract faces from such data, or damage it and expect InvalidDataException.
 */
using System.Buffers.Binary;
using Fusewick.Engine.Raylib.Text;

namespace Fusewick.Engine.Tests.UI;

public class FontFileTests
{
    sealed class Writer
    {
        public readonly List<byte> Bytes = new();
        public int Length => Bytes.Count;
        /// <summary>
        /// High byte first, as OpenType stores numbers. Only the low 16 bits of the value are kept.
        /// </summary>
        public Writer U16(int v) { Bytes.Add((byte)(v >> 8)); Bytes.Add((byte)v); return this; }
        public Writer U32(uint v) { U16((int)(v >> 16)); U16((int)(v & 0xFFFF)); return this; }
        public Writer Tag(string t) { foreach (var c in t) Bytes.Add((byte)c); return this; }
        public Writer Raw(IEnumerable<byte> b) { Bytes.AddRange(b); return this; }
        public void Pad() { while (Bytes.Count % 4 != 0) Bytes.Add(0); }
    }

    /// <summary>A cmap with one format 4 subtable mapping each range to glyphs from 1 (delta coding).</summary>
    static byte[] Format4Cmap(params (int Start, int End)[] ranges)
    {
        // Format 4 has to end with a segment for 0xFFFF, so one is appended. Callers give ranges
        // in ascending order below it.
        var segs = ranges.Append((0xFFFF, 0xFFFF)).ToArray();
        var w = new Writer().U16(0).U16(1).U16(3).U16(1).U32(12);
        // The length is 14 header bytes, 2 reserved bytes and 8 per segment: 32 for one range plus
        // the closing segment.
        w.U16(4).U16(16 + 8 * segs.Length).U16(0).U16(segs.Length * 2).U16(0).U16(0).U16(0);
        foreach (var s in segs) w.U16(s.Item2);
        w.U16(0);
        foreach (var s in segs) w.U16(s.Item1);
        int glyph = 1;
        foreach (var s in segs)
        {
            // The delta is added to the codepoint modulo 65536. For 'A' (65) and glyph 1 it is
            // 0xFFC0, and 65 + 0xFFC0 wraps to 1. The closing segment's delta of 1 wraps 0xFFFF to
            // glyph 0, the missing glyph.
            w.U16(s.Item1 == 0xFFFF ? 1 : (glyph - s.Item1) & 0xFFFF);
            glyph += s.Item2 - s.Item1 + 1;
        }
        // A zero range offset tells the reader to use the delta alone.
        foreach (var _ in segs) w.U16(0);
        return w.Bytes.ToArray();
    }

    /// <summary>A cmap with a (3,10) format 12 subtable.</summary>
    static byte[] Format12Cmap(params (int Start, int End)[] groups)
    {
        var w = new Writer().U16(0).U16(1).U16(3).U16(10).U32(12);
        w.U16(12).U16(0).U32((uint)(16 + 12 * groups.Length)).U32(0).U32((uint)groups.Length);
        uint glyph = 1;
        foreach (var (s, e) in groups) { w.U32((uint)s).U32((uint)e).U32(glyph); glyph += (uint)(e - s + 1); }
        return w.Bytes.ToArray();
    }

    /// <summary>A collection of faces, each with only a cmap table.</summary>
    static byte[] Collection(params byte[][] cmaps)
    {
        int header = 12 + 4 * cmaps.Length;
        int dirSize = 12 + 16;
        var w = new Writer().Tag("ttcf").U32(0x00010000).U32((uint)cmaps.Length);
        int tableAt = header + dirSize * cmaps.Length;
        for (int i = 0; i < cmaps.Length; i++) w.U32((uint)(header + dirSize * i));
        var offsets = new List<int>();
        // Rounding up to a multiple of 4 must match what Pad writes later, or the next face's
        // offset would be wrong.
        foreach (var c in cmaps) { offsets.Add(tableAt); tableAt += (c.Length + 3) & ~3; }
        for (int i = 0; i < cmaps.Length; i++)
            w.U32(0x00010000).U16(1).U16(16).U16(0).U16(0).Tag("cmap").U32(0).U32((uint)offsets[i]).U32((uint)cmaps[i].Length);
        foreach (var c in cmaps) { w.Raw(c); w.Pad(); }
        return w.Bytes.ToArray();
    }

    [Fact]
    public void A_face_pulled_out_of_a_collection_keeps_its_own_codepoints()
    {
        // 0x20000 does not fit in 16 bits, so the second face needs format 12.
        var ttc = Collection(Format4Cmap(('A', 'C')), Format12Cmap((0x4E2D, 0x4E2E), (0x20000, 0x20000)));
        Assert.True(OpenTypeFile.IsCollection(ttc));
        Assert.Equal(2, OpenTypeFile.FaceCount(ttc));

        var latin = OpenTypeFile.ExtractFace(ttc, 0);
        Assert.False(OpenTypeFile.IsCollection(latin));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(latin));
        Assert.Equal(new[] { 'A', 'B', 'C' }.Select(c => (int)c), OpenTypeFile.MappedCodepoints(latin).Order());

        var cjk = OpenTypeFile.ExtractFace(ttc, 1);
        Assert.Equal(new[] { 0x4E2D, 0x4E2E, 0x20000 }, OpenTypeFile.MappedCodepoints(cjk).Order());
    }

    [Fact]
    public void Damaged_or_short_font_data_is_refused_not_crashed_on()
    {
        var ttc = Collection(Format4Cmap(('A', 'C')));
        Assert.Throws<InvalidDataException>(() => OpenTypeFile.ExtractFace(ttc, 3));
        // With one face the directory starts at byte 16 and its table record at 28, so 30 bytes
        // cut that record short.
        Assert.Throws<InvalidDataException>(() => OpenTypeFile.ExtractFace(ttc.AsSpan(0, 30), 0));
        var bad = (byte[])ttc.Clone();
        // Byte 36 is the offset field: 16 to the directory, 12 over its header, 8 over tag and
        // checksum. Adding the table length to this value would overflow a signed 32-bit sum.
        BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(12 + 4 + 12 + 8), 0x7FFFFFF0);
        Assert.Throws<InvalidDataException>(() => OpenTypeFile.ExtractFace(bad, 0));
        // The header announces one table, but the data ends right there.
        Assert.Throws<InvalidDataException>(() => OpenTypeFile.MappedCodepoints(new byte[] { 0, 1, 0, 0, 0, 1 }));
    }
}

/*
 * Works on raw big-endian font bytes through two main entry points that share no state.
 * ExtractFace rebuilds one face of a collection as a single-face file with a rewritten table
 * directory. MappedCodepoints locates the cmap table, picks the best subtable it can read and
 * walks its ranges. Both read numbers through U32 and U16, which throw InvalidDataException past
 * the end of the data. Collection bytes must pass through ExtractFace first, because FindTable
 * expects the table directory at the start of the data.
 */
using System.Buffers.Binary;

namespace Fusewick.Engine.Raylib.Text;

/// <summary>
/// The little of the OpenType format the UI font needs: pulling one face out of a .ttc collection
/// into a file of its own (the rasterizer reads only single-face files) and reading which codepoints
/// a face maps. Reads are bounds-checked: a damaged file gives an error, never a crash.
/// </summary>
public static class OpenTypeFile
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    static uint U32(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : throw new InvalidDataException("font data ends early");
    static ushort U16(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : throw new InvalidDataException("font data ends early");

    /// <summary>
    /// The cap keeps a damaged count from turning negative in the cast to int.
    /// </summary>
    public static int FaceCount(ReadOnlySpan<byte> data) => IsCollection(data) ? (int)Math.Min(U32(data, 8), 1024) : 1;

    /// <summary>A stand-alone font file with the tables of face <paramref name="index"/> of a collection.</summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int index)
    {
        // Data that is no collection comes back as a plain copy, whatever the index.
        if (!IsCollection(data)) return data.ToArray();
        int count = FaceCount(data);
        if (index < 0 || index >= count) throw new InvalidDataException($"the collection has {count} faces, not {index + 1}");
        int face = checked((int)U32(data, 12 + 4 * index));
        int tables = U16(data, face + 4);
        if (tables is 0 or > 256) throw new InvalidDataException("bad table count");
        var records = new (uint Tag, uint Sum, int Offset, int Length)[tables];
        for (int i = 0; i < tables; i++)
        {
            int r = face + 12 + 16 * i;
            records[i] = (U32(data, r), U32(data, r + 4), checked((int)U32(data, r + 8)), checked((int)U32(data, r + 12)));
            // The sum is taken as long so that two large ints cannot wrap around and pass the
            // check.
            if (records[i].Offset < 0 || records[i].Length < 0 || (long)records[i].Offset + records[i].Length > data.Length)
                throw new InvalidDataException("a table lies outside the file");
        }
        int headerSize = 12 + 16 * tables;
        long total = headerSize;
        // Each table is padded to a multiple of 4, so 5 bytes take 8; the padding stays zero from
        // the array's creation.
        foreach (var t in records) total += (t.Length + 3) & ~3;
        if (total > int.MaxValue) throw new InvalidDataException("face too large");
        var output = new byte[total];
        // The header holds the table count, which is unchanged, so it can be copied as is.
        data.Slice(face, 12).CopyTo(output);
        int at = headerSize;
        for (int i = 0; i < tables; i++)
        {
            var t = records[i];
            var rec = output.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(rec, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], t.Sum);
            // Offsets count from the start of the file, so they must be rewritten; the checksum
            // and length still fit the unchanged table bytes.
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)t.Length);
            data.Slice(t.Offset, t.Length).CopyTo(output.AsSpan(at));
            at += (t.Length + 3) & ~3;
        }
        return output;
    }

    static int FindTable(ReadOnlySpan<byte> data, string tag)
    {
        // Packs the tag as U32 reads it: "cmap" becomes 0x636D6170.
        uint want = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        int tables = U16(data, 4);
        for (int i = 0; i < tables; i++)
        {
            int r = 12 + 16 * i;
            if (U32(data, r) == want) return checked((int)U32(data, r + 8));
        }
        return -1;
    }

    /// <summary>Every codepoint the face maps to a real glyph (from its Unicode cmap subtable).</summary>
    public static HashSet<int> MappedCodepoints(ReadOnlySpan<byte> face)
    {
        var result = new HashSet<int>();
        int cmap = FindTable(face, "cmap");
        if (cmap < 0) return result;
        int count = U16(face, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int r = cmap + 4 + 8 * i;
            int platform = U16(face, r), encoding = U16(face, r + 2);
            int sub = cmap + checked((int)U32(face, r + 4));
            int format = U16(face, sub);
            // Format 12 reaches beyond 16 bits, so it outranks format 4. Rank 0 is never chosen,
            // and the first of equal ranks wins.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) return result;
        if (U16(face, best) == 12)
        {
            int groups = checked((int)Math.Min(U32(face, best + 12), 1_000_000));
            for (int g = 0; g < groups; g++)
            {
                int r = best + 16 + 12 * g;
                uint start = U32(face, r), end = Math.Min(U32(face, r + 4), 0x10FFFF), glyph = U32(face, r + 8);
                // A group with start above end is skipped before the subtraction can wrap. Start
                // 0x41, end 0x43 and glyph 5 give glyphs 5, 6 and 7.
                for (uint c = start; c <= end && end - start < 0x110000; c++)
                    if (glyph + (c - start) != 0) result.Add((int)c);
            }
            return result;
        }
        int segX2 = U16(face, best + 6);
        // segX2 is the byte length of each array, and the extra 2 skips a padding word. With segX2
        // = 4 the arrays start at best + 14, 20, 24 and 28.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(face, ends + 2 * s), start = U16(face, starts + 2 * s);
            short delta = (short)U16(face, deltas + 2 * s);
            int ro = U16(face, rangeOffsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: 0x41 with delta -29 gives glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own slot in the array, hence the 2 * s.
                    int at = rangeOffsets + 2 * s + ro + 2 * (c - start);
                    glyph = U16(face, at);
                    // Glyph 0 means missing and must stay 0; adding the delta would make it look
                    // mapped.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
        return result;
    }
}

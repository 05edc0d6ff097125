using System.Buffers.Binary;
using System.Text;

namespace Fusewick.Game.Tests.Manual;

/// <summary>
/// How tall the shipped fonts draw a text's ink, as a share of its font size: the rasterizer scales a
/// face so its ascent-to-descent span is the font size, and a glyph's ink is its outline's box.
/// The faces are tried in the order the game uses them, glyph by glyph.
/// </summary>
internal sealed class ShippedFontInk
{
    sealed record Face(Dictionary<int, int> Glyphs, byte[] Data, int Glyf, int Loca, bool LongLoca, float Span);

    readonly List<Face> faces = new();

    public static readonly ShippedFontInk Shipped = new("DroidSansFallback.ttf", "DejaVuSans.ttf");

    ShippedFontInk(params string[] files)
    {
        foreach (var file in files) faces.Add(Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", file))));
    }

    /// <summary>The span from the highest to the lowest ink of the text's glyphs, per unit of font size.</summary>
    public float InkHeight(string text)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var rune in text.EnumerateRunes())
            foreach (var face in faces)
            {
                if (!face.Glyphs.TryGetValue(rune.Value, out int glyph)) continue;
                if (Box(face, glyph) is var (yMin, yMax) && yMax > yMin)
                {
                    top = MathF.Min(top, -yMax / face.Span);
                    bottom = MathF.Max(bottom, -yMin / face.Span);
                }
                break;
            }
        return top > bottom ? 0f : bottom - top;
    }

    static (float, float)? Box(Face f, int glyph)
    {
        var d = f.Data;
        int start = f.LongLoca ? (int)U32(d, f.Loca + 4 * glyph) : 2 * U16(d, f.Loca + 2 * glyph);
        int end = f.LongLoca ? (int)U32(d, f.Loca + 4 * glyph + 4) : 2 * U16(d, f.Loca + 2 * glyph + 2);
        if (end <= start) return null;
        int at = f.Glyf + start;
        return ((short)U16(d, at + 4), (short)U16(d, at + 8));
    }

    static Face Read(byte[] d)
    {
        int head = Table(d, "head"), hhea = Table(d, "hhea");
        float ascent = (short)U16(d, hhea + 4), descent = (short)U16(d, hhea + 6);
        bool longLoca = U16(d, head + 50) == 1;
        return new Face(Cmap(d, Table(d, "cmap")), d, Table(d, "glyf"), Table(d, "loca"), longLoca, ascent - descent);
    }

    // The Unicode BMP subtable (format 4) is enough for the manual's print.
    static Dictionary<int, int> Cmap(byte[] d, int cmap)
    {
        var map = new Dictionary<int, int>();
        for (int i = 0; i < U16(d, cmap + 2); i++)
        {
            int r = cmap + 4 + 8 * i, sub = cmap + (int)U32(d, r + 4);
            bool unicode = U16(d, r) == 0 || (U16(d, r) == 3 && U16(d, r + 2) == 1);
            if (!unicode || U16(d, sub) != 4) continue;
            int segX2 = U16(d, sub + 6);
            int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(d, ends + 2 * s), begin = U16(d, starts + 2 * s), delta = (short)U16(d, deltas + 2 * s), ro = U16(d, offsets + 2 * s);
                for (int c = begin; c <= end && c != 0xFFFF; c++)
                {
                    int g = ro == 0 ? c + delta : U16(d, offsets + 2 * s + ro + 2 * (c - begin));
                    if (ro != 0 && g != 0) g += delta;
                    if ((g & 0xFFFF) != 0) map.TryAdd(c, g & 0xFFFF);
                }
            }
            return map;
        }
        return map;
    }

    static int Table(byte[] d, string tag)
    {
        uint want = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(tag));
        for (int i = 0; i < U16(d, 4); i++)
            if (U32(d, 12 + 16 * i) == want) return (int)U32(d, 12 + 16 * i + 8);
        throw new InvalidDataException("no " + tag + " table");
    }

    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
    static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
}

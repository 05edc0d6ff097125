using System.Numerics;
using System.Text;
using Raylib_cs;
using EngineFont = Fusewick.Engine.UI.Font;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib.Text;

/// <summary>
/// One font's glyph atlas, rasterized at <see cref="BaseSize"/> from only the codepoints text has used so far,
/// rebuilt with the new ones when new text appears. Codepoints the face lacks are drawn as boxes (logged once each).
/// </summary>
public sealed class FontAtlas : IDisposable
{
    public const int BaseSize = 96;

    readonly byte[]? fileData;
    readonly string fileType = ".ttf";
    readonly HashSet<int>? covered;
    readonly SortedSet<int> inAtlas = new();
    readonly HashSet<int> reportedMissing = new();
    readonly Dictionary<int, int> glyphIndex = new();
    Raylib_cs.Font font;
    bool loaded;
    bool isDefault;

    public FontAtlas(EngineFont? source, FontAtlas? fallback = null)
    {
        Fallback = fallback;
        Name = source?.Name ?? "default";
        if (source?.FilePath is { } path)
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                if (OpenTypeFile.IsCollection(bytes)) bytes = OpenTypeFile.ExtractFace(bytes, source.FaceIndex);
                covered = OpenTypeFile.MappedCodepoints(bytes);
                fileData = bytes;
                fileType = path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"[FontAtlas] Could not read the font file {path}: {e.Message}; using the built-in font");
            }
        }
        isDefault = fileData is null;
    }

    public string Name { get; }
    /// <summary>Where codepoints this font lacks are looked for before they become boxes.</summary>
    public FontAtlas? Fallback { get; }
    public int GlyphCount => inAtlas.Count;
    public int Rebuilds { get; private set; }

    public bool Covers(int codepoint)
    {
        if (codepoint < 32) return false;
        if (isDefault) return codepoint <= 126;
        return covered!.Contains(codepoint);
    }

    /// <summary>Adds the text's new codepoints to the atlas in one rebuild.</summary>
    public void Require(string text)
    {
        bool grow = false;
        StringBuilder? forFallback = null;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32 || inAtlas.Contains(cp)) continue;
            if (!Covers(cp))
            {
                if (Fallback is not null && Fallback.Covers(cp))
                {
                    (forFallback ??= new StringBuilder()).Append(r.ToString());
                    continue;
                }
                if (!LineBreaking_IsSpace(cp) && reportedMissing.Add(cp))
                    Log.Warning($"[FontAtlas] Font \"{Name}\" has no glyph for U+{cp:X4} ('{r}'); it is drawn as a box");
                continue;
            }
            inAtlas.Add(cp);
            grow = true;
        }
        if (grow || !loaded) Rebuild();
        if (forFallback is not null) Fallback!.Require(forFallback.ToString());
    }

    static bool LineBreaking_IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    void Rebuild()
    {
        if (loaded && !isDefault) Rl.UnloadFont(font);
        loaded = true;
        glyphIndex.Clear();
        if (isDefault)
        {
            font = Rl.GetFontDefault();
        }
        else
        {
            var cps = inAtlas.Count > 0 ? inAtlas.ToArray() : [32];
            font = Rl.LoadFontFromMemory(fileType, fileData!, BaseSize, cps, cps.Length);
            if (!Rl.IsFontValid(font))
            {
                Log.Warning($"[FontAtlas] Font \"{Name}\" could not be rasterized; using the built-in font");
                isDefault = true;
                font = Rl.GetFontDefault();
            }
            else
            {
                Rl.GenTextureMipmaps(ref font.Texture);
                Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
            Rebuilds++;
        }
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
        }
    }

    float Scale(float size) => size / Math.Max(1, font.BaseSize);

    public static float BoldOffset(float size) => Math.Max(1f, size * 0.035f);

    public float Advance(Rune r, float size, bool bold)
    {
        if (!loaded) Rebuild();
        int cp = r.Value;
        if (cp is '\n' or '\r') return 0;
        float extra = bold ? BoldOffset(size) : 0;
        if (!glyphIndex.TryGetValue(cp, out int i) && Fallback is not null && Fallback.Covers(cp)) return Fallback.Advance(r, size, bold);
        if (!glyphIndex.ContainsKey(cp)) return LineBreaking_IsSpace(cp) ? size * (cp == 0x3000 ? 1f : 0.3f) : size * 0.6f + extra;
        unsafe
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            return adv * Scale(size) + extra;
        }
    }

    public static float LineHeight(float size) => size * 1.25f;

    /// <summary>Draws one run of text with its top-left at <paramref name="origin"/> in a box placed by <paramref name="transform"/>.</summary>
    public void DrawRun(string text, Vector2 origin, float size, float spacing, bool bold, bool italic, Color color, Matrix3x2 transform, float outline, Color outlineColor)
    {
        Require(text);
        if (outline > 0 && outlineColor.A > 0)
        {
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                DrawGlyphs(text, origin + d, size, spacing, bold, italic, outlineColor, transform, true);
            }
        }
        DrawGlyphs(text, origin, size, spacing, bold, italic, color, transform, false);
    }

    void DrawGlyphs(string text, Vector2 origin, float size, float spacing, bool bold, bool italic, Color color, Matrix3x2 t, bool isOutline)
    {
        float scale = Scale(size);
        float x = origin.X;
        float top = origin.Y + (LineHeight(size) - size) / 2;
        float skew = italic ? size * 0.2f : 0;
        var c = RaylibColor(color);
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            float adv = Advance(r, size, bold);
            if (!glyphIndex.ContainsKey(cp) && Fallback is not null && Fallback.Covers(cp))
                Fallback.DrawGlyphs(r.ToString(), new Vector2(x, origin.Y), size, 0, bold, italic, color, t, isOutline);
            else if (glyphIndex.TryGetValue(cp, out int i))
            {
                Rectangle src;
                GlyphInfo g;
                unsafe
                {
                    src = font.Recs[i];
                    g = font.Glyphs[i];
                }
                float pad = font.GlyphPadding;
                var dst = new Rect(x + (g.OffsetX - pad) * scale, top + (g.OffsetY - pad) * scale, (src.Width + 2 * pad) * scale, (src.Height + 2 * pad) * scale);
                var uv = new Rect((src.X - pad) / font.Texture.Width, (src.Y - pad) / font.Texture.Height,
                    (src.Width + 2 * pad) / font.Texture.Width, (src.Height + 2 * pad) / font.Texture.Height);
                UiQuads.Textured(font.Texture.Id, t, dst, uv, c, skew * (dst.Height / Math.Max(1, size)));
                if (bold) UiQuads.Textured(font.Texture.Id, t, dst with { X = dst.X + BoldOffset(size) }, uv, c, skew * (dst.Height / Math.Max(1, size)));
            }
            else if (!LineBreaking_IsSpace(cp) && cp >= 32 && !isOutline)
            {
                // A visible box where the font has no glyph, so missing text is noticed.
                float w = size * 0.5f, h = size * 0.7f, line = Math.Max(1f, size * 0.06f);
                float bx = x + size * 0.05f, by = top + size * 0.15f;
                UiQuads.Solid(t, new Rect(bx, by, w, line), c);
                UiQuads.Solid(t, new Rect(bx, by + h - line, w, line), c);
                UiQuads.Solid(t, new Rect(bx, by, line, h), c);
                UiQuads.Solid(t, new Rect(bx + w - line, by, line, h), c);
            }
            x += adv + spacing;
        }
    }

    internal static Raylib_cs.Color RaylibColor(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (loaded && !isDefault) Rl.UnloadFont(font);
        loaded = false;
    }
}

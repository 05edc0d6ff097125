using System.Numerics;
using System.Text;
using Raylib_cs;
using EngineFont = Fusewick.Engine.UI.Font;
using GpuTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib.Text;

/// <summary>
/// One font's glyph atlas: glyphs rasterized at <see cref="BaseSize"/> only for the codepoints text has used,
/// packed into an atlas of our own that grows (and is uploaded again) when new text appears. Codepoints
/// the face lacks go along the chain of fallback faces, else draw as boxes (logged once each).
/// </summary>
public sealed class FontAtlas : IDisposable
{
    public const int BaseSize = 96;
    const int Padding = 2;
    const int MaxAtlasSize = 4096;

    sealed record Glyph(Rect Source, float OffsetX, float OffsetY, float Advance);

    readonly byte[]? fileData;
    readonly HashSet<int>? covered;
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly HashSet<int> reportedMissing = new();
    byte[] pixels = [], mipChain = [];
    int atlasWidth, atlasHeight, cursorX = Padding, cursorY = Padding, rowHeight;
    GpuTexture texture;
    bool dirty, full;
    Raylib_cs.Font builtIn;
    bool builtInLoaded;
    FontAtlas? fallback;
    Func<FontAtlas?>? makeFallback;

    public FontAtlas(EngineFont? source, FontAtlas? fallback = null) : this(source, fallback is null ? null : () => fallback) { }

    /// <summary>The fallback is made the first time a codepoint is missing here (system fonts cost a fontconfig query).</summary>
    public FontAtlas(EngineFont? source, Func<FontAtlas?>? fallback)
    {
        makeFallback = fallback;
        Name = source?.Name ?? "default";
        if (source?.FilePath is { } path)
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                if (OpenTypeFile.IsCollection(bytes)) bytes = OpenTypeFile.ExtractFace(bytes, source.FaceIndex);
                covered = OpenTypeFile.MappedCodepoints(bytes);
                fileData = bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"[FontAtlas] Could not read the font file {path}: {e.Message}; using the built-in font");
            }
        }
    }

    public string Name { get; }
    /// <summary>Where codepoints this font lacks are looked for before they become boxes.</summary>
    public FontAtlas? Fallback
    {
        get
        {
            if (makeFallback is { } make)
            {
                makeFallback = null;
                fallback = make();
            }
            return fallback;
        }
    }
    public int GlyphCount => glyphs.Count;
    public int Uploads { get; private set; }
    bool IsBuiltIn => fileData is null;

    /// <summary>Whether this face or one along its fallback chain has the codepoint.</summary>
    public bool CoversInChain(int codepoint) => Covers(codepoint) || (codepoint >= 32 && Fallback is { } f && f.CoversInChain(codepoint));

    public bool Covers(int codepoint)
    {
        if (codepoint < 32) return false;
        if (IsBuiltIn) return codepoint <= 126;
        return covered!.Contains(codepoint);
    }

    static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Whether this face or one along its fallback chain has rasterized the codepoint already.</summary>
    bool HasGlyphInChain(int codepoint) => glyphs.ContainsKey(codepoint) || (fallback is { } f && f.HasGlyphInChain(codepoint));

    /// <summary>Adds the text's new codepoints to the atlas, rasterizing them in one go.</summary>
    public void Require(string text) => Require(text.AsSpan());

    /// <inheritdoc cref="Require(string)"/>
    public void Require(ReadOnlySpan<char> text)
    {
        if (IsBuiltIn) { EnsureBuiltIn(); return; }
        List<int>? fresh = null;
        StringBuilder? forFallback = null;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32 || glyphs.ContainsKey(cp) || (fresh?.Contains(cp) ?? false)) continue;
            if (!Covers(cp))
            {
                if (Fallback is not null && Fallback.CoversInChain(cp))
                {
                    // Only what the chain has not rasterized yet: this runs for every run drawn, every frame.
                    if (!Fallback.HasGlyphInChain(cp)) (forFallback ??= new()).Append(r.ToString());
                    continue;
                }
                if (!IsSpace(cp) && reportedMissing.Add(cp))
                    Log.Warning($"[FontAtlas] Font \"{Name}\" has no glyph for U+{cp:X4} ('{r}'); it is drawn as a box");
                continue;
            }
            (fresh ??= new()).Add(cp);
        }
        if (fresh is not null) Rasterize(fresh);
        if (forFallback is not null) Fallback!.Require(forFallback.ToString());
    }

    unsafe void Rasterize(List<int> codepoints)
    {
        var cps = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* data = fileData)
        fixed (int* c = cps)
            infos = Rl.LoadFontData(data, fileData!.Length, BaseSize, c, cps.Length, FontType.Default);
        if (infos == null)
        {
            foreach (var cp in cps) glyphs[cp] = new Glyph(default, 0, 0, BaseSize * 0.6f);
            return;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = infos[i];
                int w = g.Image.Width, h = g.Image.Height;
                var src = w > 0 && h > 0 && g.Image.Data != null ? Place(w, h) : default;
                if (src.Width > 0)
                {
                    var gray = (byte*)g.Image.Data;
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            int o = (((int)src.Y + y) * atlasWidth + (int)src.X + x) * 4;
                            pixels[o] = 255; pixels[o + 1] = 255; pixels[o + 2] = 255; pixels[o + 3] = gray[y * w + x];
                        }
                    dirty = true;
                }
                glyphs[cps[i]] = new Glyph(src, g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : w);
            }
        }
        finally
        {
            Rl.UnloadFontData(infos, cps.Length);
        }
    }

    /// <summary>Shelf packing; the atlas doubles (up to a limit) when a glyph does not fit.</summary>
    Rect Place(int w, int h)
    {
        if (atlasWidth == 0) Resize(1024, 512);
        if (cursorX + w + Padding > atlasWidth)
        {
            cursorX = Padding;
            cursorY += rowHeight + Padding;
            rowHeight = 0;
        }
        while (cursorY + h + Padding > atlasHeight)
        {
            if (atlasHeight >= MaxAtlasSize)
            {
                if (!full) Log.Warning($"[FontAtlas] The atlas of \"{Name}\" is full ({atlasWidth}x{atlasHeight}); further glyphs are not drawn");
                full = true;
                return default;
            }
            Resize(atlasWidth, atlasHeight * 2);
        }
        var r = new Rect(cursorX, cursorY, w, h);
        cursorX += w + Padding;
        rowHeight = Math.Max(rowHeight, h);
        return r;
    }

    void Resize(int w, int h)
    {
        var next = new byte[w * h * 4];
        for (int y = 0; y < atlasHeight; y++) Array.Copy(pixels, y * atlasWidth * 4, next, y * w * 4, atlasWidth * 4);
        pixels = next;
        atlasWidth = w;
        atlasHeight = h;
        dirty = true;
    }

    unsafe void Upload()
    {
        if (!dirty) return;
        dirty = false;
        if (texture.Id != 0) Rl.UnloadTexture(texture);
        // The mip chain is made here: the driver's own generation costs a software renderer far more.
        // Kept between uploads: new text in a running mission grows the atlas a little at a time.
        long length = MipChainLength(atlasWidth, atlasHeight, out int levels);
        if (mipChain.LongLength != length) mipChain = new byte[length];
        WriteMipChain(pixels, atlasWidth, atlasHeight, mipChain);
        fixed (byte* p = mipChain)
        {
            var img = new Image { Data = p, Width = atlasWidth, Height = atlasHeight, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Rl.LoadTextureFromImage(img);
        }
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Uploads++;
    }

    /// <summary>
    /// The RGBA image followed by each smaller level down to 1x1 (sides are powers of two, so each
    /// level halves exactly). A texel blends the two by two it covers as the driver's own generation
    /// does, a rounded half-way blend across then down, so text looks the same as before.
    /// </summary>
    internal static void WriteMipChain(byte[] image, int width, int height, byte[] chain)
    {
        Array.Copy(image, chain, (long)width * height * 4);
        int src = 0, sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * 4;
            int stepX = sw > 1 ? 4 : 0, stepY = sh > 1 ? sw * 4 : 0;
            for (int y = 0; y < dh; y++)
            {
                int row = src + (sh > 1 ? 2 * y : y) * sw * 4;
                int o = dst + y * dw * 4;
                for (int x = 0; x < dw; x++)
                {
                    int a = row + (sw > 1 ? 2 * x : x) * 4;
                    for (int c = 0; c < 4; c++)
                        chain[o + x * 4 + c] = (byte)Half(Half(chain[a + c], chain[a + stepX + c]), Half(chain[a + stepY + c], chain[a + stepX + stepY + c]));
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>The bytes of an RGBA image and its smaller levels down to 1x1.</summary>
    internal static long MipChainLength(int width, int height, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            levels++;
            if (w == 1 && h == 1) return total;
        }
    }

    static int Half(int a, int b) => a + (((b - a) * 128 + 128) >> 8);

    void EnsureBuiltIn()
    {
        if (builtInLoaded) return;
        builtIn = Rl.GetFontDefault();
        builtInLoaded = true;
        unsafe
        {
            for (int i = 0; i < builtIn.GlyphCount; i++)
            {
                var g = builtIn.Glyphs[i];
                var rec = builtIn.Recs[i];
                glyphs[g.Value] = new Glyph(new Rect(rec.X, rec.Y, rec.Width, rec.Height), g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : rec.Width);
            }
        }
    }

    float BaseOf => IsBuiltIn ? Math.Max(1, builtIn.BaseSize) : BaseSize;
    float Scale(float size) => size / BaseOf;

    public static float BoldOffset(float size) => Math.Max(1f, size * 0.035f);
    public static float LineHeight(float size) => size * 1.25f;

    public float Advance(Rune r, float size, bool bold)
    {
        int cp = r.Value;
        if (cp is '\n' or '\r') return 0;
        if (IsBuiltIn) EnsureBuiltIn();
        float extra = bold ? BoldOffset(size) : 0;
        if (glyphs.TryGetValue(cp, out var g)) return g.Advance * Scale(size) + extra;
        if (Fallback is not null && Fallback.CoversInChain(cp)) return Fallback.Advance(r, size, bold);
        return IsSpace(cp) ? size * (cp == 0x3000 ? 1f : 0.3f) : size * 0.6f + extra;
    }

    /// <summary>Draws one run of text with its line's top-left at <paramref name="origin"/> in a box placed by <paramref name="transform"/>.</summary>
    public void DrawRun(ReadOnlySpan<char> text, Vector2 origin, float size, float spacing, bool bold, bool italic, Color color, Matrix3x2 transform, float outline, Color outlineColor)
    {
        Require(text);
        if (outline > 0 && outlineColor.A > 0)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                DrawGlyphs(text, origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, spacing, bold, italic, outlineColor, transform, true);
            }
        DrawGlyphs(text, origin, size, spacing, bold, italic, color, transform, false);
    }

    void DrawGlyphs(ReadOnlySpan<char> text, Vector2 origin, float size, float spacing, bool bold, bool italic, Color color, Matrix3x2 t, bool isOutline)
    {
        Upload();
        uint texId = IsBuiltIn ? builtIn.Texture.Id : texture.Id;
        float texW = IsBuiltIn ? builtIn.Texture.Width : atlasWidth, texH = IsBuiltIn ? builtIn.Texture.Height : atlasHeight;
        float scale = Scale(size);
        float x = origin.X;
        float top = origin.Y + (LineHeight(size) - size) / 2;
        var c = RaylibColor(color);
        Span<char> one = stackalloc char[2];
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            float adv = Advance(r, size, bold);
            if (glyphs.TryGetValue(cp, out var g))
            {
                if (g.Source.Width > 0 && texId != 0)
                {
                    var dst = new Rect(x + g.OffsetX * scale, top + g.OffsetY * scale, g.Source.Width * scale, g.Source.Height * scale);
                    var uv = new Rect(g.Source.X / texW, g.Source.Y / texH, g.Source.Width / texW, g.Source.Height / texH);
                    float skew = italic ? dst.Height * 0.2f : 0;
                    UiQuads.Textured(texId, t, dst, uv, c, skew);
                    if (bold) UiQuads.Textured(texId, t, dst with { X = dst.X + BoldOffset(size) }, uv, c, skew);
                }
            }
            else if (Fallback is not null && Fallback.CoversInChain(cp))
            {
                Fallback.DrawGlyphs(one[..r.EncodeToUtf16(one)], new Vector2(x, origin.Y), size, 0, bold, italic, color, t, isOutline);
            }
            else if (!IsSpace(cp) && cp >= 32 && !isOutline)
            {
                // A visible box where no font has the glyph, so missing text is noticed.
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
        if (texture.Id != 0) Rl.UnloadTexture(texture);
        texture = default;
    }
}

using System.Text;
using Fusewick.Engine.UI;
using EngineFont = Fusewick.Engine.UI.Font;

namespace Fusewick.Engine.Raylib.Text;

/// <summary>Measures and draws UI text with real glyph atlases, one per font; text with no font uses the UI font.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer, IDisposable
{
    readonly Dictionary<EngineFont, FontAtlas> atlases = new(ReferenceEqualityComparer.Instance);
    FontAtlas? fallback;

    readonly FontAtlas? fallbackFace;

    public RaylibTextMeasurer(EngineFont? defaultFont, EngineFont? fallbackFont = null)
    {
        DefaultFont = defaultFont;
        if (fallbackFont is not null) fallbackFace = new FontAtlas(fallbackFont);
    }

    public EngineFont? DefaultFont { get; }

    public FontAtlas AtlasFor(EngineFont? font)
    {
        font ??= DefaultFont;
        if (font is null || font.IsDestroyed) return fallback ??= new FontAtlas(null, fallbackFace);
        if (!atlases.TryGetValue(font, out var atlas)) atlases[font] = atlas = new FontAtlas(font, fallbackFace);
        return atlas;
    }

    public void Prepare(string text, in FontRequest font) => AtlasFor(font.Font).Require(text);
    public float Advance(Rune rune, in FontRequest font) => AtlasFor(font.Font).Advance(rune, font.Size, font.Bold);
    public float LineHeight(in FontRequest font) => FontAtlas.LineHeight(font.Size);

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
        fallback?.Dispose();
        fallback = null;
        fallbackFace?.Dispose();
    }
}

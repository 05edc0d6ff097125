using System.Text;
using Fusewick.Engine.UI;
using EngineFont = Fusewick.Engine.UI.Font;

namespace Fusewick.Engine.Raylib.Text;

/// <summary>
/// Measures and draws UI text with real glyph atlases, one per font; text with no font uses the UI font.
/// Every font falls back glyph by glyph along one chain: the given fallback faces in order, then the
/// system's faces, asked for only when a codepoint is in none of the others.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer, IDisposable
{
    readonly Dictionary<EngineFont, FontAtlas> atlases = new(ReferenceEqualityComparer.Instance);
    readonly List<FontAtlas> chain = new();
    readonly Func<IReadOnlyList<EngineFont>>? systemFallbacks;
    readonly Func<FontAtlas?>? chainHead;
    FontAtlas? systemHead;
    bool systemAsked;
    FontAtlas? builtIn;

    public RaylibTextMeasurer(EngineFont? defaultFont, IReadOnlyList<EngineFont>? fallbacks = null, Func<IReadOnlyList<EngineFont>>? systemFallbacks = null)
    {
        DefaultFont = defaultFont;
        this.systemFallbacks = systemFallbacks;
        Func<FontAtlas?>? next = systemFallbacks is null ? null : SystemChain;
        var given = fallbacks ?? [];
        for (int i = given.Count - 1; i >= 0; i--)
        {
            var atlas = new FontAtlas(given[i], next);
            chain.Insert(0, atlas);
            next = () => atlas;
        }
        chainHead = next;
    }

    public EngineFont? DefaultFont { get; }

    /// <summary>The system's faces as one chain, looked up once.</summary>
    FontAtlas? SystemChain()
    {
        if (systemAsked) return systemHead;
        systemAsked = true;
        foreach (var f in systemFallbacks!().Reverse())
        {
            systemHead = new FontAtlas(f, systemHead);
            chain.Add(systemHead);
        }
        return systemHead;
    }

    public FontAtlas AtlasFor(EngineFont? font)
    {
        font ??= DefaultFont;
        if (font is null || font.IsDestroyed) return builtIn ??= new FontAtlas(null, chainHead);
        if (!atlases.TryGetValue(font, out var atlas)) atlases[font] = atlas = new FontAtlas(font, chainHead);
        return atlas;
    }

    public void Prepare(string text, in FontRequest font) => AtlasFor(font.Font).Require(text);
    public float Advance(Rune rune, in FontRequest font) => AtlasFor(font.Font).Advance(rune, font.Size, font.Bold);
    public float LineHeight(in FontRequest font) => FontAtlas.LineHeight(font.Size);

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
        builtIn?.Dispose();
        builtIn = null;
        foreach (var a in chain) a.Dispose();
        chain.Clear();
    }
}

using System.Text;

namespace Fusewick.Engine.UI;

/// <summary>Which face, size and weight a run of text is measured and drawn with.</summary>
public readonly record struct FontRequest(Font? Font, float Size, bool Bold);

/// <summary>Glyph metrics for layout. The backend measures with the real font; headless runs use <see cref="FixedAdvanceMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>The horizontal advance of one codepoint in pixels.</summary>
    float Advance(Rune rune, in FontRequest font);
    /// <summary>The distance between two baselines in pixels.</summary>
    float LineHeight(in FontRequest font);

    /// <summary>Told of a whole text before its glyphs are measured (a font atlas adds the new codepoints at once).</summary>
    void Prepare(string text, in FontRequest font) { }
}

/// <summary>A measurer without a font: wide (CJK, full-width) codepoints advance one em, the rest half an em.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public float NarrowAdvance { get; init; } = 0.5f;
    public float WideAdvance { get; init; } = 1f;
    public float LineHeightFactor { get; init; } = 1.2f;

    public float Advance(Rune rune, in FontRequest font)
    {
        if (rune.Value is '\n' or '\r') return 0;
        return font.Size * (LineBreaking.IsWide(rune) ? WideAdvance : NarrowAdvance);
    }

    public float LineHeight(in FontRequest font) => font.Size * LineHeightFactor;
}

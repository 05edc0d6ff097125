using System.Numerics;

namespace Fusewick.Engine.UI;

public enum UiDrawKind { Rect, Image, Text, PushClip, PopClip }

/// <summary>
/// One drawing step of a document. Geometry is in the element's own box, placed by <see cref="Transform"/>
/// (element box → panel pixels); clips are axis-aligned panel rectangles.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Matrix3x2 Transform;
    public Rect Rect;
    public Color Color;
    // Image
    public Texture? Texture;
    /// <summary>The part of the texture drawn, 0..1 with v = 0 at the texture's top row as shown.</summary>
    public Rect Uv;
    // Text: a run of the element's text, kept as a slice so building the list copies no strings
    public string? TextSource;
    public int TextStart, TextLength;
    public readonly ReadOnlySpan<char> Text => TextSource.AsSpan(TextStart, TextLength);
    public FontRequest Font;
    public float LetterSpacing;
    public float OutlineWidth;
    public Color OutlineColor;
    public bool Italic;
}

/// <summary>
/// A document's tree turned into drawing steps, back to front; reused frame after frame. It remembers
/// the panel version it was built from and the versions of the pictures it samples, so a drawing of
/// it can be kept until one of them changes.
/// </summary>
public sealed class UiDrawList
{
    readonly List<UiDrawCommand> commands = new();
    readonly List<(Texture2D Picture, int Version)> pictures = new();
    bool samplesTargets;

    public IReadOnlyList<UiDrawCommand> Commands => commands;
    public int Count => commands.Count;

    /// <summary>The panel the list was last built from, and that panel's version then.</summary>
    public Panel? BuiltFrom { get; private set; }
    public int BuiltVersion { get; private set; } = -1;

    public void Clear()
    {
        commands.Clear();
        pictures.Clear();
        samplesTargets = false;
        BuiltFrom = null;
        BuiltVersion = -1;
    }

    internal void MarkBuilt(Panel? panel)
    {
        BuiltFrom = panel;
        BuiltVersion = panel?.Version ?? -1;
    }

    internal void Add(in UiDrawCommand c)
    {
        commands.Add(c);
        if (c.Texture is Texture2D picture) pictures.Add((picture, picture.Version));
        else if (c.Texture is RenderTexture) samplesTargets = true;
    }

    public UiDrawCommand this[int i] => commands[i];

    /// <summary>
    /// Whether building again from <paramref name="panel"/> would give the same steps: same panel, no
    /// change since, pictures unchanged. A render texture's pixels change without telling, so a list
    /// that samples one is never current.
    /// </summary>
    public bool IsCurrentFor(Panel panel)
    {
        if (!ReferenceEquals(BuiltFrom, panel) || BuiltVersion != panel.Version || samplesTargets) return false;
        foreach (var (picture, version) in pictures)
            if (picture.IsDestroyed || picture.Version != version) return false;
        return true;
    }
}

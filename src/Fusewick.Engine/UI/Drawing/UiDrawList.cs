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
    // Text
    public string? Text;
    public FontRequest Font;
    public float LetterSpacing;
    public float OutlineWidth;
    public Color OutlineColor;
    public bool Italic;
}

/// <summary>A document's tree turned into drawing steps, back to front; reused frame after frame.</summary>
public sealed class UiDrawList
{
    readonly List<UiDrawCommand> commands = new();

    public IReadOnlyList<UiDrawCommand> Commands => commands;
    public int Count => commands.Count;

    public void Clear() => commands.Clear();
    internal void Add(in UiDrawCommand c) => commands.Add(c);
    public UiDrawCommand this[int i] => commands[i];
}

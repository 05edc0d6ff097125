using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>An element that draws a picture in its content box, scaled by <see cref="ScaleMode"/>.</summary>
public class Image : VisualElement
{
    public const string ImageClassName = "vellum-image";

    Texture? texture;
    Sprite? sprite;

    public Image()
    {
        AddToClassList(ImageClassName);
    }

    public Texture? Texture
    {
        get => texture;
        set { if (!ReferenceEquals(texture, value)) { texture = value; MarkLayoutDirty(); } }
    }

    public Sprite? Sprite
    {
        get => sprite;
        set { if (!ReferenceEquals(sprite, value)) { sprite = value; MarkLayoutDirty(); } }
    }

    ScaleMode scaleMode = ScaleMode.ScaleToFit;
    Color tintColor = Color.White;

    public ScaleMode ScaleMode
    {
        get => scaleMode;
        set { if (scaleMode != value) { scaleMode = value; MarkRepaint(); } }
    }

    public Color TintColor
    {
        get => tintColor;
        set { if (tintColor != value) { tintColor = value; MarkRepaint(); } }
    }

    internal Background Picture => new(texture, sprite);

    /// <summary>The picture's own size, used when no width or height is given.</summary>
    public Vector2 IntrinsicSize => Picture.PixelSize;
}

/// <summary>The element a template instantiates into; its children are the template's top-level elements.</summary>
public class TemplateContainer : VisualElement
{
    public TemplateContainer() { }
    public TemplateContainer(string templateId) => TemplateId = templateId;
    public string TemplateId { get; } = "";
}

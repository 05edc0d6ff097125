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
        set { texture = value; MarkLayoutDirty(); }
    }

    public Sprite? Sprite
    {
        get => sprite;
        set { sprite = value; MarkLayoutDirty(); }
    }

    public ScaleMode ScaleMode { get; set; } = ScaleMode.ScaleToFit;
    public Color TintColor { get; set; } = Color.White;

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

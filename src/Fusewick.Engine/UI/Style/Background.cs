using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>A background picture: a texture, a sprite or a render texture.</summary>
public readonly record struct Background(Texture? Texture, Sprite? Sprite = null)
{
    public static Background FromTexture(Texture? texture) => new(texture);
    public static Background FromSprite(Sprite? sprite) => new(null, sprite);

    public bool IsEmpty => (Texture is null || Texture.IsDestroyed) && (Sprite is null || Sprite.IsDestroyed);

    /// <summary>The texture that is drawn, whichever way it was given.</summary>
    public Texture? SourceTexture => Sprite is { } s && !s.IsDestroyed ? s.Texture : Texture is { IsDestroyed: false } t ? t : null;

    /// <summary>The size of the picture in pixels (the sprite's rectangle, or the whole texture).</summary>
    public Vector2 PixelSize => Sprite is { } s && !s.IsDestroyed ? s.Rect.Size
        : Texture is { IsDestroyed: false } t ? new Vector2(t.Width, t.Height) : Vector2.Zero;
}

/// <summary>The pivot of rotation and scale, in px or % of the element's own box.</summary>
public readonly record struct TransformOrigin(Length X, Length Y)
{
    public static TransformOrigin Center => new(Length.Percent(50), Length.Percent(50));
}

/// <summary>A run-time font definition for text: a font asset made from a font.</summary>
public readonly record struct FontDefinition(FontAsset? FontAsset)
{
    public static FontDefinition FromFontAsset(FontAsset? asset) => new(asset);
}

namespace Fusewick.Engine;

/// <summary>A part of a texture, in pixels with the origin at the texture's bottom-left (as its rows are stored).</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, Rect? rect = null, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name;
    }

    public Texture Texture { get; }
    public Rect Rect { get; }

    public static Sprite Create(Texture texture) => new(texture, null, texture.Name);
}

namespace Fusewick.Engine.Canvas;

public abstract partial class Graphic
{
    Material? material;

    /// <summary>
    /// The graphic's own material, or null for the plain fill. A replaced material's named values
    /// reach its shader when the backend draws the graphic.
    /// </summary>
    public virtual Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The material the graphic is drawn with; set shader values here.</summary>
    public virtual Material? MaterialForRendering => material is not null && !material.IsDestroyed ? material : null;
}

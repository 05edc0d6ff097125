namespace Fusewick.Engine.Canvas;

/// <summary>A filled rectangle in its colour.</summary>
public class Image : Graphic
{
}

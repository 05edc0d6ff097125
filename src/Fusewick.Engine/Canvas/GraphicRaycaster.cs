namespace Fusewick.Engine.Canvas;

/// <summary>Lets its canvas take pointer input; a canvas without an enabled one is never hit.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}

namespace Fusewick.Engine.Canvas;

/// <summary>
/// The pointer drawn by the game itself, above every canvas. The system cursor stays hidden, so
/// wherever the pointer is free the game turns this on to show where a click will land.
/// </summary>
public static class SoftwareCursor
{
    public static bool Visible
    {
        get => CanvasSystem.Current?.SoftwareCursorVisible ?? false;
        set => CanvasSystem.Ensure().SoftwareCursorVisible = value;
    }
}

namespace Fusewick.Engine.Raylib;

/// <summary>
/// What the window drew since the last <see cref="Take"/>: mesh draws, their triangles and UI quads
/// (glyphs, boxes, pictures). The counted run reports them per steady frame, so a bare program
/// can be made to draw the same amounts.
/// </summary>
internal static class DrawCounts
{
    public static long MeshDraws, Triangles, Quads;

    public static (long MeshDraws, long Triangles, long Quads) Take()
    {
        var counts = (MeshDraws, Triangles, Quads);
        MeshDraws = Triangles = Quads = 0;
        return counts;
    }
}

using System.Numerics;
using Raylib_cs;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Quads through rlgl with the corners transformed on the CPU, so rotated and scaled
/// elements, pictures and glyphs all draw the same way.
/// </summary>
internal static class UiQuads
{
    /// <summary>Panel pixels → output pixels, applied after every element transform.</summary>
    public static Matrix3x2 Output = Matrix3x2.Identity;

    public static void Solid(Matrix3x2 t, Rect r, Raylib_cs.Color c)
        => Textured(Rlgl.GetTextureIdDefault(), t, r, new Rect(0, 0, 1, 1), c, 0);

    /// <summary>A textured quad; <paramref name="skew"/> shifts its top edge right (synthetic italics).</summary>
    public static void Textured(uint texture, Matrix3x2 t, Rect r, Rect uv, Raylib_cs.Color c, float skew)
    {
        var m = t * Output;
        var tl = Vector2.Transform(new Vector2(r.X + skew, r.Y), m);
        var bl = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var br = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        var tr = Vector2.Transform(new Vector2(r.X + r.Width + skew, r.Y), m);
        DrawCounts.Quads++;
        FrameRecording.Recorder?.Quad(texture, tl, bl, br, tr, uv, c);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y + uv.Height); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.X + uv.Width, uv.Y + uv.Height); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.X + uv.Width, uv.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

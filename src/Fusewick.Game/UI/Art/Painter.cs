/*
 * Each shape method gives Shape a bounding box and a distance function, Shape turns the distance
 * at each pixel centre into coverage, and Blend mixes the colour into the shared byte array. Glow
 * and VerticalGradient work out their own strength and call Blend directly, while Fill overwrites
 * the array without blending. Later calls paint over earlier ones, so call order decides what ends
 * up on top. ToTexture comes last and copies the canvas into a new texture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Fusewick.Engine;

namespace Fusewick.UI.Art;

/// <summary>
/// A small anti-aliased canvas for the menu's generated pictures: shapes are signed distances in
/// pixels, blended over what is there. Coordinates start at the top-left, y down. The canvas holds
/// RGBA bytes, as the texture will (a quarter of the memory of float pixels); each blend is worked
/// out in floats and rounded once.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Rows run from the top, four bytes a pixel in the order R, G, B, A. Colour is not multiplied
    /// by alpha, which is why Blend divides by the resulting alpha.
    /// </summary>
    readonly byte[] px;

    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        px = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Receives a point in canvas pixels; the result is negative inside the shape, zero on its edge
    /// and positive outside.
    /// </summary>
    public delegate float Distance(float x, float y);

    static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// The cast truncates, so adding 0.5 first rounds to nearest: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>
    /// Callers must clip x and y to the canvas, because an x past the right edge would index into
    /// the next row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Blend(int x, int y, Vector4 c, float coverage)
    {
        float a = c.W * coverage;
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        const float Inv = 1f / 255f;
        float dA = px[i + 3] * Inv;
        float outA = a + dA * (1 - a);
        if (outA <= 0) return;
        float keep = dA * (1 - a);
        // Dividing by outA takes the alpha weight back out. Over an empty pixel keep is 0 and the
        // colour arrives unchanged; white at half strength over opaque black gives 0.5 / 1, stored
        // as 128.
        px[i] = Byte((c.X * a + px[i] * Inv * keep) / outA);
        px[i + 1] = Byte((c.Y * a + px[i + 1] * Inv * keep) / outA);
        px[i + 2] = Byte((c.Z * a + px[i + 2] * Inv * keep) / outA);
        px[i + 3] = Byte(outA);
    }

    /// <summary>Fills where the distance is negative, softening the edge over one pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shape(float x0, float y0, float x1, float y1, Distance sdf, Color color, float feather = 1f)
    {
        var c = V(color);
        // The box is widened by two pixels so the soft edge isn't cut off, then clipped to the
        // canvas as Blend requires. The ramp reaches feather / 2 outside the shape, so a feather
        // above 4 could be cut by this margin.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - 2)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - 2));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + 2)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + 2));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                // With feather 1, a distance of -0.5 gives full coverage, 0 gives half and 0.5
                // gives none.
                float cov = Math.Clamp(0.5f - d / feather, 0f, 1f);
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    /// <summary>
    /// Alpha is replaced too, so a transparent colour erases what was drawn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Color color)
    {
        var c = V(color);
        byte r = Byte(c.X), g = Byte(c.Y), b = Byte(c.Z), a = Byte(c.W);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void VerticalGradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        for (int iy = Math.Max(0, (int)y); iy < Math.Min(Height, (int)(y + h)); iy++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour: a height of 5 gives
            // 0, 0.25, 0.5, 0.75, 1. A height of 1 or less would divide by zero or less, so it
            // takes the top colour.
            float t = h <= 1 ? 0 : (iy - y) / (h - 1);
            var c = Vector4.Lerp(V(top), V(bottom), Math.Clamp(t, 0, 1));
            for (int ix = Math.Max(0, (int)x); ix < Math.Min(Width, (int)(x + w)); ix++) Blend(ix, iy, c with { W = 1 }, c.W);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(float cx, float cy, float r, Color color)
    {
        var c = V(color);
        for (int y = Math.Max(0, (int)(cy - r)); y < Math.Min(Height, (int)(cy + r) + 1); y++)
            for (int x = Math.Max(0, (int)(cx - r)); x < Math.Min(Width, (int)(cx + r) + 1); x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) / r;
                // The squared falloff leaves a quarter of the colour's alpha at half the radius
                // and fades to nothing at the rim.
                if (d < 1) Blend(x, y, c, (1 - d) * (1 - d));
            }
    }

    // ---- shapes

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        // Offsets are taken from the corner circle's centre. With half sizes 10 and r 2, the
        // middle of a side gives q = (2, -8), so 2 + 0 - 2 = 0, on the edge; the box's centre
        // gives -10.
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public void RoundRect(float x, float y, float w, float h, float r, Color color)
    {
        float cx = x + w / 2, cy = y + h / 2, hw = w / 2, hh = h / 2;
        // A radius above half the shorter side would leave no room for the corner circles; at that
        // limit the ends become semicircles.
        r = Math.Min(r, Math.Min(hw, hh));
        Shape(x, y, x + w, y + h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) => RoundBox(px, py, cx, cy, hw, hh, r), color);
    }

    public void RoundRectStroke(float x, float y, float w, float h, float r, float thickness, Color color)
    {
        float cx = x + w / 2, cy = y + h / 2, hw = w / 2, hh = h / 2;
        r = Math.Min(r, Math.Min(hw, hh));
        // The absolute value puts zero on the outline, so a thickness of 14 covers 7 pixels to
        // either side of it.
        Shape(x - thickness, y - thickness, x + w + thickness, y + h + thickness,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) => MathF.Abs(RoundBox(px, py, cx, cy, hw, hh, r)) - thickness / 2, color);
    }

    public void Rect(float x, float y, float w, float h, Color color) => RoundRect(x, y, w, h, 0, color);

    public void Circle(float cx, float cy, float r, Color color) =>
        Shape(cx - r, cy - r, cx + r, cy + r, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r, color);

    public void Ellipse(float cx, float cy, float rx, float ry, Color color) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // k is 1 on the rim. Scaling by the smaller radius only approximates the distance:
            // with radii 20 and 10, a point 2 pixels beyond the long end measures 1, so the edge
            // is softer there.
            float k = new Vector2((x - cx) / rx, (y - cy) / ry).Length();
            return (k - 1) * MathF.Min(rx, ry);
        }, color);

    public void Ring(float cx, float cy, float r, float thickness, Color color) =>
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - thickness / 2, color);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping keeps the nearest point on the segment, which gives lines round ends. The 1e-6
        // floor avoids dividing by zero when both ends coincide, and Line then draws a dot.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)), 0, 1);
        return (pa - ba * h).Length();
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float r = thickness / 2;
        Shape(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Segment(new(x, y), a, b) - r, color);
    }

    public void Polyline(IReadOnlyList<Vector2> points, float thickness, Color color)
    {
        // Segments blend separately, so a translucent colour is denser where they overlap at the
        // joints.
        for (int i = 0; i + 1 < points.Count; i++) Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, thickness, color);
    }

    /// <summary>A filled convex or concave polygon (even-odd), edges softened.</summary>
    public void Polygon(IReadOnlyList<Vector2> pts, Color color)
    {
        // Min and Max throw on an empty list, so at least one point is needed.
        float minX = pts.Min(p => p.X), minY = pts.Min(p => p.Y), maxX = pts.Max(p => p.X), maxY = pts.Max(p => p.Y);
        var arr = pts.ToArray();
        Shape(minX, minY, maxX, maxY, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = arr.Length - 1; i < arr.Length; j = i++)
            {
                d = MathF.Min(d, Segment(p, arr[j], arr[i]));
                // Counts edges crossed to the right of the point. The first test is false for a
                // horizontal edge, which also keeps the division from meeting zero.
                if ((arr[i].Y > y) != (arr[j].Y > y) && x < (arr[j].X - arr[i].X) * (y - arr[i].Y) / (arr[j].Y - arr[i].Y) + arr[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        }, color);
    }

    public void Star(float cx, float cy, float outer, float inner, int points, float rotation, Color color)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            // Subtracting a quarter turn points the first tip up, as y runs down. Five points give
            // ten corners 36 degrees apart, alternating outer and inner.
            float a = rotation + MathF.PI * i / points - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        Polygon(pts, color);
    }

    /// <summary>Text in the stroke font (capitals, digits, + and -), its cell h tall.</summary>
    public void Text(string text, float x, float y, float h, float thickness, Color color) => StrokeFont.Draw(this, text, x, y, h, thickness, color);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height, name) { WrapMode = TextureWrapMode.Clamp };
        // Textures keep their rows bottom-up.
        var raw = tex.RawData;
        int stride = Width * 4;
        for (int y = 0; y < Height; y++)
            px.AsSpan(y * stride, stride).CopyTo(raw.Slice((Height - 1 - y) * stride, stride));
        tex.Apply();
        return tex;
    }
}

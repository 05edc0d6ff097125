/*
 * Computes the wheel's pictures pixel by pixel. Badge and Ring both measure a pixel's distance to
 * a shape's edge, and Coverage turns that distance into a soft edge about one pixel wide. Strokes
 * describes each sign as line segments in the badge's unit coordinates, which DistanceToSegment
 * measures. Ring takes its radii and segment angles from EmotesWheel, so the drawing follows the
 * wheel's own geometry. Each call builds a new texture.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>The wheel's pictures, drawn in code: round badges with a white sign, and the ring itself.</summary>
public static class EmoteIcons
{
    public enum Sign { Check, Cross, Star, Arrow, ArrowDown, Exclaim, Wave, Heart }

    const int IconSize = 128;

    public static Sprite Badge(Sign sign, Color fill, string name)
    {
        var tex = new Texture2D(IconSize, IconSize, name);
        var strokes = Strokes(sign);
        var pixels = new Color[IconSize * IconSize];
        var white = new Color(1f, 1f, 1f, 1f);
        var rim = new Color(fill.R * 0.55f, fill.G * 0.55f, fill.B * 0.55f, 1f);
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                // Unit coordinates, y up (texture rows run bottom to top), centre at 0.
                var p = new Vector2((x + 0.5f) / IconSize * 2f - 1f, (y + 0.5f) / IconSize * 2f - 1f);
                float r = p.Length();
                // At r = 0.96 the distance is 0 and the coverage one half. Pixels wholly outside
                // keep the array's default value.
                float disc = Coverage((0.96f - r) / IconPixel);
                if (disc <= 0f) continue;
                var c = r > 0.86f ? rim : fill;
                float ink = 0f;
                foreach (var (a, b, w) in strokes) ink = MathF.Max(ink, Coverage((w - DistanceToSegment(p, a, b)) / IconPixel));
                var mixed = Color.Lerp(c, white, ink);
                pixels[y * IconSize + x] = new Color(mixed.R, mixed.G, mixed.B, disc);
            }
        tex.SetPixels(pixels);
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>A ring of n segments with lines between them; the hovered one lit.</summary>
    public static Texture2D Ring(int n, int hovered, int size = 384)
    {
        var tex = new Texture2D(size, size, $"Emote Ring {n} {hovered}");
        var pixels = new Color[size * size];
        var body = new Color(0.07f, 0.09f, 0.15f, 0.82f);
        var lit = new Color(0.91f, 0.49f, 0.16f, 0.9f);
        var line = new Color(0.92f, 0.94f, 0.98f, 0.75f);
        float inner = EmotesWheel.InnerRadiusNormalized, outer = EmotesWheel.OuterRadiusNormalized;
        // Coordinates here span 1 across the texture, not 2 as in Badge, so a pixel is 1 / size.
        float px = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
                float d = p.Length();
                float cover = MathF.Min(Coverage((d - inner) / px), Coverage((outer - d) / px));
                if (cover <= 0f) continue;
                float angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
                int segment = n > 0 ? EmotesWheel.SegmentAtAngle(angle, n) : -1;
                // With no segments the segment is -1, and so may hovered be; the second test keeps
                // that match from lighting the ring.
                var c = segment == hovered && hovered >= 0 ? lit : body;
                if (n > 1)
                {
                    // Distance in pixels to the nearest edge between two segments.
                    float half = 180f / n, centre = EmotesWheel.SegmentCentreAngle(Math.Max(segment, 0), n);
                    float off = MathF.Abs(Wrap(angle - centre));
                    // Turns the angle left to the edge into an arc length in pixels. With n = 8,
                    // half is 22.5; a pixel 22 degrees off centre at d = 0.4 and size 384 is about
                    // 1.34 pixels from the edge, so the line covers it by about 0.66.
                    float edge = (half - off) * MathF.PI / 180f * d / px;
                    c = Color.Lerp(c, line, Coverage(1.5f - edge));
                }
                float rimIn = (d - inner) / px, rimOut = (outer - d) / px;
                // The rim line is full up to 1.5 pixels from either edge and gone at 2.5.
                c = Color.Lerp(c, line, Coverage(2f - MathF.Min(rimIn, rimOut)));
                pixels[y * size + x] = new Color(c.R, c.G, c.B, c.A * cover);
            }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }

    static float Wrap(float d)
    {
        // The remainder keeps its sign and stays within one turn, so a single shift is enough: 350
        // becomes -10 and -190 becomes 170.
        d %= 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>How much of a pixel lies inside, from its signed distance to the edge in pixels.</summary>
    static float Coverage(float pixels) => Math.Clamp(pixels + 0.5f, 0f, 1f);

    /// <summary>
    /// One badge pixel in unit coordinates, which run from -1 to 1: 2 / 128 = 0.015625.
    /// </summary>
    const float IconPixel = 2f / IconSize;

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t gives strokes round ends. A segment of no length takes t = 0, avoiding a
        // division by zero and measuring to the point itself.
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    static (Vector2 A, Vector2 B, float Width)[] Strokes(Sign sign)
    {
        const float w = 0.1f;
        static Vector2 V(float x, float y) => new(x, y);
        switch (sign)
        {
            case Sign.Check: return new[] { (V(-0.45f, 0.02f), V(-0.12f, -0.32f), w), (V(-0.12f, -0.32f), V(0.48f, 0.36f), w) };
            case Sign.Cross: return new[] { (V(-0.38f, -0.38f), V(0.38f, 0.38f), w), (V(-0.38f, 0.38f), V(0.38f, -0.38f), w) };
            case Sign.Arrow: return new[] { (V(-0.45f, 0f), V(0.42f, 0f), w), (V(0.42f, 0f), V(0.12f, 0.3f), w), (V(0.42f, 0f), V(0.12f, -0.3f), w) };
            case Sign.ArrowDown: return new[] { (V(0f, 0.45f), V(0f, -0.42f), w), (V(0f, -0.42f), V(0.3f, -0.12f), w), (V(0f, -0.42f), V(-0.3f, -0.12f), w) };
            // The second stroke starts and ends at the same point, which draws a round dot of
            // radius 0.13.
            case Sign.Exclaim: return new[] { (V(0f, 0.5f), V(0f, -0.12f), w * 1.2f), (V(0f, -0.4f), V(0f, -0.4f), w * 1.3f) };
            case Sign.Wave:
                {
                    var list = new List<(Vector2, Vector2, float)>();
                    for (int row = 0; row < 3; row++)
                    {
                        float y0 = 0.32f - row * 0.32f;
                        for (int i = 0; i < 8; i++)
                        {
                            // Eight pieces of 0.125 run from -0.5 to 0.5, each starting where the
                            // last ended, so the sine reads as one curve.
                            float x0 = -0.5f + i * 0.125f, x1 = x0 + 0.125f;
                            list.Add((V(x0, y0 + 0.09f * MathF.Sin(x0 * 9f)), V(x1, y0 + 0.09f * MathF.Sin(x1 * 9f)), w * 0.8f));
                        }
                    }
                    return list.ToArray();
                }
            case Sign.Heart: return new[] { (V(0f, -0.42f), V(-0.42f, 0.05f), w), (V(-0.42f, 0.05f), V(-0.22f, 0.34f), w), (V(-0.22f, 0.34f), V(0f, 0.14f), w),
                (V(0f, 0.14f), V(0.22f, 0.34f), w), (V(0.22f, 0.34f), V(0.42f, 0.05f), w), (V(0.42f, 0.05f), V(0f, -0.42f), w) };
            default:
                {
                    // Star, and any value without a case, gets ten points 36 degrees apart from
                    // the top, alternating between radius 0.5 and 0.22. The modulo below joins
                    // point 9 back to point 0.
                    var pts = Enumerable.Range(0, 10).Select(i =>
                    {
                        float a = MathF.PI / 2f + i * MathF.PI / 5f;
                        float r = i % 2 == 0 ? 0.5f : 0.22f;
                        return V(r * MathF.Cos(a), r * MathF.Sin(a));
                    }).ToArray();
                    return pts.Select((p, i) => (p, pts[(i + 1) % pts.Length], w * 0.7f)).ToArray();
                }
        }
    }
}

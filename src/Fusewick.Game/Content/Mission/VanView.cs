using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Mission;

/// <summary>
/// What the minivan's windows show: sky with round-topped clouds, far hills, near hills with
/// round trees, and fields, in the menus' flat colours. Painted once from fixed numbers so every
/// start paints the same picture, wrapping left to right. Edges are shaded by how much of each
/// pixel a shape covers, so nothing shows steps however the pane is stretched.
/// </summary>
internal static class VanView
{
    public const string ResourcePath = "Minivan Window View";

    const int Width = 2048;
    const int Height = 512;
    // How much of the van's side one turn of the picture spans, and how tall the band of windows
    // is: shapes are laid out in metres so they come out round on the pane.
    const float SpanX = VanInterior.Length / 2f;
    const float SpanY = 0.67f;

    static readonly Vector3 SkyTop = Rgb(0x6FB7EC);
    static readonly Vector3 SkyLow = Rgb(0xD9F0FB);
    static readonly Vector3 FarHill = Rgb(0x9CC7B8);
    static readonly Vector3 NearHill = Rgb(0x7DBB6A);
    static readonly Vector3 NearHillShade = Rgb(0x6AA85A);
    static readonly Vector3 Field = Rgb(0x92CC6A);
    static readonly Vector3 Leaves = Rgb(0x3F8F4A);
    static readonly Vector3 LeavesLight = Rgb(0x5DAA5C);
    static readonly Vector3 Trunk = Rgb(0x6B4423);
    static readonly Vector3 Cloud = Rgb(0xFFFFFF);
    static readonly Vector3 CloudShade = Rgb(0xE3EEF7);

    /// <summary>Each cloud: where it sits across the picture (0..1), its base's height in metres, and its size.</summary>
    [ProcessWide("a constant table")]
    static readonly (float U, float Base, float Size)[] Clouds =
    [
        (0.04f, 0.5f, 1f), (0.19f, 0.55f, 0.8f), (0.33f, 0.49f, 1.2f), (0.5f, 0.56f, 0.9f),
        (0.63f, 0.5f, 1.1f), (0.78f, 0.54f, 0.85f), (0.9f, 0.48f, 1f),
    ];

    /// <summary>The puffs of one cloud: offsets from its base's middle and radii, in metres at size 1.</summary>
    [ProcessWide("a constant table")]
    static readonly (float X, float Y, float R)[] Puffs =
    [
        (-0.12f, 0.03f, 0.04f), (-0.05f, 0.05f, 0.06f), (0.04f, 0.06f, 0.065f), (0.12f, 0.035f, 0.045f),
    ];

    const int Trees = 13;

    public static Texture2D Paint()
    {
        var texture = new Texture2D(Width, Height, ResourcePath) { WrapMode = TextureWrapMode.Repeat };
        var pixels = texture.RawData;
        float pixel = MathF.Max(SpanX / Width, SpanY / Height);
        // The sky's shade depends on the height alone.
        var sky = new Vector3[Height];
        for (int y = 0; y < Height; y++)
            sky[y] = Vector3.Lerp(SkyLow, SkyTop, MathF.Pow(Math.Clamp(((y + 0.5f) / Height - 0.35f) / 0.65f, 0f, 1f), 0.8f));
        for (int x = 0; x < Width; x++)
        {
            float u = (x + 0.5f) / Width;
            var column = Column.At(u);
            for (int y = 0; y < Height; y++)
            {
                var c = Pixel(column, sky[y], u, (y + 0.5f) / Height * SpanY, pixel);
                int i = (y * Width + x) * 4;
                pixels[i] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f);
                pixels[i + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f);
                pixels[i + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f);
                pixels[i + 3] = 255;
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>What depends on the place across the picture alone, worked out once a column; heights in metres.</summary>
    readonly record struct Column(float Far, float Near, float TreeX, float TreeSize)
    {
        // Whole periods of tau keep the picture seamless.
        public static Column At(float u)
        {
            float a = u * MathF.Tau;
            float cell = u * Trees;
            int index = (int)MathF.Floor(cell);
            // The nearest tree's trunk, a little off the middle of its cell, and its size.
            float size = 0.8f + 0.4f * (0.5f + 0.5f * MathF.Sin(index * 2.4f));
            float offset = 0.25f * MathF.Sin(index * 1.7f + 0.4f);
            return new Column(
                SpanY * (0.47f + 0.06f * MathF.Sin(a * 2f + 0.5f) + 0.03f * MathF.Sin(a * 5f + 1f)),
                SpanY * (0.34f + 0.05f * MathF.Sin(a * 3f + 2.2f) + 0.02f * MathF.Sin(a * 9f)),
                (cell - index - 0.5f - offset) * SpanX / Trees,
                size);
        }
    }

    static Vector3 Pixel(Column c, Vector3 sky, float u, float y, float pixel)
    {
        float v = y / SpanY;
        var colour = sky;
        // No cloud hangs lower than its base, the lowest a little under 0.48 m.
        if (y > 0.47f) colour = Clouded(colour, u, y, pixel);
        colour = Vector3.Lerp(colour, FarHill, Cover(c.Far - y, pixel));
        var near = Vector3.Lerp(NearHillShade, NearHill, Math.Clamp(y / c.Near, 0f, 1f));
        colour = Vector3.Lerp(colour, near, Cover(c.Near - y, pixel));

        // A round tree top on a short trunk, standing on the near hill; only near it is worth working out.
        float r = 0.045f * c.TreeSize;
        float ground = c.Near - 0.01f;
        float top = ground + 0.035f * c.TreeSize + r;
        if (MathF.Abs(c.TreeX) < r + pixel && y > ground - pixel && y < top + r + pixel) colour = Tree(colour, c.TreeX, y, r, ground, top, c.TreeSize, pixel);

        float fieldTop = SpanY * 0.2f;
        colour = Vector3.Lerp(colour, Field * (0.85f + 0.6f * v), Cover(fieldTop - y, pixel));
        return colour;
    }

    static Vector3 Tree(Vector3 colour, float dx, float y, float r, float ground, float top, float size, float pixel)
    {
        float trunk = MathF.Max(MathF.Abs(dx) - 0.008f * size, MathF.Max(ground - y, y - top));
        colour = Vector3.Lerp(colour, Trunk, Cover(-trunk, pixel));
        float crown = MathF.Sqrt(dx * dx + (y - top) * (y - top)) - r;
        float light = MathF.Sqrt((dx + r * 0.3f) * (dx + r * 0.3f) + (y - top - r * 0.3f) * (y - top - r * 0.3f)) - r * 0.55f;
        colour = Vector3.Lerp(colour, Leaves, Cover(-crown, pixel));
        return Vector3.Lerp(colour, LeavesLight, Cover(-light, pixel) * Cover(-crown, pixel));
    }

    /// <summary>Puffs with a flat base, a paler shade along the bottom.</summary>
    static Vector3 Clouded(Vector3 sky, float u, float y, float pixel)
    {
        float nearest = float.MaxValue, baseOf = 0f;
        foreach (var (cu, cBase, size) in Clouds)
        {
            float dx = u - cu;
            dx = (dx - MathF.Round(dx)) * SpanX;
            if (MathF.Abs(dx) > 0.25f * size) continue;
            float d = float.MaxValue;
            foreach (var (px, py, pr) in Puffs)
            {
                float ex = dx - px * size, ey = y - cBase - py * size;
                d = MathF.Min(d, MathF.Sqrt(ex * ex + ey * ey) - pr * size);
            }
            d = MathF.Max(d, cBase - y);
            if (d < nearest) { nearest = d; baseOf = cBase; }
        }
        if (nearest == float.MaxValue) return sky;
        var cloud = Vector3.Lerp(CloudShade, Cloud, Math.Clamp((y - baseOf) / 0.03f, 0f, 1f));
        return Vector3.Lerp(sky, cloud, Cover(-nearest, pixel));
    }

    /// <summary>How much of a pixel lies inside a shape whose edge is <paramref name="inside"/> metres away (positive inside).</summary>
    static float Cover(float inside, float pixel) => Math.Clamp(inside / pixel + 0.5f, 0f, 1f);

    static Vector3 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
}

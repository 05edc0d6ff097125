using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Mission;

/// <summary>
/// What the minivan's windows show: sky, far hills, near fields with trees, painted once from
/// sines so every start paints the same picture, and wrapping left to right.
/// </summary>
internal static class VanView
{
    const int Width = 1024;
    const int Height = 256;

    static readonly Vector3 SkyTop = new(0.36f, 0.62f, 0.92f);
    static readonly Vector3 SkyLow = new(0.82f, 0.9f, 0.96f);
    static readonly Vector3 FarHill = new(0.52f, 0.66f, 0.7f);
    static readonly Vector3 NearHill = new(0.42f, 0.66f, 0.3f);
    static readonly Vector3 Field = new(0.5f, 0.74f, 0.32f);
    static readonly Vector3 Leaves = new(0.2f, 0.45f, 0.2f);
    static readonly Vector3 Cloud = new(0.97f, 0.98f, 1f);

    public static Texture2D Paint()
    {
        var texture = new Texture2D(Width, Height, "Minivan Window View") { WrapMode = TextureWrapMode.Repeat };
        var pixels = texture.RawData;
        for (int x = 0; x < Width; x++)
        {
            var column = Column.At((float)x / Width);
            for (int y = 0; y < Height; y++)
            {
                var c = Pixel(column, (float)y / Height);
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

    /// <summary>What depends on the place across the picture alone, worked out once a column.</summary>
    readonly record struct Column(float Cloud, float Far, float Near, float TreeDx)
    {
        // Whole periods of tau keep the picture seamless.
        public static Column At(float u)
        {
            float a = u * MathF.Tau;
            float cell = u * 11f;
            return new Column(
                MathF.Sin(a * 3f + 1.3f) * 0.5f + MathF.Sin(a * 7f) * 0.3f + MathF.Sin(a * 13f + 2f) * 0.2f,
                0.47f + 0.06f * MathF.Sin(a * 2f + 0.5f) + 0.03f * MathF.Sin(a * 5f + 1f),
                0.36f + 0.05f * MathF.Sin(a * 3f + 2.2f) + 0.02f * MathF.Sin(a * 9f),
                // Round tree tops standing on the near hills, eleven round the picture.
                (cell - MathF.Floor(cell) - 0.5f) * Width / 11f / Height);
        }
    }

    // v runs from the bottom (0) to the top (1).
    static Vector3 Pixel(Column c, float v)
    {
        var colour = Vector3.Lerp(SkyLow, SkyTop, MathF.Pow(Math.Clamp((v - 0.35f) / 0.65f, 0f, 1f), 0.8f));
        float band = 1f - MathF.Abs(v - 0.8f) / 0.08f;
        if (c.Cloud > 0.35f && band > 0f) colour = Vector3.Lerp(colour, Cloud, Math.Min(1f, band * 2f) * Math.Min(1f, (c.Cloud - 0.35f) * 4f));
        if (v < c.Far) colour = Vector3.Lerp(FarHill, SkyLow, 0.25f);
        if (v < c.Near) colour = NearHill * (0.9f + 0.1f * v / c.Near);

        float top = c.Near + 0.07f;
        float dy = v - top;
        if (c.TreeDx * c.TreeDx + dy * dy < 0.0036f) colour = Leaves * (0.85f + 2f * Math.Max(0f, dy));
        else if (MathF.Abs(c.TreeDx) < 0.012f && v < top && v > c.Near - 0.02f) colour = new Vector3(0.35f, 0.25f, 0.15f);

        if (v < 0.2f) colour = Field * (0.8f + v);
        return colour;
    }
}

namespace Fusewick.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>Anything a material can sample.</summary>
public abstract class Texture : EngineObject
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
}

/// <summary>
/// A texture with its pixels in memory: RGBA, 8 bits a channel, row 0 at the bottom. Changes
/// reach the backend on <see cref="Apply"/>, which bumps <see cref="Version"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
        Version = 1;
    }

    public int Version { get; private set; }

    /// <summary>The pixel bytes, RGBA rows from the bottom up; call <see cref="Apply"/> after writing.</summary>
    public Span<byte> RawData => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        pixels[i] = color.R8;
        pixels[i + 1] = color.G8;
        pixels[i + 2] = color.B8;
        pixels[i + 3] = color.A8;
    }

    /// <summary>Bilinear sample at uv in 0..1, clamped at the edges.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = u * Width - 0.5f;
        var y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (var i = 0; i < result.Length; i++)
            result[i] = Color.FromBytes(pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]);
        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"Expected {Width * Height} pixels, got {colors.Length}");
        for (var i = 0; i < colors.Length; i++)
        {
            pixels[i * 4] = colors[i].R8;
            pixels[i * 4 + 1] = colors[i].G8;
            pixels[i * 4 + 2] = colors[i].B8;
            pixels[i * 4 + 3] = colors[i].A8;
        }
    }

    public void Fill(Color color)
    {
        for (var i = 0; i < Width * Height; i++)
        {
            pixels[i * 4] = color.R8;
            pixels[i * 4 + 1] = color.G8;
            pixels[i * 4 + 2] = color.B8;
            pixels[i * 4 + 3] = color.A8;
        }
    }

    /// <summary>Resizes, dropping the old pixels.</summary>
    public void Reinitialize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Version++;
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;
}

/// <summary>
/// A target's colour format. <see cref="RFloat"/> holds one 32-bit float a pixel (distances, masks);
/// a backend that cannot make one gives 8-bit RGBA instead.
/// </summary>
public enum RenderTextureFormat { Default, Depth, R8, RFloat }

/// <summary>An off-screen target a camera or pass draws into; the backend owns the GPU side.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default, string name = "RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        Name = name;
        WrapMode = TextureWrapMode.Clamp;
    }

    public int DepthBits { get; }
    public RenderTextureFormat Format { get; }

    /// <summary>Bumped by <see cref="Resize"/> and <see cref="Release"/> so the backend rebuilds its target.</summary>
    public int Version { get; private set; } = 1;
    public bool IsReleased { get; private set; }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }

    public void Release()
    {
        IsReleased = true;
        Version++;
    }

    /// <summary>A released temporary handed out again by the pass that had it.</summary>
    internal void Renew()
    {
        IsReleased = false;
        Version++;
    }
}

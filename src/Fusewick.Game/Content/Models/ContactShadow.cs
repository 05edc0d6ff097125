using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Models;

/// <summary>
/// A soft dark patch laid on the surface under something that stands on it, so the bomb, the
/// tables and the seats look set down rather than floating: one directional light casts no shadows.
/// </summary>
internal static class ContactShadow
{
    const int Size = 64;

    /// <summary>Lays a patch <paramref name="size"/> across (X by Z) just above <paramref name="localPosition"/>.</summary>
    public static GameObject Add(Transform parent, Vector3 localPosition, Vector2 size, float strength = 0.5f)
    {
        var go = new GameObject("Contact Shadow", parent);
        go.Transform.LocalPosition = localPosition + new Vector3(0, 0.003f, 0);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Plane(size.X, size.Y, 1, "Contact Shadow");
        renderer.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!)
        {
            Name = "Contact Shadow",
            Color = new Color(0f, 0f, 0f, strength),
            MainTexture = Falloff(),
            RenderQueue = Shader.TransparentQueue,
        };
        return go;
    }

    // Dark in the middle, fading out towards a rounded-square edge.
    static Texture2D Falloff()
    {
        var texture = new Texture2D(Size, Size, "Contact Shadow") { WrapMode = TextureWrapMode.Clamp };
        var pixels = texture.RawData;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = MathF.Abs((x + 0.5f) / Size * 2f - 1f), v = MathF.Abs((y + 0.5f) / Size * 2f - 1f);
            float d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
            float t = Math.Clamp((1f - d) / 0.6f, 0f, 1f);
            int i = (y * Size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(t * t * (3f - 2f * t) * 255f);
        }
        texture.Apply();
        return texture;
    }
}

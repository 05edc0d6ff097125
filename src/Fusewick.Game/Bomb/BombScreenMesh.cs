using System.Numerics;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The lid's screen pane. The screen shader finds the picture by the mesh's own coordinates inside
/// <see cref="BombScreen.ScreenObjectRect"/> (x and z seen from above, axes swapped), so the pane's
/// mesh spans exactly that rectangle and its transform scales it to the size wanted on the lid.
/// </summary>
public static class BombScreenMesh
{
    public const float Thickness = 0.006f;

    /// <param name="size">World size on the lid: x is the picture's height, z its width.</param>
    public static GameObject Build(Transform parent, Vector3 center, Vector2 size, Material material)
    {
        var rect = BombScreen.ScreenObjectRect;
        var meshCenter = new Vector3(rect.X + rect.Z / 2f, 0f, rect.Y + rect.W / 2f);
        var mesh = MeshBuilder.Cube(new Vector3(rect.Z, Thickness, rect.W), "Screen");
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] += meshCenter;
        mesh.Vertices = vertices;
        mesh.RecalculateBounds();

        var go = new GameObject("Screen", parent);
        var scale = new Vector3(size.X / rect.Z, 1f, size.Y / rect.W);
        go.Transform.LocalScale = scale;
        go.Transform.LocalPosition = center - scale * meshCenter;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }
}

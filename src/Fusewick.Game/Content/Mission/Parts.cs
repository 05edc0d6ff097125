using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Mission;

/// <summary>Small helpers the mission's procedural models are put together with.</summary>
internal static class Parts
{
    static readonly Dictionary<(float, float, float), Mesh> cubes = new();

    // The meshes belong to the world that made them.
    internal static void ResetStatics() => cubes.Clear();

    /// <summary>
    /// Makes a new material on each call; to share one between parts, keep the result, as the
    /// calculator does for its ten keys.
    /// </summary>
    public static Material Lit(Color color) => new(Shader.Find(Shader.StandardName)!) { Color = color };

    /// <summary>A lit material that also gives off <paramref name="emission"/> of its own.</summary>
    public static Material Glowing(Color color, Color emission)
    {
        var material = Lit(color);
        material.SetColor("_EmissionColor", emission);
        material.EnableKeyword("_EMISSION");
        return material;
    }

    public static Material Unlit(Color color) => new(Shader.Find(Shader.UnlitName)!) { Color = color };

    /// <summary>
    /// Rotation and scale are left to the caller, and a parent's scale carries down: under the
    /// calculator's keypad, squashed to 0.25 in Y, a key 0.04 high ends up 0.01 high.
    /// </summary>
    public static GameObject Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A box of the given size centred on its object.</summary>
    public static GameObject Box(string name, Transform parent, Vector3 localPosition, Vector3 size, Material material, bool collider = false)
    {
        var go = Node(name, parent, localPosition);
        Draw(go, MeshBuilder.Cube(size, name), material);
        if (collider) Colliders.AddBox(go, size);
        return go;
    }

    /// <summary>An invisible box that only stops rays and pointers.</summary>
    public static GameObject Collider(string name, Transform parent, Vector3 localPosition, Vector3 size)
    {
        var go = Node(name, parent, localPosition);
        Colliders.AddBox(go, size);
        return go;
    }

    public static GameObject Sphere(string name, Transform parent, Vector3 localPosition, float radius, Material material)
    {
        var go = Node(name, parent, localPosition);
        Draw(go, MeshBuilder.Sphere(radius, 16, 10, name), material);
        return go;
    }

    public static GameObject Cylinder(string name, Transform parent, Vector3 localPosition, float radius, float height, Material material)
    {
        var go = Node(name, parent, localPosition);
        Draw(go, MeshBuilder.Cylinder(radius, height, 16, name), material);
        return go;
    }

    public static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}

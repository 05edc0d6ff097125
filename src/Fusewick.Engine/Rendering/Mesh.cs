using System.Numerics;

namespace Fusewick.Engine;

/// <summary>
/// Triangle geometry built at run time: per-vertex positions, normals, uvs and colours, and one
/// index list per sub-mesh (each sub-mesh is drawn with its own material slot). Triangles wind
/// clockwise seen from their front, as the left-handed world expects. Every change bumps
/// <see cref="Version"/> so the backend knows to upload again.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    Color[] colors = Array.Empty<Color>();
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    Bounds bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public int Version { get; private set; }
    public int VertexCount => vertices.Length;
    public Bounds Bounds { get => bounds; set { bounds = value; Version++; } }

    /// <summary>Copies in; set the vertices before the other per-vertex arrays.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            vertices = (Vector3[])value.Clone();
            // Drop whatever no longer fits, so the backend never reads past the new vertices.
            if (normals.Length != vertices.Length) normals = Array.Empty<Vector3>();
            if (uv.Length != vertices.Length) uv = Array.Empty<Vector2>();
            if (colors.Length != vertices.Length) colors = Array.Empty<Color>();
            for (var s = 0; s < subMeshes.Count; s++)
                if (subMeshes[s].Any(i => i >= vertices.Length)) subMeshes[s] = Array.Empty<int>();
            RecalculateBounds();
        }
    }

    /// <summary>Per-vertex normals; empty, or one per vertex.</summary>
    public Vector3[] Normals { get => (Vector3[])normals.Clone(); set => normals = CheckPerVertex(value, nameof(Normals)); }
    public Vector2[] Uv { get => (Vector2[])uv.Clone(); set => uv = CheckPerVertex(value, nameof(Uv)); }
    public Color[] Colors { get => (Color[])colors.Clone(); set => colors = CheckPerVertex(value, nameof(Colors)); }

    /// <summary>Read-only views for the backend and the physics, without copying.</summary>
    public ReadOnlySpan<Vector3> VertexData => vertices;
    public ReadOnlySpan<Vector3> NormalData => normals;
    public ReadOnlySpan<Vector2> UvData => uv;
    public ReadOnlySpan<Color> ColorData => colors;

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            Version++;
        }
    }

    /// <summary>All sub-meshes' triangles one after the other; setting makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    public ReadOnlySpan<int> GetTriangleData(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(IReadOnlyList<int> triangles, int subMesh)
    {
        if (subMesh < 0 || subMesh >= subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (triangles.Count % 3 != 0) throw new ArgumentException("Triangle lists hold three indices per triangle", nameof(triangles));
        foreach (var i in triangles)
            if (i < 0 || i >= vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices of mesh '{Name}'", nameof(triangles));
        subMeshes[subMesh] = triangles.ToArray();
        Version++;
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
        }
        else
        {
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' faces.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        foreach (var list in subMeshes)
            for (var t = 0; t + 2 < list.Length; t += 3)
            {
                int a = list[t], b = list[t + 1], c = list[t + 2];
                var face = FaceNormal(vertices[a], vertices[b], vertices[c]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        for (var i = 0; i < sums.Length; i++) sums[i] = sums[i].Normalized;
        normals = sums;
        Version++;
    }

    /// <summary>
    /// The front normal of a triangle that winds clockwise seen from its front in the left-handed
    /// world; not normalised (its length is twice the area).
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    T[] CheckPerVertex<T>(T[] value, string what)
    {
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"{what} needs one entry per vertex ({vertices.Length}), got {value.Length}");
        Version++;
        return (T[])value.Clone();
    }
}

using System.Numerics;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// One sub-mesh laid out for the GPU in the GL frame: z negated, triangles wound the other way
/// (the mirror turns the engine's clockwise fronts into GL's counter-clockwise ones), only the
/// vertices the sub-mesh uses. Raylib indexes with 16 bits, so a larger sub-mesh is unindexed.
/// </summary>
public sealed class MeshGeometry
{
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    public required float[] Positions { get; init; }
    public required float[] Normals { get; init; }
    public required float[] TexCoords { get; init; }
    /// <summary>RGBA bytes per vertex, or null when the mesh has no colours.</summary>
    public byte[]? Colors { get; init; }
    /// <summary>Three per triangle, or null when the vertices are drawn in order.</summary>
    public ushort[]? Indices { get; init; }

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices is null ? VertexCount / 3 : Indices.Length / 3;

    public static MeshGeometry Build(Mesh mesh, int subMesh)
    {
        var triangles = mesh.GetTriangleData(subMesh);
        var positions = mesh.VertexData;
        var normals = mesh.NormalData.Length == positions.Length ? mesh.NormalData.ToArray() : SmoothNormals(mesh);
        var uv = mesh.UvData;
        var colors = mesh.ColorData;

        // Each used vertex once, in first-use order.
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (var i in triangles)
            if (remap.TryAdd(i, order.Count)) order.Add(i);

        bool indexed = order.Count <= MaxIndexedVertices;
        var source = indexed ? order : Reversed(triangles);
        int n = source.Count;
        var p = new float[n * 3];
        var nr = new float[n * 3];
        var t = new float[n * 2];
        var c = colors.Length == positions.Length ? new byte[n * 4] : null;
        for (int v = 0; v < n; v++)
        {
            int i = source[v];
            var pos = positions[i];
            p[v * 3] = pos.X; p[v * 3 + 1] = pos.Y; p[v * 3 + 2] = -pos.Z;
            var nor = normals[i];
            nr[v * 3] = nor.X; nr[v * 3 + 1] = nor.Y; nr[v * 3 + 2] = -nor.Z;
            if (uv.Length == positions.Length)
            {
                t[v * 2] = uv[i].X;
                t[v * 2 + 1] = uv[i].Y;
            }
            if (c is not null)
            {
                c[v * 4] = colors[i].R8; c[v * 4 + 1] = colors[i].G8; c[v * 4 + 2] = colors[i].B8; c[v * 4 + 3] = colors[i].A8;
            }
        }

        ushort[]? indices = null;
        if (indexed)
        {
            indices = new ushort[triangles.Length];
            for (int k = 0; k + 2 < triangles.Length; k += 3)
            {
                indices[k] = (ushort)remap[triangles[k]];
                indices[k + 1] = (ushort)remap[triangles[k + 2]];
                indices[k + 2] = (ushort)remap[triangles[k + 1]];
            }
        }
        return new MeshGeometry { Positions = p, Normals = nr, TexCoords = t, Colors = c, Indices = indices };
    }

    static List<int> Reversed(ReadOnlySpan<int> triangles)
    {
        var list = new List<int>(triangles.Length);
        for (int k = 0; k + 2 < triangles.Length; k += 3)
        {
            list.Add(triangles[k]);
            list.Add(triangles[k + 2]);
            list.Add(triangles[k + 1]);
        }
        return list;
    }

    // A mesh without normals still gets shaded: the area-weighted average of its faces.
    static Vector3[] SmoothNormals(Mesh mesh)
    {
        var v = mesh.VertexData;
        var sums = new Vector3[v.Length];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tri = mesh.GetTriangleData(s);
            for (int k = 0; k + 2 < tri.Length; k += 3)
            {
                var face = Mesh.FaceNormal(v[tri[k]], v[tri[k + 1]], v[tri[k + 2]]);
                sums[tri[k]] += face;
                sums[tri[k + 1]] += face;
                sums[tri[k + 2]] += face;
            }
        }
        for (int i = 0; i < sums.Length; i++) sums[i] = sums[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(sums[i]);
        return sums;
    }
}

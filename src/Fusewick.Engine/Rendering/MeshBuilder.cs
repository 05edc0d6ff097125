using System.Numerics;

namespace Fusewick.Engine;

/// <summary>
/// Procedural meshes. Faces wind clockwise seen from outside and carry outward normals, uvs from
/// 0 to 1 and white vertex colours.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<List<int>> subMeshes = new() { new() };

    public int VertexCount => vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color.White);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>Starts a new sub-mesh; later triangles go there.</summary>
    public void BeginSubMesh()
    {
        if (subMeshes[^1].Count > 0) subMeshes.Add(new());
    }

    public void AddTriangle(int a, int b, int c)
    {
        var list = subMeshes[^1];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>A flat rectangle facing <paramref name="normal"/>, <paramref name="up"/> being its top seen from the front.</summary>
    public void AddQuad(Vector3 center, Vector3 normal, Vector3 up, float width, float height)
    {
        var n = normal.Normalized;
        var u = up.Normalized * (height / 2f);
        var r = Vector3.Cross(n, up.Normalized) * (width / 2f);
        var bl = AddVertex(center - r - u, n, new Vector2(0, 0));
        var tl = AddVertex(center - r + u, n, new Vector2(0, 1));
        var tr = AddVertex(center + r + u, n, new Vector2(1, 1));
        var br = AddVertex(center + r - u, n, new Vector2(1, 0));
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
        };
        mesh.Normals = normals.ToArray();
        mesh.Uv = uvs.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.SubMeshCount = subMeshes.Count;
        for (var i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i], i);
        return mesh;
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Cube(Vector3 size, string name = "Cube")
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        b.AddQuad(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        b.AddQuad(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        b.AddQuad(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, size.X, size.Z);
        b.AddQuad(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, size.X, size.Z);
        b.AddQuad(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        b.AddQuad(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        return b.Build(name);
    }

    public static Mesh Cube(float size = 1f) => Cube(new Vector3(size));

    /// <summary>A flat grid on the XZ plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, string name = "Plane")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var b = new MeshBuilder();
        var n = subdivisions;
        for (var j = 0; j <= n; j++)
        for (var i = 0; i <= n; i++)
        {
            var uv = new Vector2((float)i / n, (float)j / n);
            b.AddVertex(new Vector3((uv.X - 0.5f) * width, 0, (uv.Y - 0.5f) * depth), Vector3.UnitY, uv);
        }
        for (var j = 0; j < n; j++)
        for (var i = 0; i < n; i++)
        {
            int bl = j * (n + 1) + i, br = bl + 1, tl = bl + n + 1, tr = tl + 1;
            b.AddTriangle(bl, tl, tr);
            b.AddTriangle(bl, tr, br);
        }
        return b.Build(name);
    }

    /// <summary>A unit-size rectangle on the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new MeshBuilder();
        b.AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width, height);
        return b.Build(name);
    }

    /// <summary>An upright cylinder centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, string name = "Cylinder")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        var half = height / 2f;
        Vector3 Ring(int k, float y) => new(MathF.Sin(Angle(k)) * radius, y, MathF.Cos(Angle(k)) * radius);
        float Angle(int k) => MathF.Tau * k / segments;

        // Sides: going round by growing angle moves to the viewer's left, so each quad runs k+1 -> k.
        for (var k = 0; k < segments; k++)
        {
            var n0 = new Vector3(MathF.Sin(Angle(k)), 0, MathF.Cos(Angle(k)));
            var n1 = new Vector3(MathF.Sin(Angle(k + 1)), 0, MathF.Cos(Angle(k + 1)));
            float u0 = 1f - (float)k / segments, u1 = 1f - (float)(k + 1) / segments;
            var bl = b.AddVertex(Ring(k + 1, -half), n1, new Vector2(u1, 0));
            var tl = b.AddVertex(Ring(k + 1, half), n1, new Vector2(u1, 1));
            var tr = b.AddVertex(Ring(k, half), n0, new Vector2(u0, 1));
            var br = b.AddVertex(Ring(k, -half), n0, new Vector2(u0, 0));
            b.AddTriangle(bl, tl, tr);
            b.AddTriangle(bl, tr, br);
        }
        foreach (var top in new[] { true, false })
        {
            var y = top ? half : -half;
            var n = top ? Vector3.UnitY : -Vector3.UnitY;
            var center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = b.VertexCount;
            for (var k = 0; k <= segments; k++)
            {
                var p = Ring(k, y);
                b.AddVertex(p, n, new Vector2(0.5f + p.X / (2 * radius), 0.5f + p.Z / (2 * radius)));
            }
            // Seen from above the angle grows clockwise; from below it runs the other way.
            for (var k = 0; k < segments; k++)
            {
                if (top) b.AddTriangle(center, first + k, first + k + 1);
                else b.AddTriangle(center, first + k + 1, first + k);
            }
        }
        return b.Build(name);
    }

    /// <summary>A latitude-longitude sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new MeshBuilder();
        for (var j = 0; j <= rings; j++)
        {
            var lat = -MathF.PI / 2f + MathF.PI * j / rings;
            for (var k = 0; k <= segments; k++)
            {
                var lon = MathF.Tau * k / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                b.AddVertex(n * radius, n, new Vector2(1f - (float)k / segments, (float)j / rings));
            }
        }
        var row = segments + 1;
        for (var j = 0; j < rings; j++)
        for (var k = 0; k < segments; k++)
        {
            int br = j * row + k, bl = br + 1, tr = br + row, tl = tr + 1;
            // The pole rows collapse one edge to a point: drop the triangle that would be flat.
            if (j != rings - 1) b.AddTriangle(bl, tl, tr);
            if (j != 0) b.AddTriangle(bl, tr, br);
        }
        return b.Build(name);
    }

    /// <summary>
    /// A box centred on the origin whose edges and corners are rounded by <paramref name="radius"/>,
    /// with <paramref name="steps"/> rows across each rounding.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int steps = 3, string name = "Rounded Box")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        var h = size / 2f;
        radius = Math.Clamp(radius, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        // Each face is a grid whose lines sit on the roundings and on the flat part's edges; a grid
        // point is pushed out from the nearest point of the inner box, which bends it round.
        float[] Lines(float half, float innerHalf)
        {
            var lines = new float[2 * steps + 2];
            for (var i = 0; i <= steps; i++)
            {
                var t = MathF.Sin(MathF.PI / 2f * i / steps);
                lines[i] = -innerHalf - (half - innerHalf) * (1f - t);
                lines[2 * steps + 1 - i] = -lines[i];
            }
            return lines;
        }
        for (var axis = 0; axis < 3; axis++)
        foreach (var sign in new[] { -1f, 1f })
        {
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            var us = Lines(h[ua], inner[ua]);
            var vs = Lines(h[va], inner[va]);
            var first = b.VertexCount;
            foreach (var v in vs)
            foreach (var u in us)
            {
                var p = Vector3.Zero;
                p[axis] = sign * h[axis];
                p[ua] = u;
                p[va] = v;
                var q = Vector3.Clamp(p, -inner, inner);
                var n = (p - q).Normalized;
                b.AddVertex(q + n * radius, n, new Vector2((u / h[ua] + 1f) / 2f, (v / h[va] + 1f) / 2f));
            }
            int row = us.Length;
            for (var j = 0; j + 1 < vs.Length; j++)
            for (var i = 0; i + 1 < us.Length; i++)
            {
                int a = first + j * row + i, c = a + row + 1;
                b.AddFacing(a, a + 1, c);
                b.AddFacing(a, c, a + row);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A ring of tube on the XZ plane round the origin: <paramref name="radius"/> to the tube's
    /// middle, <paramref name="tube"/> its thickness; <paramref name="sweep"/> degrees of it
    /// (less than 360 leaves the ends open), starting at +X.
    /// </summary>
    public static Mesh Torus(float radius, float tube, float sweep = 360f, int segments = 24, int sides = 8, string name = "Torus")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var b = new MeshBuilder();
        var arc = Math.Clamp(sweep, 1f, 360f) * MathF.PI / 180f;
        for (var k = 0; k <= segments; k++)
        {
            var a = arc * k / segments;
            var centre = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (var s = 0; s <= sides; s++)
            {
                var t = MathF.Tau * s / sides;
                var n = centre * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.AddVertex(centre * radius + n * tube, n, new Vector2((float)k / segments, (float)s / sides));
            }
        }
        int row = sides + 1;
        for (var k = 0; k < segments; k++)
        for (var s = 0; s < sides; s++)
        {
            int a = k * row + s, c = a + row + 1;
            b.AddFacing(a, a + 1, c);
            b.AddFacing(a, c, a + row);
        }
        return b.Build(name);
    }

    /// <summary>Adds a triangle wound so that it faces the way its vertices' normals point.</summary>
    void AddFacing(int a, int b, int c)
    {
        var face = Mesh.FaceNormal(vertices[a], vertices[b], vertices[c]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) >= 0f) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    /// <summary>
    /// Joins meshes placed by their matrices (row-vector, as Transform.LocalToWorld). With
    /// <paramref name="mergeSubMeshes"/> everything lands in one sub-mesh, else each part's
    /// sub-meshes follow the previous part's.
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, bool mergeSubMeshes = true, string name = "Combined")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, m) in parts)
        {
            var source = mesh;
            if (source.NormalData.Length == 0 && source.VertexCount > 0)
            {
                source = new Mesh(mesh.Name) { Vertices = mesh.Vertices };
                source.SubMeshCount = mesh.SubMeshCount;
                for (var s = 0; s < mesh.SubMeshCount; s++) source.SetTriangles(mesh.GetTriangles(s), s);
                source.RecalculateNormals();
            }
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            // A mirroring matrix turns clockwise into counter-clockwise: swap two corners back.
            var mirrored = m.GetDeterminant() < 0f;
            var offset = b.VertexCount;
            var vs = source.VertexData;
            var ns = source.NormalData;
            var us = source.UvData;
            var cs = source.ColorData;
            for (var i = 0; i < vs.Length; i++)
            {
                b.AddVertex(
                    Vector3.Transform(vs[i], m),
                    Vector3.TransformNormal(ns[i], normalMatrix).Normalized,
                    us.Length > 0 ? us[i] : Vector2.Zero,
                    cs.Length > 0 ? cs[i] : Color.White);
            }
            for (var s = 0; s < source.SubMeshCount; s++)
            {
                if (!mergeSubMeshes) b.BeginSubMesh();
                var tris = source.GetTriangleData(s);
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    if (mirrored) b.AddTriangle(offset + tris[t], offset + tris[t + 2], offset + tris[t + 1]);
                    else b.AddTriangle(offset + tris[t], offset + tris[t + 1], offset + tris[t + 2]);
                }
            }
        }
        return b.Build(name);
    }
}

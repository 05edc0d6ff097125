/*
 * Checks the geometry that MeshBuilder generates and the rules Mesh enforces on its data. The
 * shape tests walk the index list three at a time, take Mesh.FaceNormal of each triangle and
 * compare it with a direction known to point outwards, so a wrong winding shows up as a negative
 * dot product. No world is needed, since meshes are plain data here.
 */
using System.Numerics;
using Fusewick.Engine.Tests.Mathx;

namespace Fusewick.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> ClosedShapes => new() { "cube", "cylinder", "sphere", "rounded box" };

    /// <summary>
    /// Unlisted names fall through to the sphere, so a shape added to ClosedShapes needs its own
    /// arm here or the sphere is tested twice.
    /// </summary>
    static Mesh Build(string shape) => shape switch
    {
        "cube" => MeshBuilder.Cube(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "rounded box" => MeshBuilder.RoundedBox(new Vector3(2, 1, 3), 0.2f),
        _ => MeshBuilder.Sphere(1f, 12, 8),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_clockwise_from_outside_with_matching_normals(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.VertexData;
        var n = mesh.NormalData;
        var tris = mesh.GetTriangleData(0);
        Assert.True(tris.Length > 0);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
            // A triangle without area has a zero normal, which would make the direction checks
            // below meaningless.
            Assert.True(face.LengthSquared() > 1e-10f, $"{shape}: degenerate triangle {i / 3}");
            var centroid = (v[tris[i]] + v[tris[i + 1]] + v[tris[i + 2]]) / 3f;
            // Works because these shapes are convex and centred on the origin, so the vector from
            // the origin to a triangle's centroid points outwards.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            // A positive dot allows up to 90 degrees between the normals, so smoothly shaded
            // corners pass while flipped ones fail.
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[tris[i + k]]) > 0f, $"{shape}: vertex normal disagrees with triangle {i / 3}");
        }
    }

    [Fact]
    public void Rounded_boxes_keep_their_size_and_tori_face_away_from_their_tube()
    {
        MathAssert.Near(new Vector3(2, 1, 3), MeshBuilder.RoundedBox(new Vector3(2, 1, 3), 0.2f).Bounds.Size);
        // A radius larger than the box can hold is cut down to a ball, not turned inside out.
        MathAssert.Near(Vector3.One, MeshBuilder.RoundedBox(Vector3.One, 5f).Bounds.Size);

        foreach (var torus in new[] { MeshBuilder.Torus(2f, 0.3f), MeshBuilder.Torus(1f, 0.1f, sweep: 180f, segments: 12) })
        {
            var v = torus.VertexData;
            var tris = torus.GetTriangleData(0);
            Assert.True(tris.Length > 0);
            for (var i = 0; i < tris.Length; i += 3)
            {
                var face = Mesh.FaceNormal(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
                var centroid = (v[tris[i]] + v[tris[i + 1]] + v[tris[i + 2]]) / 3f;
                // The nearest point on the circle through the middle of the tube; from there to
                // the centroid is outwards. The ring radius is picked by width: the first torus is
                // 4.6 wide and gets 2, the second at most 2.2 and gets 1. Another torus in the
                // list must fit this choice.
                var ringPoint = new Vector3(centroid.X, 0, centroid.Z).Normalized * (torus.Bounds.Size.X > 3f ? 2f : 1f);
                Assert.True(Vector3.Dot(face, centroid - ringPoint) > 0f, $"torus triangle {i / 3} faces into its tube");
            }
        }
        // Twice the ring radius plus the tube radius: 2 * (2 + 0.3).
        Assert.Equal(4.6f, MeshBuilder.Torus(2f, 0.3f).Bounds.Size.X, 3);
    }

    [Fact]
    public void Flat_shapes_face_the_way_they_are_documented()
    {
        var plane = MeshBuilder.Plane(4, 2, 3);
        // Three divisions per side give 4 * 4 vertices and 3 * 3 cells of two triangles, hence 18.
        Assert.Equal(16, plane.VertexCount);
        Assert.Equal(18 * 3, plane.Triangles.Length);
        var pv = plane.VertexData;
        var pt = plane.GetTriangleData(0);
        Assert.True(Mesh.FaceNormal(pv[pt[0]], pv[pt[1]], pv[pt[2]]).Y > 0f);
        Assert.Equal(new Vector3(4, 0, 2), plane.Bounds.Size);

        var quad = MeshBuilder.Quad();
        var qv = quad.VertexData;
        var qt = quad.GetTriangleData(0);
        Assert.True(Mesh.FaceNormal(qv[qt[0]], qv[qt[1]], qv[qt[2]]).Z < 0f);
    }

    [Fact]
    public void Combine_places_parts_keeps_winding_under_a_mirror_and_can_keep_sub_meshes()
    {
        var cube = MeshBuilder.Cube(1f);
        // Row-vector order: the mirror applies first, then the move, so the copy spans 4.5 to 5.5
        // on X. A mirror reverses winding, which Combine has to undo.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var merged = MeshBuilder.Combine(new[] { (cube, Matrix4x4.Identity), (cube, mirrored) });
        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), merged.Bounds.Max);

        var v = merged.VertexData;
        var tris = merged.GetTriangleData(0);
        // The first cube fills 36 indices (12 triangles), so this starts at the mirrored one.
        for (var i = 36; i < tris.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
            // Shifts the copy back to the origin so that its centroids point outwards again.
            var centroid = (v[tris[i]] + v[tris[i + 1]] + v[tris[i + 2]]) / 3f - new Vector3(5, 0, 0);
            Assert.True(Vector3.Dot(face, centroid) > 0f, "mirrored copy turned inside out");
            Assert.True(Vector3.Dot(face, merged.NormalData[tris[i]]) > 0f);
        }

        var separate = MeshBuilder.Combine(new[] { (cube, Matrix4x4.Identity), (MeshBuilder.Quad(), Matrix4x4.Identity) }, mergeSubMeshes: false);
        Assert.Equal(2, separate.SubMeshCount);
        Assert.Equal(6, separate.GetTriangles(1).Length);
        // The quad's indices 0 to 3 are moved past the cube's 24 vertices.
        Assert.All(separate.GetTriangles(1), i => Assert.InRange(i, 24, 27));
    }

    [Fact]
    public void Meshes_check_their_indices_and_count_their_changes()
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        var before = mesh.Version;
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 2, 1 }, 1);
        Assert.True(mesh.Version > before);
        // Sub-mesh 0 is still empty, so the joined list equals sub-mesh 1.
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        // Three ways to be refused: index 3 with three vertices, a count that is not a multiple of
        // three, and one normal for three vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 3 }, 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        Assert.Throws<ArgumentException>(() => mesh.Normals = new[] { Vector3.UnitZ });
        mesh.RecalculateNormals();
        var shrunk = MeshBuilder.Cube(1f);
        // Replacing 24 vertices with 3 drops the triangles and normals, which belonged to the old
        // vertices.
        shrunk.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        Assert.Empty(shrunk.Triangles);
        Assert.Equal(0, shrunk.NormalData.Length);
        // Up, then right: clockwise seen from -Z, so it faces -Z.
        MathAssert.Near(-Vector3.UnitZ, mesh.NormalData[0]);
    }
}

/*
 * Checks how MeshGeometry.Build turns one sub-mesh of an engine mesh into flat arrays for GL.
 * Negating z mirrors the shape, which would turn its faces inside out, so the winding has to be
 * reversed as well. The helpers read triangles from indexed and unindexed geometry alike and
 * compare each face with its normal; the tests apply them to built shapes, a very large plane and
 * a mesh without normals, and check exact arrays on small meshes.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

public class MeshGeometryTests
{
    static Vector3 At(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);

    static IEnumerable<(int A, int B, int C)> Triangles(MeshGeometry g)
    {
        for (int k = 0; k < g.TriangleCount * 3; k += 3)
            yield return g.Indices is { } ix ? (ix[k], ix[k + 1], ix[k + 2]) : (k, k + 1, k + 2);
    }

    /// <summary>GL's front faces wind counter-clockwise: their right-handed normal must agree with the vertex normals.</summary>
    static void AssertFrontFacesOutward(MeshGeometry g)
    {
        foreach (var (a, b, c) in Triangles(g))
        {
            var pa = At(g.Positions, a);
            var face = Vector3.Cross(At(g.Positions, b) - pa, At(g.Positions, c) - pa);
            // Only the first corner's normal is compared. The strict test also rejects a triangle
            // without area, whose cross product is zero.
            Assert.True(Vector3.Dot(face, At(g.Normals, a)) > 0, $"triangle {a},{b},{c} faces away from its normal");
        }
    }

    public static TheoryData<string> Shapes => new() { "cube", "plane", "sphere", "cylinder" };

    static Mesh Make(string shape) => shape switch
    {
        "cube" => MeshBuilder.Cube(new Vector3(1, 2, 3)),
        "plane" => MeshBuilder.Plane(4, 4, 3),
        "sphere" => MeshBuilder.Sphere(),
        _ => MeshBuilder.Cylinder(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_shapes_keep_facing_outward_in_the_gl_frame(string shape)
    {
        using var host = new HeadlessHost();
        var mesh = Make(shape);
        // Every sub-mesh is built on its own, so a shape split into several parts is covered in
        // full.
        for (int s = 0; s < mesh.SubMeshCount; s++) AssertFrontFacesOutward(MeshGeometry.Build(mesh, s));
    }

    [Fact]
    public void Positions_and_normals_have_z_negated_and_uvs_and_colours_are_kept()
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh { Vertices = new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(7, 8, -9) } };
        mesh.Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        mesh.Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1) };
        mesh.Colors = new[] { Color.Red, Color.Green, Color.Blue };
        mesh.Triangles = new[] { 0, 1, 2 };

        var g = MeshGeometry.Build(mesh, 0);

        Assert.Equal(new float[] { 1, 2, -3, 4, 5, -6, 7, 8, 9 }, g.Positions);
        // Index 2 is the z of the first normal: the mesh has +1 there and the GL frame needs -1.
        Assert.Equal(-1f, g.Normals[2]);
        Assert.Equal(new float[] { 0, 0, 1, 0, 0.5f, 1 }, g.TexCoords);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, g.Colors![..4]);
        // The last two corners trade places, 0, 1, 2 becoming 0, 2, 1, to undo the mirroring by
        // the negated z.
        Assert.Equal(new ushort[] { 0, 2, 1 }, g.Indices);
    }

    [Fact]
    public void Each_sub_mesh_carries_only_the_vertices_it_uses()
    {
        using var host = new HeadlessHost();
        // Each vertex has its own number as x, so the positions in the result tell which vertices
        // were taken.
        var mesh = new Mesh { Vertices = Enumerable.Range(0, 6).Select(i => new Vector3(i, 0, 0)).ToArray() };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        // Two triangles share the same three vertices, so the sub-mesh must end up with 3 vertices
        // and not 6.
        mesh.SetTriangles(new[] { 3, 4, 5, 5, 4, 3 }, 1);

        var second = MeshGeometry.Build(mesh, 1);

        Assert.Equal(3, second.VertexCount);
        Assert.Equal(2, second.TriangleCount);
        // Elements 0, 3 and 6 are the x values of the three vertices, which shows that vertices 3
        // to 5 were kept in order and 0 to 2 left out.
        Assert.Equal(new float[] { 3, 4, 5 }, new[] { second.Positions[0], second.Positions[3], second.Positions[6] });
        Assert.Null(second.Colors);
    }

    [Fact]
    public void A_sub_mesh_beyond_16_bit_indices_is_drawn_unindexed_and_keeps_its_triangles()
    {
        using var host = new HeadlessHost();
        var big = MeshBuilder.Plane(10, 10, 300);
        // Guards the test itself: a plane small enough for indices would never reach the unindexed
        // path.
        Assert.True(big.VertexCount > MeshGeometry.MaxIndexedVertices);

        var g = MeshGeometry.Build(big, 0);

        Assert.Null(g.Indices);
        // 300 x 300 squares of two triangles each make 180000, so none may be lost when the
        // indices are dropped.
        Assert.Equal(300 * 300 * 2, g.TriangleCount);
        AssertFrontFacesOutward(g);
    }

    [Fact]
    public void A_mesh_without_normals_gets_outward_ones()
    {
        using var host = new HeadlessHost();
        var cube = MeshBuilder.Cube(1f);
        // Only vertices and triangles are copied from the cube, so the normals checked below
        // cannot be the cube's own and must agree with the winding of its faces.
        var bare = new Mesh { Vertices = cube.Vertices };
        bare.Triangles = cube.Triangles;

        AssertFrontFacesOutward(MeshGeometry.Build(bare, 0));
    }
}

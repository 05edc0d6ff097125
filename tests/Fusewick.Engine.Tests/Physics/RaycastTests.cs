/*
 * Casts rays at box, sphere and mesh colliders placed in a headless host's world, and compares the
 * hits with values worked out by hand. Tests place boxes with the Box helper and build other
 * shapes inline. No frame is run between placing a collider and casting, so queries must see the
 * current transforms and active states. Each test gets a new host, which is disposed afterwards,
 * so colliders do not carry over.
 */
using System.Numerics;
using Fusewick.Engine.Tests.Mathx;

namespace Fusewick.Engine.Tests.Physics;

using Physics = Fusewick.Engine.Physics;

public sealed class RaycastTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rotation and scale left out keep the object's defaults. The collider's own size is not set,
    /// and the tests rely on it being a unit cube: a box centred at z = 3 has its near face at 2.5.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3? euler = null, Vector3? scale = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        if (euler is { } e) go.Transform.Rotation = Quaternion.Euler(e);
        if (scale is { } s) go.Transform.LocalScale = s;
        return go.AddComponent<BoxCollider>();
    }

    static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void A_ray_hits_the_face_of_a_rotated_box_with_its_true_normal()
    {
        var box = Box("Module", new Vector3(0, 0, 5), new Vector3(0, 45, 0));

        Assert.True(Physics.Raycast(new Ray(new Vector3(0.2f, 0, 0), Vector3.UnitZ), out var hit));

        // Yawed 45 degrees, the box's +X face now looks towards -Z and the right of the ray meets it.
        var expectedZ = 5.2f - 0.5f * MathF.Sqrt(2f);
        MathAssert.Near(new Vector3(0.2f, 0, expectedZ), hit.Point);
        MathAssert.Near(expectedZ, hit.Distance);
        MathAssert.Near(Vector3.Normalize(new Vector3(1, 0, -1)), hit.Normal);
        Assert.Same(box, hit.Collider);
        Assert.Same(box.Transform, hit.Transform);
    }

    [Fact]
    public void Scale_stretches_the_box_and_a_pitched_box_still_reports_its_top_face()
    {
        Box("Long", new Vector3(0, 0, 5), scale: new Vector3(4, 1, 1));
        // At x = 1.5 the ray would miss an unscaled box, which reaches only 0.5. Scaled by 4 it
        // reaches 2, and the near face stays at 5 - 0.5 = 4.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ), out var side));
        MathAssert.Near(4.5f, side.Distance);

        var tilted = Box("Tilted", new Vector3(10, 0, 0), new Vector3(0, 0, 30), new Vector3(3, 1, 2));
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 10, 0), -Vector3.UnitY), out var top));
        // Rolled 30 degrees, the top face no longer points along world Y, so the normal has to
        // follow the box's own up direction.
        MathAssert.Near(tilted.Transform.Up, top.Normal);
    }

    [Fact]
    public void Raycast_gives_the_nearest_hit_and_raycast_all_every_hit_nearest_first()
    {
        // Created out of distance order, so results in creation order would fail.
        var far = Box("Far", new Vector3(0, 0, 9));
        var near = Box("Near", new Vector3(0, 0, 3));
        var middle = Box("Middle", new Vector3(0, 0, 6));

        Assert.True(Physics.Raycast(AlongZ, out var first));
        Assert.Same(near, first.Collider);
        MathAssert.Near(2.5f, first.Distance);

        var all = Physics.RaycastAll(AlongZ);
        Assert.Equal(new Collider[] { near, middle, far }, all.Select(h => h.Collider));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => h.Distance));

        // A limit of 6 keeps the hits at 2.5 and 5.5 and drops the one at 8.5; a limit of 2 ends
        // before the nearest.
        Assert.Equal(2, Physics.RaycastAll(AlongZ, maxDistance: 6f).Length);
        Assert.False(Physics.Raycast(AlongZ, out _, maxDistance: 2f));
    }

    [Fact]
    public void Layer_masks_choose_what_a_ray_can_hit()
    {
        var bombLayer = Box("Bomb", new Vector3(0, 0, 3), layer: 8);
        var ignored = Box("Ignored", new Vector3(0, 0, 2), layer: LayerMask.IgnoreRaycastLayer);
        var wall = Box("Wall", new Vector3(0, 0, 6));

        // Without a mask the ignored layer is skipped, so the box at z = 3 wins although another
        // stands at z = 2.
        Assert.True(Physics.Raycast(AlongZ, out var byDefault));
        Assert.Same(bombLayer, byDefault.Collider);
        // A mask has one bit per layer: 1 selects layer 0, where the wall is, and 1 << 9 selects a
        // layer with nothing on it.
        Assert.True(Physics.Raycast(AlongZ, out var onlyDefault, layerMask: 1));
        Assert.Same(wall, onlyDefault.Collider);
        Assert.True(Physics.Raycast(AlongZ, out var everything, layerMask: Physics.AllLayers));
        Assert.Same(ignored, everything.Collider);
        Assert.False(Physics.Raycast(AlongZ, out _, layerMask: 1 << 9));
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_hit()
    {
        var disabled = Box("Disabled", new Vector3(0, 0, 2));
        // The three excluded boxes all stand nearer than the live one, so any of them would win if
        // it were still tested.
        disabled.Enabled = false;
        var parent = new GameObject("Hidden parent");
        var child = Box("Under inactive", new Vector3(0, 0, 3));
        // The child itself stays active and enabled; only its parent's state hides it.
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var destroyed = Box("Destroyed", new Vector3(0, 0, 4));
        EngineObject.DestroyImmediate(destroyed.GameObject);
        var live = Box("Live", new Vector3(0, 0, 5));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(live, hit.Collider);
        Assert.Single(Physics.RaycastAll(AlongZ));

        disabled.Enabled = true;
        parent.SetActive(true);
        // The re-enabled box, the child and the live box make three; the destroyed one does not
        // come back.
        Assert.Equal(3, Physics.RaycastAll(AlongZ).Length);
    }

    [Fact]
    public void A_ray_starting_inside_a_box_passes_out_of_it()
    {
        // Scaled to reach 1.5 each way, the box encloses the ray's origin. Its far side is not
        // reported, so the box behind it is hit.
        Box("Around", Vector3.Zero, scale: new Vector3(3, 3, 3));
        var beyond = Box("Beyond", new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void Spheres_are_hit_on_their_surface_and_grow_with_the_largest_scale_axis()
    {
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(0, 0, 10);
        // The radius grows by the largest axis, 0.5 * 4 = 2, so the surface is met at 10 - 2 = 8.
        // A ray starting at the centre reports nothing, and one at x = 3 passes outside.
        go.Transform.LocalScale = new Vector3(1, 4, 1);
        var ball = go.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        MathAssert.Near(8f, hit.Distance);
        MathAssert.Near(-Vector3.UnitZ, hit.Normal);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_mesh_collider_hits_the_nearest_triangle_of_a_rotated_mesh()
    {
        var go = new GameObject("Case");
        go.Transform.Position = new Vector3(0, 0, 5);
        go.Transform.Rotation = Quaternion.Euler(0, 45, 0);
        var collider = go.AddComponent<MeshCollider>();
        // Same size and pose as the rotated box test, so the same point and normal are expected. A
        // cube has 12 triangles, two per face, hence indices 0 to 11.
        collider.SharedMesh = MeshBuilder.Cube(1f);

        Assert.True(Physics.Raycast(new Ray(new Vector3(0.2f, 0, 0), Vector3.UnitZ), out var hit));
        var expectedZ = 5.2f - 0.5f * MathF.Sqrt(2f);
        MathAssert.Near(expectedZ, hit.Distance);
        MathAssert.Near(Vector3.Normalize(new Vector3(1, 0, -1)), hit.Normal);
        Assert.InRange(hit.TriangleIndex, 0, 11);
    }

    [Fact]
    public void A_mesh_is_hit_from_either_side_with_the_normal_facing_the_ray()
    {
        var go = new GameObject("Floor");
        var floor = go.AddComponent<MeshCollider>();
        // The plane reaches 2 units from its centre, so rays at x = 1 hit it and the one at x = 3
        // misses. The normal is turned towards the ray's origin, up from above and down from
        // below.
        floor.SharedMesh = MeshBuilder.Plane(4, 4);

        Assert.True(Physics.Raycast(new Ray(new Vector3(1, 3, 1), -Vector3.UnitY), out var fromAbove));
        MathAssert.Near(Vector3.UnitY, fromAbove.Normal);
        Assert.True(Physics.Raycast(new Ray(new Vector3(1, -2, 1), Vector3.UnitY), out var fromBelow));
        MathAssert.Near(-Vector3.UnitY, fromBelow.Normal);
        MathAssert.Near(2f, fromBelow.Distance);
        Assert.False(Physics.Raycast(new Ray(new Vector3(3, 3, 1), -Vector3.UnitY), out _));
    }

    [Fact]
    public void A_slanted_triangle_under_uneven_scale_reports_a_normal_square_to_its_world_surface()
    {
        // The ramp follows y = z, and scaling y by 3 makes it y = 3z. The ray at height 1.5 meets
        // it at z = 0.5, which is 5.5 from its start at z = -5.
        var mesh = new Mesh("Ramp") { Vertices = new[] { new Vector3(-1, 0, 0), new Vector3(-1, 1, 1), new Vector3(1, 1, 1), new Vector3(1, 0, 0) } };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        var go = new GameObject("Ramp");
        go.Transform.LocalScale = new Vector3(1, 3, 1);
        go.AddComponent<MeshCollider>().SharedMesh = mesh;

        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1.5f, -5), Vector3.UnitZ), out var hit));
        var m = go.Transform.LocalToWorld;
        var edgeUp = Vector3.Transform(new Vector3(-1, 1, 1), m) - Vector3.Transform(new Vector3(-1, 0, 0), m);
        // The scaled edge runs along (0, 3, 1). Scaling the local normal (0, 1, -1) like a point
        // gives (0, 3, -1), whose dot product with the edge is 8; dividing by the scale gives (0,
        // 1/3, -1) and 0. Testing against this edge and the X axis covers both directions of the
        // surface.
        MathAssert.Near(0f, Vector3.Dot(hit.Normal, Vector3.Normalize(edgeUp)));
        MathAssert.Near(0f, Vector3.Dot(hit.Normal, Vector3.UnitX));
        MathAssert.Near(5.5f, hit.Distance);
    }
}

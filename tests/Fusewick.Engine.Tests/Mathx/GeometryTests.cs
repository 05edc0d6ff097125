/*
 * Checks ray-box intersection, box growth, rectangle edges, plane queries and ray points against
 * results worked out by hand. The tests share no state, and each builds its own shapes from small
 * numbers, so a failing value can be recomputed on paper. Computed distances go through
 * MathAssert.Near, while values expected to come out exactly use Assert.Equal.
 */
using System.Numerics;

namespace Fusewick.Engine.Tests.Mathx;

public class GeometryTests
{
    /// <summary>
    /// The box spans x 1 to 9, y 1 to 6 and z 4 to 8. From x = -10 the near face at x = 1 is 11
    /// away. A start inside counts as a hit at distance 0 with a zero normal.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, 0, 0, 1, true, 4, 0, 0, -1)]      // straight in through the near face
    [InlineData(-10, 5, 5, 1, 0, 0, true, 11, -1, 0, 0)]    // from the left
    [InlineData(5, 20, 5, 0, -1, 0, true, 14, 0, 1, 0)]    // from above
    [InlineData(5, 5, 0, 0, 0, -1, false, 0, 0, 0, 0)]     // pointing away
    [InlineData(5, 9, 0, 0, 0, 1, false, 0, 0, 0, 0)]      // passes above
    [InlineData(5, 5, 5, 1, 0, 0, true, 0, 0, 0, 0)]       // starts inside
    public void Bounds_ray_slab_test(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance, float nx, float ny, float nz)
    {
        var box = Bounds.FromMinMax(new Vector3(1, 1, 4), new Vector3(9, 6, 8));
        var result = box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var d, out var normal);
        Assert.Equal(hit, result);
        if (!hit) return;
        MathAssert.Near(distance, d);
        Assert.Equal(new Vector3(nx, ny, nz), normal);
    }

    [Fact]
    public void Bounds_encapsulate_grows_to_cover()
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2, -1, 3));
        // The second constructor argument is the full size, so this box runs from (-3, -1, -1) to
        // (-1, 1, 1); read as half extents it would reach y = 2.
        b.Encapsulate(new Bounds(new Vector3(-2, 0, 0), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(-3, -1, -1), b.Min);
        Assert.Equal(new Vector3(2, 1, 3), b.Max);
        Assert.True(b.Contains(new Vector3(0, 0, 2.5f)));
        Assert.False(b.Contains(new Vector3(0, 1.5f, 0)));
    }

    [Fact]
    public void Rect_contains_its_minimum_edges_but_not_its_maximum_edges()
    {
        var r = Rect.MinMaxRect(10, 20, 30, 60);
        Assert.Equal(new Rect(10, 20, 20, 40), r);
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.False(r.Contains(new Vector2(30, 40)));
        Assert.Equal(new Vector2(20, 40), r.Center);
        Assert.True(r.Overlaps(new Rect(29, 59, 5, 5)));
        // Touching at x = 30 is no overlap, because the maximum edge is exclusive.
        Assert.False(r.Overlaps(new Rect(30, 20, 5, 5)));
        Assert.Equal(new Vector2(15, 30), r.NormalizedToPoint(new Vector2(0.25f, 0.25f)));
    }

    [Fact]
    public void Plane_raycast_and_distances()
    {
        // The normal has length 2 on purpose: unless it is normalised, the distance below would be
        // -4 instead of -2.
        var floor = Plane.FromNormalAndPoint(new Vector3(0, 2, 0), new Vector3(0, 1, 0));
        Assert.True(floor.Raycast(new Ray(new Vector3(3, 5, 0), new Vector3(0, -1, 0)), out var enter));
        MathAssert.Near(4f, enter);
        Assert.False(floor.Raycast(new Ray(new Vector3(3, 5, 0), new Vector3(0, 1, 0)), out _));
        Assert.False(floor.Raycast(new Ray(new Vector3(3, 5, 0), new Vector3(1, 0, 0)), out _));
        MathAssert.Near(-2f, floor.GetDistanceToPoint(new Vector3(7, -1, 7)));
        Assert.True(floor.GetSide(new Vector3(0, 3, 0)));
        MathAssert.Near(new Vector3(7, 1, 7), floor.ClosestPointOnPlane(new Vector3(7, -1, 7)));
    }

    [Fact]
    public void Ray_direction_is_unit_length()
    {
        // An unnormalised direction would put GetPoint(2) at z = 11.
        var ray = new Ray(Vector3.One, new Vector3(0, 0, 5));
        Assert.Equal(new Vector3(1, 1, 3), ray.GetPoint(2));
    }
}

/*
 * Checks where CircleLayoutGroup places its children and how it turns them. Ring builds a canvas
 * with one group, Child adds rectangles to it, and a frame must run before positions are read,
 * because the layout is worked out during the frame. Expected places come from At, with angles in
 * degrees that grow clockwise on the screen: -90 is straight up, 0 is right and 90 is down. Middle
 * and Near do the comparing.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Tandrel;

namespace Fusewick.Game.Tests.TouchInput;

public class CircleLayoutTests
{
    /// <summary>
    /// Owns the headless host, so disposing the ring ends its world. The group is set up while
    /// inactive, which means the first layout already uses the test's settings.
    /// </summary>
    sealed class Ring : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly CircleLayoutGroup Group;

        public Ring(Action<CircleLayoutGroup>? setUp = null)
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Fusewick.Engine.Canvas.Canvas>();
            var go = new GameObject("Wheel", canvas.Transform);
            go.SetActive(false);
            RectTransform.On(go).SizeDelta = new Vector2(400, 400);
            Group = go.AddComponent<CircleLayoutGroup>();
            setUp?.Invoke(Group);
            go.SetActive(true);
        }

        /// <summary>
        /// The size is uneven, 40 by 30, so a child placed by a corner instead of its middle would
        /// miss the expected point. A layout element is added only when the test configures one,
        /// which leaves the other children on the group's own rules.
        /// </summary>
        public RectTransform Child(string name, Action<CircleLayoutElement>? element = null)
        {
            var go = new GameObject(name, Group.Transform);
            var rect = RectTransform.On(go);
            rect.SizeDelta = new Vector2(40, 30);
            if (element is not null) element(go.AddComponent<CircleLayoutElement>());
            return rect;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Where a child's middle stands from the group's top-left corner, y up, as the layout put it.</summary>
    static Vector2 Middle(RectTransform child)
    {
        // Anchors at the top-left corner show that the layout has placed this child, and only then
        // is its anchored position measured from that corner. A child left alone keeps anchors of
        // (0.5, 0.5).
        Assert.Equal(new Vector2(0, 1), child.AnchorMin);
        Assert.Equal(new Vector2(0, 1), child.AnchorMax);
        return child.AnchoredPosition;
    }

    /// <summary>The expected middle for an angle of the layout (degrees, y downward on the screen).</summary>
    static Vector2 At(float r, float theta) =>
        new(r * MathF.Cos(theta * MathF.PI / 180f), -r * MathF.Sin(theta * MathF.PI / 180f));

    /// <summary>
    /// Compares to three decimals, since the cosine of 90 degrees in float arithmetic is not
    /// exactly zero.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void One_child_with_the_defaults_stands_straight_above_the_centre()
    {
        using var ring = new Ring();
        var only = ring.Child("Only");
        ring.Host.RunFrame();

        Near(new Vector2(0, 200), Middle(only));
        // The group's own pivot is moved to its top-left corner, the point from which the
        // children's positions are measured.
        Assert.Equal(new Vector2(0, 1), ring.Group.RectTransform.Pivot);
    }

    /// <summary>
    /// With both ends attached, four children share three gaps: 180 / 3 = 60 degrees, from -90 to
    /// 90. Counter-clockwise walks the same arc from its other end.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { -90f, -30f, 30f, 90f })]
    [InlineData(false, new[] { 90f, 30f, -30f, -90f })]
    public void Four_children_on_a_half_circle_with_both_ends_attached(bool clockwise, float[] angles)
    {
        using var ring = new Ring(g =>
        {
            g.AngleRange = 180;
            g.lastElementAttachToEnd = true;
            g.Clockwise = clockwise;
        });
        var children = Enumerable.Range(0, 4).Select(i => ring.Child($"C{i}")).ToArray();
        ring.Host.RunFrame();

        for (int i = 0; i < 4; i++) Near(At(200, angles[i]), Middle(children[i]));
    }

    /// <summary>
    /// Three children with both ends free make four gaps: 120 / 4 = 30 degrees. The arc runs from
    /// -90 to 30, so the children stand at -60, -30 and 0.
    /// </summary>
    [Fact]
    public void Without_attached_ends_the_arc_keeps_a_step_free_at_both_ends()
    {
        using var ring = new Ring(g =>
        {
            g.firstElementAttachToStart = false;
            g.AngleRange = 120;
        });
        var children = Enumerable.Range(0, 3).Select(i => ring.Child($"C{i}")).ToArray();
        ring.Host.RunFrame();

        Near(At(200, -60), Middle(children[0]));
        Near(At(200, -30), Middle(children[1]));
        Near(At(200, 0), Middle(children[2]));
    }

    /// <summary>
    /// The value is clamped, not wrapped: 400 becomes 360, not 40.
    /// </summary>
    [Theory]
    [InlineData(400f, 360f)]
    [InlineData(-5f, 0f)]
    [InlineData(90f, 90f)]
    public void The_arc_length_is_kept_within_a_full_turn(float set, float stored)
    {
        using var ring = new Ring();
        ring.Group.AngleRange = set;
        Assert.Equal(stored, ring.Group.AngleRange);
    }

    /// <summary>
    /// Only Near and Still share the ring, so the step is 360 / 2 = 180 degrees and they stand at
    /// -90 and 90. The centres, the free child and the left-out one take no share of the angle.
    /// Free uses its own angle, 0 by default, at the group's radius.
    /// </summary>
    [Fact]
    public void Centre_free_and_own_radius_children_and_the_rotation_they_are_given()
    {
        using var ring = new Ring(g =>
        {
            g.controlChildRotation = true;
            g.rotationOffset = 10;
        });
        var centre = ring.Child("Centre", e => e.IsCenter = true);
        var second = ring.Child("Second centre", e => e.IsCenter = true);
        var free = ring.Child("Free", e => e.IgnoreLayoutAngle = true);
        var near = ring.Child("Near", e =>
        {
            e.IgnoreLayoutRadius = true;
            e.Radius = 50;
        });
        var still = ring.Child("Still", e => e.IgnoreControlRotate = true);
        var left = ring.Child("Left out", e => e.IgnoreLayout = true);
        ring.Host.RunFrame();

        Near(Vector2.Zero, Middle(centre));
        Near(new Vector2(200, 0), Middle(free));
        Near(At(50, -90), Middle(near));           // the first ring child, at its own radius
        Near(At(200, 90), Middle(still));          // the second of two ring children
        Assert.Equal(10f, centre.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(10f, free.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(10f, near.Transform.LocalEulerAngles.Z, 3);
        // This child opts out of rotation control, so it keeps 0 while the others get the offset
        // of 10.
        Assert.Equal(0f, still.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), second.AnchorMin);   // only the first centre is placed
        Assert.Equal(new Vector2(0.5f, 0.5f), left.AnchorMin);
        Assert.Contains("CircleLayoutGroup: Found 2 center elements. Only the first one will be used as center.", ring.Host.Warnings);
    }

    [Fact]
    public void Changes_of_the_children_or_the_settings_lay_the_circle_out_again()
    {
        using var ring = new Ring();
        var first = ring.Child("First");
        ring.Host.RunFrame();
        var second = ring.Child("Second");
        ring.Host.RunFrame();
        Near(At(200, -90), Middle(first));
        Near(At(200, 90), Middle(second));

        ring.Group.Radius = 100;
        ring.Host.RunFrame();
        Near(At(100, 90), Middle(second));

        // Once the second child has its own angle it leaves the ring, and the first, now alone
        // there, stays at -90. At radius 100 the 45 degrees give about (70.7, -70.7).
        second.GetComponent<RectTransform>()!.GameObject.AddComponent<CircleLayoutElement>().EulerAngle = 45;
        second.GetComponent<CircleLayoutElement>()!.IgnoreLayoutAngle = true;
        ring.Host.RunFrame();
        Near(At(100, 45), Middle(second));
        Near(At(100, -90), Middle(first));
        Assert.Equal((0f, 0f), (ring.Group.MinWidth, ring.Group.PreferredHeight));
    }
}

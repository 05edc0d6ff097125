/*
 * Exercises the Animator on a small rig with two layers: Idle and Point on the base layer, and a
 * looping wave on the second. Each test opens a HeadlessHost, builds the rig from Hand and
 * Controller, and moves time on by Advance or by host frames. Point turns the finger while the
 * wave shifts it, so the angle tells how far the base layer has come and the position how far the
 * second has.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Engine.Tests.Animation;

public class AnimatorTests
{
    static (GameObject root, Transform finger, Animator animator) Hand(AnimatorController controller)
    {
        var root = new GameObject("Hand");
        var finger = new GameObject("Finger", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, finger, animator);
    }

    /// <summary>
    /// Point turns the finger 90 degrees about X in one second, so half-way reads 45. The wave
    /// rises to Y = 1 at 0.5 s and is back at 0 after 1 s.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController();
        var layer = c.BaseLayer;
        layer.AddState("Idle", AnimationClip.Pose("Idle", ("Finger", Vector3.Zero, Vector3.Zero)));
        var point = new AnimationClip("Point")
            .AddCurve(new PoseCurve("Finger", PoseChannel.LocalEulerAngles, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(90, 0, 0))));
        layer.AddState("Point", point).Next = "Idle";
        // The transition belongs to Idle, so the trigger leads to Point from that state.
        layer.FindState("Idle")!.OnTrigger("Wave", "Point");
        var wave = new AnimationClip("Wave", loop: true)
            .AddCurve(new PoseCurve("Finger", PoseChannel.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, Vector3.UnitY), new Keyframe(1f, Vector3.Zero)));
        c.AddLayer("Pose").AddState("Wave Pose", wave);
        return c;
    }

    [Fact]
    public void Play_from_the_start_and_advance_by_zero_applies_the_first_pose_at_once()
    {
        using var host = new HeadlessHost(0.25f);
        var (_, finger, animator) = Hand(Controller());
        animator.Play("Point", 0, 0.5f);
        // Advancing by zero spends no time but must still write the pose: half of 90 degrees is
        // 45.
        animator.Advance(0f);
        Assert.Equal(45f, finger.LocalEulerAngles.X, 2);
        animator.Play("Point", 0, 0f);
        animator.Advance(0f);
        Assert.Equal(0f, finger.LocalEulerAngles.X, 2);
        Assert.Equal("Point", animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// The false rows ask for a state on the wrong layer, a layer past the last and an empty name;
    /// each must answer without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "Idle", true)]
    [InlineData(0, "Point", true)]
    [InlineData(1, "Point", false)]
    [InlineData(1, "Wave Pose", true)]
    [InlineData(2, "Idle", false)]
    [InlineData(0, "", false)]
    public void Has_state_is_asked_per_layer(int layer, string state, bool expected)
    {
        using var host = new HeadlessHost();
        var (_, _, animator) = Hand(Controller());
        Assert.Equal(expected, animator.HasState(layer, state));
    }

    [Fact]
    public void Frames_move_the_clip_on_and_a_clip_that_ends_goes_on_to_its_next_state()
    {
        using var host = new HeadlessHost(0.25f);
        var (_, finger, animator) = Hand(Controller());
        host.RunFrame();
        animator.Play("Point", 0);
        host.RunFrames(2);
        Assert.Equal(45f, finger.LocalEulerAngles.X, 2);
        // The first two frames of 0.25 s reached the middle of Point. These two reach its end at 1
        // s, where Next leads to Idle, whose pose sets the angle back to 0.
        host.RunFrames(2);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.Equal(0f, finger.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_while_other_layers_play_on()
    {
        using var host = new HeadlessHost(0.25f);
        var (_, finger, animator) = Hand(Controller());
        host.RunFrame();
        animator.SetTrigger("Wave");
        host.RunFrame();
        Assert.Equal("Point", animator.GetCurrentStateName(0));
        Assert.False(animator.IsTriggerSet("Wave"));
        // The wave has played two frames, 0.5 s, and stands at its peak. The base layer's change
        // of state must not have restarted it; the next frame, at 0.75 s, reads 0.5.
        Assert.Equal(1f, finger.LocalPosition.Y, 3);
        host.RunFrame();
        Assert.Equal("Point", animator.GetCurrentStateName(0));
        Assert.Equal(0.5f, finger.LocalPosition.Y, 3);
    }

    [Fact]
    public void An_unknown_state_is_a_warning_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var (_, _, animator) = Hand(Controller());
        animator.Play("Missing", 0);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.Contains(host.Warnings, w => w.Contains("'Missing'"));
    }

    [Fact]
    public void A_copy_of_a_template_animates_its_own_transforms()
    {
        using var host = new HeadlessHost(0.25f);
        var (root, finger, _) = Hand(Controller());
        var copy = EngineObject.Instantiate(root);
        var copyAnimator = copy.GetComponent<Animator>()!;
        copyAnimator.Play("Point", 0, 0.5f);
        copyAnimator.Advance(0f);
        // The copy's finger turns while the template's stays at 0, which would fail if the copied
        // animator still drove the template's transforms.
        Assert.Equal(45f, copy.Transform.Find("Finger")!.LocalEulerAngles.X, 2);
        Assert.Equal(0f, finger.LocalEulerAngles.X, 2);
    }
}

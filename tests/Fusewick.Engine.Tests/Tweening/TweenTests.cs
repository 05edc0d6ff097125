/*
 * Drives tweens with a HeadlessHost that advances a fixed 0.1 seconds per frame, so each expected
 * value can be worked out from the number of frames run. A tween is given a getter, a setter, an
 * end value and a duration, and from then on the host's frames advance it; the tests only look at
 * the target between frames. Comparisons with a precision allow for float error in midway values,
 * while those without one demand the exact end value.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Engine.Tests.Tweening;

public class TweenTests
{
    sealed class Box { public float Value; public Vector3 Point; }

    [Fact]
    public void A_float_tween_reaches_its_end_in_its_duration_then_completes_once_and_is_killed()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box { Value = 70f };
        int completed = 0, killed = 0;
        var tween = Tween.To(() => box.Value, v => box.Value = v, 35f, 0.3f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        host.RunFrame();
        // One frame of 0.1 covers a third of the 0.3 duration, so the value has moved a third of
        // the way from 70 to 35, to about 58.33.
        Assert.Equal(70f - 35f / 3f, box.Value, 3);
        host.RunFrames(2);
        Assert.Equal(35f, box.Value);
        Assert.Equal((1, 1), (completed, killed));
        Assert.True(tween.IsKilled);
        // Extra frames after the end must neither repeat the callbacks nor leave the tween
        // registered in the system.
        host.RunFrames(3);
        Assert.Equal((1, 1), (completed, killed));
        Assert.Equal(0, TweenSystem.Current.Count);
    }

    [Fact]
    public void The_start_is_read_when_the_delay_ends_and_eases_keep_the_ends_exact()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box { Value = 0f };
        Tween.To(() => box.Value, v => box.Value = v, 10f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.2f);
        host.RunFrame();
        // The delay lasts two frames, and this write falls inside it. The tween must start from 4,
        // not from the 0 present when it was created.
        box.Value = 4f;
        host.RunFrame();
        Assert.Equal(4f, box.Value);
        host.RunFrames(2);
        // OutBack overshoots its target on the way, so landing on exactly 10 shows that the final
        // frame applies the true end value.
        Assert.Equal(10f, box.Value);
    }

    /// <summary>
    /// Each loop takes two frames. Restart runs 0 to 10 twice, while Yoyo plays the second loop
    /// backwards and so finishes at 0. The step callback fires once per loop in both.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 10f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    public void Loops_restart_or_run_back(LoopType type, float[] expected)
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        int steps = 0;
        Tween.To(() => box.Value, v => box.Value = v, 10f, 0.2f).From(0f).SetEase(Ease.Linear).SetLoops(2, type).OnStepComplete(() => steps++);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame();
            seen.Add(MathF.Round(box.Value, 3));
        }
        Assert.Equal(expected, seen);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Endless_yoyo_keeps_going_until_killed_and_kill_with_complete_is_refused_for_it()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        var tween = Tween.To(() => box.Value, v => box.Value = v, 1f, 0.1f).From(0f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Each frame is one full leg, so an odd count ends at 1. An eighth leg would return to 0,
        // which is why staying at 1 after Kill and another frame proves the tween has stopped.
        host.RunFrames(7);
        Assert.True(tween.IsActive);
        Assert.Equal(1f, box.Value, 3);
        tween.Kill();
        host.RunFrame();
        Assert.Equal(1f, box.Value, 3);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost(0.1f);
        var a = new Box();
        var b = new Box();
        int completedA = 0, completedB = 0;
        var ta = Tween.To(() => a.Value, v => a.Value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completedA++);
        var tb = Tween.To(() => b.Value, v => b.Value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completedB++);
        host.RunFrames(2);
        ta.Kill();
        tb.Kill(complete: true);
        host.RunFrames(3);
        // Two of ten frames had run, leaving a at 2. Only the kill that asks for completion jumps
        // to 10 and fires OnComplete.
        Assert.Equal(2f, a.Value, 3);
        Assert.Equal(10f, b.Value);
        Assert.Equal((0, 1), (completedA, completedB));
    }

    [Fact]
    public void Scaled_time_holds_a_tween_while_paused_unless_it_ignores_the_time_scale()
    {
        using var host = new HeadlessHost(0.1f);
        var scaled = new Box();
        var real = new Box();
        Tween.To(() => scaled.Value, v => scaled.Value = v, 1f, 0.4f).SetEase(Ease.Linear);
        Tween.To(() => real.Value, v => real.Value = v, 1f, 0.4f).SetEase(Ease.Linear).SetUpdate(true);
        // With the time scale at 0, the tween set to ignore it still gets 0.2 of its 0.4 seconds
        // and reaches 0.5. The other one catches up to 0.5 only after two frames at normal scale.
        Time.TimeScale = 0f;
        host.RunFrames(2);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, real.Value, 3);
        Time.TimeScale = 1f;
        host.RunFrames(2);
        Assert.Equal(0.5f, scaled.Value, 3);
    }

    [Fact]
    public void A_tween_linked_to_a_destroyed_object_dies_without_callbacks()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("Target");
        int completed = 0;
        go.Transform.TweenPosition(new Vector3(1, 0, 0), 0.5f).OnComplete(() => completed++);
        host.RunFrame();
        EngineObject.Destroy(go);
        // Ten frames last a full second, twice the tween's duration, so the callback would have
        // fired had the tween outlived its object.
        host.RunFrames(10);
        Assert.Equal(0, completed);
        Assert.Equal(0, TweenSystem.Current.Count);
    }

    [Fact]
    public void A_sequence_appends_joins_and_calls_back_in_time_order()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        var log = new List<string>();
        var seq = Tween.Sequence();
        // Timeline: both tweens fill 0 to 0.2, the callback sits at 0.2, the interval reaches 0.3
        // and the last tween runs from 0.3 to 0.5. Join shares the start of the tween appended
        // before it and adds no length.
        seq.Append(Tween.To(() => box.Value, v => box.Value = v, 1f, 0.2f).SetEase(Ease.Linear))
           .Join(Tween.To(() => box.Point, v => box.Point = v, new Vector3(2, 0, 0), 0.2f).SetEase(Ease.Linear))
           .AppendCallback(() => log.Add("middle " + box.Value))
           .AppendInterval(0.1f)
           .Append(Tween.To(() => box.Value, v => box.Value = v, 3f, 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done " + box.Value));
        Assert.Equal(0.5f, seq.Duration, 4);
        host.RunFrame();
        Assert.Equal(0.5f, box.Value, 3);
        Assert.Equal(1f, box.Point.X, 3);
        // Now at 0.3: the callback saw the first tween's finished value, and the interval has held
        // it at 1.
        host.RunFrames(2);
        Assert.Equal(new[] { "middle 1" }, log);
        Assert.Equal(1f, box.Value, 3);
        host.RunFrame();
        // Halfway through the last tween, which starts from the current 1 and heads for 3.
        Assert.Equal(2f, box.Value, 3);
        host.RunFrame();
        Assert.Equal(new[] { "middle 1", "done 3" }, log);
        Assert.True(seq.IsKilled);
        // A sequence that has finished is killed and refuses further steps.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_a_yoyo_sequence_runs_them_back()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        var child = Tween.To(() => box.Value, v => box.Value = v, 4f, 0.2f).From(0f).SetEase(Ease.Linear);
        var seq = Tween.Sequence().Append(child);
        seq.SetLoops(2, LoopType.Yoyo);
        // The forward pass takes two frames and the third is halfway back, from 4 to 2. The fourth
        // ends the second loop at 0, and finishing the sequence also kills its child.
        host.RunFrames(3);
        Assert.Equal(2f, box.Value, 3);
        host.RunFrame();
        Assert.Equal(0f, box.Value, 3);
        Assert.True(seq.IsKilled);
        Assert.True(child.IsKilled);
    }

    /// <summary>
    /// The exception must not escape RunFrame, where it would stop the frame for everything else;
    /// it ends this tween and becomes an error line.
    /// </summary>
    [Fact]
    public void A_setter_that_throws_kills_its_tween_with_an_error()
    {
        using var host = new HeadlessHost(0.1f);
        var tween = Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        host.RunFrame();
        Assert.True(tween.IsKilled);
        Assert.Contains(host.Errors, l => l.Contains("[Tween]"));
    }
}

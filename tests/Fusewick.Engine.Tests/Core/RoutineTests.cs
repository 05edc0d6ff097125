/*
 * Checks when routines start, wait, resume and end. Make builds a host and a runner and hands both
 * to the test, which must dispose the host. The bodies are local iterators that change captured
 * variables, so a test steps frames and then reads those variables to see how far a routine has
 * got.
 */
using System.Collections;
using Fusewick.Engine;

namespace Fusewick.Engine.Tests.Core;

public class RoutineTests
{
    static (HeadlessHost host, RoutineRunner runner) Make(float dt = 0.1f)
    {
        var host = new HeadlessHost(dt);
        var runner = new GameObject("Runner").AddComponent<RoutineRunner>();
        // The runner goes through its first frame here, so the frames a test counts start from a
        // settled object.
        host.RunFrame();
        return (host, runner);
    }

    [Fact]
    public void First_step_runs_synchronously_then_each_null_waits_a_frame()
    {
        var (host, runner) = Make();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the host.
        using var _ = host;
        var marks = new List<int>();
        IEnumerator Body()
        {
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
        }
        int start = Time.FrameCount;
        runner.Run(Body());
        // No frame has run since Run, so this mark shows that the body reached its first yield
        // inside the call.
        Assert.Equal(new[] { start }, marks);
        host.RunFrames(2);
        Assert.Equal(new[] { start, start + 1, start + 2 }, marks);
    }

    [Fact]
    public void End_of_frame_requested_at_the_end_of_a_frame_resumes_at_the_next_frames_end()
    {
        var (host, runner) = Make();
        using var _ = host;
        var marks = new List<int>();
        IEnumerator Body()
        {
            yield return new WaitForEndOfFrame();
            marks.Add(Time.FrameCount);
            yield return new WaitForEndOfFrame();
            marks.Add(Time.FrameCount);
        }
        // The two conditions make the hook start the body just once: the waiting count covers the
        // time until the first resume, and the marks cover the time after it.
        host.BeforeFrame = () => { if (marks.Count == 0 && host.World.Routines.WaitingCount == 0) runner.Run(Body()); };
        host.RunFrame();
        int first = marks[0];
        host.BeforeFrame = null;
        host.RunFrame();
        // The second wait is requested while the first frame's end is being handled. Were it
        // served at once, both marks would hold the same frame number.
        Assert.Equal(new[] { first, first + 1 }, marks);
    }

    [Theory]
    [InlineData(1f, 0.5f, 5)]
    [InlineData(0.5f, 0.5f, 10)]
    public void Scaled_seconds_follow_the_time_scale(float scale, float seconds, int frames)
    {
        var (host, runner) = Make(0.1f);
        using var _ = host;
        Time.TimeScale = scale;
        bool done = false;
        IEnumerator Body() { yield return new WaitForSeconds(seconds); done = true; }
        runner.Run(Body());
        // At scale 1 a frame adds 0.1 scaled seconds, so 0.5 takes 5 frames; at scale 0.5 it adds
        // 0.05 and takes 10. One frame fewer must not be enough.
        host.RunFrames(frames - 1);
        Assert.False(done);
        host.RunFrame();
        Assert.True(done);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_real_ones()
    {
        var (host, runner) = Make(0.1f);
        using var _ = host;
        bool scaled = false, real = false;
        IEnumerator S() { yield return new WaitForSeconds(0.2f); scaled = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(0.2f); real = true; }
        // With a scale of zero, frames add nothing to scaled time however many run, while the real
        // wait of 0.2 seconds must finish within the 20 frames below.
        Time.TimeScale = 0;
        runner.Run(S());
        runner.Run(R());
        host.RunFrames(20);
        Assert.True(real);
        Assert.False(scaled);
        Time.TimeScale = 1;
        // Two frames of 0.1 cover the 0.2 seconds still to wait; the third leaves room for
        // rounding.
        host.RunFrames(3);
        Assert.True(scaled);
    }

    [Fact]
    public void Conditions_nested_routines_and_handles_resume_their_waiter()
    {
        var (host, runner) = Make();
        using var _ = host;
        bool gate = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return new WaitUntil(() => gate); log.Add("inner done"); }
        IEnumerator Other() { yield return null; yield return null; log.Add("other done"); }
        IEnumerator Outer()
        {
            // Yielding the iterator itself runs it as a nested routine, unlike the handle below,
            // which stands for a routine started separately.
            yield return Inner();
            log.Add("after inner");
            var h = runner.Run(Other());
            yield return h;
            log.Add("after other");
        }
        runner.Run(Outer());
        host.RunFrames(3);
        Assert.Equal(new[] { "inner" }, log);
        gate = true;
        host.RunFrame();
        // One frame carries the whole chain: the condition holds, Inner finishes, and Outer goes
        // on in the same frame to start Other, which stops at its first null.
        Assert.Equal(new[] { "inner", "inner done", "after inner" }, log);
        // Two frames take Other past its two nulls, and Outer resumes in the frame in which Other
        // ends.
        host.RunFrames(2);
        Assert.Equal(new[] { "inner", "inner done", "after inner", "other done", "after other" }, log);
    }

    [Fact]
    public void Stopping_by_handle_or_destroying_the_owner_ends_the_routine()
    {
        var (host, runner) = Make();
        using var _ = host;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var h = runner.Run(Forever());
        host.RunFrames(2);
        runner.StopRoutine(h);
        // No frame lies between StopRoutine and this check, so the handle has to report the end at
        // once.
        Assert.True(h.IsDone);
        int at = ticks;
        host.RunFrames(3);
        Assert.Equal(at, ticks);

        runner.Run(Forever());
        host.RunFrame();
        EngineObject.Destroy(runner.GameObject);
        host.RunFrame();
        // Destruction is deferred to the end of the frame, so the routine may still tick during
        // it; the count is therefore taken afterwards.
        at = ticks;
        host.RunFrames(3);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        var (host, runner) = Make();
        using var _ = host;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        runner.Run(Forever());
        runner.GameObject.SetActive(false);
        // Read straight after SetActive with no frame run, so a single further tick would fail the
        // test.
        int at = ticks;
        host.RunFrames(3);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        var (host, runner) = Make();
        using var _ = host;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var h = runner.Run(Bad());
        // The first frame resumes the body and it throws. The exception must not leave RunFrames;
        // it shows up in the host's errors instead.
        host.RunFrames(2);
        Assert.True(h.IsDone);
        Assert.Contains(host.Errors, e => e.Contains("boom"));
    }
}

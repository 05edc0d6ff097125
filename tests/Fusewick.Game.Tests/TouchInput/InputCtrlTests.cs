/*
 * Pins down the timing, conversion and lookup rules of InputCtrl, the store through which controls
 * pass values to the game. A Probe posts what the test queues, the post commits with its frame,
 * and queries see it from the next frame on. A Reader on the same object records one answer per
 * frame, which is how the tests tell a press, a hold and a release apart. Posts and answers are
 * therefore always one frame apart, and a query made after RunFrame returns sees what the next
 * frame would see.
 */
using System.Numerics;
using Fusewick.Engine;
using Tandrel;
using TouchState = Tandrel.InputState;

namespace Fusewick.Game.Tests.TouchInput;

public class InputCtrlTests
{
    /// <summary>
    /// Tests that ignore the reader use only the probe, and a test that needs answers must set Ask
    /// before running frames.
    /// </summary>
    static (Probe probe, Reader reader) Rig(string key = "Probe")
    {
        var go = new GameObject("Controls");
        var probe = go.AddComponent<Probe>();
        probe.key = key;
        var reader = go.AddComponent<Reader>();
        return (probe, reader);
    }

    [Fact]
    public void A_post_is_seen_only_during_the_frame_after_the_one_that_made_it()
    {
        using var w = new TouchWorld();
        var (probe, reader) = Rig();
        reader.Ask = () => InputCtrl.GetButton("Probe");
        w.Host.RunFrame();
        probe.posts.Enqueue((TouchState.Input, true));
        w.Host.RunFrames(3);

        // Frame 2 posts; frame 3 sees it; frame 4 no longer does.
        Assert.Equal(new object?[] { false, false, true, false }, reader.Answers);
        Assert.True(InputCtrl.IsPressed("Probe"));   // the last state stays, however old
    }

    /// <summary>
    /// State and value are kept separately: the winning post carries 1 with Release, so the value
    /// reads 1 while the key does not count as pressed. The later 2 is dropped, not queued for the
    /// next frame.
    /// </summary>
    [Fact]
    public void The_first_post_of_a_key_in_a_frame_wins_whatever_its_state()
    {
        using var w = new TouchWorld();
        var (probe, _) = Rig();
        probe.posts.Enqueue((TouchState.Release, 1f));
        probe.posts.Enqueue((TouchState.Input, 2f));
        w.Host.RunFrame();

        Assert.Equal(1f, InputCtrl.GetValue<float>("Probe"));
        Assert.False(InputCtrl.IsPressed("Probe"));
    }

    // Each row: the frames (1-based) whose update posts true/Input, the frame that posts false/Release,
    // then per frame 1..7 the answers (a post shows from the next frame on) of Down, Button, IsPressed, Up and WasReleased as five letters.
    [Theory]
    [InlineData("2", 5, "-----", "-----", "TTT--", "--T--", "--T--", "----T", "-----")]
    [InlineData("2 3 4", 5, "-----", "-----", "TTT--", "-TT--", "-TT--", "---TT", "-----")]
    [InlineData("2", 3, "-----", "-----", "TTT--", "---TT", "-----", "-----", "-----")]
    public void Button_queries_tell_a_press_from_a_hold_and_a_release_from_idling(
        string pressFrames, int releaseFrame, params string[] expected)
    {
        // Up needs a release post and a true post in the frame just before it. In the first row
        // the press is in frame 2 and the release in frame 5, so only WasReleased answers in frame
        // 6. In the other rows the posts are adjacent (4 and 5, 2 and 3), so both answer.
        using var w = new TouchWorld();
        var (probe, reader) = Rig();
        reader.Ask = () => string.Concat(
            InputCtrl.GetButtonDown("Probe") ? "T" : "-",
            InputCtrl.GetButton("Probe") ? "T" : "-",
            InputCtrl.IsPressed("Probe") ? "T" : "-",
            InputCtrl.GetButtonUp("Probe") ? "T" : "-",
            InputCtrl.WasReleasedThisFrame("Probe") ? "T" : "-");
        var presses = pressFrames.Split(' ').Select(int.Parse).ToHashSet();
        for (int frame = 1; frame <= expected.Length; frame++)
        {
            if (presses.Contains(frame)) probe.posts.Enqueue((TouchState.Input, true));
            if (frame == releaseFrame) probe.posts.Enqueue((TouchState.Release, false));
            w.Host.RunFrame();
        }
        Assert.Equal(expected, reader.Answers.Cast<string>());
    }

    /// <summary>
    /// The entry comes into being with the first post, so the same query is silent before it and
    /// raises a request after it, even though the answer is false both times. A key nobody posts
    /// gives the default value and no request.
    /// </summary>
    [Fact]
    public void Only_a_query_that_finds_an_entry_raises_a_request()
    {
        using var w = new TouchWorld();
        var (probe, _) = Rig();
        var asked = new List<string>();
        // The manager's subscription is the library's own; a test listens alongside it.
        Action<string> listen = asked.Add;
        // The event is not public, so its add accessor has to be fetched by reflection with
        // non-public access allowed.
        typeof(InputCtrl).GetEvent("OnRequest", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .GetAddMethod(true)!.Invoke(null, new object[] { listen });

        Assert.False(InputCtrl.GetButton("Probe"));
        Assert.Empty(asked);

        probe.posts.Enqueue((TouchState.Release, false));
        w.Host.RunFrame();
        Assert.False(InputCtrl.GetButton("Probe"));
        Assert.Equal(0f, InputCtrl.GetValue<float>("Nobody"));
        Assert.Equal(new[] { "Probe" }, asked);
    }

    /// <summary>
    /// The rows box a float, an int and a bool. None of them can become a Vector2, so the query
    /// logs an error and returns zero instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(0)]
    [InlineData(true)]
    public void A_2D_axis_of_a_plain_value_logs_the_conversion_failure_and_reads_zero(object posted)
    {
        using var w = new TouchWorld();
        var (probe, _) = Rig("Stick");
        probe.posts.Enqueue((TouchState.Input, posted));
        w.Host.RunFrame();

        Assert.Equal(Vector2.Zero, InputCtrl.GetAxis2D("Stick"));
        Assert.Contains("Convert Failure : {inputKey = Stick,type = Vector2} ", w.Host.Errors);
    }

    /// <summary>
    /// Its fields carry the same names as those of Vector2, which is what lets a posted vector be
    /// converted into it.
    /// </summary>
    public struct Pair
    {
        public float X;
        public float Y;
    }

    [Fact]
    public void Values_convert_to_the_asked_type_by_primitive_conversion_or_by_fields()
    {
        using var w = new TouchWorld();
        var go = new GameObject("Controls");
        var number = go.AddComponent<Probe>();
        number.key = "Number";
        var vector = go.AddComponent<Probe>();
        vector.key = "Vector";
        number.posts.Enqueue((TouchState.Input, 2.5f));
        vector.posts.Enqueue((TouchState.Input, new Vector2(3f, -4f)));
        w.Host.RunFrame();

        // 2.5 has an exact binary form, so the float widens to the same double and can be compared
        // without a tolerance.
        Assert.Equal(2.5, InputCtrl.GetValue<double>("Number"));
        Assert.Equal("2.5", InputCtrl.GetValue<string>("Number"));
        Assert.Equal(new Vector2(3f, -4f), InputCtrl.GetAxis2D("Vector"));
        var pair = InputCtrl.GetValue<Pair>("Vector");
        Assert.Equal((3f, -4f), (pair.X, pair.Y));
        Assert.Empty(w.Host.Errors);

        // A vector has no single number to give, so asking for a float logs the field conversion's
        // own error and returns 0.
        Assert.Equal(0f, InputCtrl.GetValue<float>("Vector"));
        Assert.Contains("Json Convert Failure : {inputKey = Vector,type = Single} ", w.Host.Errors);
    }

    /// <summary>
    /// The enum member's name serves as the key, so Key.Space finds the control keyed "Space". No
    /// control posts for Enter, so it reads false.
    /// </summary>
    [Fact]
    public void A_key_code_asks_for_the_control_keyed_with_its_name()
    {
        using var w = new TouchWorld();
        var (probe, _) = Rig("Space");
        probe.posts.Enqueue((TouchState.Input, true));
        w.Host.RunFrame();

        Assert.True(InputCtrl.GetKey(Key.Space));
        Assert.True(InputCtrl.GetKeyDown(Key.Space));
        Assert.False(InputCtrl.GetKey(Key.Enter));
    }

    /// <summary>
    /// The broken probe posts first, so the good post gets through only if committing goes on after
    /// the failure. The failure is logged as one error.
    /// </summary>
    [Fact]
    public void A_failing_commit_loses_only_its_own_post()
    {
        using var w = new TouchWorld();
        var go = new GameObject("Controls");
        var good = go.AddComponent<Probe>();
        var broken = go.AddComponent<Probe>();
        broken.key = null!;   // the key is read when the post commits
        broken.PostNow(TouchState.Input, true);
        good.PostNow(TouchState.Input, true);
        w.Host.RunFrame();

        Assert.True(InputCtrl.GetButton("Probe"));
        Assert.Single(w.Host.Errors);
    }

    /// <summary>
    /// All three controls share one key. The plain search returns the first one and logs the
    /// duplicate, while the typed search looks only among controls of the asked type.
    /// </summary>
    [Fact]
    public void Finding_by_key_skips_destroyed_controls_and_reports_duplicates()
    {
        using var w = new TouchWorld();
        var first = new GameObject("A").AddComponent<Probe>();
        var second = new GameObject("B").AddComponent<Probe>();
        var other = new GameObject("C").AddComponent<HideableProbe>();
        other.key = "Probe";

        Assert.True(InputCtrl.TryFind("Probe", out var found));
        Assert.Same(first, found);
        Assert.Contains("多个输入有相同的 Probe", w.Host.Errors);
        Assert.True(InputCtrl.TryFind<HideableProbe>("Probe", out var typed));
        Assert.Same(other, typed);

        EngineObject.Destroy(first.GameObject);
        EngineObject.Destroy(other.GameObject);
        // Destroy takes effect with the frame, so one must run before the search can pass over the
        // destroyed controls.
        w.Host.RunFrame();
        Assert.True(InputCtrl.TryFind("Probe", out found));
        Assert.Same(second, found);
        Assert.False(InputCtrl.TryFind<HideableProbe>("Probe", out typed));
        Assert.Null(typed);
        Assert.False(InputCtrl.TryFind("Nothing", out _));
    }

    /// <summary>
    /// During frame n the timer still reports n - 1, because the current frame has not committed
    /// yet. After the third frame has ended, its own count reads 3.
    /// </summary>
    [Fact]
    public void The_timer_reports_the_frame_committed_last_before_every_other_component()
    {
        using var w = new TouchWorld();
        var seen = new List<(int frame, int committed)>();
        InputTimer.OnUpdateWithFrame += f => seen.Add((Time.FrameCount, f));
        int plain = 0;
        InputTimer.OnUpdate += () => plain++;
        w.Host.RunFrames(3);

        Assert.Equal(new[] { (1, 0), (2, 1), (3, 2) }, seen);
        Assert.Equal(3, plain);
        Assert.Equal(3, InputTimer.Instance!.FrameCount);
        Assert.Equal(3 * w.Host.FixedDelta, InputTimer.Instance.CurrentTime, 5);
    }
}

/*
 * Drives the callbacks scheduled on UI elements through a headless host whose frames advance by a
 * fixed step, so delays and intervals can be counted in frames. Document makes the host and a live
 * document. Each test then schedules work on an element, runs frames and checks how often it ran
 * while the game was paused, the element detached, the item paused or the document disabled. The
 * caller owns the returned host and disposes it.
 */
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class SchedulerTests
{
    static readonly UiTemplate Page = UiTemplate.Parse("""
        <ui:Vellum>
          <ui:VisualElement name="Book" />
        </ui:Vellum>
        """, "Page");

    /// <summary>
    /// The template is set before the frame runs, and the tests use the document's root straight
    /// after this returns. The step dt is in seconds, while the scheduler's delays are in
    /// milliseconds.
    /// </summary>
    static (HeadlessHost host, UIDocument doc) Document(float dt = 0.016f)
    {
        var host = new HeadlessHost(dt);
        var doc = new GameObject("Menu UI").AddComponent<UIDocument>();
        doc.SourceTemplate = Page;
        host.RunFrame();
        return (host, doc);
    }

    [Fact]
    public void Every_runs_on_real_time_even_with_the_game_paused()
    {
        var (host, doc) = Document(0.016f);
        using var _ = host;
        Time.TimeScale = 0;
        int ticks = 0;
        // The interval equals the 16 ms step, so ten frames give exactly ten ticks.
        doc.RootVisualElement!.Q("Book")!.Schedule.Execute(() => ticks++).Every(16);
        host.RunFrames(10);
        Assert.Equal(10, ticks);
    }

    [Fact]
    public void Starting_in_waits_its_delay_and_a_one_shot_runs_once()
    {
        var (host, doc) = Document(0.010f);
        using var _ = host;
        var times = new List<double>();
        // With 10 ms steps, three frames reach at most 30 ms, short of the 35 ms delay. The item
        // can only run on a frame, hence the slack of one step, up to 45.
        doc.RootVisualElement!.Schedule.Execute(t => times.Add(t.Now - t.Start)).StartingIn(35);
        host.RunFrames(3);
        Assert.Empty(times);
        host.RunFrames(10);
        Assert.Single(times);
        Assert.InRange(times[0], 35, 45);
    }

    [Fact]
    public void An_item_of_a_detached_element_waits_and_runs_once_attached()
    {
        var (host, doc) = Document();
        using var _ = host;
        var loose = new VisualElement();
        int ran = 0;
        loose.Schedule.Execute(() => ran++).StartingIn(2);
        host.RunFrames(5);
        Assert.Equal(0, ran);
        doc.RootVisualElement!.Add(loose);
        host.RunFrames(2);
        Assert.Equal(1, ran);

        var item = loose.Schedule.Execute(() => ran++).Every(16);
        host.RunFrame();
        // Taken after a frame in which the item may already have ticked, so the later checks
        // compare against this count and not a fixed number.
        int before = ran;
        loose.RemoveFromHierarchy();
        host.RunFrames(5);
        Assert.Equal(before, ran);
        // Detaching holds an item back without making it inactive, unlike Pause, after which
        // IsActive is false.
        Assert.True(item.IsActive);
        doc.RootVisualElement.Add(loose);
        host.RunFrames(3);
        Assert.True(ran > before);
    }

    [Fact]
    public void Pause_stops_the_ticks_and_resume_starts_them_again()
    {
        var (host, doc) = Document();
        using var _ = host;
        int ticks = 0;
        var item = doc.RootVisualElement!.Schedule.Execute(() => ticks++).Every(16);
        host.RunFrames(3);
        item.Pause();
        int paused = ticks;
        host.RunFrames(5);
        Assert.Equal(paused, ticks);
        Assert.False(item.IsActive);
        item.Resume();
        host.RunFrames(3);
        Assert.True(ticks > paused);
    }

    [Fact]
    public void A_disabled_document_holds_its_items_and_a_failing_item_is_logged_not_thrown()
    {
        var (host, doc) = Document();
        using var _ = host;
        doc.RootVisualElement!.Schedule.Execute(() => throw new InvalidOperationException("boom"));
        host.RunFrame();
        Assert.Contains(host.Errors, e => e.StartsWith("[Scheduler]") && e.Contains("boom"));

        int ticks = 0;
        doc.RootVisualElement!.Schedule.Execute(() => ticks++).Every(16);
        // No frame runs between scheduling and disabling, so even one tick would show that the
        // item escaped the hold.
        doc.Enabled = false;
        host.RunFrames(3);
        Assert.Equal(0, ticks);
        Assert.Null(doc.RootVisualElement);
    }
}

/*
 * Follows the mission report page from its data to what the player reads, and back to the lobby.
 * One test plays a whole mission to reach it; others host a lobby, assign MissionHandler.Report
 * and call LoadReport, which skips the mission. The data has to be in place before the page is
 * shown, and the test without any data checks that the page then stays unwired. The paper's scale
 * curve is tested on its own as a plain function of time.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;
using Fusewick.UI;
using static Fusewick.Game.Tests.UI.MenuPages;

namespace Fusewick.Game.Tests.UI;

public class ReportPageTests
{
    static string Text(VisualElement sheet, string label) => sheet.Q<Label>(label)!.Text;

    [Fact]
    public void A_defused_mission_ends_on_the_win_sheet_and_back_returns_to_the_lobby_with_readiness_cleared()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartFromBoot();
        world.RunFrames(2);
        world.HostFromMenu();
        Click("Lobby UI", "Start");
        var bomb = world.RunToMission();
        // The mission clock has to run before the cable is cut, because the sheet is expected to
        // show 0:02.
        world.RunFrames(130);
        bomb.Cable().CutRight();
        world.RunUntilState(GameState.Report, 400);
        world.RunFrames(3);

        Assert.Equal(MenuStateId.REPORT, Switcher.CurrentState);
        var root = Root("Report UI");
        var win = root.Q("Win")!;
        Assert.True(win.Visible);
        Assert.Equal(DisplayStyle.None, root.Q("Lose")!.Style.Display.Value);
        Assert.Equal("1", Text(win, "Level_Value"));
        Assert.Equal("0:02", Text(win, "Time_Value"));
        Assert.Equal("0", Text(win, "Mistakes_Value"));
        Assert.Equal("报告", Text(win, "Title"));
        Assert.Equal("返回大厅", win.Q<Button>("GoBack")!.Text);
        var grade = win.Q("Grade")!;
        Assert.Equal("A+", grade.Style.BackgroundImage.Value.Texture!.Name);
        Assert.Equal(-12f, grade.Style.Rotate.Value);

        // The count so far is the baseline, so the later check measures just what this one press
        // adds.
        int black = world.JavaCalls("ShowInterstitialAd2");
        win.Q<Button>("GoBack")!.Click();

        Assert.Equal(black + 1, world.JavaCalls("ShowInterstitialAd2"));
        Assert.Equal(GameState.Lobby, world.Game.State);
        // Readiness is checked right after the press, before another frame runs, because the lobby
        // page makes the host's seat ready again when it sets itself up.
        Assert.All(LobbyHandler.Handler!.Players, p => Assert.False(p.ready));
        Assert.Equal(MenuStateId.LOBBY, Switcher.CurrentState);
        Assert.False(Page<ReportSubUI>("Report UI").IsWired);
        world.RunFrames(1);
        // The frame before this lets layout run again; the sheet of a hidden page then takes up no
        // width.
        Assert.Equal(0f, win.ResolvedStyle.Width);
        // The lobby page sets itself up again; on the one device the host's seat is made ready once more.
        var lobby = Page<LobbySubUI>("Lobby UI");
        world.Host.RunUntil(() => lobby.IsReady, 120, "the lobby page after the report");
        Assert.False(lobby.ResetReadyOnSetup);
        Assert.Equal("1", Root("Lobby UI").Q("LevelBackground")!.Q<Label>("Level")!.Text);
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>
    /// The level shown is the mission id plus one, so 2 reads 3, and -1 reads as a dash. Seconds
    /// become minutes and two-digit seconds: 95 gives 1:35 and 600 gives 10:00. Grade 0 selects the
    /// Win sheet with A+, grade 1 the Lose sheet with F-.
    /// </summary>
    [Theory]
    [InlineData(2, 95u, (ushort)1, 0, "Win", "3", "1:35", "1", "A+")]
    [InlineData(-1, 45u, (ushort)2, 1, "Lose", "—", "0:45", "2", "F-")]
    [InlineData(0, 600u, (ushort)3, 1, "Lose", "1", "10:00", "3", "F-")]
    public void The_report_shows_level_time_mistakes_and_grade(int missionId, uint seconds, ushort mistakes, int grade,
        string sheet, string level, string time, string shownMistakes, string stamp)
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        world.HostFromMenu();
        MissionHandler.Report = new ReportData(seconds, mistakes, grade, missionId);

        world.Game.LoadReport();
        world.RunUntilState(GameState.Report, 60);
        world.RunFrames(3);

        var shown = Root("Report UI").Q(sheet)!;
        Assert.True(shown.Visible);
        Assert.Equal(level, Text(shown, "Level_Value"));
        Assert.Equal(time, Text(shown, "Time_Value"));
        Assert.Equal(shownMistakes, Text(shown, "Mistakes_Value"));
        Assert.Equal(stamp, shown.Q("Grade")!.Style.BackgroundImage.Value.Texture!.Name);
        var page = Page<ReportSubUI>("Report UI");
        Assert.True(page.BackgroundScroll.IsRunning);
        // The background scrolls on both sheets, while the paper frames run on the losing one
        // alone.
        Assert.Equal(sheet == "Lose", page.PaperFrames.IsRunning);
    }

    [Fact]
    public void Before_any_mission_the_report_page_lays_nothing_out_and_binds_nothing()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);

        Switcher.SetMenuState(MenuStateId.REPORT);
        world.RunFrames(2);

        var page = Page<ReportSubUI>("Report UI");
        Assert.False(page.IsWired);
        Assert.False(page.BackgroundScroll.IsRunning);
        Assert.Equal("", Root("Report UI").Q("Win")!.Q<Label>("Title")!.Text);
    }

    /// <summary>
    /// The curve starts at 1, is near its peak of 1.08 at 0.7, and is back at 1 by 2, each within
    /// 0.02.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, 1.08f)]
    [InlineData(2f, 1f)]
    public void The_paper_rises_to_its_peak_and_settles_back(float t, float expected)
    {
        Assert.Equal(expected, ReportSubUI.EvaluatePaperScale(t), 0.02f);
    }

    [Fact]
    public void Showing_the_report_twice_keeps_one_back_binding_and_restarts_the_paper_from_scale_one()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartFromBoot();
        world.RunFrames(2);
        world.HostFromMenu();
        MissionHandler.Report = new ReportData(30, 0, 0, 0);
        world.Game.LoadReport();
        world.RunUntilState(GameState.Report, 60);
        // These frames move the paper's animation on, so a scale of exactly one after the second
        // showing means it was restarted.
        world.RunFrames(20);

        Switcher.SetMenuState(MenuStateId.REPORT);
        var paper = Root("Report UI").Q("Win")!.Q("PaperContainerWin")!;
        // Read before another frame runs, since the animation would already have begun to change
        // the scale.
        Assert.Equal(System.Numerics.Vector2.One, paper.Style.Scale.Value);
        Assert.True(Page<ReportSubUI>("Report UI").IsPaperAnimating);

        int black = world.JavaCalls("ShowInterstitialAd2");
        Root("Report UI").Q("Win")!.Q<Button>("GoBack")!.Click();
        Assert.Equal(GameState.Lobby, world.Game.State);
        // A back button bound once per showing would have made two calls here.
        Assert.Equal(black + 1, world.JavaCalls("ShowInterstitialAd2"));
    }
}

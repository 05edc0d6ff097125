/*
 * Plays the first-mission tutorial through the overlay and checks its texts, its Continue button
 * and who holds the pointer. The tests start an OverlayMission whose shown-flag is not set, wait
 * for step 0, then go on by tapping, clicking, pressing Enter or calling AdvanceTutorial. Some
 * steps hold Continue back until the player has switched role or opened the manual, so the tests
 * do that action first and then continue. The step index is -1 before the first step and after the
 * last. The remaining tests cover when the tutorial must stay away: once shown, on another level,
 * or without a cable module.
 */
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.TouchOverlay;

public class OverlayTutorialTests
{
    const string Key = MobileInputCanvas.FirstMissionTutorialShownKey;

    /// <summary>
    /// The tutorial does not start with the overlay, so tests that need it wait here for the index
    /// to go from -1 to 0.
    /// </summary>
    static void WaitForTutorial(OverlayMission m) =>
        m.World.Host.RunUntil(() => m.Overlay.TutorialStepIndex == 0, 60 * 5, "the tutorial's first step");

    static string Text(OverlayMission m) => m.Overlay.TutorialText!.text;
    /// <summary>
    /// Both conditions count: a button that is active but not interactable is not yet offered to
    /// the player.
    /// </summary>
    static bool ContinueShown(OverlayMission m) => m.Overlay.TutorialContinueButton!.GameObject.ActiveSelf && m.Overlay.TutorialContinueButton.Interactable;

    [Fact]
    public void The_first_level_walks_through_the_cable_module_step_by_step_and_marks_itself_shown()
    {
        using var m = new OverlayMission(tutorialAlreadyShown: false);
        Assert.False(m.Overlay.TutorialPanel!.ActiveSelf);
        m.World.RunFrames(60);
        Assert.Equal(-1, m.Overlay.TutorialStepIndex);
        WaitForTutorial(m);

        // The flag is already written at the first step, not at the end, so a tutorial left
        // halfway counts as shown.
        Assert.Equal(1, PlayerPrefs.GetInt(Key));
        Assert.True(m.Overlay.TutorialPanel.ActiveSelf);
        Assert.Equal("你好,\n欢迎来到拆弹教程", Text(m));
        Assert.True(ContinueShown(m));

        // The expected texts are built from what this bomb's own module reports, so they hold
        // whatever cables and light it has.
        var cable = m.Bomb.Cable();
        Assert.True(cable.TryGetTutorialInfo(out int count, out var light, out var answer));
        // Enter stands in for the Continue button when the pointer is locked.
        Hud.HudDriver.Key(m, Fusewick.Engine.Key.Enter);
        Assert.Equal(1, m.Overlay.TutorialStepIndex);
        m.Tap(m.Overlay.TutorialContinueButton!.GameObject);
        Assert.Equal($"可以看到现在箱子中有一个线缆模块,\n它是由{count}条线缆和{light}色灯泡组成的炸弹模块", Text(m));

        m.Tap(m.Overlay.TutorialContinueButton.GameObject);
        Assert.Equal("现在点击右边的哑巴角色按钮,切换到哑巴", Text(m));
        // The index is not a count of presses: Enter and two taps make three advances from 0, yet
        // it stands at 4 here.
        Assert.Equal(4, m.Overlay.TutorialStepIndex);
        Assert.False(ContinueShown(m));
        // More frames go by to show that Continue does not come back on its own while the role
        // switch is still to be done.
        m.World.RunFrames(3);
        Assert.False(ContinueShown(m));

        // Doing what the step asks only brings Continue back; the index moves on with the tap
        // after it.
        m.Tap(m.In(PlayerRole.Deaf, "Mute"));
        m.World.RunFrames(1);
        Assert.True(ContinueShown(m));
        m.Tap(m.Overlay.TutorialContinueButton.GameObject);
        Assert.Equal(5, m.Overlay.TutorialStepIndex);
        Assert.Equal("哑巴的面前有一本拆弹手册,我们打开手册", Text(m));
        Assert.False(ContinueShown(m));
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        Fusewick.Game.Tests.Manual.BookFixture.Press(book, Fusewick.Game.Tests.Manual.BookFixture.RightPage);
        Assert.True(book.IsOpen);
        m.World.RunFrames(1);
        Assert.True(ContinueShown(m));

        m.Tap(m.Overlay.TutorialContinueButton.GameObject);
        Assert.Equal($"可以看到\n当前由{count}条线缆和{light}色灯泡组成的炸弹模块需要剪断的是{answer}色的线缆", Text(m));
        // Calls the advance directly, which here has the same effect as a tap on Continue.
        m.Overlay.AdvanceTutorial();
        Assert.Equal("现在切换回聋子角色", Text(m));
        m.World.RunFrames(2);
        Assert.False(ContinueShown(m));
        m.Tap(m.In(PlayerRole.Mute, "Deaf"));
        m.World.RunFrames(1);
        Assert.True(ContinueShown(m));
        m.Tap(m.Overlay.TutorialContinueButton.GameObject);
        Assert.Equal("确认了" + answer + "色线缆位置后就可以切换到盲人角色进行手动拆弹了,\n祝你好运", Text(m));

        m.Tap(m.Overlay.TutorialContinueButton.GameObject);
        // Index and panel are reset within the last tap, while TutorialRunning is looked at only
        // after two more frames.
        Assert.Equal(-1, m.Overlay.TutorialStepIndex);
        Assert.False(m.Overlay.TutorialPanel.ActiveSelf);
        m.World.RunFrames(2);
        Assert.False(m.Overlay.TutorialRunning);
        Assert.Empty(m.World.Host.Errors);
    }

    [Fact]
    public void The_click_that_opens_the_book_is_let_go_before_the_pointer_comes_back_on_Continue()
    {
        using var m = new OverlayMission(tutorialAlreadyShown: false);
        WaitForTutorial(m);
        while (m.Overlay.TutorialStepIndex < 5) m.Overlay.AdvanceTutorial();
        Hud.HudDriver.Key(m, Fusewick.Engine.Key.F2);
        Assert.False(CursorWrapper.IsPointerFree);
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        m.Player(PlayerRole.Mute).Controller!.LookAt(book.Transform.Position);
        var input = InputSystem.Of(m.World.Host.World).Pending;
        // Wherever the pointer was locked, the button held down must not press Continue once it shows.
        input.MousePosition = RectTransform.On(m.Overlay.TutorialContinueButton!.GameObject).ScreenRect.Center;

        // The button stays down for five frames, long enough for the book to open and Continue to
        // show while the pointer is still locked.
        input.SetMouseButton(MouseButton.Left, true);
        m.World.RunFrames(5);
        Assert.True(book.IsOpen);
        Assert.True(ContinueShown(m));
        Assert.False(CursorWrapper.IsPointerFree);
        input.SetMouseButton(MouseButton.Left, false);
        m.World.RunFrames(2);

        // Still step 5: letting go over Continue did not count as a click on it, though the mouse
        // position was set to its centre.
        Assert.Equal(5, m.Overlay.TutorialStepIndex);
        Assert.True(CursorWrapper.IsPointerFree);
        Assert.Equal(RectTransform.On(m.Overlay.TutorialContinueButton.GameObject).ScreenRect.Center, Cursor.FreeAt);
    }

    [Fact]
    public void On_a_desktop_the_mouse_clicks_what_each_step_says_and_Enter_still_continues()
    {
        using var m = new OverlayMission(tutorialAlreadyShown: false);
        WaitForTutorial(m);
        m.World.RunFrames(1);
        var deaf = m.Player(PlayerRole.Deaf).Controller!;

        // Continue is shown: the pointer is free to reach it, and moving it does not turn the view.
        Assert.True(CursorWrapper.IsPointerFree);
        float yaw = deaf.Yaw;
        // With a locked pointer this movement would turn the view; the yaw must stay exactly
        // equal.
        InputSystem.Of(m.World.Host.World).Pending.AddMouseDelta(new System.Numerics.Vector2(150, 0));
        m.World.RunFrames(1);
        Assert.Equal(yaw, deaf.Yaw);
        m.MouseClick(m.Overlay.TutorialContinueButton!.GameObject);
        Assert.Equal(1, m.Overlay.TutorialStepIndex);
        m.MouseClick(m.Overlay.TutorialContinueButton.GameObject);
        m.MouseClick(m.Overlay.TutorialContinueButton.GameObject);
        Assert.Equal("现在点击右边的哑巴角色按钮,切换到哑巴", Text(m));

        // Continue is hidden at this step, but the button it asks for is on the overlay, so the
        // pointer has to stay free.
        Assert.True(CursorWrapper.IsPointerFree);
        m.MouseClick(m.In(PlayerRole.Deaf, "Mute"));
        Assert.Equal(PlayerRole.Mute, SinglePlayerMode.GetCurrentRole());
        Assert.True(ContinueShown(m));
        Assert.True(CursorWrapper.IsPointerFree);
        m.MouseClick(m.Overlay.TutorialContinueButton.GameObject);
        Assert.Equal("哑巴的面前有一本拆弹手册,我们打开手册", Text(m));

        // Opening the book is done in the world: the Mute's own locked pointer comes back.
        Assert.False(CursorWrapper.IsPointerFree);
        // Cleared so that the check below can only pass if freeing the pointer again sets a new
        // place.
        Cursor.FreeAt = null;
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        Fusewick.Game.Tests.Manual.BookFixture.Press(book, Fusewick.Game.Tests.Manual.BookFixture.RightPage);
        m.World.RunFrames(2);
        Assert.True(CursorWrapper.IsPointerFree);
        // Freed again, it comes back on the Continue it is wanted for, off the open manual.
        Assert.Equal(RectTransform.On(m.Overlay.TutorialContinueButton.GameObject).ScreenRect.Center, Cursor.FreeAt);
        m.MouseClick(m.Overlay.TutorialContinueButton.GameObject);
        Assert.StartsWith("可以看到\n当前由", Text(m));
        m.MouseClick(m.Overlay.TutorialContinueButton.GameObject);
        Assert.Equal("现在切换回聋子角色", Text(m));
        m.MouseClick(m.In(PlayerRole.Mute, "Deaf"));
        Assert.Equal(PlayerRole.Deaf, SinglePlayerMode.GetCurrentRole());

        Hud.HudDriver.Key(m, Fusewick.Engine.Key.Enter);
        Assert.StartsWith("确认了", Text(m));
        m.MouseClick(m.Overlay.TutorialContinueButton.GameObject);
        Assert.Equal(-1, m.Overlay.TutorialStepIndex);
        m.World.RunFrames(1);
        // Once the tutorial is over nothing on the overlay needs the mouse, and a frame later the
        // pointer is locked again.
        Assert.False(CursorWrapper.IsPointerFree);
        Assert.Empty(m.World.Host.Errors);
    }

    [Fact]
    public void The_tutorial_is_shown_once_and_never_on_a_later_first_level()
    {
        using var m = new OverlayMission(tutorialAlreadyShown: false);
        WaitForTutorial(m);

        // The mission is left at step 0, which is enough to have set the flag.
        m.World.Game.HostLeaveMission(false);
        m.World.RunUntilState(GameState.Lobby, 30);
        m.World.StartLevel(0);
        m.World.RunToMission();
        m.World.Host.RunUntil(() => EngineObject.FindObjectOfType<MobileInputCanvas>() != null, 30, "the second overlay");
        // These 540 frames are well past the 300 that WaitForTutorial allows, so a tutorial that
        // was going to start would have done so.
        m.World.RunFrames(60 * 9);

        Assert.Equal(-1, m.Overlay.TutorialStepIndex);
        Assert.False(m.Overlay.TutorialRunning);
        Assert.False(m.Overlay.TutorialPanel!.ActiveSelf);
    }

    [Fact]
    public void Other_levels_have_no_tutorial()
    {
        using var m = new OverlayMission(level: 1, tutorialAlreadyShown: false);
        m.World.RunFrames(60 * 9);
        Assert.False(m.Overlay.TutorialRunning);
        // Level index 1 leaves the flag alone, so playing it does not use up the tutorial of the
        // first level.
        Assert.Equal(0, PlayerPrefs.GetInt(Key));
    }

    [Fact]
    public void Without_a_cable_module_the_tutorial_is_skipped_and_offered_again_next_time()
    {
        using var m = new OverlayMission(tutorialAlreadyShown: false);
        // The modules go after the overlay is up but before the first step, so the tutorial finds
        // no cable to describe when its time comes.
        foreach (var module in EngineObject.FindObjectsOfType<BombCableModule>(true)) EngineObject.Destroy(module.GameObject);
        m.World.RunFrames(60 * 9);

        Assert.Contains("[FirstMissionTutorial] Cable tutorial skipped because cable module info was not ready.", m.World.Host.Warnings);
        Assert.Equal(-1, m.Overlay.TutorialStepIndex);
        Assert.False(m.Overlay.TutorialRunning);
        // Asks for the key itself, not its value: a skipped tutorial must write nothing, or the
        // next first level would not offer it.
        Assert.False(PlayerPrefs.HasKey(Key));
    }
}

/*
 * Plays missions from a hosted lobby to the report and checks what the bomb, its screen, the
 * report, the unlocked levels and the lobby's selection hold on the way. MissionDriver starts a
 * level and makes the cuts; a cut or the last tick ends the bomb at once, while the clean-up and
 * the report follow after waits in scaled time. Tests therefore check the grade straight after the
 * end and run frames before they expect the Report state. Frame counts stand for time at 60 frames
 * a second. State is read through static handlers, so a world must be hosted before anything else.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Mission;

public class MissionFlowTests
{
    [Fact]
    public void Defusing_level_one_walks_to_an_A_report_and_unlocks_level_two()
    {
        using var world = new GameWorld().HostLobby();
        int missionObjectFrame = -1, missionStateFrame = -1;
        // The check runs at the end of every frame and keeps the first frame in which a mission
        // handler exists; the `< 0` test stops later frames from overwriting it.
        world.Host.World.AddSystem(new FrameEndCounter(() =>
        {
            if (missionObjectFrame < 0 && MissionHandler.Handler != null) missionObjectFrame = Time.FrameCount;
        }));
        world.Game.OnStateChanged += (_, next) => { if (next == GameState.Mission) missionStateFrame = Time.FrameCount; };
        // Clearing drops the states passed on the way to the lobby, so the list compared below
        // starts with this level's loading.
        world.States.Clear();

        world.StartLevel(0);
        var bomb = world.RunToMission();

        Assert.Equal(new[] { GameState.LoadingMap, GameState.LoadingMission, GameState.Mission }, world.States.Select(s => s.Next));
        // Three frame ends: the creation's frame, the next, and the one in which Mission is set.
        Assert.Equal(2, missionStateFrame - missionObjectFrame);
        Assert.Equal("Mission", SceneManager.GetActiveScene().Name);
        Assert.Single(bomb.ActiveModules);
        Assert.Equal(180u, bomb.Timer);                // nothing was counted while loading
        Assert.Equal("03:00", bomb.Screen!.TimerText);
        Assert.Equal("03:00", ScreenElement<Label>(bomb, "Timer").Text);
        var lid = bomb.Transform.Find("Case/Up Cover/Screen")!.GetComponent<MeshRenderer>()!;
        Assert.Same(bomb.Screen.ScreenMaterial, lid.SharedMaterial);
        Assert.Same(bomb.Screen.ScreenTexture, lid.SharedMaterial!.MainTexture);
        Assert.Equal((512, 256), (bomb.Screen.ScreenTexture!.Width, bomb.Screen.ScreenTexture.Height));

        // 150 frames at 60 a second make two whole ticks, so the timer goes from 180 to 178 and
        // half a second is left over.
        world.RunFrames(150);                          // 2.5 s in the mission
        Assert.Equal(178u, bomb.Timer);
        Assert.Equal("02:58", bomb.Screen.TimerText);

        var cable = bomb.Cable();
        world.States.Clear();
        // No frame runs between this cut and the checks below, so the sounds, the state change and
        // the report must all come from within the cut itself.
        cable.CutRight();

        Assert.True(cable.Played("Cut"));
        Assert.True(cable.Played("Disarm"));
        Assert.False(cable.Played("Step"));
        Assert.True(bomb.Played("Defuse"));
        Assert.False(cable.Active);
        Assert.False(bomb.Active);
        Assert.Equal(GameState.CleaningMission, world.Game.State);
        Assert.Equal("A", MissionHandler.Report.Grade.Value);
        // The elapsed time is counted in whole ticks: 180 at the start less 178 at the cut gives
        // 2, not 2.5.
        Assert.Equal(2u, MissionHandler.Report.TimeElapsed);
        Assert.Equal(0, MissionHandler.Report.MistakesDone);
        Assert.Equal(0, MissionHandler.Report.MissionId);

        // 1.6 s and 1.85 s of scaled time before the clean-up; nothing explodes.
        world.RunFrames(200);
        // The two waits add up to 3.45 s, or 207 frames. After 200 the clean-up is still pending,
        // and the 20 frames allowed next cover the rest.
        Assert.Equal(GameState.CleaningMission, world.Game.State);
        world.RunUntilState(GameState.Report, 20);
        Assert.Equal(new[] { GameState.CleaningMission, GameState.LoadingReport, GameState.Report }, world.States.Select(s => s.Next));
        // The search includes inactive objects, and a missing explosion counts as zero plays, so
        // the check holds whether or not the object is in the scene.
        Assert.Equal(0, EngineObject.FindObjectOfType<Explosion>(true)?.PlayCount ?? 0);

        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        Assert.Null(EngineObject.FindObjectOfType<Bomb>(true));
        Assert.Null(EngineObject.FindObjectOfType<BombModule>(true));
        Assert.Null(MissionHandler.Handler);
        // Level indexes count from 0, so index 1 is level two; the lobby's selection stays on
        // index 0, the level just played.
        Assert.True(DataManager.HasUnlockedLevel(1));
        Assert.Contains("1", PlayerPrefs.GetString(DataManager.SaveDataKey));
        Assert.Equal(0, LobbyHandler.Handler!.SelectedLevelIndex.Value);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void A_wrong_cut_costs_one_health_point_and_shows_on_the_screen()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        var cable = bomb.Cable();
        // The driver leaves out cables that are not shown, because the ray of a cut could not hit
        // one of those.
        var wrong = cable.VisibleWrongCables().First();

        cable.Cut(wrong);

        Assert.Equal(2, bomb.Health);
        Assert.True(bomb.Active);
        Assert.True(cable.Active);
        // A wrong cut takes health but does not advance the module, which stays armed on its first
        // step for the right cut later.
        Assert.Equal(0u, cable.Step);
        Assert.True(cable.Played("Damage"));
        Assert.Equal(1, bomb.Screen!.LastMistakesMade);
        Assert.Equal(3, bomb.Screen.LastTotalMistakes);
        // The last two hex digits in the longer colour are its alpha: 40 is 64 of 255, about a
        // quarter. One mistake of three gives one solid mark and two faint ones.
        Assert.Equal("<color=#F10026>X</color><color=#F1002640>X</color><color=#F1002640>X</color>", bomb.Screen.MistakesText);
        Assert.True(bomb.Screen.FlashVisible);
        Assert.Equal(bomb.Screen.MistakesText, ScreenElement<Label>(bomb, "Mistakes").Text);
        Assert.Equal(DisplayStyle.Flex, ScreenElement<VisualElement>(bomb, "Flash").Style.Display.Value);
        Assert.False(wrong.normal!.GameObject.ActiveSelf);
        Assert.True(wrong.cut!.GameObject.ActiveSelf);

        // The cut piece is no cable to cut again; the right one still is.
        cable.InteractionStarted(new RaycastHit(wrong.cut.Position, System.Numerics.Vector3.UnitY, 0.1f, wrong.cut.GetComponentInChildren<Collider>()!));
        Assert.Equal(2, bomb.Health);
        Assert.Contains(world.Host.Warnings, w => w.StartsWith("[BombCableModule] Interaction hit did not match a cable pair: "));

        world.RunFrames(80);                          // the flash blinks three times in 1.2 s, then stops
        Assert.False(bomb.Screen.FlashVisible);
        Assert.Equal(DisplayStyle.None, ScreenElement<VisualElement>(bomb, "Flash").Style.Display.Value);
        cable.CutRight();
        world.RunUntilState(GameState.Report, 400);
        Assert.Equal("A", MissionHandler.Report.Grade.Value);
        // The mistake is still counted in the report, yet the grade remains A, so one mistake of
        // three does not lower it.
        Assert.Equal(1, MissionHandler.Report.MistakesDone);
    }

    [Fact]
    public void Running_out_of_mistakes_explodes_with_an_F_and_unlocks_nothing()
    {
        using var world = new GameWorld().HostLobby();
        // The adjustment is applied to the prepared mission before the level loads, so the bomb
        // starts with a single health point and the first wrong cut ends it.
        world.StartLevel(0, data => data.Health = 1);
        var bomb = world.RunToMission();
        var cable = bomb.Cable();

        cable.Cut(cable.VisibleWrongCables().First());

        Assert.Equal(0, bomb.Health);
        Assert.Equal(BombEnd.Exploded, bomb.End);
        Assert.True(bomb.Played("Explosion"));
        Assert.False(cable.CanInteract(PlayerRole.Blind));
        Assert.Equal("F", MissionHandler.Report.Grade.Value);
        Assert.Equal(1, MissionHandler.Report.MistakesDone);

        var explosion = EngineObject.FindObjectOfType<Explosion>()!;
        // The explosion waits 1.6 s, or 96 frames, after the end: 90 frames fall short of it, and
        // the next 10 pass it.
        world.RunFrames(90);                          // 1.5 s: not yet
        Assert.Equal(0, explosion.PlayCount);
        world.RunFrames(10);
        Assert.Equal(1, explosion.PlayCount);
        var animator = explosion.GetComponent<Animator>()!;
        var fireball = explosion.Transform.Find("Fireball")!;
        world.RunFrames(15);                          // the fireball swells, then settles back to nothing
        Assert.True(animator.IsInState(0, "Explode"));
        // The fireball's scale tells the animation's progress: above 1 while it plays, and exactly
        // 0 once the animator is back in Idle.
        Assert.True(fireball.LocalScale.X > 1f);
        world.RunFrames(90);
        Assert.True(animator.IsInState(0, "Idle"));
        Assert.Equal(0f, fireball.LocalScale.X);

        world.RunUntilState(GameState.Report, 400);
        Assert.False(DataManager.HasUnlockedLevel(1));
        Assert.Equal(0, LobbyHandler.Handler!.SelectedLevelIndex.Value);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Time_running_out_explodes_in_the_frame_of_the_last_tick()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0, data => data.Length = 3);
        var bomb = world.RunToMission();

        // 179 frames are just under 3 s, so two of the three ticks have gone and 1 is left; the
        // last tick is due about one frame later.
        world.RunFrames(179);
        Assert.Equal(1u, bomb.Timer);
        Assert.True(bomb.Active);
        world.Host.RunUntil(() => bomb.Timer == 0, 5, "the last tick");

        // The wait stops in the frame where the timer reaches 0, so these checks fail if the
        // explosion or the report comes a frame late.
        Assert.Equal(BombEnd.Exploded, bomb.End);
        Assert.Equal("00:00", bomb.Screen!.TimerText);
        Assert.Equal(3u, bomb.ElapsedSeconds);
        Assert.Equal(GameState.CleaningMission, world.Game.State);
        Assert.Equal("F", MissionHandler.Report.Grade.Value);
        Assert.Equal(3u, MissionHandler.Report.TimeElapsed);
        // The F comes from the explosion alone here, as no cable was cut wrongly.
        Assert.Equal(0, MissionHandler.Report.MistakesDone);

        world.RunUntilState(GameState.Report, 400);
        Assert.Contains(world.Host.LogLines, l => l.Text == "[MissionReport] Played local explosion animation.");
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_countdown_and_the_finish_waits()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        // 90 frames make one tick and leave half a second over, which the pause must neither lose
        // nor add to.
        world.RunFrames(90);
        uint before = bomb.Timer;

        Time.TimeScale = 0f;
        world.RunFrames(300);
        Assert.Equal(before, bomb.Timer);

        Time.TimeScale = 1f;
        world.RunFrames(33);                          // the half second kept from before adds up to one tick
        Assert.Equal(before - 1, bomb.Timer);

        bomb.Cable().CutRight();
        // The finish has already begun when time stops. Its waits use scaled time, so 600 frames,
        // ten seconds at full speed, bring it no further and the bomb stays in the scene.
        Time.TimeScale = 0f;
        world.RunFrames(600);
        Assert.Equal(GameState.CleaningMission, world.Game.State);
        Assert.NotNull(EngineObject.FindObjectOfType<Bomb>());

        Time.TimeScale = 1f;
        world.RunUntilState(GameState.Report, 400);
    }

    [Fact]
    public void A_second_finish_request_is_logged_and_ignored()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        bomb.Cable().CutRight();

        world.Game.FinishMission();

        Assert.Contains(world.Host.LogLines, l => l.Text.StartsWith("[MissionReport] FinishMission ignored because a finish routine is already running."));
        world.RunUntilState(GameState.Report, 400);
        // These 300 frames last 5 s, longer than the 3.45 s of a finish, so a second routine would
        // have reached Report again by now and raised the count to 2.
        world.RunFrames(300);
        Assert.Equal(1, world.States.Count(s => s.Next == GameState.Report));
    }

    /// <summary>
    /// The columns are the level loaded, the mission id put in its place, whether the bomb is
    /// defused, and the selection expected afterwards. In the third row level 1 is loaded with id
    /// -1, so index 2 must stay locked and the selection stays 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true, 2)]     // defused: the next level opens and the lobby keeps this one selected
    [InlineData(2, 2, false, 2)]    // exploded: nothing opens, the selection still follows the mission
    [InlineData(1, -1, true, 0)]    // a mission without a level id leaves both alone
    public void The_report_unlocks_the_next_level_and_selects_the_one_played(int level, int missionId, bool defuse, int selectedAfter)
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(level, data =>
        {
            data.Modules = MissionData.Get("Level 1")!.Modules;   // one cable module, so the end is one cut away
            data.Health = 1;
            // The driver runs this callback after it prepares the level, so the id set here
            // replaces the one from the preparation.
            MissionHandler.MissionId = missionId;
        });
        var bomb = world.RunToMission();
        // Starting the level selected it in the lobby. Going back to 0 makes the finish's own
        // selection visible: with id 2 it returns to 2, with id -1 it stays at 0.
        LobbyHandler.Handler!.SetSelectedLevelServerRpc(0);

        var cable = bomb.Cable();
        if (defuse) cable.CutRight();
        else cable.Cut(cable.VisibleWrongCables().First());

        Assert.Equal(missionId, MissionHandler.Report.MissionId);
        Assert.Equal(defuse ? "A" : "F", MissionHandler.Report.Grade.Value);
        Assert.Equal(defuse && missionId >= 0, DataManager.HasUnlockedLevel(level + 1));
        Assert.Equal(selectedAfter, LobbyHandler.Handler!.SelectedLevelIndex.Value);
        world.RunUntilState(GameState.Report, 400);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void On_the_one_device_only_the_Deaf_player_is_the_clients_player_object_and_all_three_are_registered_Deaf_first()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        world.RunToMission();

        var switcher = MissionHandler.Handler!.GetComponent<SinglePlayerRoleSwitcher>()!;
        Assert.Equal(new[] { typeof(PlayerDeaf), typeof(PlayerMute), typeof(PlayerBlind) }, switcher.Players.Select(p => p.GetType()));
        var objects = switcher.Players.Select(p => p.GetComponent<NetworkObject>()!).ToArray();
        Assert.All(objects, o => Assert.True(o.IsSpawned));
        // The flags follow the order checked above, so `true` belongs to the Deaf player, while
        // Mute and Blind are spawned as ordinary network objects.
        Assert.Equal(new[] { true, false, false }, objects.Select(o => o.IsPlayerObject));
        Assert.Equal(PlayerRole.Deaf, SinglePlayerMode.GetCurrentRole());
    }

    /// <summary>
    /// Finds an element by name and type in the document drawn on the bomb's screen, so a test can
    /// compare what is displayed with the values the screen component holds.
    /// </summary>
    static T ScreenElement<T>(Bomb bomb, string name) where T : VisualElement =>
        bomb.Screen!.GetComponent<UIDocument>()!.RootVisualElement!.Q<T>(name)!;

    sealed class FrameEndCounter(Action onEnd) : IWorldSystem
    {
        public void OnEndOfFrame() => onEnd();
    }
}

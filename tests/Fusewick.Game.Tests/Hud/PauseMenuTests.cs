/*
 * Checks the pause menu and the HUD's handover of control in a one-device mission. Tests press
 * keys and click buttons through HudDriver, then read the HUD's flags, the visible elements and
 * the interaction controller. Pausing blocks the player's actions but not the mission, and closing
 * the menu by whatever route must lift that block. HudCreationTests covers the same handover on a
 * bare HUD whose creation has not yet run.
 */
using Fusewick.Engine;
using Fusewick.Game.Tests.Mission;
using Fusewick.Game.Tests.TouchOverlay;
using static Fusewick.Game.Tests.Hud.HudDriver;

namespace Fusewick.Game.Tests.Hud;

public class PauseMenuTests
{
    [Fact]
    public void Escape_opens_the_pause_menu_with_leave_to_lobby_only_and_Escape_closes_it()
    {
        using var m = new OverlayMission();
        var hud = m.Hud(PlayerRole.Deaf);
        Assert.True(hud.IsLocalPlayerHud);
        Assert.False(Shown(hud.PauseMenu));

        m.Key(Key.Escape);

        Assert.True(hud.isPaused);
        Assert.True(Shown(hud.PauseMenu));
        foreach (var name in new[] { "Leave_Lobby", "Continue", "Settings" }) Assert.True(Shown(hud.PauseMenu!.Q(name)), name + " should show");
        Assert.False(Shown(hud.PauseMenu!.Q("Leave_Menu")));
        // Passes only when the pointer is free, as the menu needs it to be for clicks; closing the
        // menu below captures it again.
        Assert.False(CursorWrapper.IsPointerFree == false);

        m.Key(Key.Escape);
        Assert.False(hud.isPaused);
        Assert.False(Shown(hud.PauseMenu));
        Assert.False(CursorWrapper.IsPointerFree);
    }

    [Fact]
    public void While_paused_the_player_cannot_act_on_the_world_but_the_countdown_runs_on()
    {
        using var m = new OverlayMission();
        var deaf = m.Player(PlayerRole.Deaf);
        var hud = m.Hud(PlayerRole.Deaf);
        var raised = new List<ActionType>();
        deaf.Interaction!.OnActionEvent += (type, _, _) => raised.Add(type);
        // Taken before pausing, so a lower value later can only come from the countdown running
        // on.
        uint before = m.Bomb.Timer;

        m.Key(Key.Escape);
        Assert.True(deaf.Interaction.BlocksWorldInteraction);
        // Calls the controller directly, bypassing the keys, so the block is proved at the point
        // where actions are raised.
        deaf.Interaction.TriggerAction(ActionType.Focus, ActionPhase.Started, null);
        m.Overlay.ZoomDown();
        // A little over two seconds at 60 frames a second, time enough for the timer to drop.
        m.World.RunFrames(130);

        Assert.Empty(raised);
        Assert.False(deaf.IsZoomed);
        Assert.True(m.Bomb.Timer < before, "the countdown should go on behind the pause menu");

        m.Click(hud, "Continue");
        Assert.False(hud.isPaused);
        Assert.False(deaf.Interaction.BlocksWorldInteraction);
        // The same call as above now gets through, which shows that the empty list came from the
        // block and not from a dead handler.
        deaf.Interaction.TriggerAction(ActionType.Focus, ActionPhase.Started, null);
        Assert.Equal(new[] { ActionType.Focus }, raised);
    }

    [Fact]
    public void Leave_Lobby_takes_the_host_back_to_the_lobby()
    {
        using var m = new OverlayMission();
        var hud = m.Hud(PlayerRole.Deaf);
        // Drops the states passed through on the way into the mission, so the list below holds
        // just the two steps of leaving.
        m.World.States.Clear();
        m.Key(Key.Escape);

        m.Click(hud, "Leave_Lobby");
        m.World.RunUntilState(GameState.Lobby, 30);

        Assert.Equal(new[] { GameState.LeavingToLobby, GameState.Lobby }, m.World.States.Select(s => s.Next));
        Assert.NotNull(LobbyHandler.Handler);
        Assert.Empty(m.World.Host.Errors);
    }

    /// <summary>
    /// Control moves between HUDs on one device: F2 gives it to Mute and F1 back to Deaf. A block
    /// left on the old player would stay after its menu had gone.
    /// </summary>
    [Fact]
    public void Switching_roles_while_paused_closes_the_menu_of_the_player_losing_control()
    {
        using var m = new OverlayMission();
        var deaf = m.Player(PlayerRole.Deaf);
        var hud = m.Hud(PlayerRole.Deaf);
        m.Key(Key.Escape);
        Assert.True(deaf.Interaction!.BlocksWorldInteraction);

        m.Key(Key.F2);

        Assert.Equal(PlayerRole.Mute, SinglePlayerMode.GetCurrentRole());
        Assert.False(hud.isPaused);
        Assert.False(hud.IsLocalPlayerHud);
        Assert.False(deaf.Interaction.BlocksWorldInteraction);
        var mute = m.Hud(PlayerRole.Mute);
        Assert.True(mute.IsLocalPlayerHud);
        Assert.False(mute.isPaused);

        // Escape reaches only the HUD in control, so Deaf's stays unpaused.
        m.Key(Key.Escape);
        Assert.True(mute.isPaused);
        Assert.False(hud.isPaused);

        // Back to Deaf: its document was made anew, and its pause menu with it.
        m.Key(Key.F1);
        m.Key(Key.Escape);
        Assert.True(hud.isPaused);
        Assert.True(Shown(hud.PauseMenu));
        Assert.True(deaf.Interaction.BlocksWorldInteraction);
        // Clicks a button in the rebuilt document, which proves that its handlers were attached
        // again.
        m.Click(hud, "Continue");
        Assert.False(hud.isPaused);
    }

    /// <summary>
    /// Opens the page twice and counts the advert call each time, so one shown only on the first
    /// visit would fail.
    /// </summary>
    [Fact]
    public void Settings_shows_the_white_interstitial_each_time_and_the_options_page_over_the_menu()
    {
        using var m = new OverlayMission(bootedAds: true);
        var hud = m.Hud(PlayerRole.Deaf);
        m.Key(Key.Escape);
        // A starting count, since earlier calls may already be recorded; the checks below look at
        // the increase.
        int before = m.World.JavaCalls("ShowInterstitialAd");

        m.Click(hud, "Settings");
        Assert.True(hud.SettingsOpen);
        Assert.True(hud.Options!.isWired);
        Assert.Equal(before + 1, m.World.JavaCalls("ShowInterstitialAd"));
        m.World.RunFrames(1);
        // The touch overlay must not take touches meant for the page, so its raycaster is off
        // while the page is open; the change needs a frame to show.
        Assert.False(m.Overlay.GetComponent<Fusewick.Engine.Canvas.GraphicRaycaster>()!.Enabled);

        hud.Options.Button_Back();
        m.World.RunFrames(1);
        Assert.False(hud.SettingsOpen);
        Assert.False(hud.Options.isWired);
        Assert.True(hud.isPaused);

        m.Click(hud, "Settings");
        Assert.Equal(before + 2, m.World.JavaCalls("ShowInterstitialAd"));

        // Closing the pause menu closes the page too.
        m.Key(Key.Escape);
        Assert.False(hud.isPaused);
        Assert.False(hud.SettingsOpen);
        m.World.RunFrames(1);
        Assert.True(m.Overlay.GetComponent<Fusewick.Engine.Canvas.GraphicRaycaster>()!.Enabled);
        Assert.Empty(m.World.Host.Errors);
    }
}

/// <summary>
/// Uses a minimal HUD under an inactive player, with no mission, to control exactly when its
/// creation runs.
/// </summary>
public class HudCreationTests
{
    [Fact]
    public void A_control_request_made_before_creation_is_applied_once_creation_completes()
    {
        using var host = new Fusewick.Engine.HeadlessHost();
        var player = new GameObject("Player");
        // Inactive before the HUD is added, so creation is held back until the player is
        // activated.
        player.SetActive(false);
        var interaction = player.AddComponent<PlayerInteractionController>();
        var hudObject = new GameObject("HUD", player.Transform);
        hudObject.AddComponent<Fusewick.Engine.UI.UIDocument>().SourceTemplate =
            Fusewick.Engine.UI.UiTemplate.Parse("<ui:Vellum><ui:VisualElement name=\"Crosshair\" /></ui:Vellum>");
        var hud = hudObject.AddComponent<PlayerHUD>();

        // Comes too early to take effect; the HUD has to remember it and apply it once created.
        hud.SetLocalHudActive(true);
        Assert.False(hud.IsLocalPlayerHud);

        player.SetActive(true);
        host.RunFrames(1);
        Assert.True(hud.IsLocalPlayerHud);
        Assert.True(hud.Actions!.Game.Enabled);

        hud.PauseHandle();
        Assert.True(interaction.BlocksWorldInteraction);
        // Giving up control while paused must undo the pause too, or the player's interaction
        // would stay blocked.
        hud.SetLocalHudActive(false);
        Assert.False(hud.isPaused);
        Assert.False(interaction.BlocksWorldInteraction);
        Assert.False(hud.Actions.Game.Enabled);
    }
}

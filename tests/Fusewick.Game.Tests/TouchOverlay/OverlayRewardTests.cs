/*
 * Checks the overlay's three rewards, more time, a forgiven mistake and a radar hint, against a
 * running mission: what each one changes on the bomb, what it logs and when its button may be
 * pressed. Every test builds its own OverlayMission, taps or switches role, runs frames where the
 * overlay has to catch up, then reads the bomb and the captured log. A reward comes either from a
 * tap, which succeeds at once on the desktop, or from RewardSuccess, which reports a success
 * without a tap. Tests that need a reward boot the advertisements first; those that only read a
 * button's state do not.
 */
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.TouchOverlay;

public class OverlayRewardTests
{
    /// <summary>
    /// Any name but the first two falls through to the radar button, so a mistyped name in the test
    /// data would test the radar without a word.
    /// </summary>
    static Button Reward(OverlayMission m, string name) => name switch
    {
        "AddTimeBtn" => m.Overlay.AddTimeButton!,
        "ClearMistakeOnceBtn" => m.Overlay.ClearMistakeButton!,
        _ => m.Overlay.RadarButton!,
    };

    [Fact]
    public void More_time_is_added_once_for_each_watched_advertisement()
    {
        using var m = new OverlayMission(bootedAds: true);
        uint before = m.Bomb.Timer;
        var button = m.Overlay.AddTimeButton!;
        Assert.True(button.IsInteractable());

        m.Tap(button.GameObject);
        // The timer is unsigned, so both readings become int before the subtraction; otherwise a
        // timer that had gone down would wrap to a huge number. The 29 leaves room for one second
        // of countdown.
        int afterClick = (int)m.Bomb.Timer - (int)before;
        // The desktop hands out rewards at once: the click is one success.
        Assert.InRange(afterClick, 29, 30);
        Assert.Single(m.Info, l => l == "[MobileInputCanvas] Reward applied: add 30 seconds.");

        OverlayMission.RewardSuccess();
        Assert.InRange((int)m.Bomb.Timer - (int)before, 59, 60);
        Assert.Equal(2, m.Info.Count(l => l == "[MobileInputCanvas] Reward applied: add 30 seconds."));
    }

    [Fact]
    public void The_forgiven_mistake_is_offered_only_after_a_mistake_and_restores_one_health_point()
    {
        using var m = new OverlayMission(bootedAds: true);
        var button = m.Overlay.ClearMistakeButton!;
        Assert.False(button.IsInteractable());

        var cable = m.Bomb.Cable();
        cable.Cut(cable.VisibleWrongCables().First());
        m.World.RunFrames(2);
        Assert.True(m.Bomb.Health < m.Bomb.MaxHealth);
        Assert.True(button.IsInteractable());

        m.Tap(button.GameObject);
        Assert.Equal(m.Bomb.MaxHealth, m.Bomb.Health);
        Assert.Single(m.Info, l => l == "[MobileInputCanvas] Reward applied: clear one mistake.");
        Assert.False(button.IsInteractable());

        // A repeated success at full health forgives nothing more.
        OverlayMission.RewardSuccess();
        // Assert.Single also fails on two matches, so it shows that the second success logged
        // nothing.
        Assert.Single(m.Info, l => l == "[MobileInputCanvas] Reward applied: clear one mistake.");
    }

    [Theory]
    [InlineData(PlayerRole.Deaf, false)]
    [InlineData(PlayerRole.Mute, false)]
    [InlineData(PlayerRole.Blind, true)]
    public void The_radar_button_is_there_only_for_the_Blind_player(PlayerRole role, bool shown)
    {
        using var m = new OverlayMission();
        m.Switcher.SetActiveRole(role);
        m.World.RunFrames(1);
        Assert.Equal(shown, m.Overlay.RadarButtonObject!.ActiveSelf);
        Assert.Equal(shown, m.Overlay.RadarButton!.Interactable);
    }

    [Fact]
    public void The_radar_reward_lights_a_module_for_the_Blind_player()
    {
        using var m = new OverlayMission(bootedAds: true);
        m.Switcher.SetActiveRole(PlayerRole.Blind);
        m.World.RunFrames(1);

        m.Tap(m.Overlay.RadarButton!.GameObject);

        Assert.True(m.Bomb.IsRadarHintShowing);
        Assert.Contains("[RadarReward] Button clicked role=Blind", m.Info);
        Assert.Contains("[MobileInputCanvas] Reward applied: radar hint.", m.Info);
    }

    [Fact]
    public void A_radar_reward_that_arrives_after_leaving_the_Blind_role_gives_nothing()
    {
        using var m = new OverlayMission(bootedAds: true);
        m.Switcher.SetActiveRole(PlayerRole.Blind);
        m.World.RunFrames(1);
        m.Tap(m.Overlay.RadarButton!.GameObject);
        // The tap has already lit a hint. It is cancelled here so that a hint showing at the end
        // could come only from the late success.
        m.Bomb.CancelRadarHint();
        m.Switcher.SetActiveRole(PlayerRole.Deaf);
        m.World.RunFrames(1);

        OverlayMission.RewardSuccess();

        Assert.False(m.Bomb.IsRadarHintShowing);
        // The log names the role held when the success arrives, not the one held at the tap.
        Assert.Contains("[RadarReward] Button clicked role=Deaf", m.Info);
        Assert.Contains("[RadarReward] Button rejected: current role is not Blind.", m.Info);
    }

    [Theory]
    [InlineData("AddTimeBtn")]
    [InlineData("ClearMistakeOnceBtn")]
    [InlineData("RadarBtn")]
    public void No_help_is_offered_once_the_bomb_has_stopped(string name)
    {
        using var m = new OverlayMission();
        // The radar is offered only to Blind, so under another role its button would be off
        // whatever the bomb did.
        m.Switcher.SetActiveRole(PlayerRole.Blind);
        m.Bomb.SilentTerminate();
        m.World.RunFrames(1);
        Assert.False(Reward(m, name).IsInteractable());
    }
}

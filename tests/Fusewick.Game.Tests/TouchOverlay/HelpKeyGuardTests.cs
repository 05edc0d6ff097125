using Fusewick.Engine;
using Fusewick.Game.Tests.Hud;
using Fusewick.Game.Tests.Mission;
using Key = Fusewick.Engine.Key;

namespace Fusewick.Game.Tests.TouchOverlay;

/// <summary>
/// The help keys F5, F6 and F7 on a desktop, each guard at a time: while it holds, no key gives its
/// help; once it is lifted, each key gives its help once.
/// </summary>
public class HelpKeyGuardTests
{
    static readonly Key[] HelpKeys = [Key.F5, Key.F6, Key.F7];

    static int Videos(OverlayMission m) =>
        m.World.JavaCalls("ShowRewardedVideoAd") + m.Info.Count(l => l.StartsWith("[AdComponent] 模拟发送奖励", StringComparison.Ordinal));

    /// <summary>
    /// How often each key's help was given (time added, a mistake forgiven, the radar asked for), then
    /// how many rewarded videos were asked for since <paramref name="videosBefore"/>: a key that acts
    /// when it should not costs the player one.
    /// </summary>
    static int[] Given(OverlayMission m, int videosBefore) =>
    [
        m.Info.Count(l => l == "[MobileInputCanvas] Reward applied: add 30 seconds."),
        m.Info.Count(l => l == "[MobileInputCanvas] Reward applied: clear one mistake."),
        m.Info.Count(l => l.StartsWith("[RadarReward] Button clicked", StringComparison.Ordinal)),
        Videos(m) - videosBefore,
    ];

    static void PressAll(OverlayMission m)
    {
        foreach (var key in HelpKeys) m.Key(key);
    }

    /// <summary>The Blind player in control with one mistake made: every help key could act.</summary>
    static OverlayMission EveryHelpWanted()
    {
        var m = new OverlayMission(bootedAds: true);
        var cable = m.Bomb.Cable();
        cable.Cut(cable.VisibleWrongCables().First());
        m.Key(Key.F3);
        Assert.True(m.Bomb.Health < m.Bomb.MaxHealth);
        Assert.Equal(PlayerRole.Blind, SinglePlayerMode.GetCurrentRole());
        return m;
    }

    [Fact]
    public void While_the_settings_page_is_open_no_help_key_acts()
    {
        using var m = EveryHelpWanted();
        int videos = Videos(m);
        var hud = m.Hud(PlayerRole.Blind);
        m.Key(Key.Escape);
        m.Click(hud, "Settings");
        Assert.True(hud.SettingsOpen);

        PressAll(m);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Given(m, videos));

        hud.Options!.Button_Back();
        m.Key(Key.Escape);
        Assert.False(hud.SettingsOpen);
        PressAll(m);
        Assert.Equal(new[] { 1, 1, 1, 3 }, Given(m, videos));
    }

    [Fact]
    public void A_help_key_held_down_acts_once()
    {
        using var m = EveryHelpWanted();
        int videos = Videos(m);
        m.Bomb.Cable().Cut(m.Bomb.Cable().VisibleWrongCables().First());
        Assert.Equal(m.Bomb.MaxHealth - 2, m.Bomb.Health);
        var input = InputSystem.Of(m.World.Host.World).Pending;

        foreach (var key in HelpKeys)
        {
            input.SetKey(key, true);
            m.World.RunFrames(20);
            input.SetKey(key, false);
            m.World.RunFrames(1);
        }

        Assert.Equal(new[] { 1, 1, 1, 3 }, Given(m, videos));
        Assert.Equal(m.Bomb.MaxHealth - 1, m.Bomb.Health);
    }

    [Fact]
    public void Once_the_bomb_is_defused_no_help_key_acts()
    {
        using var m = EveryHelpWanted();
        int videos = Videos(m);
        m.Bomb.Cable().CutRight();
        m.World.RunFrames(1);
        Assert.False(m.Bomb.Active);

        PressAll(m);

        Assert.Equal(new[] { 0, 0, 0, 0 }, Given(m, videos));
    }

    [Fact]
    public void F6_waits_for_a_mistake_and_F7_for_the_Blind_player()
    {
        using var m = new OverlayMission(bootedAds: true);
        int videos = Videos(m);
        Assert.NotEqual(PlayerRole.Blind, SinglePlayerMode.GetCurrentRole());
        PressAll(m);
        Assert.Equal(new[] { 1, 0, 0, 1 }, Given(m, videos));

        var cable = m.Bomb.Cable();
        cable.Cut(cable.VisibleWrongCables().First());
        m.Key(Key.F6);
        Assert.Equal(new[] { 1, 1, 0, 2 }, Given(m, videos));

        m.Key(Key.F3);
        m.Key(Key.F7);
        Assert.Equal(new[] { 1, 1, 1, 3 }, Given(m, videos));
    }
}

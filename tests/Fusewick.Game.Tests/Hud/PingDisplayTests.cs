/*
 * Tests the HUD's high-ping warning by writing ping values into the lobby and running frames. The
 * HUD reads the entry of the local client, so one device is enough to drive it.
 */
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.TouchOverlay;

namespace Fusewick.Game.Tests.Hud;

public class PingDisplayTests
{
    /// <summary>
    /// Needs a running lobby and network; the value goes under the local client's id, the one the
    /// HUD looks up.
    /// </summary>
    static void SetPing(ushort ms) => LobbyHandler.Handler!.PlayerPings[NetworkManager.Singleton!.LocalClientId] = ms;

    [Fact]
    public void On_the_one_device_the_host_entry_is_zero_and_no_warning_shows()
    {
        using var m = new OverlayMission();
        var hud = m.Hud(PlayerRole.Deaf);
        m.World.RunFrames(30);
        Assert.True(hud.PingDisplayRunning);
        Assert.Equal(0, PlayerHUD.LocalPing());
        Assert.False(HudDriver.Shown(hud.NetworkWarningIcon));
    }

    /// <summary>
    /// The threshold is inclusive: 249 stays dark and 250 lights.
    /// </summary>
    [Theory]
    [InlineData((ushort)249, false)]
    [InlineData((ushort)250, true)]
    [InlineData((ushort)900, true)]
    public void The_warning_shows_from_250_ms(ushort ms, bool shown)
    {
        using var m = new OverlayMission();
        var hud = m.Hud(PlayerRole.Deaf);
        SetPing(ms);
        m.World.RunFrames(2);
        Assert.Equal(shown, HudDriver.Shown(hud.NetworkWarningIcon));
        Assert.Equal(shown, hud.NetworkWarningLit);
    }

    [Fact]
    public void The_warning_blinks_half_a_second_on_and_off_and_goes_at_the_next_refresh_below_the_threshold()
    {
        using var m = new OverlayMission();
        var hud = m.Hud(PlayerRole.Deaf);
        SetPing(400);
        var lit = new List<bool>();
        for (int i = 0; i < 120; i++)
        {
            m.World.RunFrames(1);
            lit.Add(hud.NetworkWarningLit);
        }
        // At 60 frames a second: on for 30 frames, off for 30, on again.
        Assert.True(lit.Take(28).All(x => x));
        // The sampled spans, frames 0 to 27, 31 to 58 and 61 to 88, skip the frames around each
        // switch, so being one frame early or late does not fail the test.
        Assert.True(lit.Skip(31).Take(28).All(x => !x));
        Assert.True(lit.Skip(61).Take(28).All(x => x));

        // By now two full blinks have passed and the icon would light again, so staying dark is
        // due to the new value.
        SetPing(120);
        m.World.RunFrames(1);
        Assert.False(HudDriver.Shown(hud.NetworkWarningIcon));
    }

    [Fact]
    public void The_ping_display_stops_when_the_mission_is_left()
    {
        using var m = new OverlayMission();
        var hud = m.Hud(PlayerRole.Deaf);
        Assert.True(hud.PingDisplayRunning);
        m.World.Game.HostLeaveMission(false);
        m.World.RunFrames(1);
        // Leaving can destroy the HUD, so a missing one passes as well as a stopped display.
        Assert.True(hud == null || !hud.PingDisplayRunning);
    }
}

/*
 * Counts the calls that reach the recorded Java layer to check where each interstitial is shown:
 * on pause, on the way back to the menu, and on leaving a mission. The worlds start from the boot
 * scene because only that start installs the recorder; without it the count stays 0.
 */
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.UI;

namespace Fusewick.Game.Tests.Flow;

public class AdvertisementPointsTests
{
    const string White = "ShowInterstitialAd";
    const string Black = "ShowInterstitialAd2";

    [Fact]
    public void Pause_shows_the_white_interstitial_and_back_to_menu_the_black_one_on_every_click()
    {
        using var world = new GameWorld();
        world.StartFromBoot();
        var pause = GameWorld.CanvasButton<Pause>("Pause");
        var back = GameWorld.CanvasButton<BackToMenu>("Back");
        var leave = back.GameObject.GetComponent<BackToMenu>()!;

        pause.Press();
        Assert.Equal(1, world.JavaCalls(White));

        // The second call comes while the return is already under way and still counts as an
        // advertisement.
        leave.ReturnToMenu();
        leave.ReturnToMenu();
        Assert.Equal(2, world.JavaCalls(Black));
        Assert.True(leave.IsReturning);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Leaving_a_mission_for_the_lobby_shows_the_black_interstitial_and_for_the_menu_none(bool toMenu, int blackAds)
    {
        using var world = new GameWorld();
        world.StartFromBoot();
        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
        // The state is set by hand, so no level has to be played.
        world.Game.State = GameState.Mission;

        world.Game.HostLeaveMission(toMenu);
        world.RunUntilState(toMenu ? GameState.Menu : GameState.Lobby, 10);

        Assert.Equal(blackAds, world.JavaCalls(Black));
        Assert.Empty(world.Host.Errors);
    }
}

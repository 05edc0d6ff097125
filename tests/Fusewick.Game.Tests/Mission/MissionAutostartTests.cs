using Fusewick.App;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Mission;

public class MissionAutostartTests
{
    [Fact]
    public void Launching_with_a_level_walks_from_the_menu_into_that_mission()
    {
        using var world = new GameWorld();
        MissionAutostart.Install(2);
        world.StartAtLaunch();
        world.RunUntilState(GameState.Mission, 200);

        Assert.Equal(2, MissionHandler.MissionId);
        Assert.Equal(2, MissionHandler.Handler!.Bomb!.ActiveModules.Count);
        Assert.Equal(2, LobbyHandler.Handler!.SelectedLevelIndex.Value);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Adjusting_a_started_level_leaves_the_level_asset_as_it_was()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        world.RunUntilState(GameState.Menu, 60);
        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 60);

        Assert.True(MissionAutostart.StartSingleDeviceMission(2, m =>
        {
            m.Health = 1;
            m.Length = 5;
            m.Modules = m.Modules[..1];
            m.Modules[0] = null!;
        }));
        var adjusted = MissionHandler.Mission;
        var asset = MissionData.Get("Level 3")!;

        Assert.Equal((1, 5u, 1), (adjusted.Health, adjusted.Length, adjusted.Modules.Length));
        Assert.Equal((3, 210u, 2), (asset.Health, asset.Length, asset.Modules.Length));
        Assert.DoesNotContain(null, asset.Modules);
    }

    [Fact]
    public void A_level_that_does_not_exist_leaves_the_game_in_the_lobby()
    {
        using var world = new GameWorld();
        MissionAutostart.Install(500);
        world.StartAtLaunch();
        world.RunUntilState(GameState.Lobby, 60);
        world.RunFrames(30);

        Assert.Equal(GameState.Lobby, world.Game.State);
        Assert.Contains(world.Host.Warnings, w => w == "[MissionAutostart] Level 501 could not be started; staying in the lobby.");
    }

    [Theory]
    [InlineData(new[] { "--mission", "3" }, 3)]
    [InlineData(new[] { "--mission=1" }, 1)]
    public void The_command_line_names_the_level(string[] args, int level)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out _));
        Assert.Equal(level, options.MissionLevel);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("two")]
    public void A_bad_level_number_is_refused(string value)
    {
        Assert.False(CommandLine.TryParse(new[] { "--mission", value }, out _, out var error));
        Assert.Contains("--mission wants a level number", error);
    }
}

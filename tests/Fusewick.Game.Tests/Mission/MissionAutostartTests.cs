/*
 * Checks three ways to choose a mission without the lobby page: a level installed for launch, a
 * level started from code with adjusted data, and the `--mission` argument. The first three tests
 * drive a GameWorld through its states and read the static handlers; the others call the parser
 * with a level count and need no world. MissionAutostart takes a zero-based index, while asset
 * names, warnings and the command line count from 1.
 */
using Fusewick.App;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Mission;

public class MissionAutostartTests
{
    [Fact]
    public void Launching_with_a_level_walks_from_the_menu_into_that_mission()
    {
        using var world = new GameWorld();
        // Install has to come before StartAtLaunch, which begins the walk; index 2 is "Level 3".
        MissionAutostart.Install(2);
        world.StartAtLaunch();
        world.RunUntilState(GameState.Mission, 200);

        Assert.Equal(2, MissionHandler.MissionId);
        Assert.Equal(2, ((Bomb)MissionHandler.Handler!.Bomb!).ActiveModules.Count);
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
            // These writes must not reach the asset, where Health would fall from 3 to 1 and
            // Length from 210 to 5. The range `[..1]` copies the array, so the null goes into a
            // new one-element array.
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
        // Reaching the lobby is not enough: the further 30 frames would show a mission that began
        // loading late.
        world.RunFrames(30);

        Assert.Equal(GameState.Lobby, world.Game.State);
        Assert.Contains(world.Host.Warnings, w => w == "[MissionAutostart] Level 501 could not be started; staying in the lobby.");
    }

    // The shipped campaign has eight levels.
    const int Levels = 8;

    [Theory]
    [InlineData(new[] { "--mission", "3" }, 3)]
    [InlineData(new[] { "--mission=1" }, 1)]
    [InlineData(new[] { "--mission", "8" }, 8)]
    public void The_command_line_names_the_level(string[] args, int level)
    {
        Assert.True(CommandLine.TryParse(args, Levels, out var options, out _));
        Assert.Equal(level, options.MissionLevel);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("two")]
    [InlineData("9")]
    [InlineData("99")]
    public void A_level_number_outside_the_campaign_is_refused(string value)
    {
        Assert.False(CommandLine.TryParse(new[] { "--mission", value }, Levels, out _, out var error));
        Assert.Equal($"--mission wants a level number from 1 to 8, not \"{value}\"", error);
    }

    /// <summary>
    /// With a level count of 0 the parser still accepts other arguments, and `--mission 1` fails
    /// over missing files rather than over its range.
    /// </summary>
    [Fact]
    public void Without_level_files_no_mission_can_be_started()
    {
        Assert.True(CommandLine.TryParse(new[] { "--frames", "3" }, 0, out _, out _));
        Assert.False(CommandLine.TryParse(new[] { "--mission", "1" }, 0, out _, out var error));
        Assert.Contains("level files are missing", error);
    }
}

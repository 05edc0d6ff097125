using Fusewick.Engine;

namespace Fusewick.Game.Tests.Content;

public class BootFlowTests
{
    [Fact]
    public void The_game_boots_through_Launch_into_the_menu_without_errors()
    {
        using var host = new HeadlessHost();
        var loaded = new List<string>();
        host.World.Scenes.Loaded += s => loaded.Add(s.Name);

        GameContent.Start(host.World);
        host.RunUntil(() => SceneManager.GetActiveScene().Name == "Menu", 10, "the menu scene");
        host.RunFrames(5);

        Assert.Equal(new[] { GameContent.BootScene, "Launch", "Menu" }, loaded);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_build_order_puts_the_boot_scene_first_and_Launch_next()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.World);

        Assert.Equal(GameContent.BootScene, SceneManager.GetSceneNameByBuildIndex(0));
        Assert.Equal("Launch", SceneManager.GetSceneNameByBuildIndex(1));
        Assert.True(host.World.Scenes.Exists("Menu"));
        Assert.True(host.World.Scenes.Exists("Mission"));
    }

    [Fact]
    public void A_loader_in_the_last_scene_of_the_build_logs_an_error_and_stays()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("Only", 0, _ => new GameObject("Loader").AddComponent<NextSceneLoader>());
        host.World.Scenes.LoadAsync(0);

        host.RunFrames(3);

        Assert.Equal("Only", SceneManager.GetActiveScene().Name);
        Assert.Contains(host.Errors, e => e.Contains("No scene follows \"Only\""));
    }
}

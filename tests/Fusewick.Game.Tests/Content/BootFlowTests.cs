/*
 * Starts the whole game content in a headless host and follows it from the boot scene through
 * Launch to the menu, and checks the build order that this path relies on.
 */
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Content;

public class BootFlowTests
{
    [Fact]
    public void The_game_boots_through_Launch_into_the_menu_without_errors()
    {
        using var host = new HeadlessHost();
        var loaded = new List<string>();
        // Subscribed before the start, so that the load of the boot scene is recorded too.
        host.World.Scenes.Loaded += s => loaded.Add(s.Name);

        GameContent.Start(host.World);
        host.RunUntil(() => SceneManager.GetActiveScene().Name == "Menu", 10, "the menu scene");
        // Further frames give the menu's objects time to run, so that their errors show up below.
        host.RunFrames(5);

        Assert.Equal(new[] { GameContent.BootScene, "Launch", "Menu" }, loaded);
        Assert.NotNull(GameObject.Find("Brackwater"));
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
}

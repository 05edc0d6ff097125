/*
 * Checks when the ad widgets call the Java side and how ShowAdBase.LoadedScene tracks the scenes
 * that have finished loading. The widget tests empty a BridgeWorld's record of Java calls, cause
 * an enabling, and compare the recorded method names. A widget enabled while its scene is being
 * built must stay silent; one enabled later calls at once.
 */
using AD.Tools;
using AD.Tools.ShowOnEnable;
using Fusewick.Bridge;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Bridge;

public class ShowOnEnableTests
{
    static readonly BridgeConfig Quiet = BridgeConfig.Desktop with { SimulatedRewards = false };

    [Fact]
    public void A_widget_active_as_its_scene_loads_shows_nothing_then_shows_at_each_enabling()
    {
        GameObject? widget = null;
        using var w = new BridgeWorld(Quiet);
        w.Host.World.Scenes.Register("Menu", 2, _ =>
        {
            widget = new GameObject("Ad On Open");
            widget.AddComponent<ShowBlackAd>();
        });
        SceneManager.LoadSceneAsync("Menu");
        w.Java!.Calls.Clear();
        w.Host.RunFrames(2);
        Assert.Empty(w.Java.Calls);
        Assert.Contains(2, ShowAdBase.LoadedScene);

        for (int i = 0; i < 2; i++)
        {
            // Switching off first makes the next line a real change of state; two rounds therefore
            // give two calls.
            widget!.SetActive(false);
            widget.SetActive(true);
        }
        Assert.Equal(new[] { "ShowInterstitialAd2", "ShowInterstitialAd2" }, w.Java.Methods);
    }

    [Theory]
    [InlineData(typeof(ShowBlackAd), "ShowInterstitialAd2")]
    [InlineData(typeof(ShowWhiteAD), "ShowInterstitialAd")]
    [InlineData(typeof(ShowBox), "BaoXiang")]
    public void Each_family_member_makes_its_own_request(Type widget, string method)
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Calls.Clear();
        var go = new GameObject("Widget");
        go.AddComponent(widget);
        Assert.Equal(new[] { method }, w.Java.Methods);
    }

    [Fact]
    public void A_reloaded_scene_is_not_counted_loaded_while_it_is_being_built_again()
    {
        int built = 0;
        using var w = new BridgeWorld(Quiet);
        w.Host.World.Scenes.Register("Menu", 2, _ =>
        {
            built++;
            new GameObject("Ad").AddComponent<ShowWhiteAD>();
        });
        SceneManager.LoadSceneAsync("Menu");
        w.Host.RunFrames(1);
        // Index 2 is in the set from the first load, so it has to leave before the rebuild, or the
        // new widget would make a call.
        SceneManager.LoadSceneAsync("Menu");
        w.Java!.Calls.Clear();
        w.Host.RunFrames(1);
        // Proves that the builder ran again; without it an empty call record would prove nothing.
        Assert.Equal(2, built);
        Assert.Empty(w.Java.Calls);
    }

    [Fact]
    public void Scenes_leave_the_loaded_set_when_unloaded_and_each_world_starts_afresh()
    {
        using (var w = new BridgeWorld(Quiet))
        {
            Assert.Contains(BridgeWorld.LaunchIndex, ShowAdBase.LoadedScene);
            Assert.DoesNotContain(BridgeWorld.BootIndex, ShowAdBase.LoadedScene);
        }
        using var host = new HeadlessHost();
        // The new host drops the indexes left by the disposed world, leaving just -1.
        Assert.Equal(new[] { -1 }, ShowAdBase.LoadedScene);
    }
}

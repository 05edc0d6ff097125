/*
 * Tests the boot scene that sets up the ad layer and then loads the next scene. Most tests let
 * BridgeWorld do the booting and look at the objects and log lines it leaves behind; two build
 * their own HeadlessHost because they need control over what the scene contains. The shared state
 * lies in static entry points such as GameEntry and AutoAdSettings.Instance, so a second boot must
 * find the existing objects and not add others.
 */
using AdEvent;
using Fusewick.Bridge;
using Fusewick.Engine;
using Quillmere;

namespace Fusewick.Game.Tests.Bridge;

public class BootFlowTests
{
    [Fact]
    public void The_boot_scene_brings_up_the_ad_layer_then_hands_over_to_the_next_scene()
    {
        using var w = new BridgeWorld(recordJava: false, launch: () => new GameObject("Launch Root").AddComponent<GameScene>());

        var root = GameObject.Find("Brackwater")!;
        Assert.NotNull(root.GetComponent<AdComponent>());
        Assert.NotNull(root.GetComponent<NativeMsgReceiver>());
        // Boot itself is registered with index 0 in the tests below. An index of -1 shows that the
        // root and the settings no longer belong to a numbered scene, and so they are still there
        // after the hand-over.
        Assert.Equal(-1, root.Scene!.BuildIndex);
        Assert.Equal(-1, w.Settings.GameObject.Scene!.BuildIndex);
        Assert.Contains("[AdComponent] 添加NativeMsgReceiver到Brackwater.", w.Lines(LogLevel.Info));
        Assert.True(GameEntry.AntiAddiction!.IsFinished);
        Assert.False(GameEntry.AntiAddiction.LoadingPanelVisible);
        Assert.False(GameEntry.AntiAddiction.LogCanvasVisible);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void On_the_desktop_a_reward_button_gives_its_help_at_once()
    {
        using var w = new BridgeWorld(recordJava: false);
        bool moreTime = false;
        // No frame runs between this call and the check, so the reward callback has to be called
        // before ShowRewardAD returns.
        ADManager.Instance.ShowRewardAD(() => moreTime = true, null);
        Assert.True(moreTime);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void A_second_refresh_finds_the_receiver_already_there()
    {
        using var w = new BridgeWorld();
        var receiver = w.Ad.NativeMsgReceiver;
        // The message is about something else, but handling it refreshes the ad layer, and that is
        // when the receiver is looked up again.
        var log = w.LogOf(() => w.Settings.Receiver("EyePanel True"));
        Assert.Contains(log, l => l.Text == "[AdComponent] 已有NativeMsgReceiver,无需再次添加.");
        Assert.Same(receiver, w.Ad.NativeMsgReceiver);
        Assert.Single(GameObject.Find("Brackwater")!.GetComponents<NativeMsgReceiver>());
    }

    [Fact]
    public void The_refresh_logs_the_layer_state_in_order()
    {
        using var w = new BridgeWorld();
        var log = w.LogOf(() => w.Settings.Receiver("SetOrientation 1"));
        // Only the first four lines are compared, in order, so a refresh may log more after them.
        Assert.Equal(new[]
        {
            "[AdComponent] 白包：False",
            "[AdComponent] 模拟发送奖励：True",
            "[AdComponent] 当前游戏发布平台：Android",
            "[AdComponent] 当前游戏运营平台：Google",
        }, log.Select(l => l.Text).Take(4));
    }

    [Fact]
    public void Without_a_next_scene_the_boot_scene_stays_and_says_so()
    {
        using var host = new HeadlessHost();
        // Boot is the only scene registered, so there is nothing to hand over to. The boot scene
        // must then stay active and warn instead of failing.
        host.World.Scenes.Register("Boot", 0, _ => BridgeBoot.Create());
        SceneManager.LoadSceneAsync("Boot");
        host.RunFrames(3);
        Assert.Equal("Boot", SceneManager.GetActiveScene().Name);
        Assert.Contains(host.Warnings, l => l.StartsWith("[AntiAddictionComponent]"));
    }

    [Fact]
    public void Booting_twice_keeps_one_root_and_one_settings_object()
    {
        using var w = new BridgeWorld();
        var root = GameObject.Find("Brackwater");
        var settings = w.Settings;
        BridgeBoot.Create();
        // The world has already booted once. These frames let the second boot run its start-up
        // code before the objects are counted.
        w.Host.RunFrames(2);
        Assert.Same(root, GameObject.Find("Brackwater"));
        Assert.Same(settings, AutoAdSettings.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AutoAdSettings>());
        Assert.Single(EngineObject.FindObjectsOfType<AdComponent>());
    }

    [Fact]
    public void The_ad_layer_is_set_up_before_any_other_boot_object_starts()
    {
        using var host = new HeadlessHost();
        // The service is set before the scene loads, as the ad layer may ask for the bridge while
        // it is being set up.
        host.World.Services.Set<APK.IJavaBridge>(new RecordingJava());
        EarlyReader? reader = null;
        host.World.Scenes.Register("Boot", 0, _ =>
        {
            // Made before BridgeBoot.Create, so this Start would come too early if the ad layer
            // waited for its own Start to set the platform.
            reader = new GameObject("Made First").AddComponent<EarlyReader>();
            // With LoadNextScene off, the test stays in the boot scene and needs no second one.
            BridgeBoot.Create(BridgeConfig.Desktop with { LoadNextScene = false });
        });
        SceneManager.LoadSceneAsync("Boot");
        host.RunFrames(1);
        Assert.True(reader!.SawPlatform);
    }

    /// <summary>
    /// Notes in its Start whether the platform was known by then. The ?. makes a missing ad
    /// component count as false instead of throwing.
    /// </summary>
    public sealed class EarlyReader : Behaviour
    {
        public bool SawPlatform;
        protected override void Start() => SawPlatform = GameEntry.Ad?.CurrentGamePlatform is not null;
    }
}

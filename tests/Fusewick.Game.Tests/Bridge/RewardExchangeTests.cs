/*
 * Follows a reward from the game's request to the action that pays it out. ShowRewardAD registers
 * the action under a fixed id and asks the phone for a video; the phone's success message, sent to
 * the object "Brackwater", looks up the id and runs the action. With simulated rewards the ad
 * component delivers that success itself, within the request. Tests with RealAds keep the two
 * halves apart and let NativeSuccess play the phone.
 */
using AdEvent;
using Fusewick.Bridge;
using Fusewick.Engine;
using Quillmere;

namespace Fusewick.Game.Tests.Bridge;

public class RewardExchangeTests
{
    const string Id = "2406060107436";
    static readonly BridgeConfig RealAds = BridgeConfig.Desktop with { SimulatedRewards = false };

    /// <summary>
    /// The assertion only proves that the message found its object and method. It also holds for an
    /// id nobody registered, so tests must check the reward itself.
    /// </summary>
    static void NativeSuccess(string method = "OnRewardedVideoAdSuccess", string id = Id) =>
        Assert.True(Messaging.SendMessage("Brackwater", method, id));

    [Fact]
    public void A_rewarded_request_asks_the_phone_with_the_fixed_id_and_runs_its_action_on_success_only()
    {
        using var w = new BridgeWorld(RealAds);
        int rewards = 0, failures = 0;
        ADManager.Instance.ShowRewardAD(() => rewards++, () => failures++);

        var call = Assert.Single(w.Java!.Calls, c => c.Method == "ShowRewardedVideoAd");
        Assert.Equal(new object[] { Id }, call.Args);
        // The request alone pays nothing; the action waits for the success message.
        Assert.Equal(0, rewards);

        NativeSuccess();
        Assert.Equal(1, rewards);
        Assert.Equal(0, failures);
    }

    [Fact]
    public void Two_requests_before_the_first_ad_ends_leave_only_the_second_pending()
    {
        using var w = new BridgeWorld(RealAds);
        var ran = new List<string>();
        ADManager.Instance.ShowRewardAD(() => ran.Add("more time"), null);
        var log = w.LogOf(() => ADManager.Instance.ShowRewardAD(() => ran.Add("forgive"), null));

        // All requests share one id, so the second must withdraw the first before it can register.
        // The first action is lost without being run, and its caller is not told.
        Assert.Equal(new[]
        {
            $"[AdEventManager] <color=#FF00FFFF>event:{Id} unregister <color=#00FF00FF>success</color></color>",
            $"[AdEventManager] <color=#00FFFFFF>event:{Id} register <color=#00FF00FF>success</color></color>",
        }, log.Where(l => l.Text.StartsWith("[AdEventManager]")).Select(l => l.Text));
        NativeSuccess();
        Assert.Equal(new[] { "forgive" }, ran);
        Assert.Equal(new[] { Id }, AdEventManager.Instance.EventIds);
    }

    /// <summary>
    /// A success does not remove the event, so each further message with the same id pays again
    /// until the id is withdrawn or replaced. All four native methods end in the same lookup.
    /// </summary>
    [Theory]
    [InlineData("OnRewardedVideoAdSuccess")]
    [InlineData("OnPaySuccess")]
    [InlineData("OnBannerAdSuccess")]
    [InlineData("OnFullScreeAdSuccess")]
    public void A_repeated_success_message_rewards_again_through_every_native_entry(string method)
    {
        using var w = new BridgeWorld(RealAds);
        int rewards = 0;
        ADManager.Instance.ShowRewardAD(() => rewards++, null);
        NativeSuccess(method);
        NativeSuccess(method);
        Assert.Equal(2, rewards);
    }

    /// <summary>
    /// An unknown id is an error, an empty one only a warning, and neither touches the action that
    /// is pending under the fixed id.
    /// </summary>
    [Theory]
    [InlineData("123", LogLevel.Error, "[NativeMsgReceiver] 发放奖励123失败.")]
    [InlineData("", LogLevel.Warning, "[NativeMsgReceiver] 发放奖励【null or empty】失败.")]
    public void A_success_for_an_unknown_or_empty_id_runs_nothing(string id, LogLevel level, string line)
    {
        using var w = new BridgeWorld(RealAds);
        int rewards = 0;
        ADManager.Instance.ShowRewardAD(() => rewards++, null);
        var log = w.LogOf(() => NativeSuccess(id: id));
        Assert.Contains((level, line), log);
        Assert.Equal(0, rewards);
        Assert.False(w.Ad.NativeMsgReceiver!.MsgProcess(null));
    }

    [Fact]
    public void With_simulated_rewards_the_reward_arrives_before_the_request_returns()
    {
        using var w = new BridgeWorld();
        int rewards = 0;
        var log = w.LogOf(() => ADManager.Instance.ShowRewardAD(() => rewards++, null));

        Assert.Equal(1, rewards);
        // In this mode the phone is left out entirely, so the reward can't arrive a second time
        // from a real ad.
        Assert.DoesNotContain("ShowRewardedVideoAd", w.Java!.Methods);
        var texts = log.Select(l => l.Text).ToList();
        int simulated = texts.IndexOf($"[AdComponent] 模拟发送奖励，参数:{Id}.");
        int delivered = texts.IndexOf($"[NativeMsgReceiver] 发送奖励，参数:{Id}.");
        // IndexOf gives -1 for a missing line. Requiring the first index to be at least 0 and the
        // second to be larger proves that both lines exist and come in this order.
        Assert.True(simulated >= 0 && delivered > simulated, string.Join("\n", texts));
    }

    [Fact]
    public void No_action_means_no_request()
    {
        using var w = new BridgeWorld(RealAds);
        ADManager.Instance.ShowRewardAD(null, () => { });
        // A null success action ends the request before anything is registered, so not even the
        // registry object comes into being.
        Assert.Null(EngineObject.FindObjectOfType<AdEventManager>());
        Assert.DoesNotContain("ShowRewardedVideoAd", w.Java!.Methods);
    }

    [Fact]
    public void The_registry_lives_on_its_own_persistent_object_and_survives_scene_loads()
    {
        using var w = new BridgeWorld(RealAds);
        int rewards = 0;
        ADManager.Instance.ShowRewardAD(() => rewards++, null);
        var registry = AdEventManager.Instance;
        Assert.Equal("AdEventManager", registry.GameObject.Name);

        // Loads a scene while a reward is pending, as happens when the player moves on before the
        // ad ends.
        SceneManager.LoadSceneAsync("Launch");
        w.Host.RunFrames(2);
        Assert.Same(registry, AdEventManager.Instance);
        NativeSuccess();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_disabled_registry_withdraws_its_events_and_starts_empty_when_enabled_again()
    {
        using var w = new BridgeWorld(RealAds);
        int rewards = 0;
        ADManager.Instance.ShowRewardAD(() => rewards++, null);
        var registry = AdEventManager.Instance;
        // Disabling takes the registry's events out of the receiver as well. Enabling it again
        // does not bring them back, so a reward pending at that moment is lost.
        registry.Enabled = false;
        Assert.False(w.Ad.NativeMsgReceiver!.HasEvent(Id));
        registry.Enabled = true;
        Assert.Empty(registry.EventIds);
        w.LogOf(() => NativeSuccess());
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void Acquired_events_get_fresh_guid_ids_and_release_through_the_registry()
    {
        using var w = new BridgeWorld(RealAds);
        var a = AdEventManager.AcquireEvent(() => { });
        var b = AdEventManager.AcquireEvent(() => { });
        // The usual lower-case Guid form with hyphens, unlike the fixed numeric id of
        // ShowRewardAD, so acquired events don't replace one another.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a.EventId);
        Assert.NotEqual(a, b);
        // Equality goes by EventId: a separately built AutoEvent with the same id is equal to the
        // acquired one.
        Assert.Equal(a, new AutoEvent { EventId = a.EventId });
        Assert.True(w.Ad.NativeMsgReceiver!.HasEvent(a.EventId));
        // Release takes out its own id only; the event held by b stays registered.
        a.Release();
        Assert.False(w.Ad.NativeMsgReceiver.HasEvent(a.EventId));
        Assert.True(w.Ad.NativeMsgReceiver.HasEvent(b.EventId));
    }

    [Fact]
    public void The_receiver_refuses_empty_and_duplicate_ids()
    {
        using var w = new BridgeWorld(RealAds);
        var receiver = w.Ad.NativeMsgReceiver!;
        Assert.False(receiver.AddEvent("", _ => { }));
        Assert.True(receiver.AddEvent("x", _ => { }));
        // A duplicate is refused, not replaced. Whoever wants to reuse an id must remove it first,
        // as the second reward request does.
        Assert.False(receiver.AddEvent("x", _ => { }));
        Assert.True(receiver.RemoveEvent("x"));
        Assert.False(receiver.RemoveEvent("x"));
        Assert.False(receiver.RemoveEvent(""));
        Assert.True(NativeMsgReceiver.IsNumber("0123"));
        // An empty text counts as a number because it holds no character that isn't a digit, so
        // callers must test for empty separately.
        Assert.True(NativeMsgReceiver.IsNumber(""));
        Assert.False(NativeMsgReceiver.IsNumber("12a"));
    }

    [Fact]
    public void A_reward_action_that_throws_is_logged_and_does_not_reach_the_native_side()
    {
        using var w = new BridgeWorld();
        // Rewards are simulated here, so the action throws inside the request itself. The
        // exception ends up in the log and ShowRewardAD returns normally.
        var log = w.LogOf(() => ADManager.Instance.ShowRewardAD(() => throw new InvalidOperationException("bomb gone"), null));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("bomb gone"));
    }

    [Fact]
    public void A_message_reward_reaches_the_named_object_with_its_text()
    {
        using var w = new BridgeWorld();
        var target = new GameObject("RewardTarget").AddComponent<MessageProbe>();
        // The arguments are object name, method name and text. The reward is delivered by message,
        // so the target needs a public method that takes a string.
        ADManager.Instance.ShowRewardAD("RewardTarget", "Got", "radar", null);
        Assert.Equal(new[] { "radar" }, target.Received);
    }

    [Fact]
    public void The_older_reward_manager_runs_its_pending_action_once()
    {
        using var w = new BridgeWorld(RealAds);
        int rewards = 0;
        RewardManager.ShowRewardAD(() => rewards++, null);
        Assert.NotNull(GameObject.Find(RewardManager.GUID));
        NativeSuccess();
        NativeSuccess();
        // Two success messages pay once here, because this manager gives up its action after
        // running it, whereas ADManager's event pays again on each message.
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Without_the_framework_every_entry_point_returns_quietly_and_warns_once()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        ADManager.Instance.ShowBlackAd();
        ADManager.Instance.ShowWhiteAd();
        ADManager.Instance.ShowBox();
        ADManager.Instance.Show(Addition.宝箱);
        // The failure action is not run either: calls stays 0, so a caller waiting for one of the
        // two actions hears nothing.
        ADManager.Instance.ShowRewardAD(() => calls++, () => calls++);
        Assert.Equal(0, calls);
        // Five calls to the entry points share a single warning, so a game without the framework
        // doesn't fill its log.
        Assert.Single(host.Warnings);
        Assert.Empty(host.Errors);
        Assert.Contains($"[AdEventManager] <color=#00FFFFFF>event:{Id} register <color=#FF0000FF>failure</color></color>",
            host.LogLines.Select(l => l.Text));
    }

    public sealed class MessageProbe : Behaviour
    {
        public readonly List<string?> Received = new();
        public void Got(string? text) => Received.Add(text);
    }
}

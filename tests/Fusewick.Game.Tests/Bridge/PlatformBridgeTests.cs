/*
 * Exercises the platform objects that turn game requests into Java calls, and what the game gets
 * back when Java answers, refuses or is absent. Tests script RecordingJava with results or failing
 * method names, act through a PlatformAndroid, a PlatformHarmony or the ad component, then read
 * the recorded calls and the log. Starting the world already calls Java, for instance to ask the
 * app type, so tests that count calls clear the list, filter by method name or compare with an
 * earlier count.
 */
using APK;
using Fusewick.Bridge;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Bridge;

public class PlatformBridgeTests
{
    static readonly BridgeConfig Quiet = BridgeConfig.Desktop with { SimulatedRewards = false };

    /// <summary>
    /// Each argument is followed by a semicolon, the last one included, so "x" and "y" give "x;y;".
    /// An empty array is written as a word of its own instead of an empty text.
    /// </summary>
    [Theory]
    [InlineData(new object[0], "空")]
    [InlineData(new object[] { "x", "y" }, "x;y;")]
    [InlineData(new object[] { 7 }, "7;")]
    public void Arguments_are_written_into_failure_logs_as_text(object[] args, string text) =>
        Assert.Equal(text, AppPlatformBase.GetArgsStr(args));

    /// <summary>
    /// The answer is a number, not a flag: 0 allows quitting, and both 1 and -1 forbid it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void The_native_side_allows_quitting_with_zero(int answer, bool allowed)
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Results["AllowVeltraQuit"] = answer;
        var platform = new PlatformAndroid();
        var log = w.LogOf(() => Assert.Equal(allowed, platform.AllowVeltraQuit));
        Assert.Contains(log, l => l.Text == $"[PlatformAndroid] 允许Veltra退出？：{allowed}，返回值为：{answer}");
    }

    [Fact]
    public void Quit_quits_the_application_itself_when_allowed_otherwise_asks_the_phone()
    {
        using var w = new BridgeWorld(Quiet);
        var platform = new PlatformAndroid();
        // With 1 the application may not quit by itself, so Quit is passed on to Java with its
        // arguments.
        w.Java!.Results["AllowVeltraQuit"] = 1;
        Assert.True(platform.Quit([]));
        Assert.True(platform.Quit([3]));
        // An argument that is not a number is refused before Java is reached, so the list below
        // holds two calls for three attempts.
        Assert.False(platform.Quit(["three"]));
        var quits = w.Java.Calls.Where(c => c.Method == "Quit").Select(c => c.Args).ToList();
        Assert.Equal(new[] { new object[0], new object[] { 3 } }, quits);
        Assert.False(w.Host.World.App.QuitConfirmed);

        w.Java.Results["AllowVeltraQuit"] = 0;
        Assert.True(platform.Quit([]));
        Assert.True(w.Host.World.App.QuitConfirmed);
        // Still the two calls from before: once quitting is allowed, the application quits itself
        // and Java is not told.
        Assert.Equal(2, w.Java.Calls.Count(c => c.Method == "Quit"));
    }

    [Fact]
    public void The_app_type_is_asked_during_the_first_30_seconds_and_frozen_after()
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Results["GetAppType"] = "2";
        var platform = new PlatformAndroid();
        // Java gives the type as text, "2", which is turned into a number. The caller's arguments
        // are dropped, as the next check shows.
        Assert.Equal(2, platform.GetAppType(["ignored"]));
        Assert.Equal(new object[0], w.Java.Calls.Last(c => c.Method == "GetAppType").Args);

        // One second past the limit. From here on each platform object keeps the type it last
        // learned.
        w.Host.Clock.Advance(31);
        w.Java.Results["GetAppType"] = "5";
        int asked = w.Java.Calls.Count(c => c.Method == "GetAppType");
        Assert.Equal(2, platform.GetAppType([]));
        // An object created after the limit never gets to ask, so its type stays 0 although Java
        // would now answer 5.
        Assert.Equal(0, new PlatformAndroid().GetAppType([]));
        // The refresh builds a new platform object, so the ad component also falls back to 0 when
        // the store is switched this late.
        w.Settings.Receiver("SetPlatform Oppo");
        Assert.Equal(0, w.Ad.GetAppType());
        Assert.Equal(asked, w.Java.Calls.Count(c => c.Method == "GetAppType"));
    }

    /// <summary>
    /// Text that can't be parsed and a null both become 0, and 0 is the type that counts as free. A
    /// failed answer therefore makes the app a free one, while -1 does not.
    /// </summary>
    [Theory]
    [InlineData("7", 7, false)]
    [InlineData("0", 0, true)]
    [InlineData("-1", -1, false)]
    [InlineData("abc", 0, true)]
    [InlineData(null, 0, true)]
    public void An_app_type_that_is_not_a_number_counts_as_zero(string? answer, int type, bool free)
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Results["GetAppType"] = answer;
        Assert.Equal(type, new PlatformAndroid().GetAppType([]));
        Assert.Equal(free, new PlatformAndroid().IsFreeApp);
    }

    [Theory]
    [InlineData(1, Language.ChineseSimplified)]
    [InlineData(2, Language.English)]
    [InlineData(7, Language.Unspecified)]
    public void An_unknown_language_number_counts_as_unspecified(int answer, Language language)
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Results["GetAppLanguage"] = answer;
        Assert.Equal(language, new PlatformAndroid().GetAppLanguage([]));
    }

    /// <summary>
    /// Most Java methods share the name of the C# operation, but ContactCustomerService calls
    /// "ShowContact". Pay's amount of 600 is not among the arguments that reach Java; only the
    /// array is passed on.
    /// </summary>
    public static TheoryData<Func<IPlatform, bool>, string> AndroidCalls => new()
    {
        { p => p.ShowInterstitialAd(["a"]), "ShowInterstitialAd" },
        { p => p.ShowInterstitialAd2(["a"]), "ShowInterstitialAd2" },
        { p => p.ShowRewardedVideoAd(["a"]), "ShowRewardedVideoAd" },
        { p => p.ShowBannerAd(["a"]), "ShowBannerAd" },
        { p => p.ShowFullScreenAd(["a"]), "ShowFullScreenAd" },
        { p => p.ShowOpenReward(["a"]), "ShowOpenReward" },
        { p => p.BaoXiang(["a"]), "BaoXiang" },
        { p => p.ShowAutoNative(["a"]), "ShowAutoNative" },
        { p => p.ShowInterstitialVideoAd(["a"]), "ShowInterstitialVideoAd" },
        { p => p.CleanPackageData(["a"]), "CleanPackageData" },
        { p => p.MoreWonderful(["a"]), "MoreWonderful" },
        { p => p.ContactCustomerService(["a"]), "ShowContact" },
        { p => p.PrivacyPolicy(["a"]), "PrivacyPolicy" },
        { p => p.Replenishment(["a"]), "Replenishment" },
        { p => p.Pay(600, ["a"]), "Pay" },
    };

    [Theory]
    [MemberData(nameof(AndroidCalls))]
    public void Each_android_operation_calls_its_java_method_with_the_arguments(Func<IPlatform, bool> op, string method)
    {
        using var w = new BridgeWorld(Quiet);
        // Drops the calls made while the world started, so that Assert.Single sees just the
        // operation under test.
        w.Java!.Calls.Clear();
        Assert.True(op(new PlatformAndroid()));
        var call = Assert.Single(w.Java.Calls);
        Assert.Equal(method, call.Method);
        Assert.Equal(new object[] { "a" }, call.Args);
    }

    /// <summary>
    /// Seven rows for six operations: ShowRewardedVideoAd appears with and without an id to show
    /// that the argument makes no difference.
    /// </summary>
    public static TheoryData<Func<IPlatform, bool>> HarmonySilent => new()
    {
        p => p.ShowInterstitialAd([]),
        p => p.ShowInterstitialAd2([]),
        p => p.ShowOpenReward([]),
        p => p.ShowRewardedVideoAd([]),
        p => p.ShowRewardedVideoAd(["id"]),
        p => p.CleanPackageData([]),
        p => p.PrivacyPolicy([]),
    };

    [Theory]
    [MemberData(nameof(HarmonySilent))]
    public void On_harmony_six_operations_report_success_without_a_java_call(Func<IPlatform, bool> op)
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Calls.Clear();
        // With these names set to fail, an attempted call would turn the result to false, so a
        // true result can't come from a Java call that happened to succeed.
        w.Java.Failing.UnionWith(["ShowInterstitialAd", "ShowInterstitialAd2", "ShowRewardedVideoAd"]);
        Assert.True(op(new PlatformHarmony()));
        Assert.Empty(w.Java.Calls);
    }

    [Fact]
    public void On_harmony_the_other_operations_call_java_and_failures_are_information()
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Failing.Add("BaoXiang");
        // The result is false as on Android, but the message is logged as Info where
        // PlatformAndroid uses Warning. A search for warnings won't show failures on Harmony.
        var log = w.LogOf(() => Assert.False(new PlatformHarmony().BaoXiang([])));
        Assert.Contains((LogLevel.Info, "[PlatformHarmony] 调用Android层参数为【空】的方法【BaoXiang】时发生错误：activity refused"), log);
    }

    [Fact]
    public void A_failing_java_call_is_logged_each_time_and_gives_false()
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Failing.Add("ShowInterstitialAd");
        var platform = new PlatformAndroid();
        var log = w.LogOf(() =>
        {
            Assert.False(platform.ShowInterstitialAd(["x", "y"]));
            Assert.False(platform.ShowInterstitialAd(["x", "y"]));
        });
        // A refused call is reported every time, even with the same method and arguments. The
        // once-per-method rule holds only where there is no native layer.
        Assert.Equal(2, log.Count(l => l == (LogLevel.Warning,
            "[PlatformAndroid] 调用Android层参数为【x;y;】的方法【ShowInterstitialAd】时发生错误：activity refused")));
    }

    [Fact]
    public void On_the_desktop_there_is_no_native_layer_an_ad_shows_nothing_and_each_method_warns_once()
    {
        // No bridge is registered here, so each Java call fails with "no native layer" instead of
        // being recorded.
        using var w = new BridgeWorld(Quiet, recordJava: false);
        Assert.Contains(w.Lines(LogLevel.Warning), l => l == "[PlatformAndroid] 调用Android层参数为【空】的方法【GetAppType】时发生错误：no native layer");
        var log = w.LogOf(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                ADManager.Instance.ShowBlackAd();
                ADManager.Instance.ShowWhiteAd();
                ADManager.Instance.ShowBox();
            }
        });
        // Nine calls leave three warnings, in the order of the first round. They also show the
        // pairing: black uses ShowInterstitialAd2, white ShowInterstitialAd, and the box BaoXiang.
        Assert.Equal(new[]
        {
            "[PlatformAndroid] 调用Android层参数为【空】的方法【ShowInterstitialAd2】时发生错误：no native layer",
            "[PlatformAndroid] 调用Android层参数为【空】的方法【ShowInterstitialAd】时发生错误：no native layer",
            "[PlatformAndroid] 调用Android层参数为【空】的方法【BaoXiang】时发生错误：no native layer",
        }, log.Select(l => l.Text));
        Assert.Empty(w.Host.Errors);
        Assert.False(w.Ad.ShowInterstitialAd([]));
        // Without an answer quitting counts as allowed, so the game can still be closed on the
        // desktop.
        Assert.True(w.Ad.CurrentGamePlatform!.AllowVeltraQuit);
    }

    [Fact]
    public void A_switch_to_ios_keeps_the_platform_object_there_was()
    {
        using var w = new BridgeWorld(Quiet);
        var before = w.Ad.CurrentGamePlatform;
        w.Ad.CurrentAppPlatform = AppPlatform.Ios;
        // Setting the property alone builds nothing; Init does the choosing. For Ios it leaves the
        // old object in place, while for Pc it builds a new PlatformAndroid.
        w.Ad.Init();
        Assert.Same(before, w.Ad.CurrentGamePlatform);
        w.Ad.CurrentAppPlatform = AppPlatform.Pc;
        w.Ad.Init();
        Assert.IsType<PlatformAndroid>(w.Ad.CurrentGamePlatform);
        Assert.NotSame(before, w.Ad.CurrentGamePlatform);
    }

    [Fact]
    public void The_hw_store_also_asks_for_replenishment_at_every_refresh()
    {
        using var w = new BridgeWorld(Quiet);
        w.Settings.Receiver("SetPlatform Hw");
        Assert.Single(w.Java!.Calls, c => c.Method == "Replenishment");
        w.Settings.Receiver("SetPlatform Oppo");
        // Still one call in all: the refresh after the switch to Oppo added none, so the request
        // depends on the store and not on the refresh alone.
        Assert.Single(w.Java.Calls, c => c.Method == "Replenishment");
    }

    [Fact]
    public void The_entry_points_reach_the_phone_through_the_ad_component()
    {
        using var w = new BridgeWorld(Quiet);
        w.Java!.Calls.Clear();
        ADManager.Instance.ShowBlackAd();
        ADManager.Instance.ShowWhiteAd();
        ADManager.Instance.ShowBox();
        ADManager.Instance.Show(Addition.宝箱);
        AdTotalManager.Instance.ShowBlackAd();
        Assert.Equal(new[] { "ShowInterstitialAd2", "ShowInterstitialAd", "BaoXiang", "BaoXiang", "ShowInterstitialAd2" }, w.Java.Methods);
        Assert.All(w.Java.Calls, c => Assert.Empty(c.Args));
        // The ad component drops the arguments on this route, whereas PlatformAndroid called
        // directly passes them to Java.
        Assert.True(w.Ad.BaoXiang(["ignored"]));
        Assert.Empty(w.Java.Calls[^1].Args);
    }
}

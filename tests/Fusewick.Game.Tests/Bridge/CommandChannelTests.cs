/*
 * Exercises the text command channel: a message given to the settings object's Receiver is cut
 * into lines, each line is parsed into a word and arguments, the command of that name runs, and
 * one OnRefresh follows. Most tests start a BridgeWorld, send text through Receiver, then read the
 * ad component, the settings object or the log. OnRefresh is static, so tests that subscribe to it
 * unsubscribe in a finally block. Parsing and table building are tested directly on CmdManager,
 * the latter with the small command classes nested at the end.
 */
using AdEvent;
using APK;
using Fusewick.Bridge;
using Fusewick.Engine;
using Quillmere;

namespace Fusewick.Game.Tests.Bridge;

public class CommandChannelTests
{
    /// <summary>
    /// Blanks are never merged or trimmed. In "Reward  True" the first blank ends the word and the
    /// second ends an empty argument, giving "" and "True". Three blanks give an empty word and
    /// three empty arguments, while a line without a blank gives no arguments at all, not one empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData("Reward True", "Reward", new[] { "True" })]
    [InlineData("Reward", "Reward", new string[0])]
    [InlineData("Reward  True", "Reward", new[] { "", "True" })]
    [InlineData("Reward ", "Reward", new[] { "" })]
    [InlineData("SetOrientation 7 ", "SetOrientation", new[] { "7", "" })]
    [InlineData("A b c", "A", new[] { "b", "c" })]
    [InlineData(" x", "", new[] { "x" })]
    [InlineData("   ", "", new[] { "", "", "" })]
    public void A_line_splits_at_the_first_blank_then_at_every_single_blank(string line, string word, string[] args)
    {
        var (w, a) = CmdManager.Parse(line);
        Assert.Equal(word, w);
        Assert.Equal(args, a);
    }

    [Theory]
    [InlineData("Reward  True")]          // two blanks: two arguments
    [InlineData("Reward yes")]
    [InlineData("SetPlatform harmony")]   // names are exact
    [InlineData("SetPlatform Hw Oppo")]
    [InlineData("SetPlatform ")]
    [InlineData("SetOrientation x")]
    [InlineData("SetOrientation 99999999999")]
    [InlineData("EyePanel maybe")]
    [InlineData("reward True")]           // command words are exact
    [InlineData("Teleport 3")]
    [InlineData("   ")]
    public void A_bad_line_is_logged_once_as_an_invalid_token_and_the_refresh_still_runs(string line)
    {
        using var w = new BridgeWorld();
        bool before = w.Ad.SimulatedRewards;
        var platform = w.Settings.platform;
        int refreshes = 0;
        // Count captures a local, yet both conversions to a delegate share one target and method,
        // so the -= in the finally block removes exactly what += added.
        void Count() => refreshes++;
        AutoAdSettings.OnRefresh += Count;
        try
        {
            var log = w.LogOf(() => w.Settings.Receiver(line));
            // Exactly one error is allowed: a rejected line must not be reported a second time by
            // the refresh that follows it.
            var error = Assert.Single(log, l => l.Level == LogLevel.Error);
            Assert.StartsWith($"[CmdManager] Invalid token : {line}\n ", error.Text);
            Assert.Equal(1, refreshes);
            // A rejected line must leave the state as it was, including "SetPlatform Hw Oppo",
            // whose first argument alone would have been valid.
            Assert.Equal(before, w.Ad.SimulatedRewards);
            Assert.Equal(platform, w.Settings.platform);
        }
        finally { AutoAdSettings.OnRefresh -= Count; }
    }

    /// <summary>
    /// The argument may be a name or a number: "108" and "Harmony" pick the same store. A number
    /// that names no store is accepted too, so 999 is stored as it stands and ends up on the
    /// Android platform object.
    /// </summary>
    [Theory]
    [InlineData("SetPlatform Harmony", GamePlatform.Harmony, AppPlatform.Harmony, typeof(PlatformHarmony))]
    [InlineData("SetPlatform 108", GamePlatform.Harmony, AppPlatform.Harmony, typeof(PlatformHarmony))]
    [InlineData("SetPlatform Oppo", GamePlatform.Oppo, AppPlatform.Android, typeof(PlatformAndroid))]
    [InlineData("SetPlatform 999", (GamePlatform)999, AppPlatform.Android, typeof(PlatformAndroid))]
    public void SetPlatform_picks_the_store_and_the_refresh_builds_its_platform_object(
        string line, GamePlatform store, AppPlatform release, Type platformType)
    {
        using var w = new BridgeWorld();
        // The refresh runs inside Receiver, so the new platform object already exists when this
        // call returns and can be checked without running a frame.
        var log = w.LogOf(() => w.Settings.Receiver(line));
        Assert.Equal(store, w.Settings.platform);
        Assert.Equal(store, w.Ad.CurrentGamePlatformType);
        Assert.Equal(release, w.Ad.CurrentAppPlatform);
        Assert.IsType(platformType, w.Ad.CurrentGamePlatform);
        Assert.Contains(log, l => l.Text == $"[AdComponent] 设置当前发布平台为：{release}");
        Assert.Contains(log, l => l.Text == $"[AdComponent] 当前游戏运营平台：{store}");
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Commands_without_an_argument_only_report_the_current_value()
    {
        using var w = new BridgeWorld();
        var log = w.LogOf(() => w.Settings.Receiver("SetPlatform\nReward\nEyePanel\nSetOrientation"));
        // Take(4) leaves out whatever the refresh logs after the commands. The Reward report is a
        // single log entry with a line break in its text, so the four commands give four entries.
        Assert.Equal(new[]
        {
            "[SetPlatform] Current Platform:Google",
            "[Reward] True\nTrue 表示直接发放奖励，无激励角标;False 反之",
            "[EyePanel] True",
            $"[SetOrientation] {(int)w.Settings.orientation}",
        }, log.Select(l => l.Text).Take(4));
        Assert.True(w.Ad.SimulatedRewards);
    }

    [Theory]
    [InlineData("Reward False", false)]
    [InlineData("Reward fAlSe", false)]
    [InlineData("Reward TRUE", true)]
    public void Reward_sets_simulated_rewards_and_the_badge_opposite(string line, bool simulated)
    {
        // The world starts with the opposite value, so the checks below can't pass unless the
        // command really changed it.
        using var w = new BridgeWorld(BridgeConfig.Desktop with { SimulatedRewards = !simulated });
        w.Settings.Receiver(line);
        Assert.Equal(simulated, w.Ad.SimulatedRewards);
        Assert.Equal(!simulated, w.Ad.RewardIconEnable);
        Assert.Contains($"[AdComponent] 模拟发送奖励：{simulated}", w.Lines(LogLevel.Info));
    }

    [Fact]
    public void SetOrientation_stores_a_number_that_names_no_orientation()
    {
        using var w = new BridgeWorld();
        // The number is cast without a check that it names a member of Ori; 7 reaches both the
        // field and the property.
        w.Settings.Receiver("SetOrientation 7");
        Assert.Equal((Ori)7, w.Settings.orientation);
        Assert.Equal((Ori)7, w.Settings.Orientation);
    }

    [Fact]
    public void Two_lines_in_one_message_both_run_and_refresh_once()
    {
        using var w = new BridgeWorld(BridgeConfig.Desktop with { SimulatedRewards = false });
        int refreshes = 0;
        void Count() => refreshes++;
        AutoAdSettings.OnRefresh += Count;
        try
        {
            // The message mixes two kinds of line break and ends in empty lines. Both commands
            // take effect, and the count of 1 shows that the refresh belongs to the message, not
            // to each line.
            w.Settings.Receiver("Reward True\r\nEyePanel False\n\n\r");
            Assert.True(w.Ad.SimulatedRewards);
            Assert.False(EyeManager.Instance!.Enabled);
            Assert.False(w.Settings.EyePanelActive);
            Assert.Equal(1, refreshes);
        }
        finally { AutoAdSettings.OnRefresh -= Count; }
    }

    [Fact]
    public void A_failing_line_does_not_stop_the_lines_after_it()
    {
        using var w = new BridgeWorld(BridgeConfig.Desktop with { SimulatedRewards = false });
        w.Settings.Receiver("Nope\nReward True");
        // The log is read from the start of the world, so this also requires the boot itself to
        // have logged no error.
        Assert.Single(w.Lines(LogLevel.Error));
        Assert.True(w.Ad.SimulatedRewards);
    }

    [Fact]
    public void A_failing_refresh_subscriber_is_logged_and_the_others_still_run()
    {
        using var w = new BridgeWorld();
        bool ran = false;
        void Throws() => throw new InvalidOperationException("broken subscriber");
        void Runs() => ran = true;
        // Throws is added first and so runs first. A plain multicast call would stop at its
        // exception and never reach Runs; ran becomes true only if each subscriber is called under
        // its own guard.
        AutoAdSettings.OnRefresh += Throws;
        AutoAdSettings.OnRefresh += Runs;
        try
        {
            w.Settings.Receiver("EyePanel True");
            Assert.True(ran);
            Assert.Contains(w.Lines(LogLevel.Error), l => l.Contains("broken subscriber"));
        }
        finally
        {
            AutoAdSettings.OnRefresh -= Throws;
            AutoAdSettings.OnRefresh -= Runs;
        }
    }

    [Fact]
    public void The_start_up_script_names_the_platform_and_simulated_rewards_only_when_configured()
    {
        // The braces end the first world before the second starts. Both are reached through the
        // static GameEntry.Ad and AutoAdSettings.Instance, so their lifetimes must not overlap.
        using (var on = new BridgeWorld(BridgeConfig.Desktop with { Platform = GamePlatform.Vivo, SimulatedRewards = true }))
        {
            Assert.Equal(GamePlatform.Vivo, on.Ad.CurrentGamePlatformType);
            Assert.Equal(AppPlatform.Android, on.Ad.CurrentAppPlatform);
            Assert.True(on.Ad.SimulatedRewards);
            Assert.False(on.Ad.RewardIconEnable);
            Assert.Empty(on.Host.Errors);
        }
        using var off = new BridgeWorld(BridgeConfig.Desktop with { SimulatedRewards = false });
        Assert.False(off.Ad.SimulatedRewards);
    }

    [Fact]
    public void A_second_settings_object_removes_itself_and_the_first_keeps_the_channel()
    {
        using var w = new BridgeWorld();
        var first = w.Settings;
        var copy = new GameObject("Later").AddComponent<AutoAdSettings>();
        Assert.True(copy == null);
        Assert.Same(first, AutoAdSettings.Instance);
        Assert.Equal("AutoAdSettings", first.GameObject.Name);
        Assert.Same(first.GameObject, GameObject.Find("AutoAdSettings"));
        // Boot and Launch are registered with the indexes 0 and 1. An index of -1 shows that the
        // object lives in neither, which is why it outlasts the change from one to the other.
        Assert.Equal(-1, first.GameObject.Scene!.BuildIndex);
    }

    [Fact]
    public void The_native_side_reaches_the_channel_by_object_and_method_name()
    {
        using var w = new BridgeWorld(BridgeConfig.Desktop with { SimulatedRewards = false });
        // Object and method are plain strings here, so renaming the settings object or Receiver
        // would compile and still cut off the native side.
        Assert.True(Messaging.SendMessage("AutoAdSettings", "Receiver", "Reward True"));
        Assert.True(w.Ad.SimulatedRewards);
    }

    [Fact]
    public void Building_the_table_skips_classes_that_fail_and_runs_every_set_up_step()
    {
        using var host = new HeadlessHost();
        // The counter is static and may hold runs from earlier table builds, so it must be zeroed
        // before the build under test.
        TableInit.Runs = 0;
        var table = CmdManager.BuildTable(new[]
        {
            typeof(TableInit), typeof(Reward), typeof(BrokenCommand<int>), typeof(Twin<int>), typeof(Twin<string>), typeof(BrokenInit<int>),
        });
        Assert.Equal(1, TableInit.Runs);
        // Set-up classes run but get no entry. Type.Name leaves out type arguments, so Twin<int>
        // and Twin<string> both claim the key "Twin`1" and only one entry remains.
        Assert.Equal(new[] { "Reward", "Twin`1" }, table.Keys.Order(StringComparer.Ordinal));
        // The three errors are the command whose constructor throws, the second claim on "Twin`1",
        // and the set-up step that throws. None of them stops the build.
        Assert.Equal(3, host.Errors.Count());
        Assert.Contains(host.Errors, e => e.Contains("cannot be built"));
        Assert.Contains(host.Errors, e => e.Contains("set-up failed"));
    }

    [Fact]
    public void The_real_table_holds_the_four_commands()
    {
        // Checks that the words are present, not that there are no others, so adding a command
        // leaves this test passing.
        foreach (var word in new[] { "SetPlatform", "Reward", "EyePanel", "SetOrientation" })
            Assert.True(CmdManager.Executors.ContainsKey(word), word);
    }

    // Closed generic types are never discovered from the loaded assemblies, so these stay out of the real table.
    public sealed class BrokenCommand<T> : ICmdExecutor
    {
        public BrokenCommand() => throw new InvalidOperationException("cannot be built");
        public void Execute(string[] args) { }
    }

    public sealed class Twin<T> : ICmdExecutor
    {
        public void Execute(string[] args) { }
    }

    public sealed class BrokenInit<T> : ICmdInit
    {
        public void Init() => throw new InvalidOperationException("set-up failed");
    }

    public sealed class TableInit : ICmdInit
    {
        /// <summary>
        /// Static because the table builder creates the instance itself and the test never gets
        /// hold of it.
        /// </summary>
        public static int Runs;
        public void Init() => Runs++;
    }
}

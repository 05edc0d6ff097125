/*
 * Checks where a log line ends up: in the file, on the console's output or on its error stream.
 * Opening a LogFile makes it the target of the static Log calls until it is disposed, so each test
 * logs inside a using block and reads the file only afterwards. Log calls are filtered by level
 * and source before they reach the error stream, while Tell writes to the ordinary output.
 */
using Fusewick.App;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.App;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case logs into an empty folder of
    /// its own.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fusewick-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Lines_formatted_into_the_buffer_are_written_as_the_same_text_as_string_lines()
    {
        // With 179 the interpolated line computes 180 - 179 = 1 and so must equal the literal line
        // logged before it.
        uint timer = 179;
        var state = GameState.Mission;
        using (var log = LogFile.Open(folder))
        {
            Log.Info("[BombCountdown] Tick timer=179 elapsed=1 gameState=Mission");
            Log.Info($"[BombCountdown] Tick timer={timer} elapsed={180 - timer} gameState={state}");
            Log.Warning($"[Bomb] {timer} left");
            // The non-ASCII text shows that characters outside ASCII survive formatting, writing
            // and reading back.
            Log.Error($"[Bomb] {state} failed: {"炸弹"}");
        }

        Assert.Equal(
            [
                "[BombCountdown] Tick timer=179 elapsed=1 gameState=Mission",
                "[BombCountdown] Tick timer=179 elapsed=1 gameState=Mission",
                "Warning: [Bomb] 179 left",
                "Error: [Bomb] Mission failed: 炸弹",
            ],
            File.ReadAllLines(Path.Combine(folder, LogFile.FileName)));
    }

    /// <summary>
    /// The level alone does not decide: warnings tagged [Raylib], [LiteNetLib] or [PlatformAndroid]
    /// stay off the console. [RaylibAudioDevice] does appear, so a tag must not be matched merely
    /// by how it begins.
    /// </summary>
    public static TheoryData<LogLevel, string, bool> ConsoleCases() => new()
    {
        { LogLevel.Warning, "[RaylibAudioDevice] No audio device could be opened; the game runs without sound.", true },
        { LogLevel.Error, "[Program] Fusewick stopped on an unexpected failure: boom", true },
        { LogLevel.Warning, "[DataManager] No PlayerPrefs save data found, creating default save data!", true },
        { LogLevel.Info, "[BombCountdown] Tick timer=179 elapsed=1 gameState=Mission", false },
        { LogLevel.Info, "[Program] Menu ready on frame 3", false },
        { LogLevel.Info, "[Raylib] Initializing raylib 5.5", false },
        { LogLevel.Warning, "[Raylib] GLFW: Failed to get monitor", false },
        { LogLevel.Info, "[ALSA] snd_ctl_hw_open: Invalid card index 97", false },
        { LogLevel.Warning, "[LiteNetLib] Packet too small", false },
        { LogLevel.Warning, "[PlatformAndroid] 调用Android层参数为【空】的方法【GetAppType】时发生错误：no native layer", false },
        { LogLevel.Info, "[AdComponent] 白包：False", false },
    };

    /// <summary>The console carries the game's own warnings and errors; the file carries every line.</summary>
    [Theory]
    [MemberData(nameof(ConsoleCases))]
    public void The_console_shows_the_games_own_warnings_and_errors_and_the_file_everything(LogLevel level, string line, bool onConsole)
    {
        var console = new StringWriter();
        var errors = new StringWriter();
        using (LogFile.Open(folder, console, errors)) Log.Write(level, line);

        string prefix = level switch { LogLevel.Warning => "Warning: ", LogLevel.Error => "Error: ", _ => "" };
        Assert.Equal([prefix + line], File.ReadAllLines(Path.Combine(folder, LogFile.FileName)));
        // Even lines meant for the console leave ordinary output empty; they go to the error
        // writer.
        Assert.Equal("", console.ToString());
        Assert.Equal(onConsole ? prefix + line + Environment.NewLine : "", errors.ToString());
    }

    [Fact]
    public void What_the_player_is_told_reaches_the_console_and_the_file()
    {
        var console = new StringWriter();
        // Tell shows an unprefixed line on ordinary output, which Log.Write does not do for an
        // Info line.
        using (var log = LogFile.Open(folder, console, new StringWriter())) log.Tell("[Program] Fusewick starting; preferences and logs in \"/tmp/x\"");

        Assert.Equal("[Program] Fusewick starting; preferences and logs in \"/tmp/x\"" + Environment.NewLine, console.ToString());
        Assert.Equal(["[Program] Fusewick starting; preferences and logs in \"/tmp/x\""], File.ReadAllLines(Path.Combine(folder, LogFile.FileName)));
    }
}

/*
 * Checks that plain and interpolated log calls reach the log file as the same text, with a prefix
 * for warnings and errors. The test opens a log in its own temporary folder, writes through the
 * static Log, closes it and reads the file back.
 */
using Fusewick.App;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.App;

public sealed class LogFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fusewick-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Lines_formatted_into_the_buffer_are_written_as_the_same_text_as_string_lines()
    {
        uint timer = 179;
        var state = GameState.Mission;
        // The block ends before the file is read, so the log is closed by then.
        using (var log = LogFile.Open(folder))
        {
            Log.Info("[BombCountdown] Tick timer=179 elapsed=1 gameState=Mission");
            // With timer at 179, elapsed is 180 - 179 = 1, which matches the plain line above.
            Log.Info($"[BombCountdown] Tick timer={timer} elapsed={180 - timer} gameState={state}");
            Log.Warning($"[Bomb] {timer} left");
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
}

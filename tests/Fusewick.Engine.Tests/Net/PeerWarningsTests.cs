/*
 * Checks how PeerWarnings limits repeated lines, catching its output through a temporary Log sink.
 * Its clock is a field that moves only when the test adds to it, so calls made before that share
 * one window.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

public class PeerWarningsTests
{
    readonly List<string> lines = new();
    double clock;

    [Fact]
    public void Each_peer_and_kind_logs_once_per_window_and_a_full_table_still_limits_a_peer()
    {
        void Sink(LogLevel level, string text) { if (level == LogLevel.Warning) lines.Add(text); }
        Log.AddSink(Sink);
        try
        {
            var warnings = new PeerWarnings(() => clock);
            for (int i = 0; i < 3; i++)
            {
                warnings.Warn(1, "a", "1a");
                warnings.Warn(2, "a", "2a");
                warnings.Warn(1, "b", "1b");
            }
            Assert.Equal(new[] { "1a", "2a", "1b" }, lines);

            // Kinds beyond the table's bound, all within one window.
            for (int k = 0; k < PeerWarnings.MaxEntries * 2; k++) warnings.Warn(3, $"kind {k}", $"3 {k}");
            // Three entries are already taken, so MaxEntries - 3 kinds still get their own line,
            // and the rest of peer 3's kinds share one more. A bound of 10 would give 7 + 1 = 8
            // lines.
            Assert.Equal(PeerWarnings.MaxEntries - 3 + 1, lines.Count(l => l.StartsWith("3 ")));

            clock += PeerWarnings.WindowSeconds;
            warnings.Warn(1, "a", "1a");
            // Two of the three rounds above were held back for this peer and kind.
            Assert.Equal("1a (2 more like it were held back)", lines[^1]);
        }
        finally { Log.RemoveSink(Sink); }
    }
}

using System.Globalization;
using Fusewick.Bench.Start;
using Fusewick.Engine;
using Fusewick.Engine.Raylib;

namespace Fusewick.Bench.Mission;

/// <summary>
/// One counted mission run in the real window, in this process: the game as the executable starts it,
/// straight into a level, played as the Deaf or the Blind player, the frame rate unlimited. The host
/// reports the steady half of the run (time, processor time, gen-0 collections a frame); this adds
/// resident memory and the managed bytes of every thread. A recording run records one steady frame
/// for the replay instead of being counted.
/// </summary>
static class MissionChild
{
    public const string RssPrefix = "rss ";
    public const string BytesPrefix = "all threads ";

    /// <summary>The last frame a recording run records: steady, and before the host starts counting.</summary>
    public static int RecordedFrame(int frames) => frames / 2 - 10;

    /// <summary>With <paramref name="recordFile"/>, the run records one steady frame's draws there and its picture in <paramref name="picture"/>.</summary>
    public static int Run(string role, int level, int frames, string dataFolder, string? recordFile = null, string? picture = null)
    {
        Log.AddSink(new ConsoleLines());
        // Before the window opens, so the recorder hears of every program the game links.
        var recorder = recordFile is null ? null : new Replay.Recorder();
        FrameRecording.Recorder = recorder;
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Width = 1280,
            Height = 720,
            MaxFrames = frames,
            DataFolder = dataFolder,
            VSync = false,
            TargetFps = 0,
        });
        host.AddModule(new Fusewick.Engine.Raylib.Display.RaylibDisplaySettings { KeepCommandLineWindow = true });
        host.AddModule(new Fusewick.Engine.Raylib.Audio.AudioOutputModule());
        host.AddModule(new UiDocumentModule(host.World));
        var probe = new Probe(role == "blind", frames, recorder, recordFile, picture);
        host.AddModule(probe);
        GameContent.Start(host.World);
        MissionAutostart.Install(level - 1);
        host.Run();
        FrameRecording.Recorder = null;
        probe.PrintBytes();
        Console.Out.Flush();
        return 0;
    }

    // Takes the lines as characters, as the game's own sinks do, so it adds no string to the frames it counts.
    sealed class ConsoleLines : ILogSink
    {
        public void Write(LogLevel level, ReadOnlySpan<char> text)
        {
            if (level != LogLevel.Info || text.StartsWith("[DesktopHost] Steady", StringComparison.Ordinal)
                || text.StartsWith("[MissionAutostart]", StringComparison.Ordinal))
                Console.Out.WriteLine(text);
        }
    }

    sealed class Probe(bool blind, int frames, Replay.Recorder? recorder, string? recordFile, string? picture) : IDesktopModule
    {
        const int RecordedFrames = 5;
        readonly List<(Replay.FrameRecord Frame, string Picture)> recorded = new();
        int frame;
        bool up;
        long bytesAtSteady, bytesAtEnd, itemsAtSteady, itemsAtEnd;
        int poolAtSteady, poolAtEnd;

        public void OnFrameEnd()
        {
            frame++;
            if (!up && GameManager.Singleton is { State: GameState.Mission }
                && EngineObject.FindObjectOfType<SinglePlayerRoleSwitcher>() is { Players.Count: >= 3 } switcher)
            {
                up = true;
                if (blind) switcher.SetActiveRole(Fusewick.PlayerRole.Blind);
                Console.Out.WriteLine($"mission up at frame {frame}");
                if (frame > frames / 3) Console.Out.WriteLine($"warning: the mission came up late (frame {frame} of {frames}); the steady half starts at {frames / 2}");
            }
            if (recorder is not null)
            {
                int at = RecordedFrame(frames);
                // A few frames in a row, and the one of them with the median number of draws kept: a
                // frame that also redraws a kept page (the clock's, once a second) is not the typical one.
                if (frame >= at - RecordedFrames && frame < at)
                {
                    if (frame > at - RecordedFrames) recorded.Add((recorder.Stop(Numbered(picture!, recorded.Count)), Numbered(picture!, recorded.Count)));
                    recorder.Start();
                }
                else if (frame == at)
                {
                    recorded.Add((recorder.Stop(Numbered(picture!, recorded.Count)), Numbered(picture!, recorded.Count)));
                    var typical = recorded.OrderBy(r => r.Frame.Ops.Count).ElementAt(recorded.Count / 2);
                    typical.Frame.Write(recordFile!);
                    File.Move(typical.Picture, picture!, overwrite: true);
                    FrameRecording.Recorder = null;
                }
            }
            // Just before the host starts counting: what the report gathers is the bench's, not the game's.
            if (frame == frames / 2)
            {
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RssPrefix}{ProcStatus.Megabytes("self", "VmRSS"):0.0}"));
                Console.Out.Flush();
                itemsAtSteady = ThreadPool.CompletedWorkItemCount;
                poolAtSteady = ThreadPool.ThreadCount;
                bytesAtSteady = GC.GetTotalAllocatedBytes(precise: true);
            }
            // Every thread's allocations, the audio's and the pools' too: work moved off the loop still counts.
            if (frame == frames)
            {
                bytesAtEnd = GC.GetTotalAllocatedBytes(precise: true);
                itemsAtEnd = ThreadPool.CompletedWorkItemCount;
                poolAtEnd = ThreadPool.ThreadCount;
            }
        }

        // Raylib picks the picture's format by its extension.
        static string Numbered(string picture, int n) => Path.ChangeExtension(picture, $"{n}.png");

        public void PrintBytes()
        {
            if (bytesAtEnd == 0) return;
            int n = frames - frames / 2;
            // Rounded up: any allocation at all shows.
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BytesPrefix}{Math.Ceiling((bytesAtEnd - bytesAtSteady) / (double)n):0}"));
            // Every thread's bytes in all, and the thread pool's work and threads over the same frames (where bytes off the loop come from).
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"steady half: {bytesAtEnd - bytesAtSteady} bytes in all, {itemsAtEnd - itemsAtSteady} pool work items, pool threads {poolAtSteady} to {poolAtEnd}"));
        }
    }
}

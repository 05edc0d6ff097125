using System.Collections;
using System.Globalization;
using System.Reflection;
using Fusewick.Bench.Start;
using Fusewick.Engine;
using Fusewick.Engine.Raylib;
using Fusewick.Engine.UI;

namespace Fusewick.Bench.Mission;

/// <summary>
/// One counted mission run in the real window, in this process: the game as the executable starts it,
/// straight into a level, played as the Deaf or the Blind player, the frame rate unlimited. The host
/// reports the steady half of the run (time, processor time, managed bytes and gen-0 collections a
/// frame); this adds what the mission draws, for the bare scene to draw the same, and resident memory.
/// </summary>
static class MissionChild
{
    public const string CountsPrefix = "counts ";
    public const string RssPrefix = "rss ";
    public const string TextPrefix = "text ";

    public static int Run(string role, int level, int frames, string dataFolder)
    {
        Log.AddSink(new ConsoleLines());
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
        host.AddModule(new Probe(host, role == "blind", frames));
        GameContent.Start(host.World);
        MissionAutostart.Install(level - 1);
        host.Run();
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

    sealed class Probe(DesktopHost host, bool blind, int frames) : IDesktopModule
    {
        int frame;
        bool up;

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
            // Just before the host starts counting: what the report gathers is the bench's, not the game's.
            if (frame == frames / 2) Report();
        }

        void Report()
        {
            int meshes = 0;
            long triangles = 0;
            foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
            {
                if (!r.IsDrawn || r.Mesh is null) continue;
                meshes++;
                for (int s = 0; s < r.Mesh.SubMeshCount; s++) triangles += r.Mesh.GetTriangleData(s).Length / 3;
            }
            var targets = new List<string>();
            var textures = new List<string>();
            foreach (var t in UploadedTextures(host))
                (t is RenderTexture ? targets : textures).Add($"{t.Width}x{t.Height}");
            var text = new System.Text.StringBuilder();
            foreach (var doc in EngineObject.FindObjectsOfType<UIDocument>())
                if (doc.IsActiveAndEnabled && doc.RootVisualElement is { } root) Gather(root, text);
            string shown = text.ToString().Replace('\n', ' ');
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{CountsPrefix}{meshes} {triangles} {Join(targets)} {Join(textures)} {shown.Length}"));
            Console.Out.WriteLine(TextPrefix + shown);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RssPrefix}{ProcStatus.Megabytes("self", "VmRSS"):0.0}"));
            Console.Out.Flush();
        }

        static string Join(List<string> sizes) => sizes.Count == 0 ? "-" : string.Join(",", sizes);

        static void Gather(VisualElement e, System.Text.StringBuilder text)
        {
            if (!e.Visible) return;
            if (e is TextElement t && !string.IsNullOrEmpty(t.Text)) text.Append(t.Text);
            foreach (var c in e.Children()) Gather(c, text);
        }

        // The backend's GPU copies: what the mission has actually sent to the GPU and drawn.
        static IEnumerable<Texture> UploadedTextures(DesktopHost host)
        {
            var gpu = typeof(DesktopHost).GetProperty("Textures", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(host);
            var entries = gpu?.GetType().GetField("entries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(gpu) as IDictionary;
            if (entries is null) yield break;
            foreach (var key in entries.Keys)
                if (key is Texture t) yield return t;
        }
    }
}

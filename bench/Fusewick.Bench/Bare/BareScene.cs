using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Bench.Bare;

/// <summary>
/// The anchor for the mission rows: a plain Raylib-cs program drawing what a mission draws, as the
/// mission's host counted a steady frame: as many mesh draws with as many triangles in total, lit by a
/// directional light in one shader; render targets of the same sizes, drawn into once (as unchanged
/// pages are) and shown every frame; the same textures held; and as many glyphs as the frame's UI
/// quads, of the mission's own text in the same font.
/// Same window, same unlimited frame rate; reports the steady half like the game's host does.
/// </summary>
static unsafe class BareScene
{
    public const string ReportPrefix = "bare steady ";

    const string LitVs = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel;
        out vec3 normal;
        void main() { normal = mat3(matModel) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    const string LitFs = """
        #version 330
        in vec3 normal; uniform vec4 colDiffuse; out vec4 finalColor;
        void main() { float d = max(dot(normalize(normal), normalize(vec3(-0.4, 1.0, -0.6))), 0.0); finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * d), colDiffuse.a); }
        """;

    public static int Run(int meshes, long triangles, string targetSizes, string textureSizes, int glyphs, string textFile, string fontPath, int frames)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Rl.InitWindow(1280, 720, "Fusewick");

        var shader = Rl.LoadShaderFromMemory(LitVs, LitFs);
        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        // Spheres of rings x slices have about 2 * rings * slices triangles.
        int perMesh = (int)Math.Max(12, triangles / Math.Max(1, meshes));
        int side = Math.Max(3, (int)Math.Sqrt(perMesh / 2.0));
        var mesh = Rl.GenMeshSphere(0.15f, side, side);
        var transforms = new Matrix4x4[meshes];
        for (int i = 0; i < meshes; i++)
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 12 - 6) * 0.35f, (i / 12 % 6 - 3) * 0.35f, 2 + i / 72));

        var targets = Sizes(targetSizes).Select(s => Rl.LoadRenderTexture(s.W, s.H)).ToArray();
        var textures = Sizes(textureSizes).Select(s =>
        {
            var image = Rl.GenImageColor(s.W, s.H, Color.Gray);
            var t = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
            return t;
        }).ToArray();

        string text = File.Exists(textFile) ? File.ReadAllText(textFile).Trim() : "";
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Append('?').Distinct().ToArray();
        var font = File.Exists(fontPath) ? Rl.LoadFontEx(fontPath, 32, codepoints, codepoints.Length) : Rl.GetFontDefault();
        if (text.Length == 0) text = "Fusewick";
        // As many glyphs a frame as the mission's UI quads, the mission's own text repeated as needed.
        var lines = new List<string>();
        for (int drawnGlyphs = 0; drawnGlyphs < glyphs;)
            foreach (var line in Chunks(text, 48))
            {
                if (drawnGlyphs >= glyphs) break;
                lines.Add(line);
                drawnGlyphs += line.Length;
            }

        foreach (var t in targets)
        {
            Rl.BeginTextureMode(t);
            Rl.ClearBackground(Color.RayWhite);
            for (int l = 0; l < Math.Min(lines.Count, 20); l++) Rl.DrawTextEx(font, lines[l], new Vector2(20, 20 + l * 40), 28, 1, Color.Black);
            Rl.EndTextureMode();
        }

        var camera = new Camera3D(new Vector3(0, 0, -2), new Vector3(0, 0, 2), Vector3.UnitY, 60, CameraProjection.Perspective);
        var times = new double[frames];
        var cpuAtSteady = TimeSpan.Zero;
        for (int f = 0; f < frames && !Rl.WindowShouldClose(); f++)
        {
            if (f == frames / 2) cpuAtSteady = Environment.CpuUsage.TotalTime;
            long start = Stopwatch.GetTimestamp();
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.Black);
            Rl.BeginMode3D(camera);
            for (int i = 0; i < meshes; i++)
            {
                material.Maps[0].Color = new Color(80 + i * 37 % 170, 90 + i * 53 % 160, 140, 255);
                Rl.DrawMesh(mesh, material, transforms[i]);
            }
            Rl.EndMode3D();
            for (int i = 0; i < targets.Length; i++)
            {
                var t = targets[i].Texture;
                Rl.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(10 + i * 70, 560, 64, 90), Vector2.Zero, 0, Color.White);
            }
            for (int l = 0; l < lines.Count; l++) Rl.DrawTextEx(font, lines[l], new Vector2(20 + l / 24 % 2 * 640, 10 + l % 24 * 22), 20, 1, Color.White);
            Rl.EndDrawing();
            times[f] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        int from = frames / 2, n = frames - from;
        double cpu = (Environment.CpuUsage.TotalTime - cpuAtSteady).TotalMilliseconds / n;
        var steady = times.AsSpan(from).ToArray();
        Array.Sort(steady);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ReportPrefix}{steady[n / 2] * 1000:F2} ms median, {cpu:F2} ms processor a frame, {Start.ProcStatus.Megabytes("self", "VmRSS"):F1} MB resident, {2 * side * side * meshes} triangles"));
        Console.Out.Flush();

        foreach (var t in targets) Rl.UnloadRenderTexture(t);
        foreach (var t in textures) Rl.UnloadTexture(t);
        Rl.UnloadMesh(mesh);
        Rl.CloseWindow();
        return 0;
    }

    static IEnumerable<(int W, int H)> Sizes(string list)
    {
        if (list == "-") yield break;
        foreach (var s in list.Split(','))
        {
            var wh = s.Split('x');
            yield return (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
        }
    }

    static IEnumerable<string> Chunks(string text, int runes)
    {
        var all = text.EnumerateRunes().ToArray();
        for (int i = 0; i < all.Length; i += runes)
            yield return string.Concat(all.Skip(i).Take(runes).Select(r => r.ToString()));
    }
}

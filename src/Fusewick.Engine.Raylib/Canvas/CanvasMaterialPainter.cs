using System.Numerics;
using Raylib_cs;
using EngineColor = Fusewick.Engine.Color;
using RlColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib.Canvas;

/// <summary>
/// Draws canvas graphics that carry a material: a quad with texture coordinates 0..1 through the
/// material's GLSL program, read from content/shaders/NAME.vs and NAME.fs, with the material's
/// float, vector and colour values as uniforms of the same names. A shader without files, or one
/// that does not compile, leaves the graphic to the plain fill (one warning per name).
/// </summary>
static class CanvasMaterialPainter
{
    static readonly Dictionary<string, GpuShader?> programs = new(StringComparer.Ordinal);

    /// <summary>Draws the item through its material; false when the plain fill must do.</summary>
    public static bool TryDraw(World world, Material material, Rectangle rect, EngineColor color)
    {
        var program = ProgramFor(world, material.Shader.Name);
        if (program is null) return false;
        Rl.BeginShaderMode(program.Program);
        foreach (var p in material.Shader.Properties)
            if (p.Type != ShaderPropertyType.Texture) program.SetVec4(p.Name, material.GetVector(p.Name));
        foreach (var (name, value) in material.Values.Floats) program.SetFloat(name, value);
        foreach (var (name, value) in material.Values.Vectors) program.SetVec4(name, value);
        foreach (var (name, value) in material.Values.Colors) program.SetVec4(name, new Vector4(value.R, value.G, value.B, value.A));
        var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        FrameRecording.DrawTexture(program.Program.Id, white, new Rectangle(0, 0, 1, 1), rect, new RlColor(color.R8, color.G8, color.B8, color.A8));
        Rl.EndShaderMode();
        return true;
    }

    static GpuShader? ProgramFor(World world, string name)
    {
        if (programs.TryGetValue(name, out var program)) return program;
        program = Load(world.Resources.ContentRoot, name);
        programs[name] = program;
        return program;
    }

    static GpuShader? Load(string contentRoot, string name)
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        var stem = Path.Combine(contentRoot, "shaders", name);
        var vs = Read(stem + ".vs");
        var fs = Read(stem + ".fs");
        if (vs is null || fs is null)
        {
            Log.Warning($"[CanvasRenderer] No GLSL pair for shader \"{name}\" under content/shaders; drawing its graphics plain");
            return null;
        }
        var shader = Rl.LoadShaderFromMemory(vs, fs);
        // A failed compile leaves Raylib's default program in place, which is not ours to keep.
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"[CanvasRenderer] Shader \"{name}\" does not compile; drawing its graphics plain");
            return null;
        }
        FrameRecording.Recorder?.ProgramLoaded(shader.Id, vs, fs);
        return new GpuShader(name, shader, ownsProgram: true);
    }

    static string? Read(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[CanvasRenderer] Reading \"{path}\" failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Unloads the programs (the window is closing).</summary>
    public static void Unload()
    {
        foreach (var p in programs.Values.Reverse())
            if (p is not null) Rl.UnloadShader(p.Program);
        programs.Clear();
    }
}

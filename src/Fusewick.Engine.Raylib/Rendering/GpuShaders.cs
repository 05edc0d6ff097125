using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Fusewick.Engine.Raylib;

/// <summary>A compiled GLSL program and the uniform locations asked of it so far.</summary>
sealed class GpuShader
{
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public GpuShader(string name, RlShader program, bool ownsProgram)
    {
        Name = name;
        Program = program;
        OwnsProgram = ownsProgram;
    }

    public string Name { get; }
    public RlShader Program { get; }
    public bool OwnsProgram { get; }
    /// <summary>Keywords some material used with this program; each is sent as a 0/1 float uniform.</summary>
    public HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);

    /// <summary>The uniform's location, or -1 when the program has no such uniform.</summary>
    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Rl.GetShaderLocation(Program, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    // A uniform the program lacks (or that the compiler dropped) is skipped.
    public void SetFloat(string uniform, float value) => Set(uniform, value, ShaderUniformDataType.Float);
    public void SetVec3(string uniform, Vector3 value) => Set(uniform, value, ShaderUniformDataType.Vec3);
    public void SetVec4(string uniform, Vector4 value) => Set(uniform, value, ShaderUniformDataType.Vec4);

    void Set<T>(string uniform, T value, ShaderUniformDataType type) where T : unmanaged
    {
        int loc = Location(uniform);
        if (loc >= 0) Rl.SetShaderValue(Program, loc, value, type);
    }
}

/// <summary>
/// The GLSL programs by the engine's shader names. "Fusewick/Lit" and "Fusewick/Unlit" are built
/// in; any other name N is read from content/shaders/N.vs and N.fs (either may be left out and
/// the lit stage is used). A missing or broken program falls back to the lit one, with one
/// warning per name.
/// </summary>
sealed class GpuShaders : IDisposable
{
    readonly string contentRoot;
    readonly Dictionary<string, GpuShader> byName = new(StringComparer.Ordinal);

    public GpuShaders(string contentRoot)
    {
        this.contentRoot = contentRoot;
        Lit = Compile(Engine.Shader.StandardName, LitShaderSource.Vertex, LitShaderSource.Fragment)
            ?? throw new InvalidOperationException("The built-in lit shader does not compile");
        byName[Lit.Name] = Lit;
        byName[Engine.Shader.UnlitName] = Compile(Engine.Shader.UnlitName, LitShaderSource.Vertex, LitShaderSource.UnlitFragment) ?? Lit;
        LitUntextured = Compile(Lit.Name, LitShaderSource.Vertex, LitShaderSource.UntexturedFragment);
    }

    public GpuShader Lit { get; }
    /// <summary>The lit program for materials without a texture (null if it did not compile: the lit one serves).</summary>
    public GpuShader? LitUntextured { get; }

    public GpuShader For(string name)
    {
        if (byName.TryGetValue(name, out var shader)) return shader;
        shader = Load(name) ?? Lit;
        byName[name] = shader;
        return shader;
    }

    GpuShader? Load(string name)
    {
        string? vs = null, fs = null;
        if (IsSafeName(name))
        {
            var stem = Path.Combine(contentRoot, "shaders", name);
            vs = Read(stem + ".vs");
            fs = Read(stem + ".fs");
        }
        if (vs is null && fs is null)
        {
            Log.Warning($"[Shaders] No GLSL for shader \"{name}\" under content/shaders; drawing it lit");
            return null;
        }
        RaylibLogBridge.LastShaderError = null;
        var compiled = Compile(name, vs ?? LitShaderSource.Vertex, fs ?? LitShaderSource.Fragment);
        if (compiled is null)
        {
            var reason = RaylibLogBridge.LastShaderError is { } e ? $" ({e})" : "";
            Log.Warning($"[Shaders] Shader \"{name}\" does not compile{reason}; drawing it lit");
        }
        return compiled;
    }

    static bool IsSafeName(string name) =>
        name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(name) && name.IndexOfAny(Path.GetInvalidPathChars()) < 0;

    static string? Read(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Shaders] Reading \"{path}\" failed: {e.Message}");
            return null;
        }
    }

    static GpuShader? Compile(string name, string vertex, string fragment)
    {
        var program = Rl.LoadShaderFromMemory(vertex, fragment);
        // A failed compile leaves Raylib's default program in place, which is not ours to unload.
        if (!Rl.IsShaderValid(program) || program.Id == Rlgl.GetShaderIdDefault()) return null;
        FrameRecording.Recorder?.ProgramLoaded(program.Id, vertex, fragment);
        return new GpuShader(name, program, ownsProgram: true);
    }

    public void Dispose()
    {
        foreach (var s in byName.Values.Distinct().Reverse())
            if (s.OwnsProgram) Rl.UnloadShader(s.Program);
        byName.Clear();
        if (LitUntextured is { OwnsProgram: true } u) Rl.UnloadShader(u.Program);
    }
}

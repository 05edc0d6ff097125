using System.Numerics;
using Raylib_cs;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Told of each draw the window makes, just before it is made, so another program can draw the
/// same frame again (the benchmark replays one). The recorder reads whatever else it needs (bound
/// target, matrices, switches, uniform values) from the GL context itself.
/// </summary>
public interface IFrameRecorder
{
    /// <summary>A GLSL program was linked from these sources.</summary>
    void ProgramLoaded(uint program, string vertex, string fragment);

    /// <summary>glClear with these bits (what the write masks allow of them).</summary>
    void Clear(uint bits);

    void Mesh(in Raylib_cs.Mesh mesh, uint program, uint texture, Raylib_cs.Color color, Matrix4x4 transform);

    /// <summary>DrawTexturePro through <paramref name="program"/>, 0 for Raylib's default one.</summary>
    void Texture(uint program, Raylib_cs.Texture2D texture, Rectangle from, Rectangle to, Raylib_cs.Color tint);

    /// <summary>A batched quad of the default program, corners in output pixels.</summary>
    void Quad(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rect uv, Raylib_cs.Color color);

    void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color);

    void Line(Vector2 from, Vector2 to, float thickness, Raylib_cs.Color color);
}

/// <summary>Where the draw sites find the recorder: null unless one records, so they pay one static read.</summary>
public static class FrameRecording
{
    public static IFrameRecorder? Recorder { get; set; }

    /// <summary>DrawTexturePro, told to the recorder first.</summary>
    internal static void DrawTexture(uint program, Raylib_cs.Texture2D texture, Rectangle from, Rectangle to, Raylib_cs.Color tint)
    {
        Recorder?.Texture(program, texture, from, to, tint);
        Raylib_cs.Raylib.DrawTexturePro(texture, from, to, Vector2.Zero, 0f, tint);
    }
}

using System.Numerics;
using Fusewick.Engine.Canvas;
using Raylib_cs;
using EngineColor = Fusewick.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Fusewick.Engine.Raylib.Canvas;

/// <summary>
/// Paints the world's canvases over the 3D picture, bottom canvas first, then the software cursor.
/// The desktop host calls <see cref="Draw"/> once a frame, inside its drawing block, after the scene.
/// </summary>
public static class CanvasRenderer
{
    static readonly List<CanvasDrawItem> items = new();

    public static void Draw(World world)
    {
        var system = world.GetSystem<CanvasSystem>();
        if (system is null) return;
        int height = Raylib_cs.Raylib.GetScreenHeight();
        system.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), height);
        system.CollectDrawList(items);
        foreach (var item in items)
        {
            var r = item.ScreenRect;
            // Canvas rectangles are bottom-left based; Raylib's screen is top-left.
            var rect = new Rectangle(r.XMin, height - r.YMax, MathF.Abs(r.Width), MathF.Abs(r.Height));
            if (item.Graphic.MaterialForRendering is { } material && CanvasMaterialPainter.TryDraw(world, material, rect, item.Color)) continue;
            FrameRecording.Recorder?.Quad(Rlgl.GetTextureIdDefault(), new Vector2(rect.X, rect.Y), new Vector2(rect.X, rect.Y + rect.Height),
                new Vector2(rect.X + rect.Width, rect.Y + rect.Height), new Vector2(rect.X + rect.Width, rect.Y), new Rect(0, 0, 1, 1), ToRaylib(item.Color));
            Raylib_cs.Raylib.DrawRectangleRec(rect, ToRaylib(item.Color));
        }
        items.Clear();
        if (system.SoftwareCursorVisible) DrawCursor(height);
    }

    static RlColor ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    // An arrow outlined in black, tip at the pointer, sized to the window height.
    static readonly Vector2[] Arrow =
    {
        new(0, 0), new(0, 17), new(4.5f, 13), new(7.5f, 20), new(10, 19), new(7, 12), new(12.5f, 12),
    };

    static readonly Vector2[] ArrowPoints = new Vector2[Arrow.Length];

    static void DrawCursor(int screenHeight)
    {
        var tip = Raylib_cs.Raylib.GetMousePosition();
        float scale = Math.Clamp(screenHeight / 1080f * 1.6f, 1f, 3f);
        var p = ArrowPoints;
        for (int i = 0; i < p.Length; i++) p[i] = tip + Arrow[i] * scale;
        bool pressed = Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        var fill = pressed ? new RlColor(200, 200, 200, 255) : RlColor.White;
        FillTriangle(p[0], p[1], p[6], fill);
        FillTriangle(p[2], p[3], p[4], fill);
        FillTriangle(p[2], p[4], p[5], fill);
        for (int i = 0; i < p.Length; i++)
        {
            FrameRecording.Recorder?.Line(p[i], p[(i + 1) % p.Length], MathF.Max(1f, scale), RlColor.Black);
            Raylib_cs.Raylib.DrawLineEx(p[i], p[(i + 1) % p.Length], MathF.Max(1f, scale), RlColor.Black);
        }
    }

    // Raylib culls one winding; drawing both keeps the fill whatever the order.
    static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        FrameRecording.Recorder?.Triangle(a, b, c, color);
        Raylib_cs.Raylib.DrawTriangle(a, b, c, color);
        FrameRecording.Recorder?.Triangle(a, c, b, color);
        Raylib_cs.Raylib.DrawTriangle(a, c, b, color);
    }
}

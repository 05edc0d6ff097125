using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Bench.Bare;

/// <summary>
/// The anchor for start-up: the smallest Raylib-cs program that opens the game's window (same size
/// and flags) and shows a frame. It says so on its output and keeps drawing until it is stopped.
/// </summary>
static class BareWindow
{
    public const string ReadyLine = "bare window ready";

    public static int Run()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Rl.InitWindow(1280, 720, "Fusewick");
        Rl.SetTargetFPS(60);
        bool told = false;
        while (!Rl.WindowShouldClose())
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.Black);
            Rl.DrawText("Fusewick", 12, 12, 20, Color.RayWhite);
            Rl.EndDrawing();
            if (!told)
            {
                Console.Out.WriteLine(ReadyLine);
                Console.Out.Flush();
                told = true;
            }
        }
        Rl.CloseWindow();
        return 0;
    }
}

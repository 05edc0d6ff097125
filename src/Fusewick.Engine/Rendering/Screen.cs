namespace Fusewick.Engine;

/// <summary>The window's drawable size in pixels, written by the host each frame.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;

    public static ScreenState Of(World world) => world.Services.GetOrAdd(() => new ScreenState());
}

/// <summary>The running world's screen. Headless worlds have a 1280×720 screen.</summary>
public static class Screen
{
    static ScreenState State => ScreenState.Of(World.Current);

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static float Dpi => State.Dpi;
}

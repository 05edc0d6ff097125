using System.Runtime.ExceptionServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Runs the world in a desktop window: one world step per frame on the real clock, the window's
/// input fed in at the start of the frame, the cameras and the backend's modules drawn in the
/// render phase. Closing the window asks the game, which may refuse.
/// </summary>
public sealed class DesktopHost : GameHost
{
    readonly StopwatchClock clock;
    readonly List<IDesktopModule> modules = new();
    readonly DesktopInput input = new();
    SceneRenderer? sceneRenderer;
    bool windowOpen;
    /// <summary>Whether <see cref="SetUpWhileWindowOpens"/> got a window: null when it was not asked.</summary>
    bool? openedAhead;

    public DesktopHost(DesktopHostOptions options) : this(new StopwatchClock(), options) { }

    DesktopHost(StopwatchClock clock, DesktopHostOptions options) : base(clock, options.ContentRoot)
    {
        this.clock = clock;
        Options = options;
        if (options.DataFolder is not null) (options.DataAccess ?? DataFolderAccess.Probe(options.DataFolder)).Install(World);
    }

    public DesktopHostOptions Options { get; }

    /// <summary>Frames drawn so far by this host.</summary>
    public int FramesDrawn { get; private set; }

    public int ScreenWidth => windowOpen ? Rl.GetScreenWidth() : Options.Width;
    public int ScreenHeight => windowOpen ? Rl.GetScreenHeight() : Options.Height;

    /// <summary>Adds a backend piece (UI drawing, audio output); one added after the window opened starts at once.</summary>
    public void AddModule(IDesktopModule module)
    {
        if (modules.Contains(module)) return;
        modules.Add(module);
        if (windowOpen) module.OnWindowOpened(this);
    }

    public T? GetModule<T>() where T : class, IDesktopModule => modules.OfType<T>().FirstOrDefault();

    /// <summary>
    /// The GPU copies of the engine's textures and render targets, shared with the scene: a UI
    /// drawer samples or draws into the same objects through this (null while no window is open).
    /// </summary>
    internal GpuTextures? Textures => sceneRenderer?.Textures;

    /// <summary>
    /// Makes a host and lets <paramref name="setUp"/> give it its modules and content on a worker
    /// thread while this thread opens the window: the window takes the longest part of a start and
    /// needs nothing of the world, and the set-up never touches the window. <see cref="Run"/> then
    /// uses that window, or gives <see cref="OpenGlProbe.NoOpenGlExitCode"/> when none could be had.
    /// A failing set-up is thrown here, the window closed.
    /// </summary>
    public static DesktopHost SetUpWhileWindowOpens(DesktopHostOptions options, Action<DesktopHost> setUp)
    {
        // A thread of its own: a pool task could be run inline by the wait below, on this thread,
        // after the window, and the start would lose its overlap.
        DesktopHost? made = null;
        ExceptionDispatchInfo? failed = null;
        var worker = new Thread(() =>
        {
            try { made = MakeHost(options, setUp); }
            catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
        }) { Name = "Game set-up", IsBackground = true };
        worker.Start();
        bool opened = OpenNativeWindow(options);
        worker.Join();
        if (failed is not null)
        {
            if (opened) Rl.CloseWindow();
            failed.Throw();
        }
        made!.openedAhead = opened;
        return made;
    }

    static DesktopHost MakeHost(DesktopHostOptions options, Action<DesktopHost> setUp)
    {
        var host = new DesktopHost(options);
        try { setUp(host); }
        catch
        {
            host.Dispose();
            throw;
        }
        return host;
    }

    /// <summary>
    /// Opens the window and runs frames until the game quits; returns the process exit code,
    /// <see cref="OpenGlProbe.NoOpenGlExitCode"/> when no window with OpenGL 3.3 could be opened.
    /// </summary>
    public int Run()
    {
        if (!OpenWindow()) return OpenGlProbe.NoOpenGlExitCode;
        try
        {
            World.SampleInput = () =>
            {
                UpdateScreenState();
                input.Sample(World);
            };
            World.Render = RenderFrame;
            RunLoop();
        }
        finally
        {
            World.Render = null;
            World.SampleInput = null;
            CloseWindow();
        }
        return 0;
    }

    bool OpenWindow()
    {
        bool opened = openedAhead ?? OpenNativeWindow(Options);
        openedAhead = null;
        if (!opened) return false;
        windowOpen = true;
        UpdateScreenState();
        sceneRenderer = new SceneRenderer(World);
        foreach (var m in modules.ToArray()) Guard(m, "opening", () => m.OnWindowOpened(this));
        return true;
    }

    /// <summary>The window itself, before any of the world is tied to it; false (logged) when none opens.</summary>
    static bool OpenNativeWindow(DesktopHostOptions options)
    {
        RaylibLogBridge.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        // One after the other: Xlib is not asked from two threads at once.
        var probed = options.OpenGlCheck?.GetAwaiter().GetResult();
        var reason = DisplayProbe.CanOpenDisplay(out var noDisplay) ? probed : noDisplay;
        if (reason is not null)
        {
            Log.Error($"[DesktopHost] The window could not be opened: {reason}; the game needs a display with OpenGL 3.3");
            return false;
        }
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            Log.Error("[DesktopHost] The window could not be opened; the game needs a display with OpenGL 3.3");
            return false;
        }
        // Escape belongs to the game (pause); closing goes through the quit request instead.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(320, 180);
        if (options.TargetFps > 0) Rl.SetTargetFPS(options.TargetFps);
        Log.Info($"[DesktopHost] Window {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()} open");
        return true;
    }

    void RunLoop()
    {
        double last = clock.Now;
        var stats = Options.MaxFrames is int counted ? new FrameStats(counted) : null;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        while (true)
        {
            // The close button is reported for one frame; a refused request keeps the window open.
            if (Rl.WindowShouldClose() && World.App.RequestQuit())
            {
                if (Options.ScreenshotPath is { } closing) RedrawForScreenshot(closing);
                break;
            }

            double now = clock.Now;
            float delta = (float)(now - last);
            last = now;

            Rl.BeginDrawing();
            screenCleared = false;
            Step(delta);
            if (!screenCleared) ClearScreen();
            EndModulesFrame();
            FramesDrawn++;

            bool lastFrame = World.App.QuitConfirmed || World.IsDisposed
                || (Options.MaxFrames is int max && FramesDrawn >= max);
            if (lastFrame && Options.ScreenshotPath is { } shot) Screenshot.Write(shot);
            Rl.EndDrawing();
            FrameShown();
            if (stats is not null)
            {
                stats.Add(clock.Now - now, GC.GetAllocatedBytesForCurrentThread() - allocated, DrawCounts.Take());
                // What the counting itself allocates is left out.
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            if (lastFrame) break;
        }
        if (stats?.Report() is { } report) Log.Info(report);
        if (!World.App.QuitConfirmed) World.App.RequestQuit();
    }

    /// <summary>The last shown frame can't be read back after the swap: draw the world once more, unstepped.</summary>
    void RedrawForScreenshot(string path)
    {
        Rl.BeginDrawing();
        ClearScreen();
        try { RenderFrame(); }
        catch (Exception e) { Log.Error($"[DesktopHost] Drawing the closing frame failed: {e}"); }
        Screenshot.Write(path);
        Rl.EndDrawing();
    }

    // A frame that draws nothing still shows black; one that draws leaves clearing to the scene renderer.
    bool screenCleared;

    void ClearScreen()
    {
        GlClear.Black();
        screenCleared = true;
    }

    void RenderFrame()
    {
        var frame = new ScreenFrame(Rl.GetScreenWidth(), Rl.GetScreenHeight(), FramesDrawn);
        bool cleared = screenCleared;
        screenCleared = true;
        if (CamerasDrawn(frame, clearScreen: !cleared) == 0)
            Rl.DrawText("No camera is rendering", 12, frame.Height - 30, 20, Raylib_cs.Color.Gray);
        // By index and without delegates: this runs every frame.
        var order = ModulesByScreenOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var m = order[i];
            try { m.DrawScreen(frame); }
            catch (Exception e) { Log.Error($"[DesktopHost] {m.GetType().Name} failed drawing: {e}"); }
        }
        Canvas.CanvasRenderer.Draw(World);
    }

    void EndModulesFrame()
    {
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            try { m.OnFrameEnd(); }
            catch (Exception e) { Log.Error($"[DesktopHost] {m.GetType().Name} failed ending the frame: {e}"); }
        }
    }

    void FrameShown()
    {
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            try { m.OnFrameShown(); }
            catch (Exception e) { Log.Error($"[DesktopHost] {m.GetType().Name} failed after the frame was shown: {e}"); }
        }
    }

    readonly List<IDesktopModule> drawOrder = new();

    /// <summary>The modules by screen order, ties in the order they were added; rebuilt when one is added.</summary>
    List<IDesktopModule> ModulesByScreenOrder()
    {
        if (drawOrder.Count == modules.Count) return drawOrder;
        drawOrder.Clear();
        foreach (var m in modules)
        {
            int at = drawOrder.Count;
            while (at > 0 && drawOrder[at - 1].ScreenOrder > m.ScreenOrder) at--;
            drawOrder.Insert(at, m);
        }
        return drawOrder;
    }

    /// <summary>Draws every enabled camera's view; returns how many there were.</summary>
    int CamerasDrawn(ScreenFrame frame, bool clearScreen)
    {
        if (sceneRenderer is not null) return sceneRenderer.Render(clearScreen);
        if (clearScreen) ClearScreen();
        return 0;
    }

    void UpdateScreenState()
    {
        var screen = ScreenState.Of(World);
        screen.Width = Rl.GetScreenWidth();
        screen.Height = Rl.GetScreenHeight();
    }

    void CloseWindow()
    {
        if (openedAhead == true) Rl.CloseWindow();
        openedAhead = null;
        if (!windowOpen) return;
        for (int i = modules.Count - 1; i >= 0; i--)
        {
            var m = modules[i];
            Guard(m, "closing", m.OnWindowClosing);
        }
        sceneRenderer?.Dispose();
        sceneRenderer = null;
        Rl.CloseWindow();
        windowOpen = false;
    }

    static void Guard(IDesktopModule m, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"[DesktopHost] {m.GetType().Name} failed {what}: {e}"); }
    }

    public override void Dispose()
    {
        base.Dispose();
        CloseWindow();
    }
}

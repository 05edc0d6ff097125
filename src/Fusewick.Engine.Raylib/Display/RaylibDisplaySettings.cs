using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib.Display;

/// <summary>
/// The desktop's display settings through Raylib: monitors, a borderless full-screen window or a
/// window of a chosen size, vertical sync and the frame-rate target. A window size given on the
/// command line wins over the stored window mode and resolution.
/// </summary>
public sealed class RaylibDisplaySettings : DisplaySettings, IDesktopModule
{
    // Raylib lists no video modes; these are offered where the monitor is at least as large.
    static readonly (int W, int H)[] CommonSizes =
    {
        (3840, 2160), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900), (1366, 768), (1280, 720),
    };

    bool windowOpen;
    bool vSync;
    int targetFrameRate;

    /// <summary>Set when the player asked for a window size on the command line.</summary>
    public bool KeepCommandLineWindow { get; init; }

    public void OnWindowOpened(DesktopHost host)
    {
        windowOpen = true;
        WindowWidth = Rl.GetScreenWidth();
        WindowHeight = Rl.GetScreenHeight();
        host.World.Services.Set<DisplaySettings>(this);
    }

    public void OnWindowClosing() => windowOpen = false;

    public override bool VSync
    {
        get => vSync;
        set
        {
            vSync = value;
            if (!windowOpen) return;
            if (value) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public override int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            if (windowOpen) Rl.SetTargetFPS(Math.Max(0, value));
        }
    }

    int Monitor => windowOpen ? Rl.GetCurrentMonitor() : 0;

    public override Resolution CurrentResolution
    {
        get
        {
            if (!windowOpen) return base.CurrentResolution;
            int m = Monitor;
            return new Resolution(Rl.GetMonitorWidth(m), Rl.GetMonitorHeight(m), Rl.GetMonitorRefreshRate(m));
        }
    }

    public override IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            var native = CurrentResolution;
            var list = new List<Resolution> { native };
            foreach (var (w, h) in CommonSizes)
                if (w <= native.Width && h <= native.Height && !(w == native.Width && h == native.Height))
                    list.Add(new Resolution(w, h, native.RefreshRate));
            return list;
        }
    }

    public override IReadOnlyList<Resolution> Displays
    {
        get
        {
            if (!windowOpen) return base.Displays;
            var list = new List<Resolution>();
            for (int i = 0; i < Rl.GetMonitorCount(); i++)
                list.Add(new Resolution(Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i), Rl.GetMonitorRefreshRate(i)));
            return list;
        }
    }

    public override void SetResolution(int width, int height, FullScreenMode mode)
    {
        if (!windowOpen || KeepCommandLineWindow || width < 1 || height < 1) return;
        bool borderless = Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (mode == FullScreenMode.FullScreenWindow)
        {
            if (!borderless) Rl.ToggleBorderlessWindowed();
        }
        else
        {
            if (borderless) Rl.ToggleBorderlessWindowed();
            var native = CurrentResolution;
            // A window as large as the monitor would hide its own frame; keep it inside.
            int w = Math.Min(width, native.Width > 0 ? native.Width : width);
            int h = Math.Min(height, native.Height > 0 ? native.Height : height);
            Rl.SetWindowSize(w, h);
        }
        base.SetResolution(Rl.GetScreenWidth(), Rl.GetScreenHeight(), mode);
    }

    public override void MoveMainWindowTo(int displayIndex, int x, int y)
    {
        if (!windowOpen || KeepCommandLineWindow) return;
        if (displayIndex < 0 || displayIndex >= Rl.GetMonitorCount()) return;
        if (Rl.GetCurrentMonitor() != displayIndex) Rl.SetWindowMonitor(displayIndex);
    }
}

namespace Fusewick.Engine;

/// <summary>A screen mode: pixels and refresh rate.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60);

public enum FullScreenMode
{
    /// <summary>A borderless window covering the whole display.</summary>
    FullScreenWindow,
    Windowed,
}

/// <summary>
/// The platform's display and quality settings: quality levels, vertical sync, the frame-rate
/// target, the screen's resolutions and window modes. This base is what a headless world gets
/// (one 1920 x 1080 display that takes every request and remembers it); the desktop backend
/// puts its own subclass in the world's services.
/// </summary>
public class DisplaySettings
{
    [ProcessWide("a constant table")]
    static readonly string[] DefaultQualityNames = { "Low", "Medium", "High" };
    int qualityLevel = DefaultQualityNames.Length - 1;

    /// <summary>The running world's display settings; headless defaults unless the host set its own.</summary>
    public static DisplaySettings Current => World.Current.Services.GetOrAdd(() => new DisplaySettings());

    public virtual IReadOnlyList<string> QualityNames => DefaultQualityNames;

    public int QualityLevel => qualityLevel;

    public virtual void SetQualityLevel(int index, bool applyExpensiveChanges)
    {
        if (QualityNames.Count == 0) return;
        qualityLevel = Math.Clamp(index, 0, QualityNames.Count - 1);
    }

    public virtual bool VSync { get; set; }

    /// <summary>Frames per second the loop aims at; 0 or less means no limit.</summary>
    public virtual int TargetFrameRate { get; set; }

    /// <summary>Whether resolutions and window modes can be chosen (a desktop).</summary>
    public virtual bool IsDesktop => true;

    /// <summary>The screen's current mode.</summary>
    public virtual Resolution CurrentResolution => new(WindowWidth, WindowHeight, 60);

    /// <summary>Every mode the screen offers, in the platform's order.</summary>
    public virtual IReadOnlyList<Resolution> Resolutions => new[] { new Resolution(1920, 1080, 60) };

    /// <summary>The desktop's displays, the primary one first.</summary>
    public virtual IReadOnlyList<Resolution> Displays => new[] { new Resolution(1920, 1080, 60) };

    public int WindowWidth { get; protected set; } = 1920;
    public int WindowHeight { get; protected set; } = 1080;
    public FullScreenMode WindowMode { get; protected set; } = FullScreenMode.Windowed;

    public virtual void SetResolution(int width, int height, FullScreenMode mode)
    {
        if (width < 1 || height < 1) return;
        WindowWidth = width;
        WindowHeight = height;
        WindowMode = mode;
    }

    /// <summary>Moves the main window onto a display, at a position inside it.</summary>
    public virtual void MoveMainWindowTo(int displayIndex, int x, int y) { }
}

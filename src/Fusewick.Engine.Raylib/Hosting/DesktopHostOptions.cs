namespace Fusewick.Engine.Raylib;

/// <summary>How the desktop window is opened and how long it runs.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Fusewick";
    /// <summary>Quit after this many frames (smoke runs); null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Where the last frame is written as PNG when the loop ends.</summary>
    public string? ScreenshotPath { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frame cap; 0 leaves the pace to vsync alone.</summary>
    public int TargetFps { get; init; } = 60;
    public string? ContentRoot { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>What a check at start found writable in <see cref="DataFolder"/>; null checks it here.</summary>
    public DataFolderAccess? DataAccess { get; init; }
    /// <summary>
    /// The answer of <see cref="OpenGlProbe.Start"/>, whether an OpenGL 3.3 window opens (where it asks a
    /// child process, the executable must answer <see cref="OpenGlProbe.Argument"/>); without one the
    /// window is not tried. Null opens the window unasked.
    /// </summary>
    public Task<string?>? OpenGlCheck { get; init; }
}

namespace Fusewick.Engine.Raylib;

/// <summary>
/// A piece of the backend that lives as long as the window: UI drawing, audio output and the
/// like. The host calls these on the main thread; implement only what is needed.
/// </summary>
public interface IDesktopModule
{
    /// <summary>The window and its GL context exist; load native resources here.</summary>
    void OnWindowOpened(DesktopHost host) { }

    /// <summary>Screen-space drawing after every camera, lowest order first.</summary>
    int ScreenOrder => 0;
    void DrawScreen(ScreenFrame frame) { }

    /// <summary>After the world's frame, before it is shown (feed streams, read back targets).</summary>
    void OnFrameEnd() { }

    /// <summary>The frame has been swapped onto the screen.</summary>
    void OnFrameShown() { }

    /// <summary>Before the GL context goes away; unload native resources here, newest first.</summary>
    void OnWindowClosing() { }
}

/// <summary>What a screen-space drawer needs to know about this frame.</summary>
public readonly record struct ScreenFrame(int Width, int Height, int FrameCount);

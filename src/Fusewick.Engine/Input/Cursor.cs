using System.Numerics;

namespace Fusewick.Engine;

public enum CursorLockMode
{
    /// <summary>The pointer moves freely.</summary>
    None,
    /// <summary>Held at the window centre and hidden by the backend; only movement deltas arrive.</summary>
    Locked,
    /// <summary>Kept inside the window.</summary>
    Confined,
}

/// <summary>The cursor the game asks for; the backend applies it each frame.</summary>
public sealed class CursorState
{
    public CursorLockMode LockState { get; set; } = CursorLockMode.None;
    public bool Visible { get; set; } = true;

    /// <summary>
    /// Where a pointer freed this frame is put, in screen points, in place of where it was locked;
    /// the backend forgets it once the frame's input is taken, whether or not it freed the pointer.
    /// </summary>
    public Vector2? FreeAt { get; set; }
}

/// <summary>The current world's cursor request.</summary>
public static class Cursor
{
    static CursorState State => InputSystem.Current?.Cursor ?? throw new InvalidOperationException("No input system is running");

    public static CursorLockMode LockState
    {
        get => State.LockState;
        set => State.LockState = value;
    }

    public static bool Visible
    {
        get => State.Visible;
        set => State.Visible = value;
    }

    public static Vector2? FreeAt
    {
        get => State.FreeAt;
        set => State.FreeAt = value;
    }
}

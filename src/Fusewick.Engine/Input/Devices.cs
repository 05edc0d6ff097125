using System.Numerics;

namespace Fusewick.Engine;

/// <summary>The keyboard as this frame sees it.</summary>
public sealed class Keyboard
{
    readonly InputState frame;
    internal Keyboard(InputState frame) => this.frame = frame;

    /// <summary>The current world's keyboard, or null when there is none.</summary>
    public static Keyboard? Current => InputSystem.Current is { } s && s.Frame.KeyboardPresent ? s.Keyboard : null;

    public bool IsPressed(Key key) => frame.IsKeyDown(key);
    public bool WasPressedThisFrame(Key key) => frame.WasKeyPressed(key);
    public bool WasReleasedThisFrame(Key key) => frame.WasKeyReleased(key);
    public bool AnyKeyPressedThisFrame => frame.KeysDown.Any(frame.WasKeyPressed);
    /// <summary>Text typed during the frame, for text fields.</summary>
    public string TypedText => frame.Text;
}

/// <summary>The mouse as this frame sees it; positions in screen points, origin bottom-left.</summary>
public sealed class Mouse
{
    readonly InputState frame;
    internal Mouse(InputState frame) => this.frame = frame;

    public static Mouse? Current => InputSystem.Current is { } s && s.Frame.MousePresent ? s.Mouse : null;

    public Vector2 Position => frame.MousePosition;
    public Vector2 Delta => frame.MouseDelta;
    public Vector2 Scroll => frame.Scroll;
    public bool IsPressed(MouseButton button) => frame.IsButtonDown(button);
    public bool WasPressedThisFrame(MouseButton button) => frame.WasButtonPressed(button);
    public bool WasReleasedThisFrame(MouseButton button) => frame.WasButtonReleased(button);
}

/// <summary>The touches of this frame.</summary>
public sealed class Touchscreen
{
    readonly InputState frame;
    internal Touchscreen(InputState frame) => this.frame = frame;

    public static Touchscreen? Current => InputSystem.Current?.Touchscreen;

    public IReadOnlyList<Touch> Touches => frame.Touches;

    /// <summary>The oldest finger still on the screen, if any.</summary>
    public Touch? PrimaryTouch
    {
        get
        {
            foreach (var t in frame.Touches) if (t.IsActive || t.Phase == TouchPhase.Ended) return t;
            return null;
        }
    }
}

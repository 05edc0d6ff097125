/*
 * Describes a single input source and reads it from a frame's InputState. Controls come from
 * Parse, ForKey or ForMouseButton, which write the path in one canonical spelling, so
 * "<keyboard>/ESCAPE" becomes "<Keyboard>/escape". An instance never changes and holds no input
 * state; IsDown, WasPressed and ReadVector choose what to read from Kind. InputAction uses
 * IsButton to decide which of them to call.
 */
using System.Numerics;

namespace Fusewick.Engine;

public enum InputControlKind { Key, MouseButton, MouseDelta, MousePosition, MouseScroll, TouchPosition, TouchPress }

/// <summary>
/// One control an action can read, named by a path such as "&lt;Keyboard&gt;/escape",
/// "&lt;Keyboard&gt;/1", "&lt;Mouse&gt;/leftButton" or "&lt;Mouse&gt;/delta".
/// </summary>
public sealed class InputControl
{
    /// <summary>
    /// Key and Button keep their defaults for kinds that do not use them, so check Kind before
    /// relying on either.
    /// </summary>
    InputControl(string path, string name, InputControlKind kind, Key key = Key.None, MouseButton button = MouseButton.Left)
    {
        Path = path;
        Name = name;
        Kind = kind;
        Key = key;
        Button = button;
    }

    public string Path { get; }
    /// <summary>The last part of the path: "1", "escape", "leftButton".</summary>
    public string Name { get; }
    public InputControlKind Kind { get; }
    public Key Key { get; }
    public MouseButton Button { get; }

    /// <summary>
    /// These kinds have a press edge in WasPressed; the others are read as vectors.
    /// </summary>
    public bool IsButton => Kind is InputControlKind.Key or InputControlKind.MouseButton or InputControlKind.TouchPress;

    public static InputControl ForKey(Key key) => new($"<Keyboard>/{KeyPathName(key)}", KeyPathName(key), InputControlKind.Key, key);

    public static InputControl ForMouseButton(MouseButton button)
    {
        var name = button switch { MouseButton.Left => "leftButton", MouseButton.Right => "rightButton", _ => "middleButton" };
        return new($"<Mouse>/{name}", name, InputControlKind.MouseButton, button: button);
    }

    /// <summary>Reads a control path; unknown devices or controls are an error.</summary>
    public static InputControl Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/');
        // The order of the tests matters: a path starting with '/' fails at StartsWith, before
        // path[slash - 1] could index -1. "</x" fails on the missing '>', before the slice below
        // gets a reversed range.
        if (slash < 0 || !path.StartsWith('<') || path[slash - 1] != '>')
            throw new ArgumentException($"Input control path '{path}' is not of the form <Device>/control", nameof(path));
        // For "<Keyboard>/escape" the slash is at 10, so the device is characters 1 to 8 and the
        // control is all that follows. Later slashes stay in the control, as
        // "primaryTouch/position" needs.
        var device = path[1..(slash - 1)];
        var control = path[(slash + 1)..];
        switch (device.ToLowerInvariant())
        {
            case "keyboard":
                if (TryParseKey(control, out var key)) return ForKey(key);
                break;
            case "mouse":
                switch (control.ToLowerInvariant())
                {
                    case "leftbutton": return ForMouseButton(MouseButton.Left);
                    case "rightbutton": return ForMouseButton(MouseButton.Right);
                    case "middlebutton": return ForMouseButton(MouseButton.Middle);
                    case "delta": return new("<Mouse>/delta", "delta", InputControlKind.MouseDelta);
                    case "position": return new("<Mouse>/position", "position", InputControlKind.MousePosition);
                    case "scroll": return new("<Mouse>/scroll", "scroll", InputControlKind.MouseScroll);
                }
                break;
            case "touchscreen":
                switch (control.ToLowerInvariant())
                {
                    // The short and the long spelling give the same control with the long path.
                    case "primarytouch/position":
                    case "position": return new("<Touchscreen>/primaryTouch/position", "position", InputControlKind.TouchPosition);
                    case "primarytouch/press":
                    case "press": return new("<Touchscreen>/primaryTouch/press", "press", InputControlKind.TouchPress);
                }
                break;
        }
        throw new ArgumentException($"Unknown input control '{path}'", nameof(path));
    }

    /// <summary>Key names as paths write them: "a", "1", "escape", "leftShift".</summary>
    public static string KeyPathName(Key key)
    {
        // Digit keys are written as the bare digit, Digit7 as "7"; this relies on Digit0 to Digit9
        // having consecutive values.
        if (key is >= Key.Digit0 and <= Key.Digit9) return ((int)(key - Key.Digit0)).ToString();
        var name = key.ToString();
        // Only the first letter changes, so LeftShift becomes "leftShift"; TryParseKey ignores
        // case and reads it back.
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }
        // Enum.TryParse also accepts numbers as text, so a name like "42" could turn into
        // whichever key has that value; the int test refuses it. IsDefined drops combined values
        // that name no key.
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(name, out _))
            return true;
        // TryParse may have set key to something the other tests refused, so it is cleared before
        // reporting failure.
        key = Key.None;
        return false;
    }

    /// <summary>
    /// A touch press is down while any finger is active, so lifting one of two does not release it.
    /// Kinds that are not buttons count as down when their vector is not zero.
    /// </summary>
    internal bool IsDown(InputState s) => Kind switch
    {
        InputControlKind.Key => s.IsKeyDown(Key),
        InputControlKind.MouseButton => s.IsButtonDown(Button),
        InputControlKind.TouchPress => s.Touches.Any(t => t.IsActive),
        _ => ReadVector(s) != Vector2.Zero,
    };

    /// <summary>
    /// Reports a press during this frame even if the control is up again by its end, which lets
    /// InputAction see a tap that IsDown misses.
    /// </summary>
    internal bool WasPressed(InputState s) => Kind switch
    {
        InputControlKind.Key => s.WasKeyPressed(Key),
        InputControlKind.MouseButton => s.WasButtonPressed(Button),
        InputControlKind.TouchPress => s.Touches.Any(t => t.Phase == TouchPhase.Began),
        _ => false,
    };

    /// <summary>
    /// With no touches the position reads as zero, which a Value action takes as released. Button
    /// kinds read zero here too; InputAction turns them into a vector itself.
    /// </summary>
    internal Vector2 ReadVector(InputState s) => Kind switch
    {
        InputControlKind.MouseDelta => s.MouseDelta,
        InputControlKind.MousePosition => s.MousePosition,
        InputControlKind.MouseScroll => s.Scroll,
        InputControlKind.TouchPosition => s.Touches.Count > 0 ? s.Touches[0].Position : Vector2.Zero,
        _ => Vector2.Zero,
    };

    public override string ToString() => Path;
}

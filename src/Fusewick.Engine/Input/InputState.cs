using System.Numerics;
using System.Text;

namespace Fusewick.Engine;

/// <summary>
/// What the devices say, as the host writes it. Held keys and buttons stay down until released;
/// mouse movement, scroll and typed text add up until the next frame takes them. A press and a
/// release between two frames still count as a press in that frame.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> keysDown = new();
    readonly HashSet<Key> keysPressed = new();
    readonly HashSet<Key> keysReleased = new();
    readonly bool[] buttonsDown = new bool[3];
    readonly bool[] buttonsPressed = new bool[3];
    readonly bool[] buttonsReleased = new bool[3];
    readonly StringBuilder text = new();

    public bool KeyboardPresent { get; set; } = true;
    public bool MousePresent { get; set; } = true;

    /// <summary>Screen points, origin at the bottom-left of the window.</summary>
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public Vector2 Scroll { get; set; }

    /// <summary>The fingers on the screen; the host keeps this list (ended touches stay for one frame).</summary>
    public List<Touch> Touches { get; } = new();

    public string Text => text.ToString();

    public void SetKey(Key key, bool down)
    {
        if (key == Key.None) return;
        if (down)
        {
            if (keysDown.Add(key)) keysPressed.Add(key);
        }
        else if (keysDown.Remove(key))
        {
            keysReleased.Add(key);
        }
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        var i = (int)button;
        if (down == buttonsDown[i]) return;
        buttonsDown[i] = down;
        if (down) buttonsPressed[i] = true;
        else buttonsReleased[i] = true;
    }

    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;
    public void AddScroll(Vector2 scroll) => Scroll += scroll;
    public void AddText(string typed) => text.Append(typed);

    /// <summary>Releases every key and button (the window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (var key in keysDown.ToArray()) SetKey(key, false);
        for (var i = 0; i < buttonsDown.Length; i++) SetMouseButton((MouseButton)i, false);
    }

    public bool IsKeyDown(Key key) => keysDown.Contains(key);
    public bool WasKeyPressed(Key key) => keysPressed.Contains(key);
    public bool WasKeyReleased(Key key) => keysReleased.Contains(key);
    public bool IsButtonDown(MouseButton button) => buttonsDown[(int)button];
    public bool WasButtonPressed(MouseButton button) => buttonsPressed[(int)button];
    public bool WasButtonReleased(MouseButton button) => buttonsReleased[(int)button];
    public IEnumerable<Key> KeysDown => keysDown;

    /// <summary>Copies the state into <paramref name="frame"/> and starts a new frame's edges and sums here.</summary>
    internal void CommitTo(InputState frame)
    {
        frame.keysDown.Clear();
        frame.keysDown.UnionWith(keysDown);
        frame.keysPressed.Clear();
        frame.keysPressed.UnionWith(keysPressed);
        frame.keysReleased.Clear();
        frame.keysReleased.UnionWith(keysReleased);
        Array.Copy(buttonsDown, frame.buttonsDown, 3);
        Array.Copy(buttonsPressed, frame.buttonsPressed, 3);
        Array.Copy(buttonsReleased, frame.buttonsReleased, 3);
        frame.KeyboardPresent = KeyboardPresent;
        frame.MousePresent = MousePresent;
        frame.MousePosition = MousePosition;
        frame.MouseDelta = MouseDelta;
        frame.Scroll = Scroll;
        frame.Touches.Clear();
        frame.Touches.AddRange(Touches);
        frame.text.Clear();
        frame.text.Append(text);

        keysPressed.Clear();
        keysReleased.Clear();
        Array.Clear(buttonsPressed);
        Array.Clear(buttonsReleased);
        MouseDelta = Vector2.Zero;
        Scroll = Vector2.Zero;
        text.Clear();
    }
}

/*
 * Pairs engine keys and mouse buttons with Raylib's in one table each, which DesktopInput.Sample
 * walks every frame to poll what is held down. The key table also feeds a reverse lookup, used to
 * translate the keys that Raylib's press queue hands out. A key therefore needs just one new pair
 * in Build to work both ways.
 */
using Raylib_cs;

namespace Fusewick.Engine.Raylib;

/// <summary>The engine's keys and mouse buttons as Raylib names them.</summary>
static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Keys = Build();

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Keys; above it, Keys
    /// would still be null and the type would fail to load. ToDictionary throws on a repeated
    /// Raylib key, so each may appear in one pair only.
    /// </summary>
    static readonly Dictionary<KeyboardKey, Key> byRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    /// <summary>
    /// A key without a pair gives Key.None rather than throwing, since the press queue can hold
    /// keys the table lacks.
    /// </summary>
    public static Key FromRaylib(KeyboardKey key) => byRaylib.TryGetValue(key, out var k) ? k : Key.None;

    /// <summary>
    /// Buttons outside this list are not polled by DesktopInput.Sample.
    /// </summary>
    public static readonly (MouseButton Button, Raylib_cs.MouseButton Raylib)[] Buttons =
    {
        (MouseButton.Left, Raylib_cs.MouseButton.Left),
        (MouseButton.Right, Raylib_cs.MouseButton.Right),
        (MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    };

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding the offset relies on both enums numbering the letters consecutively: i = 25 pairs
        // Z with Z.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
            list.Add((Key.Numpad0 + i, KeyboardKey.Kp0 + i));
        }
        // i runs from 0 to 11, so the last pair is F12; higher function keys stay unmapped.
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // These have no shared run of values to count through, so each is paired by name.
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftMeta, KeyboardKey.LeftSuper), (Key.RightMeta, KeyboardKey.RightSuper),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.Backquote, KeyboardKey.Grave), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.NumpadPlus, KeyboardKey.KpAdd), (Key.NumpadMinus, KeyboardKey.KpSubtract),
            (Key.NumpadMultiply, KeyboardKey.KpMultiply), (Key.NumpadDivide, KeyboardKey.KpDivide),
            (Key.NumpadPeriod, KeyboardKey.KpDecimal), (Key.NumpadEnter, KeyboardKey.KpEnter),
            (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.ScrollLock, KeyboardKey.ScrollLock),
            (Key.Pause, KeyboardKey.Pause), (Key.NumLock, KeyboardKey.NumLock), (Key.Menu, KeyboardKey.KeyboardMenu),
        });
        return list.ToArray();
    }
}

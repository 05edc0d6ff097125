using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Copies the window's keyboard and mouse into the engine's pending input once a frame, and
/// applies the cursor the game asks for. Positions turn from Raylib's top-left origin into the
/// engine's bottom-left one.
/// </summary>
sealed class DesktopInput
{
    bool focused = true;
    bool cursorLocked;
    bool cursorHidden;

    public void Sample(World world)
    {
        var input = InputSystem.Of(world);
        var pending = input.Pending;

        bool nowFocused = Rl.IsWindowFocused();
        if (!nowFocused && focused) pending.ReleaseAll();
        focused = nowFocused;

        // Keys pressed and released within one frame only show up in the press queue.
        for (var k = (KeyboardKey)Rl.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Rl.GetKeyPressed())
            pending.SetKey(KeyMap.FromRaylib(k), true);
        foreach (var (key, rl) in KeyMap.Keys) pending.SetKey(key, Rl.IsKeyDown(rl));

        foreach (var (button, rl) in KeyMap.Buttons)
        {
            if (Rl.IsMouseButtonPressed(rl)) pending.SetMouseButton(button, true);
            pending.SetMouseButton(button, Rl.IsMouseButtonDown(rl));
        }

        int height = Rl.GetScreenHeight();
        var mouse = Rl.GetMousePosition();
        pending.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        var delta = Rl.GetMouseDelta();
        pending.AddMouseDelta(new Vector2(delta.X, -delta.Y));
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) pending.AddScroll(wheel);

        for (int c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
            if (Rune.IsValid(c)) pending.AddText(char.ConvertFromUtf32(c));

        ApplyCursor(input.Cursor);
    }

    void ApplyCursor(CursorState cursor)
    {
        // Raylib can lock or free the pointer but not confine it: confined is treated as free.
        bool wantLocked = cursor.LockState == CursorLockMode.Locked;
        if (wantLocked != cursorLocked)
        {
            if (wantLocked) Rl.DisableCursor();
            else Rl.EnableCursor();
            cursorLocked = wantLocked;
            cursorHidden = wantLocked;
        }
        bool wantHidden = wantLocked || !cursor.Visible;
        if (wantHidden != cursorHidden)
        {
            if (wantHidden) Rl.HideCursor();
            else Rl.ShowCursor();
            cursorHidden = wantHidden;
        }
    }
}

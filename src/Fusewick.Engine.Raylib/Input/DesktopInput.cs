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
    bool locked;
    readonly RaylibPointer pointer;
    readonly CursorApplier cursor;
    readonly MouseButtonSampler buttons;

    public DesktopInput()
    {
        pointer = new RaylibPointer(X11Pointer.TryOpen());
        cursor = new CursorApplier(pointer);
        buttons = new MouseButtonSampler(X11ButtonEvents.TryOpen(), () => focused && (locked || pointer.SystemPosition is not null));
    }

    public void Sample(World world)
    {
        var input = InputSystem.Of(world);
        var pending = input.Pending;

        bool nowFocused = Rl.IsWindowFocused();
        if (!nowFocused && focused)
        {
            pending.ReleaseAll();
            buttons.Forget();
        }
        focused = nowFocused;
        locked = input.Cursor.LockState == CursorLockMode.Locked;

        // Keys pressed and released within one frame only show up in the press queue.
        for (var k = (KeyboardKey)Rl.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Rl.GetKeyPressed())
            pending.SetKey(KeyMap.FromRaylib(k), true);
        foreach (var (key, rl) in KeyMap.Keys) pending.SetKey(key, Rl.IsKeyDown(rl));

        buttons.Sample(pending, static b =>
        {
            var rl = KeyMap.Buttons[(int)b].Raylib;
            return new RaylibButton(Rl.IsMouseButtonPressed(rl), Rl.IsMouseButtonDown(rl));
        });

        // Before the pointer is read, so a frame that frees it sees where it was put back.
        cursor.Apply(input.Cursor);

        int height = Rl.GetScreenHeight();
        var mouse = Rl.GetMousePosition();
        pending.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        var delta = Rl.GetMouseDelta();
        pending.AddMouseDelta(new Vector2(delta.X, -delta.Y));
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) pending.AddScroll(wheel);

        for (int c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
            if (Rune.IsValid(c)) pending.AddText(char.ConvertFromUtf32(c));
    }
}

/// <summary>The window's pointer as the cursor rule needs it, in Raylib's top-left pixels.</summary>
interface IPointerDevice
{
    Vector2 Position { get; }
    /// <summary>Where the window system has the pointer, in the same pixels, when it is inside the window and known.</summary>
    Vector2? SystemPosition { get; }
    int WindowHeight { get; }
    void Lock();
    void Unlock();
    void Warp(Vector2 position);
    void Hide();
    void Show();
}

sealed class RaylibPointer : IPointerDevice
{
    readonly X11Pointer? system;

    public RaylibPointer(X11Pointer? system) => this.system = system;

    public Vector2 Position => Rl.GetMousePosition();

    public Vector2? SystemPosition
    {
        get
        {
            if (system is null || !system.TryGetScreenPosition(out var screen)) return null;
            var p = screen - Rl.GetWindowPosition();
            return p.X >= 0 && p.Y >= 0 && p.X < Rl.GetScreenWidth() && p.Y < Rl.GetScreenHeight() ? p : null;
        }
    }

    public int WindowHeight => Rl.GetScreenHeight();

    public void Lock() => Rl.DisableCursor();
    public void Unlock() => Rl.EnableCursor();
    public void Warp(Vector2 position) => Rl.SetMousePosition((int)MathF.Round(position.X), (int)MathF.Round(position.Y));
    public void Hide() => Rl.HideCursor();
    public void Show() => Rl.ShowCursor();
}

/// <summary>
/// Applies the cursor the game asks for. Freeing a locked pointer puts it back where it was
/// before the lock: Raylib re-centres it on unlock while the window system's own restore of the
/// old place only arrives with the next events, so the pointer would first show at the centre,
/// then jump back, and the next move would jump again from the centre. The game may name another
/// place for the freed pointer. A free pointer is kept where the window system has it, so the
/// drawn cursor and the clicks are where the pointer is.
/// </summary>
sealed class CursorApplier
{
    readonly IPointerDevice pointer;
    bool locked;
    bool hidden;
    Vector2 beforeLock;

    public CursorApplier(IPointerDevice pointer) => this.pointer = pointer;

    public void Apply(CursorState cursor)
    {
        // Raylib can lock or free the pointer but not confine it: confined is treated as free.
        bool wantLocked = cursor.LockState == CursorLockMode.Locked;
        if (wantLocked != locked)
        {
            if (wantLocked)
            {
                beforeLock = pointer.Position;
                pointer.Lock();
            }
            else
            {
                pointer.Unlock();
                // The game's points have their origin at the bottom-left.
                pointer.Warp(cursor.FreeAt is { } at ? new Vector2(at.X, pointer.WindowHeight - at.Y) : beforeLock);
            }
            locked = wantLocked;
            hidden = wantLocked;
        }
        // Not in the frame that freed it: the warp just made may not have reached the window system yet.
        else if (!locked && pointer.SystemPosition is { } real && Vector2.DistanceSquared(real, pointer.Position) >= 1)
        {
            pointer.Warp(real);
        }
        bool wantHidden = wantLocked || !cursor.Visible;
        if (wantHidden != hidden)
        {
            if (wantHidden) pointer.Hide();
            else pointer.Show();
            hidden = wantHidden;
        }
        cursor.FreeAt = null;
    }
}

using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

/// <summary>
/// The overlay on a desktop, where the pointer is mostly locked: a key for each button, shown on
/// it; the touch-only boxes left out until a finger touches; nothing drawn over the zoomed manual.
/// </summary>
public sealed partial class MobileInputCanvas
{
    /// <summary>The key that presses each overlay button. The role buttons' keys are the role switcher's own.</summary>
    [ProcessWide("a constant table")]
    public static readonly IReadOnlyList<(string Button, Key Key)> ButtonKeys = new[]
    {
        ("Continue", Key.Enter), ("AddTimeBtn", Key.F5), ("ClearMistakeOnceBtn", Key.F6), ("RadarBtn", Key.F7),
    };

    readonly List<(Key Key, Button Button)> keyedButtons = new();
    readonly List<MobileInputLabel> touchOnlyFaces = new();
    bool touchSeen;
    bool pointerFreedForTutorial;

    /// <summary>Whether a touch has reached the overlay: until then the touch-only controls draw nothing.</summary>
    public bool TouchSeen => touchSeen;

    public static Key KeyOf(string button)
    {
        foreach (var (name, key) in ButtonKeys) if (name == button) return key;
        return Key.None;
    }

    void BindKeys()
    {
        keyedButtons.Clear();
        foreach (var (name, key) in ButtonKeys)
            if (FindInside(Transform, name)?.GetComponent<Button>() is { } button) keyedButtons.Add((key, button));
    }

    void UpdateDesktop(bool settingsOpen)
    {
        if (!touchSeen && AnyTouch())
        {
            touchSeen = true;
            ShowTouchFaces(true);
        }
        if (skin != null) skin.Concealed = PlayerMute.ReadingManual();
        if (!settingsOpen) PressKeyedButtons();
    }

    // After every update, so a role change made this frame (which locks the pointer) is seen.
    protected override void LateUpdate() => FreePointerForTutorial();

    /// <summary>
    /// The tutorial says to click its Continue or a role button: while it waits for that, the pointer
    /// is free to reach them (a role change locks it again, so this holds after every frame's updates). When it waits
    /// on the world again, the playing role's own cursor rule comes back.
    /// </summary>
    void FreePointerForTutorial()
    {
        if (!touchSeen && TutorialWaitsOnOverlay)
        {
            if (!CursorWrapper.IsPointerFree)
            {
                // Not while the click that opened the book is held: its release would land on Continue.
                if (Mouse.Current is { } mouse && mouse.IsPressed(MouseButton.Left)) return;
                CursorWrapper.FreeCursor();
                // On the Continue it waits for, not where it was locked: that is often the middle of the open manual.
                if (tutorialContinueButton != null && tutorialContinueButton.GameObject.ActiveSelf)
                    Cursor.FreeAt = RectTransform.On(tutorialContinueButton.GameObject).ScreenRect.Center;
            }
            pointerFreedForTutorial = true;
            return;
        }
        if (!pointerFreedForTutorial) return;
        pointerFreedForTutorial = false;
        if (ActivePlayer() is { } player && player.Hud != null) player.Hud.ApplyGameplayCursor();
    }

    /// <summary>A key presses its button as a click would: only while the button is shown and can be pressed.</summary>
    void PressKeyedButtons()
    {
        if (Keyboard.Current is not { } keyboard) return;
        foreach (var (key, button) in keyedButtons)
            if (keyboard.WasPressedThisFrame(key) && button != null) button.Press();
    }

    static bool AnyTouch()
    {
        if (Touchscreen.Current is { } screen && screen.Touches.Count > 0) return true;
        foreach (var p in CanvasInput.Current.Pointers)
            if (p.Id != CanvasInput.MousePointerId) return true;
        return false;
    }

    // A desktop plays with the mouse buttons; the interact and zoom boxes would only cover the view.
    // Their touch areas stay live, so the first touch on a phone both works and shows them.
    void ShowTouchFaces(bool shown)
    {
        foreach (var face in touchOnlyFaces)
            if (face != null) face.Enabled = shown;
    }
}

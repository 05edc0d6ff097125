namespace Fusewick.Engine.Raylib;

/// <summary>One press or release of a mouse button, as the window system reported it.</summary>
readonly record struct ButtonEvent(MouseButton Button, bool Down);

/// <summary>The window system's own record of button presses and releases since the last drain.</summary>
interface IButtonEventSource
{
    void Drain(List<ButtonEvent> into);
}

/// <summary>A button as Raylib has it this frame.</summary>
readonly record struct RaylibButton(bool Pressed, bool Down);

/// <summary>
/// Writes the mouse buttons into the pending input. Raylib's state is the main source; it misses a
/// click made wholly between two polls (a fast click, a touchpad tap on a slow frame), so a press the
/// window system reported, released again and never seen by Raylib, is given as a press and release
/// within the frame.
/// </summary>
sealed class MouseButtonSampler
{
    readonly IButtonEventSource? events;
    readonly Func<bool> pressesCount;
    readonly List<ButtonEvent> drained = new();
    readonly int[] unseenPresses = new int[3];
    readonly bool[] heldBySystem = new bool[3];

    /// <param name="pressesCount">Whether a press reported now belongs to this window: focused, and the pointer over it or locked to it.</param>
    public MouseButtonSampler(IButtonEventSource? events, Func<bool> pressesCount)
    {
        this.events = events;
        this.pressesCount = pressesCount;
    }

    public void Sample(InputState pending, Func<MouseButton, RaylibButton> raylib)
    {
        drained.Clear();
        events?.Drain(drained);
        bool? counts = null;
        foreach (var e in drained)
        {
            int i = (int)e.Button;
            if (!e.Down) heldBySystem[i] = false;
            else if (counts ??= pressesCount())
            {
                heldBySystem[i] = true;
                unseenPresses[i]++;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            var button = (MouseButton)i;
            var state = raylib(button);
            if (state.Pressed)
            {
                pending.SetMouseButton(button, true);
                unseenPresses[i] = Math.Max(0, unseenPresses[i] - 1);
            }
            else if (state.Down) unseenPresses[i] = 0;
            else if (!heldBySystem[i] && unseenPresses[i] > 0)
            {
                pending.SetMouseButton(button, true);
                unseenPresses[i]--;
            }
            pending.SetMouseButton(button, state.Down);
        }
    }

    /// <summary>The window lost focus: what was reported before it counts no more.</summary>
    public void Forget()
    {
        Array.Clear(unseenPresses);
        Array.Clear(heldBySystem);
    }
}

using Fusewick.Engine;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

public class MouseButtonSamplerTests
{
    /// <summary>What the window system reported and what Raylib had after its poll, frame by frame.</summary>
    sealed class Window : IButtonEventSource
    {
        public readonly List<ButtonEvent> Reported = new();
        public RaylibButton Left;
        public bool OverWindow = true;

        public void Drain(List<ButtonEvent> into)
        {
            into.AddRange(Reported);
            Reported.Clear();
        }
    }

    /// <summary>One frame: 'p'/'r' are presses and releases the system reported, then Raylib's left button: '-' up, 'P' pressed, 'D' held.</summary>
    public static TheoryData<string, string[], string> Frames() => new()
    {
        // A click quicker than Raylib's poll: Raylib never saw it.
        { "a tap between two frames", ["pr -"], "x" },
        { "a tap whose press came a frame before its release", ["p -", "r -"], ".x" },
        // A click Raylib did see counts once, however its reports fell.
        { "a click Raylib saw", ["p P", "r -"], "x." },
        { "a click Raylib saw a frame late", ["p -", "P", "r -"], ".x." },
        { "a hold", ["p P", "D", "D", "r -"], "x..." },
        { "a tap, then a press Raylib held", ["prp P", "D", "r -"], "x.." },
        // Presses elsewhere on the screen are not the game's.
        { "a tap outside the window", ["pr - outside", "-"], ".." },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Each_click_presses_once_in_the_frame_that_first_can_tell(string story, string[] frames, string presses)
    {
        var window = new Window();
        var sampler = new MouseButtonSampler(window, () => window.OverWindow);
        var input = new InputSystem();
        var seen = "";
        foreach (var frame in frames)
        {
            var parts = frame.Split(' ');
            foreach (var c in parts[0]) if (c is 'p' or 'r') window.Reported.Add(new ButtonEvent(MouseButton.Left, c == 'p'));
            char raylib = parts.Length > 1 ? parts[1][0] : parts[0][0];
            window.Left = new RaylibButton(raylib == 'P', raylib is 'P' or 'D');
            window.OverWindow = !frame.EndsWith("outside", StringComparison.Ordinal);
            sampler.Sample(input.Pending, b => b == MouseButton.Left ? window.Left : default);
            input.Update();
            seen += input.Frame.WasButtonPressed(MouseButton.Left) ? 'x' : '.';
            Assert.Equal(raylib is 'P' or 'D', input.Frame.IsButtonDown(MouseButton.Left));
        }
        Assert.True(presses == seen, $"{story}: pressed {seen}, not {presses}");
    }
}

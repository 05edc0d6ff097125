using System.Numerics;

namespace Tandrel;

/// <summary>
/// An on-screen stick posting its position (a 2D vector) under its key every frame it is held,
/// and (0, 0) with <see cref="InputState.Release"/> when let go. Build it inactive, set its
/// background and handle, then activate it.
/// </summary>
public class InputJoystick : StickControl
{
    public string key = "Move";

    public override string InputKey { get => key; set => key = value; }

    // The posted position is never snapped; snapping shapes only the readings.
    protected override void OnHeld(Vector2 input) => PostValue(InputState.Input, input);

    protected override void OnLetGo() => PostValue(InputState.Release, Vector2.Zero);
}

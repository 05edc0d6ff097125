/*
 * Turns a stick's position into single numbers for its child inputs, using the dot product with a
 * unit direction. The owning stick sets key, direction and threshold, then calls UpdateValue on
 * held frames, and with a zero vector on letting go.
 */
using System.Numerics;

namespace Tandrel;

/// <summary>A four-way stick's child: how far the stick points in its direction, or the integer 0.</summary>
internal sealed class DirectInput : InputBase
{
    Vector2 direct;

    public override string InputKey { get; set; } = "";

    public Vector2 Direct
    {
        get => direct;
        set => direct = StickMath.Normalised(value);
    }

    public float Threshold { get; set; }

    public void UpdateValue(Vector2 input)
    {
        if (!GameObject.ActiveInHierarchy) return;
        float p = Vector2.Dot(input, direct);
        // The cast keeps the zero a boxed int; without it both branches would become float. Stick
        // (0.6, 0.8) at threshold 0.5 gives up 0.4 and down 0.
        PostValue(InputState.Input, p > 0f ? (object)(p * Threshold) : 0);
    }

    public override void Release() => PostValue(InputState.Release, 0);
}

/// <summary>A two-axis stick's child: the stick's projection on its axis.</summary>
internal sealed class AxisInput : InputBase
{
    Vector2 positiveAxis;

    public override string InputKey { get; set; } = "";

    public Vector2 PositiveAxis
    {
        get => positiveAxis;
        set => positiveAxis = StickMath.Normalised(value);
    }

    public float Threshold { get; set; }

    public void UpdateValue(Vector2 input)
    {
        if (!GameObject.ActiveInHierarchy) return;
        // The sign is kept: (-0.5, 0) on axis (1, 0) at threshold 1 posts -0.5.
        PostValue(InputState.Input, Threshold * Vector2.Dot(input, positiveAxis));
    }

    public override void Release() => PostValue(InputState.Release, 0);
}

internal static class StickMath
{
    public static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        // Near-zero vectors become zero, which avoids dividing by zero.
        return length > 0.00001f ? v / length : Vector2.Zero;
    }
}

using System.Numerics;

namespace Tandrel;

/// <summary>A composite stick's child: a key, a direction (normalised when set) and a scale for what it posts.</summary>
internal abstract class StickChildInput : InputBase
{
    Vector2 direction;

    public override string InputKey { get; set; } = "";

    internal Vector2 Direction
    {
        get => direction;
        set => direction = StickMath.Normalised(value);
    }

    public float Threshold { get; set; }

    /// <summary>Posts what the stick's position means for this child.</summary>
    public abstract void UpdateValue(Vector2 input);

    public override void Release() => PostValue(InputState.Release, 0);
}

/// <summary>A four-way stick's child: how far the stick points in its direction, or the integer 0.</summary>
internal sealed class DirectInput : StickChildInput
{
    public Vector2 Direct
    {
        get => Direction;
        set => Direction = value;
    }

    public override void UpdateValue(Vector2 input)
    {
        if (!GameObject.ActiveInHierarchy) return;
        float p = Vector2.Dot(input, Direction);
        PostValue(InputState.Input, p > 0f ? (object)(p * Threshold) : 0);
    }
}

/// <summary>A two-axis stick's child: the stick's projection on its axis.</summary>
internal sealed class AxisInput : StickChildInput
{
    public Vector2 PositiveAxis
    {
        get => Direction;
        set => Direction = value;
    }

    public override void UpdateValue(Vector2 input)
    {
        if (!GameObject.ActiveInHierarchy) return;
        PostValue(InputState.Input, Threshold * Vector2.Dot(input, Direction));
    }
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

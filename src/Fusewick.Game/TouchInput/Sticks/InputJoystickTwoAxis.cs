using System.Numerics;
using Fusewick.Engine;

namespace Tandrel;

/// <summary>One stick serving two axis keys, each posting the stick's projection on its axis.</summary>
public class InputJoystickTwoAxis : CompositeStick
{
    public string verticalKey = "Vertical";
    public string horizontalKey = "Horizontal";
    /// <summary>Scale of the posted values (0 to 1).</summary>
    public float threshold = 1f;
    internal AxisInput[] inputs = Array.Empty<AxisInput>();

    protected override void CreateChildren()
    {
        inputs = new[]
        {
            Child(verticalKey, new Vector2(0, 1)),
            Child(horizontalKey, new Vector2(1, 0)),
        };
    }

    AxisInput Child(string key, Vector2 axis)
    {
        var child = CreateChild<AxisInput>(Transform, key);
        child.PositiveAxis = axis;
        child.Threshold = threshold;
        return child;
    }

    /// <summary>Gives the existing children the stick's keys and threshold again.</summary>
    public void ApplySettings()
    {
        var keys = new[] { verticalKey, horizontalKey };
        for (int i = 0; i < inputs.Length && i < keys.Length; i++)
        {
            if (inputs[i] == null) continue;
            inputs[i].InputKey = keys[i];
            inputs[i].Threshold = threshold;
        }
    }

    protected override void UpdateChildren(Vector2 input)
    {
        foreach (var child in inputs)
            if (child != null) child.UpdateValue(input);
    }
}

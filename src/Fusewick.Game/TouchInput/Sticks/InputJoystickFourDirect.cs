using System.Numerics;
using Fusewick.Engine;

namespace Tandrel;

/// <summary>One stick serving four direction keys: each posts how far the stick points its way.</summary>
public class InputJoystickFourDirect : CompositeStick
{
    public string upKey = "Up";
    public string downKey = "Down";
    public string leftKey = "Left";
    public string rightKey = "Right";
    /// <summary>Scale of the posted values (0 to 1).</summary>
    public float threshold = 0.70710677f;
    internal DirectInput[] inputs = Array.Empty<DirectInput>();

    protected override void CreateChildren()
    {
        inputs = new[]
        {
            Child(upKey, new Vector2(0, 1)),
            Child(downKey, new Vector2(0, -1)),
            Child(leftKey, new Vector2(-1, 0)),
            Child(rightKey, new Vector2(1, 0)),
        };
    }

    DirectInput Child(string key, Vector2 direct)
    {
        var child = CreateChild<DirectInput>(Transform, key);
        child.Direct = direct;
        child.Threshold = threshold;
        return child;
    }

    /// <summary>Gives the existing children the stick's keys and threshold again.</summary>
    public void ApplySettings()
    {
        var keys = new[] { upKey, downKey, leftKey, rightKey };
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

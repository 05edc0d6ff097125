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
            CreateChild<AxisInput>(verticalKey, new Vector2(0, 1), threshold),
            CreateChild<AxisInput>(horizontalKey, new Vector2(1, 0), threshold),
        };
    }

    /// <summary>Gives the existing children the stick's keys and threshold again.</summary>
    public void ApplySettings() => Reapply(inputs, new[] { verticalKey, horizontalKey }, threshold);

    protected override void UpdateChildren(Vector2 input) => Feed(inputs, input);
}

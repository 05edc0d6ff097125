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
            CreateChild<DirectInput>(upKey, new Vector2(0, 1), threshold),
            CreateChild<DirectInput>(downKey, new Vector2(0, -1), threshold),
            CreateChild<DirectInput>(leftKey, new Vector2(-1, 0), threshold),
            CreateChild<DirectInput>(rightKey, new Vector2(1, 0), threshold),
        };
    }

    /// <summary>Gives the existing children the stick's keys and threshold again.</summary>
    public void ApplySettings() => Reapply(inputs, new[] { upKey, downKey, leftKey, rightKey }, threshold);

    protected override void UpdateChildren(Vector2 input) => Feed(inputs, input);
}

using System.Numerics;

namespace Tandrel;

/// <summary>A two-axis group of held buttons: posts every frame the summed direction, normalised.</summary>
public class InputTwoAxis : HeldButtonsAxis<Vector2>
{
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Posted(Vector2 sum) => StickMath.Normalised(sum);
}

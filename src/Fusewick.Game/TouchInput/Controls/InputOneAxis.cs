namespace Tandrel;

/// <summary>A one-axis group of held buttons: posts every frame the summed direction.</summary>
public class InputOneAxis : HeldButtonsAxis<float>
{
    protected override float Add(float a, float b) => a + b;
}

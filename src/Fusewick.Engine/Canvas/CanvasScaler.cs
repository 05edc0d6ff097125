using System.Numerics;

namespace Fusewick.Engine.Canvas;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>Keeps its canvas's scale factor fitting the screen, before layout and drawing.</summary>
[ExecutionOrder(-2000)]
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    /// <summary>0 scales with the width, 1 with the height, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactor { get; set; } = 1f;

    protected override void Awake() => Apply();
    protected override void OnEnable() => Apply();
    protected override void Update() => Apply();

    /// <summary>Sets the canvas's scale factor for the current screen size.</summary>
    public void Apply()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is null) return;
        var screen = CanvasSystem.Current?.ScreenSize ?? CanvasSystem.DefaultScreenSize;
        canvas.ScaleFactor = Compute(screen);
    }

    public float Compute(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}

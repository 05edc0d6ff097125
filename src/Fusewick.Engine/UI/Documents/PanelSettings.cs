using System.Numerics;

namespace Fusewick.Engine.UI;

public enum PanelScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>How a document's panel is sized and where it is drawn (the screen, or a render texture).</summary>
public sealed class PanelSettings : EngineObject
{
    public PanelScaleMode ScaleMode { get; set; } = PanelScaleMode.ConstantPixelSize;
    /// <summary>Pixels per panel unit with constant pixel size.</summary>
    public float Scale { get; set; } = 1f;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches the reference width, 1 its height, between blends the two.</summary>
    public float Match { get; set; } = 0.5f;
    /// <summary>When set, the document is drawn into this texture instead of the screen, laid out on its size.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Whether the target texture is cleared to its clear colour before each draw.</summary>
    public bool ClearTarget { get; set; } = true;

    public PanelSettings Clone(string name) => new()
    {
        Name = name,
        ScaleMode = ScaleMode,
        Scale = Scale,
        ReferenceResolution = ReferenceResolution,
        Match = Match,
        TargetTexture = TargetTexture,
        ClearTarget = ClearTarget,
    };

    /// <summary>Pixels per panel unit for an output of this size.</summary>
    public float ScaleFactorFor(Vector2 output)
    {
        if (ScaleMode == PanelScaleMode.ConstantPixelSize)
            return Scale > 0 && float.IsFinite(Scale) ? Scale : 1f;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || output.X <= 0 || output.Y <= 0) return 1f;
        float m = Math.Clamp(Match, 0f, 1f);
        float log = (1 - m) * MathF.Log2(output.X / r.X) + m * MathF.Log2(output.Y / r.Y);
        return MathF.Pow(2, log);
    }
}

/*
 * Maps a tween's linear progress to a shaped one through a pure function, with one formula per
 * curve.
 */
namespace Fusewick.Engine;

/// <summary>How a tween's progress is shaped between its start and its end.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
}

public static class EaseCurves
{
    /// <summary>The eased value of a progress in 0..1; the ends always map to 0 and 1.</summary>
    public static float Evaluate(Ease ease, float p)
    {
        if (p <= 0f) return 0f;
        if (p >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return p * p;
            case Ease.OutQuad: return 1f - (1f - p) * (1f - p);
            // The two halves meet at 0.5 and mirror each other: 0.25 gives 0.125 and 0.75 gives
            // 0.875.
            case Ease.InOutQuad: return p < 0.5f ? 2f * p * p : 1f - MathF.Pow(-2f * p + 2f, 2f) / 2f;
            case Ease.InCubic: return p * p * p;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - p, 3f);
            case Ease.InOutCubic: return p < 0.5f ? 4f * p * p * p : 1f - MathF.Pow(-2f * p + 2f, 3f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(p * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(p * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * p) - 1f) / 2f;
            // Passes 1 before settling back, so callers must accept results above 1: a progress of
            // 0.5 gives about 1.088.
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(p - 1f, 3f) + c1 * MathF.Pow(p - 1f, 2f);
            // Linear lands here, as does a value outside the enum.
            default: return p;
        }
    }
}

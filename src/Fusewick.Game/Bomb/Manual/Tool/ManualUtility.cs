namespace Fusewick.Tool;

/// <summary>
/// Where each sheet of a built book sits on its binding: its height in the stack, and how far out
/// the binding's curve of radius r reaches at that height. The binding edge of every sheet lies on
/// that curve, so the horizontal offset and the angle both read the height as a share of the radius.
/// </summary>
public static class ManualUtility
{
    const float RadToDeg = 57.29578f;

    /// <summary>The height of a sheet's middle: the covers outermost, the pages stacked between them.</summary>
    public static float PaperVertical(int index, int totalCount, float totalThickness, float coverThickness, float pageThickness)
    {
        float top = totalThickness / 2f - coverThickness / 2f;
        if (index <= 0) return top;
        if (index >= totalCount - 1) return -top;
        return totalThickness / 2f - coverThickness - pageThickness / 2f - (index - 1) * pageThickness;
    }

    /// <summary>How far out the binding's curve is at a height: r·cos(asin(v / r)).</summary>
    public static float PaperHorizontal(float vertical, float radius) =>
        MathF.Cos(PaperOffsetAngle(vertical, radius)) * radius;

    /// <summary>The angle of a height on the binding's curve, in radians; heights beyond the radius sit at its ends.</summary>
    public static float PaperOffsetAngle(float vertical, float radius = 1f)
    {
        if (!(radius > 0f)) return 0f;
        return MathF.Asin(Math.Clamp(vertical / radius, -1f, 1f));
    }

    public static float PaperOffsetAngleDegrees(float vertical, float radius = 1f) => PaperOffsetAngle(vertical, radius) * RadToDeg;

    public static System.Numerics.Vector3 PaperPosition(int index, int totalCount, float totalThickness, float coverThickness, float pageThickness, float radius)
    {
        float v = PaperVertical(index, totalCount, totalThickness, coverThickness, pageThickness);
        return new System.Numerics.Vector3(PaperHorizontal(v, radius), v, 0f);
    }

    public static System.Numerics.Vector3 PaperPositionFlipped(System.Numerics.Vector3 position) => -position;
}

using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>
/// The global values the Blind player writes and the vision's shaders read: the circle around
/// the pointer point, in the world (seen from above) and on the screen, and whether focus is on.
/// </summary>
public static class BlindVisionMask
{
    public const string MaskPosition = "_MaskPosition";
    public const string MaskRadius = "_MaskRadius";
    public const string MaskScreenPosition = "_MaskScreenPosition";
    public const string MaskScreenRadius = "_MaskScreenRadius";
    public const string BlindFocusActive = "_BlindFocusActive";
    public const string Blindedness = "_Blindedness";

    public const float WorldRadius = 0.38f;
    public const float ScreenRadius = 0.18f;

    /// <summary>Writes the circle at a world point; its screen place is the camera's projection, or the screen centre without a camera.</summary>
    public static void Write(Vector3 point, Camera? camera, float worldRadius = WorldRadius, float screenRadius = ScreenRadius)
    {
        var screen = camera != null
            ? camera!.WorldToScreenPoint(point)
            : new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        Write(point, new Vector2(screen.X, screen.Y), worldRadius, screenRadius);
    }

    /// <summary>Writes the circle at a world point with its screen place in pixels.</summary>
    public static void Write(Vector3 point, Vector2 screenPixels, float worldRadius = WorldRadius, float screenRadius = ScreenRadius)
    {
        Shader.SetGlobalVector(MaskPosition, new Vector4(point.X, point.Z, 0f, 0f));
        Shader.SetGlobalFloat(MaskRadius, worldRadius);
        Shader.SetGlobalVector(MaskScreenPosition, new Vector4(
            screenPixels.X / Math.Max(Screen.Width, 1), screenPixels.Y / Math.Max(Screen.Height, 1), 0f, 0f));
        Shader.SetGlobalFloat(MaskScreenRadius, screenRadius);
    }

    /// <summary>Closes the circle; the screen position keeps its last value.</summary>
    public static void Clear()
    {
        Shader.SetGlobalVector(MaskPosition, Vector4.Zero);
        Shader.SetGlobalFloat(MaskRadius, 0f);
        Shader.SetGlobalFloat(MaskScreenRadius, 0f);
    }

    public static void SetFocusActive(bool active) => Shader.SetGlobalFloat(BlindFocusActive, active ? 1f : 0f);
}

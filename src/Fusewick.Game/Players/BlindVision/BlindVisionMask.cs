using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>
/// Writes the global values the Blind player gives the vision's shaders: the circle around the
/// pointer point, in the world (seen from above) and on the screen, and whether focus is on.
/// </summary>
public static class BlindVisionMask
{
    /// <summary>Writes the circle at a world point; its screen place is the camera's projection, or the screen centre without a camera.</summary>
    public static void Write(Vector3 point, Camera? camera, float worldRadius, float screenRadius)
    {
        var screen = camera != null
            ? camera!.WorldToScreenPoint(point)
            : new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        Write(point, new Vector2(screen.X, screen.Y), worldRadius, screenRadius);
    }

    /// <summary>Writes the circle at a world point with its screen place in pixels.</summary>
    public static void Write(Vector3 point, Vector2 screenPixels, float worldRadius, float screenRadius)
    {
        Shader.SetGlobalVector(GameShaderNames.MaskPosition, new Vector4(point.X, point.Z, 0f, 0f));
        Shader.SetGlobalFloat(GameShaderNames.MaskRadius, worldRadius);
        Shader.SetGlobalVector(GameShaderNames.MaskScreenPosition, new Vector4(
            screenPixels.X / Math.Max(Screen.Width, 1), screenPixels.Y / Math.Max(Screen.Height, 1), 0f, 0f));
        Shader.SetGlobalFloat(GameShaderNames.MaskScreenRadius, screenRadius);
    }

    /// <summary>Closes the circle; the screen position keeps its last value.</summary>
    public static void Clear()
    {
        Shader.SetGlobalVector(GameShaderNames.MaskPosition, Vector4.Zero);
        Shader.SetGlobalFloat(GameShaderNames.MaskRadius, 0f);
        Shader.SetGlobalFloat(GameShaderNames.MaskScreenRadius, 0f);
    }

    public static void SetFocusActive(bool active) => Shader.SetGlobalFloat(GameShaderNames.BlindFocusActive, active ? 1f : 0f);

    /// <summary>The circle on the screen while focus is on: its centre in screen fractions and its radius; false while it is closed.</summary>
    public static bool TryReadScreenCircle(out Vector4 centre, out float radius)
    {
        radius = Shader.GetGlobalFloat(GameShaderNames.MaskScreenRadius);
        centre = Shader.GetGlobalVector(GameShaderNames.MaskScreenPosition);
        return Shader.GetGlobalFloat(GameShaderNames.BlindFocusActive) > 0.5f && radius > 0f;
    }
}

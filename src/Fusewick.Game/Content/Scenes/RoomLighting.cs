using System.Numerics;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The light both rooms are drawn in: a key light from high above, tipped towards the front so
/// both side walls catch the same share of it, over a bright ambient. Each room sets it when it
/// is built, so the menu looks the same before and after a mission.
/// </summary>
public static class RoomLighting
{
    public static readonly Vector3 KeyDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0f));
    public static readonly Color KeyColor = new(0.78f, 0.75f, 0.68f);
    public static readonly Color Ambient = new(0.5f, 0.51f, 0.56f);

    public static void Apply()
    {
        Shader.SetGlobalVector(ShaderNames.LightDirection, new Vector4(KeyDirection, 0f));
        Shader.SetGlobalColor(ShaderNames.LightColor, KeyColor);
        Shader.SetGlobalColor(ShaderNames.AmbientColor, Ambient);
    }
}

using Fusewick.Engine;

namespace Tandrel;

/// <summary>The library's assets among the game's resources: its settings and the scroll wheel's shader.</summary>
internal static class TandrelResources
{
    public const string ScrollViewShader = "Hidden/InputScrollView";

    public static void Register(World world)
    {
        world.Resources.Register(TandrelSettings.ResourceName, () => new TandrelSettings());
        // The GLSL pair lives under content/shaders with the same name.
        ShaderLibrary.Of(world).Register(new Shader(ScrollViewShader,
            new[] { ShaderProperty.Vector(InputScrollWheel.ScrollValue) }, Shader.TransparentQueue));
    }
}

/*
 * Declares the properties of the bomb screen's shader and registers them in the given library
 * under the name that BombScreen holds.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>The shader the lid's screen is drawn with, declared with the values the bomb screen sets.</summary>
public static class BombScreenShader
{
    public static Shader Register(ShaderLibrary library)
    {
        // Looking the name up first makes repeated calls harmless: a second call on the same
        // library gets the shader already there, and no second declaration is registered under
        // that name.
        if (library.Find(BombScreen.ScreenShaderName) is { } existing) return existing;
        return library.Register(new Shader(BombScreen.ScreenShaderName,
        [
            ShaderProperty.Texture(ShaderNames.BaseMap),
            ShaderProperty.Texture(ShaderNames.MainTex),
            ShaderProperty.Color(ShaderNames.BaseColor, Color.White),
            ShaderProperty.Vector(GameShaderNames.ScreenUvRect, new Vector4(0, 0, 1, 1)),
            ShaderProperty.Vector(GameShaderNames.ScreenObjectRect, new Vector4(0, 0, 1, 1)),
            ShaderProperty.Float(GameShaderNames.ScreenUseObjectSpace),
            ShaderProperty.Float(GameShaderNames.ScreenSwapAxes),
            ShaderProperty.Float(GameShaderNames.ScreenFlipX),
            ShaderProperty.Float(GameShaderNames.ScreenFlipY),
        ]));
    }
}

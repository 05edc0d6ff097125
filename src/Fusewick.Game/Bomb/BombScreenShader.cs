/*
 * Declares the screen shader's properties and defaults in a shader library, so that the
 * HasProperty checks in BombScreen.CreateMaterial find them and its values are set.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>The shader the lid's screen is drawn with, declared with the values the bomb screen sets.</summary>
public static class BombScreenShader
{
    public static Shader Register(ShaderLibrary library)
    {
        // A shader already held under this name is returned as it is, so registering again neither
        // replaces it nor adds a second.
        if (library.Find(BombScreen.ScreenShaderName) is { } existing) return existing;
        return library.Register(new Shader(BombScreen.ScreenShaderName,
        [
            ShaderProperty.Texture("_BaseMap"),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Color("_BaseColor", Color.White),
            ShaderProperty.Vector("_ScreenUvRect", new Vector4(0, 0, 1, 1)),
            ShaderProperty.Vector("_ScreenObjectRect", new Vector4(0, 0, 1, 1)),
            ShaderProperty.Float("_ScreenUseObjectSpace"),
            ShaderProperty.Float("_ScreenSwapAxes"),
            ShaderProperty.Float("_ScreenFlipX"),
            ShaderProperty.Float("_ScreenFlipY"),
        ]));
    }
}

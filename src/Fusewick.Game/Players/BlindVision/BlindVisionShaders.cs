using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>The Blind vision's shaders as the scene describes them; their GLSL lives under content/shaders/Fusewick.</summary>
public static class BlindVisionShaders
{
    public const string WhiteOverlay = "Fusewick/Blind White Overlay";
    public const string DetailDepth = "Fusewick/Blind Detail Depth";
    public const string BlindableHand = "Fusewick/Blindable Hand";
    public const string Bubble = "Fusewick/Blind Bubble";
    /// <summary>The bubble's parts: the picture's rows averaged for the far blur, and the exact picture near the pointer.</summary>
    public const string BubbleRows = "Fusewick/Blind Bubble Rows";
    public const string BubbleNear = "Fusewick/Blind Bubble Near";
    public const string Outline = "Fusewick/Blind Outline";
    /// <summary>What the scene's objects are drawn with while the Blind player plays.</summary>
    public const string Blinded = "Fusewick/Blinded";

    /// <summary>The "_ZTest" value whose test always passes (0 switches the test off too).</summary>
    public const float ZTestAlways = 8f;

    static ShaderProperty[] Colors() =>
    [
        ShaderProperty.Color(ShaderNames.BaseColor, Color.White),
        ShaderProperty.Color(ShaderNames.Color, Color.White),
    ];

    public static void Register(ShaderLibrary library)
    {
        library.Register(new Shader(WhiteOverlay,
        [
            .. Colors(),
            ShaderProperty.Float(ShaderNames.ZWrite, 0f),
            ShaderProperty.Float(ShaderNames.Cull, 0f),
            ShaderProperty.Float(ShaderNames.ZTest, ZTestAlways),
        ], renderQueue: 5000));
        library.Register(new Shader(DetailDepth, Colors()));
        library.Register(new Shader(BlindableHand, Colors()));
        library.Register(new Shader(Bubble,
        [
            ShaderProperty.Float(GameShaderNames.Power, 0f),
            ShaderProperty.Float(GameShaderNames.RemapMin, 0f),
            ShaderProperty.Float(GameShaderNames.RemapMax, 0f),
            ShaderProperty.Texture(ShaderNames.MainTex),
        ]));
        library.Register(new Shader(BubbleNear,
        [
            ShaderProperty.Float(GameShaderNames.Power, 0f),
            ShaderProperty.Float(GameShaderNames.RemapMin, 0f),
            ShaderProperty.Float(GameShaderNames.RemapMax, 0f),
            ShaderProperty.Texture(ShaderNames.MainTex),
        ]));
        library.Register(new Shader(BubbleRows, [ShaderProperty.Texture(ShaderNames.MainTex)]));
        library.Register(new Shader(Outline,
        [
            ShaderProperty.Float(GameShaderNames.OutlineThickness, 1f),
            ShaderProperty.Float("_Outline_Thickness", 1f),
            ShaderProperty.Color(GameShaderNames.OutlineColor, Color.White),
            ShaderProperty.Color("_Outline_Color", Color.White),
            ShaderProperty.Float(GameShaderNames.UseSilhouetteMask, 0f),
            ShaderProperty.Float(GameShaderNames.UseBlindDetailMask, 0f),
            ShaderProperty.Texture(ShaderNames.MainTex),
        ]));
        library.Register(new Shader(Blinded,
        [
            .. Colors(),
            ShaderProperty.Float(GameShaderNames.Blindedness, 0f),
            ShaderProperty.Float(GameShaderNames.UseBlindedness, 1f),
        ]));
    }

    /// <summary>The shader of that name in the running world, without a warning when there is none.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Current.Find(name);

    /// <summary>The pipeline's built-in unlit shader (it is also the engine's unlit colour shader).</summary>
    public static Shader? Unlit => ShaderLibrary.Current.Find(Shader.UnlitName);

    /// <summary>Sets opaque white on whichever colour names the shader declares.</summary>
    public static void SetWhite(Material material)
    {
        if (material.Shader.HasProperty(ShaderNames.BaseColor)) material.SetColor(ShaderNames.BaseColor, Color.White);
        if (material.Shader.HasProperty(ShaderNames.Color)) material.SetColor(ShaderNames.Color, Color.White);
    }
}

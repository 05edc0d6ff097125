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
        ShaderProperty.Color("_BaseColor", Color.White),
        ShaderProperty.Color("_Color", Color.White),
    ];

    public static void Register(ShaderLibrary library)
    {
        library.Register(new Shader(WhiteOverlay,
        [
            .. Colors(),
            ShaderProperty.Float("_ZWrite", 0f),
            ShaderProperty.Float("_Cull", 0f),
            ShaderProperty.Float("_ZTest", ZTestAlways),
        ], renderQueue: 5000));
        library.Register(new Shader(DetailDepth, Colors()));
        library.Register(new Shader(BlindableHand, Colors()));
        library.Register(new Shader(Bubble,
        [
            ShaderProperty.Float("_Power", 0f),
            ShaderProperty.Float("_RemapMin", 0f),
            ShaderProperty.Float("_RemapMax", 0f),
            ShaderProperty.Texture("_MainTex"),
        ]));
        library.Register(new Shader(BubbleNear,
        [
            ShaderProperty.Float("_Power", 0f),
            ShaderProperty.Float("_RemapMin", 0f),
            ShaderProperty.Float("_RemapMax", 0f),
            ShaderProperty.Texture("_MainTex"),
        ]));
        library.Register(new Shader(BubbleRows, [ShaderProperty.Texture("_MainTex")]));
        library.Register(new Shader(Outline,
        [
            ShaderProperty.Float("_OutlineThickness", 1f),
            ShaderProperty.Float("_Outline_Thickness", 1f),
            ShaderProperty.Color("_OutlineColor", Color.White),
            ShaderProperty.Color("_Outline_Color", Color.White),
            ShaderProperty.Float("_UseSilhouetteMask", 0f),
            ShaderProperty.Float("_UseBlindDetailMask", 0f),
            ShaderProperty.Texture("_MainTex"),
        ]));
        library.Register(new Shader(Blinded,
        [
            .. Colors(),
            ShaderProperty.Float("_Blindedness", 0f),
            ShaderProperty.Float("_UseBlindedness", 1f),
        ]));
    }

    /// <summary>The shader of that name in the running world, without a warning when there is none.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Current.Find(name);

    /// <summary>The pipeline's built-in unlit shader (it is also the engine's unlit colour shader).</summary>
    public static Shader? Unlit => ShaderLibrary.Current.Find(Shader.UnlitName);

    /// <summary>Sets opaque white on whichever colour names the shader declares.</summary>
    public static void SetWhite(Material material)
    {
        if (material.Shader.HasProperty("_BaseColor")) material.SetColor("_BaseColor", Color.White);
        if (material.Shader.HasProperty("_Color")) material.SetColor("_Color", Color.White);
    }
}

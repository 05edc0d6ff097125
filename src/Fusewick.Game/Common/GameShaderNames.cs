namespace Fusewick;

/// <summary>The names of the values the game's own shaders read, each written once.</summary>
public static class GameShaderNames
{
    // The Blind player's circle around the pointer, in the world (seen from above) and on the screen.
    public const string MaskPosition = "_MaskPosition";
    public const string MaskRadius = "_MaskRadius";
    public const string MaskScreenPosition = "_MaskScreenPosition";
    public const string MaskScreenRadius = "_MaskScreenRadius";
    public const string BlindFocusActive = "_BlindFocusActive";

    /// <summary>How far a renderer is lit up for the Blind view (1: fully).</summary>
    public const string Blindedness = "_Blindedness";
    public const string UseBlindedness = "_UseBlindedness";

    // The Blind view's bubble and outline passes.
    public const string Power = "_Power";
    public const string RemapMin = "_RemapMin";
    public const string RemapMax = "_RemapMax";
    public const string BubbleRows = "_BubbleRows";
    public const string BubbleNear = "_BubbleNear";
    public const string OutlineThickness = "_OutlineThickness";
    public const string OutlineColor = "_OutlineColor";
    public const string UseSilhouetteMask = "_UseSilhouetteMask";
    public const string UseBlindDetailMask = "_UseBlindDetailMask";
    public const string SilhouetteMask = "_SilhouetteMask";
    public const string BlindDetailMask = "_BlindDetailMask";
    /// <summary>The render target the silhouette mask is drawn into.</summary>
    public const string BlindSilhouetteMask = "_BlindSilhouetteMask";
    /// <summary>The render target the detail mask is drawn into.</summary>
    public const string BlindDetailMaskTexture = "_BlindDetailMaskTexture";

    // The bomb's screen, mapped onto its mesh.
    public const string ScreenUvRect = "_ScreenUvRect";
    public const string ScreenObjectRect = "_ScreenObjectRect";
    public const string ScreenUseObjectSpace = "_ScreenUseObjectSpace";
    public const string ScreenSwapAxes = "_ScreenSwapAxes";
    public const string ScreenFlipX = "_ScreenFlipX";
    public const string ScreenFlipY = "_ScreenFlipY";

    /// <summary>The picture on a manual page.</summary>
    public const string Texture = "_Texture";

    // The emote wheel's ring.
    public const string OuterRadius = "_OuterRadius";
    public const string InnerRadius = "_InnerRadius";
    public const string Segments = "_Segments";
}

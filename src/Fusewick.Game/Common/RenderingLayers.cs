namespace Fusewick;

/// <summary>
/// The game's rendering-layer bits (a renderer's <c>RenderingLayerMask</c>) and the object-layer masks
/// the Blind view culls by, in one place.
/// </summary>
public static class RenderingLayers
{
    /// <summary>Drawn pure white over the Blind view: the part under the Blind pointer and the radar hint's targets.</summary>
    public const uint WhiteOverlay = 1u << 8;

    /// <summary>The Blind player's detail mask: module parts, the bomb screen and braille dots, outlined in detail.</summary>
    public const uint Detail = 1u << 9;

    /// <summary>Object layers 7 and 8: what the Blind outline pass draws as silhouettes.</summary>
    public const int SilhouetteLayers = 1 << 7 | 1 << 8;

    /// <summary>
    /// What the Blind camera shows while focused: the built-in layers (Default, TransparentFX, Ignore Raycast,
    /// Water, UI) and the silhouette layers; the unused layers 3 and 6 and every layer above 8 stay out.
    /// </summary>
    public const int BlindFocusedCulling = 1 << 0 | 1 << 1 | 1 << 2 | 1 << 4 | 1 << 5 | SilhouetteLayers;
}

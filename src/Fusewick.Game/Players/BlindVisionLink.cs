using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick;

/// <summary>The players' way to the Blind vision's scene parts: the volume component and the material swap, each skipped when missing.</summary>
internal static class BlindVisionLink
{
    /// <summary>Switches the Blind vision component of the scene's first post-process volume.</summary>
    public static void SetVolumeActive(bool active) => BlindnessVolume.SetSceneActive(active);

    public static Blindeds? FindMaterialSwap() => EngineObject.FindObjectOfType<Blindeds>(includeInactive: true);

    public static void Setup(Blindeds? swap)
    {
        if (swap != null) swap.Setup();
    }

    public static void Restore(Blindeds? swap)
    {
        if (swap != null) swap.Restore();
    }

    public static Material? HandMaterial(Blindeds? swap) => swap != null ? swap.HandBlindedMaterial : null;
}

using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// How the players reach the Blind vision's scene parts (the volume component "BlindnessVolume" and
/// the material swap "Blindeds") without depending on the rendering side's types: by type name,
/// each step skipped when the part is missing.
/// </summary>
internal static class BlindVisionLink
{
    const string VolumeComponentName = "BlindnessVolume";
    const string MaterialSwapName = "Blindeds";

    /// <summary>Switches the Blind vision component of the scene's first post-process volume.</summary>
    public static void SetVolumeActive(bool active)
    {
        var volume = EngineObject.FindObjectOfType<Volume>(includeInactive: true);
        if (volume == null) return;
        foreach (var c in volume.Profile.Components)
            if (c.GetType().Name == VolumeComponentName)
            {
                c.Active = active;
                return;
            }
    }

    public static Component? FindMaterialSwap()
    {
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true))
            if (b.GetType().Name == MaterialSwapName) return b;
        return null;
    }

    public static void Setup(Component? swap) => Call(swap, "Setup");

    public static void Restore(Component? swap) => Call(swap, "Restore");

    /// <summary>The swap's hand material, when it has one.</summary>
    public static Material? HandMaterial(Component? swap)
    {
        if (swap == null) return null;
        var type = swap.GetType();
        return type.GetField("HandBlindedMaterial")?.GetValue(swap) as Material
            ?? type.GetProperty("HandBlindedMaterial")?.GetValue(swap) as Material;
    }

    static void Call(Component? swap, string method)
    {
        if (swap == null) return;
        try { swap.GetType().GetMethod(method, Type.EmptyTypes)?.Invoke(swap, null); }
        catch (System.Reflection.TargetInvocationException e)
        {
            Log.Error($"[PlayerBlind] {MaterialSwapName}.{method} failed: {e.InnerException?.Message}");
        }
    }
}

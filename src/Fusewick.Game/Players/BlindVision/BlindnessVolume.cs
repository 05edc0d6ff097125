using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>The Blind player's vision settings in a post-process profile: the dark bubble and the outline.</summary>
public sealed class BlindnessVolume : VolumeComponent
{
    public FloatParameter bubblePower = new(0f);
    public FloatParameter bubbleRemapMin = new(0f);
    public FloatParameter bubbleRemapMax = new(0f);
    public FloatParameter outlineThickness = new(1f);
    public ColorParameter outlineColor = new(Color.White);

    /// <summary>The vision reads neighbouring pixels, so it never runs tile by tile.</summary>
    public bool IsTileCompatible() => false;

    /// <summary>The component the running world's volumes apply now, or null.</summary>
    public static BlindnessVolume? Current => Volume.Stack<BlindnessVolume>();

    /// <summary>
    /// Switches the component in the profile of the first post-process volume of the scene;
    /// false when there is no volume or its profile has none.
    /// </summary>
    public static bool SetSceneActive(bool active)
    {
        var volume = EngineObject.FindObjectOfType<Volume>(includeInactive: true);
        if (volume == null || !volume.Profile.TryGet<BlindnessVolume>(out var component)) return false;
        component.Active = active;
        return true;
    }
}

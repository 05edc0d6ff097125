namespace Fusewick.Engine.Audio;

/// <summary>The ears of the world, usually on the camera. The first enabled one hears.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The overall volume at the ears, 0 to 1, of the running world.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    protected override void OnEnable() => AudioSystem.For(GameObject.world ?? World.Current).Add(this);

    protected override void OnDisable() => AudioSystem.For(GameObject.world ?? World.Current).Remove(this);
}

namespace Fusewick.Engine.Audio;

/// <summary>
/// Where the mix goes. The audio system publishes the mixer's state every frame and then
/// calls <see cref="Update"/>; a device either pulls <see cref="SoftwareMixer.Mix"/> from
/// its own thread or mixes right there, as the clocked device does.
/// </summary>
public interface IAudioDevice : IDisposable
{
    void Start(SoftwareMixer mixer);

    /// <summary>Once a frame on the main thread, after the mixer's state was published.</summary>
    void Update(float unscaledDeltaTime);
}

namespace Fusewick.Engine.Audio;

public enum AudioRolloffMode
{
    /// <summary>Gain minDistance / distance, as a real point source falls off.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at minDistance to 0 at maxDistance.</summary>
    Linear,
}

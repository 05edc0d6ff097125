using Fusewick.Engine.Audio;

namespace Fusewick.Audio;

/// <summary>One entry of a sound list: what callers play by <see cref="key"/>.</summary>
[Serializable]
public sealed class SoundData
{
    public const float MinVolume = 0f;
    public const float MaxVolume = 2f;

    /// <summary>Compared exactly (ordinal, case-sensitive).</summary>
    public string key = "";
    public AudioClip? clip;

    /// <summary>Linear gain applied by the gain filter, so up to twice the clip's level.</summary>
    public float volume = 1f;

    /// <summary>Positioned in the world when true, flat when false.</summary>
    public bool isSpatial;

    /// <summary>A random pitch per play when true.</summary>
    public bool randomizePitch;

    public override string ToString() => key;
}

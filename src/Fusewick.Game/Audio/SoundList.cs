using Fusewick.Engine.Audio;

namespace Fusewick.Audio;

/// <summary>
/// A named set of sounds routed to one mixer group. The order of <see cref="sounds"/> is part
/// of the wire format: the networked emitter sends positions in it.
/// </summary>
public sealed class SoundList
{
    /// <summary>The group every sound of this list plays through; none plays on the default output.</summary>
    public AudioMixerGroup? mixer;
    public SoundData[] sounds = Array.Empty<SoundData>();

    /// <summary>The index of the first entry whose key equals <paramref name="key"/>, or -1.</summary>
    public int Find(string key)
    {
        if (key is null || sounds is null) return -1;
        for (int i = 0; i < sounds.Length; i++)
            if (sounds[i] is not null && string.Equals(sounds[i].key, key, StringComparison.Ordinal)) return i;
        return -1;
    }
}

namespace Fusewick.Engine.Audio;

/// <summary>
/// A bus of the mixer. Its volume is in decibels; the audio thread reads it every block,
/// so a change takes effect within one block without any lock.
/// </summary>
public sealed class AudioMixerGroup
{
    volatile float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>"Master/SFX" for a group SFX under Master.</summary>
    public string Path { get; }

    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsNaN(value) ? AudioMixer.SilenceDb : Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
    }

    /// <summary>The linear gain of this group and all of its parents.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                gain *= AudioMixer.DbToLinear(g.volumeDb);
                if (gain == 0f) break;
            }
            return gain;
        }
    }

    public override string ToString() => Path;
}

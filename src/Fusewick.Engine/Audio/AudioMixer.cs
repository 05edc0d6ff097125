namespace Fusewick.Engine.Audio;

/// <summary>
/// A mixer asset: a tree of groups under one master group and a set of named, exposed
/// volume parameters in decibels. Built in code and shared as a resource.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterGroupName = "Master")
    {
        Name = name ?? "";
        Master = new AudioMixerGroup(this, masterGroupName, null);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A group needs a name.", nameof(name));
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        groups.Add(group);
        return group;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("A parameter needs a name.", nameof(parameter));
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        exposed[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels; false when the mixer does not expose that name.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        if (parameter is null || !exposed.TryGetValue(parameter, out var group)) return false;
        group.VolumeDb = valueDb;
        return true;
    }

    public bool GetFloat(string parameter, out float valueDb)
    {
        if (parameter is not null && exposed.TryGetValue(parameter, out var group))
        {
            valueDb = group.VolumeDb;
            return true;
        }
        valueDb = 0f;
        return false;
    }

    /// <summary>
    /// Groups whose path ends with <paramref name="subPath"/> at a name boundary ("SFX" finds "Master/SFX"),
    /// in creation order; an empty text finds none.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return Array.Empty<AudioMixerGroup>();
        var found = new List<AudioMixerGroup>();
        foreach (var g in groups)
        {
            if (g.Path.Equals(subPath, StringComparison.Ordinal)
                || (g.Path.EndsWith(subPath, StringComparison.Ordinal) && g.Path[g.Path.Length - subPath.Length - 1] == '/'))
                found.Add(g);
        }
        return found.ToArray();
    }

    /// <summary>Decibels to a linear gain; <see cref="SilenceDb"/> and below (or NaN) give exactly 0.</summary>
    public static float DbToLinear(float db)
    {
        if (!(db > SilenceDb)) return 0f;
        return MathF.Pow(10f, Math.Min(db, MaxDb) / 20f);
    }

    /// <summary>A linear gain to decibels, floored at <see cref="SilenceDb"/>.</summary>
    public static float LinearToDb(float linear)
    {
        if (!(linear > 0f)) return SilenceDb;
        return Math.Max(SilenceDb, 20f * MathF.Log10(linear));
    }

    public override string ToString() => Name;
}

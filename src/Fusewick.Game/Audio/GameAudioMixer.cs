using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Audio;

/// <summary>The game's one mixer: linear volumes from the settings become decibels on its exposed parameters.</summary>
public static class GameAudioMixer
{
    public const string ResourcePath = "Audio/MainMixer";
    public const string MasterVolumeParam = "MasterVolume";
    public const string UiVolumeParam = "UIVolume";
    public const string SfxVolumeParam = "SFXVolume";
    public const string VoiceVolumeParam = "VoiceVolume";
    public const string UiGroupPath = "UI";
    public const string SfxGroupPath = "SFX";
    public const string VoiceGroupPath = "Voice";
    public const float MinDb = -80f;

    static AudioMixer? mixer;
    static World? loadedIn;

    internal static void ResetStatics()
    {
        mixer = null;
        loadedIn = null;
    }

    /// <summary>The mixer, loaded on first use; null (with a warning) while the resource is missing.</summary>
    public static AudioMixer? Mixer
    {
        get
        {
            EnsureLoaded();
            return mixer;
        }
    }

    public static void SetMasterVolume(float linearVolume) => SetVolume(MasterVolumeParam, linearVolume);
    public static void SetUiVolume(float linearVolume) => SetVolume(UiVolumeParam, linearVolume);
    public static void SetSfxVolume(float linearVolume) => SetVolume(SfxVolumeParam, linearVolume);
    public static void SetVoiceVolume(float linearVolume) => SetVolume(VoiceVolumeParam, linearVolume);

    /// <summary>The first group whose path matches; none for an empty path or without a mixer.</summary>
    public static AudioMixerGroup? GetGroup(string groupPath)
    {
        if (string.IsNullOrEmpty(groupPath)) return null;
        var m = Mixer;
        if (m is null) return null;
        var found = m.FindMatchingGroups(groupPath);
        return found.Length > 0 ? found[0] : null;
    }

    /// <summary>Below 0 or at most 0.0001 (and NaN) is -80 dB; above 1 counts as 1.</summary>
    public static float LinearToDb(float value)
    {
        if (!(value >= 0f)) return MinDb;
        value = Math.Min(value, 1f);
        if (value <= 0.0001f) return MinDb;
        return 20f * MathF.Log10(value);
    }

    static void SetVolume(string parameter, float linearVolume)
    {
        var m = Mixer;
        if (m is null) return;
        if (!m.SetFloat(parameter, LinearToDb(linearVolume)))
            Log.Warning("[GameAudioMixer] Exposed parameter not found: " + parameter + ". Run Fusewick/Audio/Create Main Mixer.");
    }

    static void EnsureLoaded()
    {
        var world = World.HasCurrent ? World.Current : null;
        if (mixer is not null && ReferenceEquals(loadedIn, world)) return;
        mixer = null;
        if (world is null) return;
        mixer = world.Resources.Load<AudioMixer>(ResourcePath);
        if (mixer is null)
        {
            Log.Warning("[GameAudioMixer] Mixer not found at Resources/Audio/MainMixer. Run Fusewick/Audio/Create Main Mixer in the Editor.");
            return;
        }
        loadedIn = world;
    }
}

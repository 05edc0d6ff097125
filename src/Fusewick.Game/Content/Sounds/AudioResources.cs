/*
 * Registers the audio mixer and the sound lists that play through it. Each list is given to the
 * registry as a factory, so its clips are fetched from GameSoundBank only when that factory runs.
 * The factory also loads the mixer resource to find its output group, so the mixer has to be
 * registered by then. Modules share a common opening set of sounds, built by one local helper.
 */
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Content.Sounds;

/// <summary>
/// The game's mixer and sound lists as resources. Entry order is part of the wire format
/// (the emitters send indexes), so new sounds go at the end of a list.
/// </summary>
public static class AudioResources
{
    public const string BombSounds = "Audio/Sounds/Bomb";
    public const string CableModuleSounds = "Audio/Sounds/CableModule";
    public const string CalculatorModuleSounds = "Audio/Sounds/CalculatorModule";
    public const string ColourSwitchModuleSounds = "Audio/Sounds/ColourSwitchModule";
    public const string DirectionModuleSounds = "Audio/Sounds/DirectionModule";
    public const string SymbolModuleSounds = "Audio/Sounds/SymbolModule";
    public const string ManualBookSounds = "Audio/Sounds/ManualBook";

    /// <summary>Registers the mixer and the lists; with <paramref name="disk"/>, synthesized clips are kept there for later starts.</summary>
    public static void Register(ResourceRegistry resources, GeneratedAssetCache? disk = null)
    {
        // Leaves isSpatial unset, unlike World below. GameSoundBank.Get returns null for a key it
        // has no recipe for, so a misspelt key gives an entry without a clip instead of an
        // exception.
        SoundData Flat(string key) => new() { key = key, clip = GameSoundBank.Get(key, disk), volume = 1f };
        SoundData World(string key, float volume = 1f, bool pitch = false) =>
            new() { key = key, clip = GameSoundBank.Get(key, disk), volume = volume, isSpatial = true, randomizePitch = pitch };
        // Every module list starts with the base's keys.
        SoundList ModuleList(ResourceRegistry resources, params SoundData[] own) => List(resources, GameAudioMixer.SfxGroupPath,
            new[] { World("Step"), World("Disarm"), World("Damage", 1.2f) }.Concat(own).ToArray());

        resources.Register(GameAudioMixer.ResourcePath, BuildMixer);
        resources.Register(UISoundPlayer.DefaultResourcePath, () => List(resources, GameAudioMixer.UiGroupPath,
            Flat("Button Click"), Flat("Button Hover"), Flat("Page Flip Click"), Flat("TutorialBook"), Flat("Menu Music")));

        resources.Register(BombSounds, () => List(resources, GameAudioMixer.SfxGroupPath,
            World("Tick", 0.8f), World("Explosion"), World("Defuse")));
        resources.Register(CableModuleSounds, () => ModuleList(resources, World("Cut", pitch: true)));
        resources.Register(CalculatorModuleSounds, () => ModuleList(resources, World("Press", pitch: true)));
        // "Press" appears in several module lists but resolves to one shared clip; only the
        // SoundData around it is separate.
        resources.Register(ColourSwitchModuleSounds, () => ModuleList(resources, World("Press", pitch: true), World("Switch", pitch: true)));
        resources.Register(DirectionModuleSounds, () => ModuleList(resources, World("Press", pitch: true)));
        resources.Register(SymbolModuleSounds, () => ModuleList(resources));
        resources.Register(ManualBookSounds, () => List(resources, GameAudioMixer.SfxGroupPath,
            World("TakeBook"), World("Flip", pitch: true)));
    }

    /// <summary>Master with UI, SFX and Voice under it, each volume exposed.</summary>
    public static AudioMixer BuildMixer()
    {
        var mixer = new AudioMixer("MainMixer");
        mixer.ExposeVolume(GameAudioMixer.MasterVolumeParam, mixer.Master);
        // The group is created under the same path constant that List searches for, so the two
        // must change together or the lists lose their group.
        mixer.ExposeVolume(GameAudioMixer.UiVolumeParam, mixer.AddGroup(GameAudioMixer.UiGroupPath));
        mixer.ExposeVolume(GameAudioMixer.SfxVolumeParam, mixer.AddGroup(GameAudioMixer.SfxGroupPath));
        mixer.ExposeVolume(GameAudioMixer.VoiceVolumeParam, mixer.AddGroup(GameAudioMixer.VoiceGroupPath));
        return mixer;
    }

    /// <summary>
    /// Takes the first group matching the path. If the mixer does not load or nothing matches, the
    /// list is still returned, with a null mixer. The sounds keep the order of the arguments, which
    /// fixes their indexes.
    /// </summary>
    static SoundList List(ResourceRegistry resources, string group, params SoundData[] sounds)
    {
        var groups = resources.Load<AudioMixer>(GameAudioMixer.ResourcePath)?.FindMatchingGroups(group);
        return new SoundList { mixer = groups is { Length: > 0 } ? groups[0] : null, sounds = sounds };
    }

}

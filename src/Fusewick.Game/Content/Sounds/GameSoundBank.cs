using System.Runtime.InteropServices;
using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Content.Sounds;

/// <summary>
/// Every clip the game plays, by its sound key. Each is synthesized on first use from a fixed
/// seed and then shared; clips are immutable, so sharing them is safe. Given a cache, a clip is
/// read back from it rather than synthesized again at every start.
/// </summary>
public static class GameSoundBank
{
    sealed record Recipe(Func<float[]> Render, int Channels);

    [ProcessWide("a constant table of sound recipes")]
    static readonly Dictionary<string, Recipe> recipes = new(StringComparer.Ordinal)
    {
        ["Tick"] = Mono(WorldSounds.Tick, 0.7f),
        ["Explosion"] = Mono(WorldSounds.Explosion, 0.95f, fadeOut: 0.3f),
        ["Defuse"] = Mono(WorldSounds.Defuse, 0.8f, fadeOut: 0.2f),
        ["Step"] = Mono(WorldSounds.Step, 0.55f),
        ["Disarm"] = Mono(WorldSounds.Disarm, 0.7f, fadeOut: 0.1f),
        ["Damage"] = Mono(WorldSounds.Damage, 0.8f),
        ["Cut"] = Mono(WorldSounds.Cut, 0.8f),
        ["Press"] = Mono(WorldSounds.Press, 0.7f),
        ["Switch"] = Mono(WorldSounds.Switch, 0.7f),
        ["TakeBook"] = Mono(WorldSounds.TakeBook, 0.7f, fadeOut: 0.05f),
        ["Flip"] = Mono(WorldSounds.Flip, 0.6f, fadeOut: 0.05f),
        ["Button Click"] = Mono(UiSounds.ButtonClick, 0.45f),
        ["Button Hover"] = Mono(UiSounds.ButtonHover, 0.18f),
        ["Page Flip Click"] = Mono(UiSounds.PageFlipClick, 0.5f),
        ["TutorialBook"] = Mono(UiSounds.TutorialBook, 0.6f, fadeOut: 0.05f),
        ["Menu Music"] = new(MenuMusic.Render, 2),
    };

    [ProcessWide("sounds synthesised once per process, on first use")]
    static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    public static IEnumerable<string> Keys => recipes.Keys;

    /// <summary>
    /// Makes or reads a clip on a thread of its own, for a caller that will want it shortly (the
    /// menu music while the window opens); <see cref="Get"/> then finds it made, or waits for it.
    /// Not a pool task: a busy pool could start it after the menu has made the clip itself.
    /// </summary>
    public static void Prefetch(string key, GeneratedAssetCache? disk) => new Thread(() =>
    {
        try
        {
            Get(key, disk);
        }
        catch (Exception e)
        {
            Log.Warning($"[GameSoundBank] Making \"{key}\" ahead failed; it is made when first played: {e.Message}");
        }
    }) { Name = "Sound ahead", IsBackground = true }.Start();

    /// <summary>The clip of a sound key, or null when the game has no such sound.</summary>
    public static AudioClip? Get(string key, GeneratedAssetCache? disk = null)
    {
        if (key is null || !recipes.TryGetValue(key, out var recipe)) return null;
        lock (made)
        {
            if (made.TryGetValue(key, out var clip)) return clip;
            clip = Load(key, recipe, disk);
            made[key] = clip;
            return clip;
        }
    }

    static AudioClip Load(string key, Recipe recipe, GeneratedAssetCache? disk)
    {
        string name = "Sound " + key;
        if (disk is not null && disk.TryLoad(name,
                (channels, rate, bytes) => channels == recipe.Channels && rate == AudioClip.DefaultSampleRate && bytes % (4 * channels) == 0 ? new float[bytes / 4] : null,
                samples => MemoryMarshal.AsBytes(samples.AsSpan()), out var kept))
            return AudioClip.FromPcm(key, kept, recipe.Channels);
        var samples = recipe.Render();
        disk?.Store(name, recipe.Channels, AudioClip.DefaultSampleRate, MemoryMarshal.AsBytes(samples.AsSpan()));
        return AudioClip.FromPcm(key, samples, recipe.Channels);
    }

    static Recipe Mono(Func<float[]> build, float peak, float fadeOut = 0.01f) => new(() =>
    {
        var samples = build();
        Dsp.RemoveDc(samples);
        Dsp.Normalize(samples, peak);
        Dsp.FadeEdges(samples, 0.0005f, fadeOut);
        return samples;
    }, 1);
}

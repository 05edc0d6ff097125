using Fusewick.Engine.Audio;

namespace Fusewick.Content.Sounds;

/// <summary>
/// Every clip the game plays, by its sound key. Each is synthesized on first use from a fixed
/// seed and then shared; clips are immutable, so sharing them is safe.
/// </summary>
public static class GameSoundBank
{
    static readonly Dictionary<string, Lazy<AudioClip>> clips = new(StringComparer.Ordinal)
    {
        ["Tick"] = Mono("Tick", WorldSounds.Tick, 0.7f),
        ["Explosion"] = Mono("Explosion", WorldSounds.Explosion, 0.95f, fadeOut: 0.3f),
        ["Defuse"] = Mono("Defuse", WorldSounds.Defuse, 0.8f, fadeOut: 0.2f),
        ["Step"] = Mono("Step", WorldSounds.Step, 0.55f),
        ["Disarm"] = Mono("Disarm", WorldSounds.Disarm, 0.7f, fadeOut: 0.1f),
        ["Damage"] = Mono("Damage", WorldSounds.Damage, 0.8f),
        ["Cut"] = Mono("Cut", WorldSounds.Cut, 0.8f),
        ["Press"] = Mono("Press", WorldSounds.Press, 0.7f),
        ["Switch"] = Mono("Switch", WorldSounds.Switch, 0.7f),
        ["TakeBook"] = Mono("TakeBook", WorldSounds.TakeBook, 0.7f, fadeOut: 0.05f),
        ["Flip"] = Mono("Flip", WorldSounds.Flip, 0.6f, fadeOut: 0.05f),
        ["Button Click"] = Mono("Button Click", UiSounds.ButtonClick, 0.45f),
        ["Button Hover"] = Mono("Button Hover", UiSounds.ButtonHover, 0.18f),
        ["Page Flip Click"] = Mono("Page Flip Click", UiSounds.PageFlipClick, 0.5f),
        ["TutorialBook"] = Mono("TutorialBook", UiSounds.TutorialBook, 0.6f, fadeOut: 0.05f),
        ["Menu Music"] = new(() => AudioClip.FromPcm("Menu Music", MenuMusic.Render(), 2)),
    };

    public static IEnumerable<string> Keys => clips.Keys;

    /// <summary>The clip of a sound key, or null when the game has no such sound.</summary>
    public static AudioClip? Get(string key) => key is not null && clips.TryGetValue(key, out var clip) ? clip.Value : null;

    static Lazy<AudioClip> Mono(string name, Func<float[]> build, float peak, float fadeOut = 0.01f) => new(() =>
    {
        var samples = build();
        Dsp.RemoveDc(samples);
        Dsp.Normalize(samples, peak);
        Dsp.FadeEdges(samples, 0.0005f, fadeOut);
        return AudioClip.FromPcm(name, samples);
    });
}

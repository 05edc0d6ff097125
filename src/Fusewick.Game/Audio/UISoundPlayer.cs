using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Audio;

/// <summary>
/// The one persistent player of interface sounds and of the menu music. It makes itself on
/// first use and survives scene loads; UI sounds ignore the deaf test, music does not.
/// </summary>
public sealed class UISoundPlayer : Behaviour
{
    public const string DefaultResourcePath = "Audio/UISounds";

    public SoundList? soundList;
    AudioSource? musicSource;
    AudioVolumeGain? musicGain;
    string? playingMusicKey;
    float baseMusicGain = 1f;
    float userMusicVolume = 1f;

    static UISoundPlayer? instance;

    internal static void ResetStatics() => instance = null;

    public static UISoundPlayer? Instance => instance ? instance : null;

    /// <summary>The key of the music started last, or null.</summary>
    public string? PlayingMusicKey => playingMusicKey;
    public AudioSource? MusicSource => musicSource;
    public float MusicGain => musicGain?.gain ?? 0f;

    static UISoundPlayer Ensure()
    {
        if (Instance is { } existing) return existing;
        new GameObject("UISoundPlayer").AddComponent<UISoundPlayer>();
        return instance!;
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        soundList ??= Resources.Load<SoundList>(DefaultResourcePath);

        var music = new GameObject("Music");
        music.Transform.SetParent(Transform, false);
        musicSource = music.AddComponent<AudioSource>();
        musicSource.PlayOnAwake = false;
        musicSource.Loop = true;
        musicSource.SpatialBlend = 0f;
        musicGain = music.AddComponent<AudioVolumeGain>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void Play(string key)
    {
        if (Lookup(key, "sound", out var player, out var list, out int index))
            SoundPlayback.Play(list, list.sounds[index], player.Transform);
    }

    /// <summary>The player, its list and the entry of a key; a missing list or key is a warning.</summary>
    static bool Lookup(string key, string kind, out UISoundPlayer player, out SoundList list, out int index)
    {
        player = Ensure();
        list = player.soundList!;
        index = -1;
        if (list is null)
        {
            Log.Warning("[UISoundPlayer] Sound list missing. Expected Resources/Audio/UISounds.");
            return false;
        }
        index = list.Find(key);
        if (index >= 0) return true;
        Log.Warning($"[UISoundPlayer] Unknown {kind} key: " + key);
        return false;
    }

    /// <summary>Plays <paramref name="key"/> when the list has it, else the fallback when it has that, else nothing.</summary>
    public static void PlayOrDefault(string key, string fallbackKey)
    {
        if (HasKey(key)) Play(key);
        else if (HasKey(fallbackKey)) Play(fallbackKey);
    }

    public static bool HasKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        var list = Ensure().soundList;
        return list is not null && list.Find(key) >= 0;
    }

    public static void PlayMusic(string key)
    {
        if (LocalPlayerAudioGate.ShouldSuppressWorldSfx) return;
        if (!Lookup(key, "music", out var player, out var list, out int index)) return;
        var source = player.musicSource;
        if (source is null) return;
        if (key == player.playingMusicKey && source.IsPlaying) return;
        var entry = list.sounds[index];
        if (entry.clip is null) return;

        source.Stop();
        source.OutputAudioMixerGroup = list.mixer;
        source.Clip = entry.clip;
        player.baseMusicGain = entry.volume;
        player.ApplyMusicGain();
        source.Play();
        player.playingMusicKey = key;
        Log.Info("[UISoundPlayer] Music started: " + key);
    }

    public static void StopMusic()
    {
        var player = Instance;
        if (player?.musicSource is not { } source) return;
        source.Stop();
        source.Clip = null;
        player.playingMusicKey = null;
    }

    /// <summary>The player's music volume, 0 to 1 (the settings pass the slider / 100).</summary>
    public static void SetMusicVolume(float linearVolume)
    {
        var player = Ensure();
        player.userMusicVolume = float.IsNaN(linearVolume) ? 1f : Math.Clamp(linearVolume, 0f, 1f);
        player.ApplyMusicGain();
    }

    void ApplyMusicGain()
    {
        if (musicGain is null) return;
        musicGain.gain = AudioVolumeGain.Clamped(userMusicVolume * baseMusicGain);
    }
}

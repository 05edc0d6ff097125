using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Audio;

/// <summary>
/// Plays one entry of a sound list on a short-lived object that follows its parent. When its clip
/// has played the object is put away, inactive and at the top of the scene, and the next sound
/// plays on it again: a tick or a click each second makes no new object, source or voice list.
/// </summary>
public static class SoundPlayback
{
    public const float MinRandomPitch = 0.95f;
    public const float MaxRandomPitch = 1.1f;

    public static void Play(SoundList? list, SoundData? data, Transform? parent)
    {
        if (data?.clip is null) return;

        var pool = World.Current.Services.GetOrAdd(static () => new SoundObjects());
        var shot = pool.Take(data.key);
        var go = shot.GameObject;
        if (parent is not null && parent)
        {
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = Vector3.Zero;
        }
        go.SetActive(true);

        var source = shot.Source;
        source.OutputAudioMixerGroup = list?.mixer;
        source.SpatialBlend = data.isSpatial ? 1f : 0f;
        source.Volume = 1f;
        // Unseeded on purpose: peers need not sound alike.
        float pitch = data.randomizePitch ? MinRandomPitch + (MaxRandomPitch - MinRandomPitch) * World.Current.App.Chance.NextSingle() : 1f;
        source.Pitch = pitch;

        shot.Gain.gain = AudioVolumeGain.Clamped(data.volume);

        source.Clip = data.clip;
        source.Play();

        shot.PutAwayAt = World.Current.Time.GameTime + Lifetime(data.clip, pitch);
    }

    /// <summary>How long the sound object lives: the clip at its pitch, and a little more.</summary>
    public static float Lifetime(AudioClip clip, float pitch) => clip.Length / Math.Max(pitch, 0.01f) + 0.05f;

    /// <summary>A world's put-away sound objects, and their names, made once a key.</summary>
    sealed class SoundObjects
    {
        readonly Stack<SoundObject> away = new();
        readonly Dictionary<string, string> names = new();

        public SoundObject Take(string key)
        {
            if (!names.TryGetValue(key, out var name)) names[key] = name = "Sound_" + key;
            // An object put away goes with its scene; those are skipped.
            while (away.TryPop(out var shot))
            {
                if (!shot || !shot.GameObject) continue;
                shot.GameObject.Name = name;
                return shot;
            }
            var go = new GameObject(name);
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            var made = go.AddComponent<SoundObject>();
            made.Source = source;
            made.Gain = go.AddComponent<AudioVolumeGain>();
            made.Pool = this;
            return made;
        }

        public void PutAway(SoundObject shot) => away.Push(shot);
    }

    /// <summary>Puts its object away once the clip has played, at the end of the frame it ends in.</summary>
    sealed class SoundObject : Behaviour
    {
        public AudioSource Source = null!;
        public AudioVolumeGain Gain = null!;
        public SoundObjects Pool = null!;
        public double PutAwayAt;

        protected override void LateUpdate()
        {
            if (World.Current.Time.GameTime < PutAwayAt) return;
            Source.Stop();
            Transform.SetParent(null, false);
            GameObject.SetActive(false);
            Pool.PutAway(this);
        }
    }
}

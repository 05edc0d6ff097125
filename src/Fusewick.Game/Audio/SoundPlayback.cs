using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Audio;

/// <summary>Plays one entry of a sound list on a short-lived object that follows its parent.</summary>
public static class SoundPlayback
{
    public const float MinRandomPitch = 0.95f;
    public const float MaxRandomPitch = 1.1f;

    public static void Play(SoundList? list, SoundData? data, Transform? parent)
    {
        if (data?.clip is null) return;

        var go = new GameObject("Sound_" + data.key);
        if (parent is not null && parent)
        {
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = Vector3.Zero;
        }

        var source = go.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = list?.mixer;
        source.SpatialBlend = data.isSpatial ? 1f : 0f;
        source.Volume = 1f;
        source.PlayOnAwake = false;
        // Unseeded on purpose: peers need not sound alike.
        float pitch = data.randomizePitch ? MinRandomPitch + (MaxRandomPitch - MinRandomPitch) * Random.Shared.NextSingle() : 1f;
        source.Pitch = pitch;

        var gain = go.AddComponent<AudioVolumeGain>();
        gain.gain = AudioVolumeGain.Clamped(data.volume);

        source.Clip = data.clip;
        source.Play();

        EngineObject.Destroy(go, Lifetime(data.clip, pitch));
    }

    /// <summary>How long the sound object lives: the clip at its pitch, and a little more.</summary>
    public static float Lifetime(AudioClip clip, float pitch) => clip.Length / Math.Max(pitch, 0.01f) + 0.05f;
}

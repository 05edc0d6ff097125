/*
 * Gives the audio tests a world that runs without a window and a device whose mixed output can be
 * measured. The constructor registers the audio resources if asked, takes the world's device and
 * starts capturing. A test then builds clips and lists with the helpers, plays them, runs frames
 * on the host and reads Peak or Lines. Disposing the fixture disposes the host.
 */
using Fusewick.Audio;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Audio;
using Fusewick.Engine.Net;
using Fusewick.Engine.Voice;

namespace Fusewick.Game.Tests.Audio;

/// <summary>A headless world with the game's audio resources and a device that records the mix.</summary>
public class AudioWorld : IDisposable
{
    /// <summary>
    /// 100 frames make one second, so RunFrames(5) covers 0.05 s. Tests that count frames against
    /// clip lengths depend on this.
    /// </summary>
    public const float FrameSeconds = 0.01f;

    protected readonly HeadlessHost host = new(FrameSeconds);
    protected readonly ClockedAudioDevice device;

    public AudioWorld(bool registerResources = true)
    {
        if (registerResources) AudioResources.Register(host.World.Resources);
        device = (ClockedAudioDevice)AudioSystem.For(host.World).Device;
        device.StartCapture();
    }

    public virtual void Dispose() => host.Dispose();

    protected static AudioClip Constant(float value, float seconds, string name = "constant")
    {
        // One sample per step at 48000 a second: 0.2 s gives 9600 samples. The constant level
        // makes the expected peak simple arithmetic.
        var pcm = new float[(int)(seconds * 48000)];
        Array.Fill(pcm, value);
        return AudioClip.FromPcm(name, pcm);
    }

    protected static SoundData Entry(string key, AudioClip clip, float volume = 1f, bool spatial = false, bool pitch = false)
        => new() { key = key, clip = clip, volume = volume, isSpatial = spatial, randomizePitch = pitch };

    protected SoundList SfxList(params SoundData[] sounds)
        => new() { mixer = GameAudioMixer.GetGroup(GameAudioMixer.SfxGroupPath), sounds = sounds };

    /// <summary>The loudest sample on the left since the last capture start.</summary>
    protected float Peak()
    {
        float peak = 0;
        var s = device.Captured;
        // Captured samples are interleaved stereo, so a step of two stays on the left channel.
        for (int i = 0; i < s.Length; i += 2) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }

    protected void Listen()
    {
        // Restarting the capture keeps earlier, possibly louder, samples out of the next Peak.
        device.StartCapture();
    }

    /// <summary>Spawns this peer's own voice relay, as a player object would, deafened or not.</summary>
    protected VoiceComponent LocalVoice(bool deafened)
    {
        // A network that a test has already started is reused; otherwise a host is started here,
        // because the voice object has to be spawned.
        var net = NetworkManager.Singleton;
        if (net is null)
        {
            net = new GameObject("Net").AddComponent<NetworkManager>();
            Assert.True(net.StartHost());
        }
        var go = new GameObject("Voice");
        var obj = go.AddComponent<NetworkObject>();
        var voice = go.AddComponent<VoiceComponent>();
        go.AddComponent<VoiceNetworkProvider>();
        // Set before Spawn, so the state is in place when the object goes live.
        voice.Deafened = deafened;
        obj.Spawn();
        return voice;
    }

    protected IEnumerable<string> Lines(LogLevel level) => host.LogLines.Where(l => l.Level == level).Select(l => l.Text);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fusewick.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib.Audio;

/// <summary>
/// Streams the software mix to the sound card through a Raylib audio stream. The stream's
/// callback runs on the audio thread and pulls <see cref="SoftwareMixer.Mix"/> directly.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    const int BufferFrames = 1024;

    // The native callback carries no user data, so the one open stream finds its mixer here.
    static volatile SoftwareMixer? streaming;
    static volatile bool mixFailed;

    AudioStream stream;
    bool open;

    RaylibAudioDevice(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    /// <summary>
    /// Opens the sound card; without one the game runs silent on a clocked device, after one warning.
    /// </summary>
    public static IAudioDevice OpenOrSilent()
    {
        try
        {
            if (!Rl.IsAudioDeviceReady()) Rl.InitAudioDevice();
            if (!Rl.IsAudioDeviceReady())
                return Silent("[RaylibAudioDevice] No audio device could be opened; the game runs without sound.");
            Rl.SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = Rl.LoadAudioStream(SoftwareMixer.SampleRate, 32, SoftwareMixer.OutputChannels);
            if (!Rl.IsAudioStreamValid(s))
            {
                Rl.CloseAudioDevice();
                return Silent("[RaylibAudioDevice] The audio stream could not be created; the game runs without sound.");
            }
            return new RaylibAudioDevice(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            return Silent("[RaylibAudioDevice] Audio output is unavailable (" + e.Message + "); the game runs without sound.");
        }
    }

    static IAudioDevice Silent(string warning)
    {
        Log.Warning(warning);
        return new ClockedAudioDevice();
    }

    public void Start(SoftwareMixer mixer)
    {
        if (!open) return;
        streaming = mixer;
        Rl.SetAudioStreamCallback(stream, &Fill);
        Rl.PlayAudioStream(stream);
        Log.Info($"[RaylibAudioDevice] Streaming {SoftwareMixer.SampleRate} Hz stereo");
    }

    public void Update(float unscaledDeltaTime)
    {
        if (mixFailed)
        {
            mixFailed = false;
            Log.Error("[RaylibAudioDevice] Mixing failed on the audio thread; that block was silent.");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * SoftwareMixer.OutputChannels);
        var mixer = streaming;
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        // Nothing may escape into native code.
        try { mixer.Mix(output); }
        catch
        {
            output.Clear();
            mixFailed = true;
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        streaming = null;
        Rl.StopAudioStream(stream);
        Rl.UnloadAudioStream(stream);
        Rl.CloseAudioDevice();
    }
}

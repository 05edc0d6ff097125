/*
 * Owns the local player's MicrophoneCapture and passes its frames and device changes on.
 * StartLocalPlayer creates the capture, hooks its events, starts recording if a device exists and
 * launches ReconnectLoop. That loop checks the capture each frame while it is live, and otherwise
 * stops it, waits and tries again. A non-null Mic means started: OnDestroy sets it to null, which
 * also tells the loop to end.
 */
using System.Collections;
using Fusewick.Engine;
using Fusewick.Engine.Voice;

/// <summary>The local player's microphone input, with a loop that reconnects a lost device.</summary>
public sealed class MicrophoneVoiceInput : VoiceInputBase
{
    public const string NoMicrophoneMessage = "[MicrophoneVoiceInput] No microphone found; voice chat is silent.";

    public static string PreferredDevice { get; set; } = "";

    internal static void ResetStatics() => PreferredDevice = "";

    public MicrophoneCapture? Mic { get; private set; }
    public string? ActiveDevice => Mic?.ActiveDevice;
    public bool IsInitialized => Mic is not null;
    public event Action<string?>? OnActiveDeviceChanged;

    public bool IsMicrophoneLive => Mic is not null && Mic.IsLive;

    public override void StartLocalPlayer()
    {
        if (Mic is not null) return;
        var voice = GetComponent<VoiceComponent>();
        int samples = voice is not null ? VoiceComponent.SamplesPerFrame : VoiceCodec.SamplesPerFrame;
        Mic = new MicrophoneCapture(this, samples);
        Mic.OnFrameReady += ProcessFrame;
        Mic.OnActiveDeviceChanged += RaiseDeviceChanged;
        // The preferred device is applied before recording starts, and is ignored when the list
        // does not contain it.
        if (PreferredDevice.Length > 0 && Mic.Devices.Contains(PreferredDevice)) Mic.SetSelectedDevice(PreferredDevice);
        if (Mic.Devices.Count > 0) Mic.StartRecording();
        else SayNoMicrophone();
        StartRoutine(ReconnectLoop());
    }

    sealed class NoMicrophoneNotice
    {
        public bool Said;
    }

    // On the one device all three players start a voice: the world hears about the missing microphone once.
    static void SayNoMicrophone()
    {
        if (!World.HasCurrent) return;
        var notice = World.Current.Services.GetOrAdd(() => new NoMicrophoneNotice());
        if (notice.Said) return;
        notice.Said = true;
        Log.Info(NoMicrophoneMessage);
    }

    void RaiseDeviceChanged(string? device) => OnActiveDeviceChanged?.Invoke(device);

    public void SetSelectedDevice(string device) => Mic?.SetSelectedDevice(device);

    bool NeedsReconnect()
    {
        var mic = Mic!;
        if (!mic.IsLive) return true;
        // A live capture is left alone when the selected device is the active one, or is not in
        // the list and so cannot be switched to. Selecting B while A records asks for a reconnect
        // once B is listed.
        return !(mic.SelectedDevice == mic.ActiveDevice || !mic.Devices.Contains(mic.SelectedDevice));
    }

    // The waits hold only their length: the loop, which runs all game long, yields the same ones again.
    static readonly WaitForSecondsRealtime OneSecond = new(1f), FourSeconds = new(4f);

    IEnumerator ReconnectLoop()
    {
        yield return OneSecond;
        while (true)
        {
            if (Mic is null) yield break;
            if (!NeedsReconnect())
            {
                yield return null;
                continue;
            }
            Mic.StopRecording();
            yield return null;
            yield return null;
            // Mic is checked again because it may have been cleared during the two frames just
            // waited.
            if (Mic is null) yield break;
            // After a start attempt the loop waits four seconds before judging the result; with no
            // device it looks again after one.
            if (Mic.Devices.Count > 0)
            {
                Mic.StartRecording();
                yield return FourSeconds;
            }
            else yield return OneSecond;
            yield return null;
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        if (Mic is null) return;
        // Handlers come off before StopRecording, so the null device it may report no longer
        // reaches this object's listeners.
        Mic.OnFrameReady -= ProcessFrame;
        Mic.OnActiveDeviceChanged -= RaiseDeviceChanged;
        Mic.StopRecording();
        Mic = null;
        StopAllRoutines();
    }
}

using Fusewick.Engine;

/// <summary>
/// The microphone behind the voice input. This build offers no capture devices: the list is
/// always empty and a recording never starts, so no voice frame is ever produced.
/// </summary>
public sealed class MicrophoneCapture : IDisposable
{
    [ProcessWide("an empty list")]
    public static readonly IReadOnlyList<string> EmptyDevices = Array.Empty<string>();

    readonly Behaviour routineHost;
    readonly int samplesPerFrame;
    int nextFrameIndex;
    Routine? recordRoutine;

    public MicrophoneCapture(Behaviour routineHost, int samplesPerFrame)
    {
        this.routineHost = routineHost;
        this.samplesPerFrame = samplesPerFrame;
    }

    public IReadOnlyList<string> Devices => EmptyDevices;
    public bool IsRecording { get; private set; }
    public string SelectedDevice { get; private set; } = "";
    public string? ActiveDevice { get; private set; }
    public int SamplesPerFrame => samplesPerFrame;

    public event Action<int, float[]>? OnFrameReady;
    public event Action<string?>? OnActiveDeviceChanged;

    public int NextFrameIndex() => nextFrameIndex++;

    public bool StartRecording()
    {
        StopRecording();
        Log.Warning("Microphone recording is disabled.");
        return false;
    }

    public void StopRecording()
    {
        if (recordRoutine is not null && routineHost) routineHost.StopRoutine(recordRoutine);
        recordRoutine = null;
        IsRecording = false;
        if (ActiveDevice is not null)
        {
            ActiveDevice = null;
            OnActiveDeviceChanged?.Invoke(null);
        }
    }

    public void SetSelectedDevice(string device)
    {
        if (device == SelectedDevice) return;
        SelectedDevice = device;
        if (IsRecording) StartRecording();
    }

    /// <summary>True when recording an active device that is in the device list.</summary>
    public bool IsLive => IsRecording && ActiveDevice is not null && Devices.Contains(ActiveDevice);

    internal void RaiseFrame(int index, float[] samples) => OnFrameReady?.Invoke(index, samples);

    public void Dispose() => StopRecording();
}

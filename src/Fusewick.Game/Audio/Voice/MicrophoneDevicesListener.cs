/*
 * Compares the device list with a remembered set on each Poll and runs the callback when they
 * differ; since both are empty from the start, Poll returns at the comparison.
 */
using Fusewick.Engine;

/// <summary>Watches the capture device list and reports changes.</summary>
public sealed class MicrophoneDevicesListener
{
    [ProcessWide("an empty list")]
    public static readonly IReadOnlyList<string> EmptyDevices = MicrophoneCapture.EmptyDevices;

    readonly HashSet<string> devices = new();
    readonly Action? onDevicesChanged;

    public MicrophoneDevicesListener(Action? onDevicesChanged) => this.onDevicesChanged = onDevicesChanged;

    public IReadOnlyCollection<string> Known => devices;

    public void Poll()
    {
        var current = EmptyDevices;
        // For a list without duplicates, the same count and no unknown name means no change.
        bool changed = current.Count != devices.Count || current.Any(d => !devices.Contains(d));
        if (!changed) return;
        devices.Clear();
        foreach (var d in current) devices.Add(d);
        onDevicesChanged?.Invoke();
    }
}

/*
 * Answers questions about a control's input from the last two commits stored per key. A commit
 * counts as current only if its frame equals the timer's last tick, so a control that posted
 * nothing in that frame reads as default or false; only IsPressed ignores age. Button queries
 * compare the current commit with the one before it to separate a press from a hold. Each lookup
 * goes through TryGetEntry, which raises OnRequest for a known key even when the answer is false.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Fusewick.Engine;

namespace Tandrel;

public static partial class InputCtrl
{
    /// <summary>
    /// Vector2 keeps X and Y in fields, which the serializer skips by default; without this option
    /// vectors would lose their numbers in the JSON conversion.
    /// </summary>
    [ProcessWide("fixed serializer options")]
    static readonly JsonSerializerOptions FieldJson = new() { IncludeFields = true };

    /// <summary>The frame whose end committed the values current now.</summary>
    static int CommittedFrame => InputTimer.Instance is { } t ? t.FrameCount : Data.InvalidFrame;

    /// <summary>The key's current value as <typeparamref name="T"/>; the default when it has none.</summary>
    public static T? GetValue<T>(string inputKey)
    {
        if (!TryGetEntry(inputKey, out var entry)) return default;
        var data = entry.data;
        // A stale commit gives the default: with the last tick at frame 12, a value stamped 11 is
        // no longer read.
        if (data is null || data.frame != CommittedFrame || data.value is null) return default;
        var value = data.value;
        if (value is T same) return same;
        // Simple values convert directly, so a posted float can be read as double. Asking for a
        // type that cannot be reached logs an error and returns the default.
        if (value is IConvertible)
        {
            try { return (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                Log.Error(string.Format("Convert Failure : {{{0} = {1},type = {2}}} ", "inputKey", inputKey, typeof(T).Name));
                return default;
            }
        }
        try
        {
            // Other values pass through JSON, matching members by name; a Vector2 asked for as
            // float fails here and yields 0.
            var json = JsonSerializer.Serialize(value, value.GetType(), FieldJson);
            return JsonSerializer.Deserialize<T>(json, FieldJson);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(string.Format("Json Convert Failure : {{{0} = {1},type = {2}}} ", "inputKey", inputKey, typeof(T).Name));
            return default;
        }
    }

    /// <summary>
    /// A key that posts a single float cannot become a vector: it logs an error and gives (0, 0).
    /// </summary>
    public static Vector2 GetAxis2D(string inputKey) => GetValue<Vector2>(inputKey);

    public static bool GetButton(string inputKey) =>
        TryGetEntry(inputKey, out var e) && IsHeldNow(e.data);

    public static bool GetButtonDown(string inputKey)
    {
        if (!TryGetEntry(inputKey, out var e) || !IsHeldNow(e.data)) return false;
        var pre = e.preData;
        // With the current commit at frame 11, a held commit at 10 means a hold, while one at 8
        // leaves a gap and counts as a new press.
        return pre is null || pre.frame != CommittedFrame - 1 || pre.state == InputState.Release;
    }

    public static bool GetButtonUp(string inputKey)
    {
        if (!TryGetEntry(inputKey, out var e)) return false;
        var data = e.data;
        var pre = e.preData;
        // Needs true in the frame directly before and false now, so a release repeated in the next
        // frame is not reported again.
        return data is not null && data.frame == CommittedFrame && data.state == InputState.Release && data.value is false
            && pre is not null && pre.frame == CommittedFrame - 1 && pre.value is true;
    }

    /// <summary>
    /// Stays true through a hold while the control keeps posting, and accepts any value type,
    /// unlike GetButtonDown.
    /// </summary>
    public static bool WasPressedThisFrame(string inputKey) =>
        TryGetEntry(inputKey, out var e) && e.data is { } d && d.frame == CommittedFrame && d.state == InputState.Input;

    public static bool WasPerformedThisFrame(string inputKey) => WasPressedThisFrame(inputKey);

    /// <summary>
    /// The earlier commit may be of any age and value here, so axis controls count too.
    /// </summary>
    public static bool WasReleasedThisFrame(string inputKey) =>
        TryGetEntry(inputKey, out var e) && e.data is { } d && d.frame == CommittedFrame && d.state == InputState.Release
        && e.preData is { state: InputState.Input };

    /// <summary>Whether the key's last commit says it is operated, however old that commit is.</summary>
    public static bool IsPressed(string inputKey) =>
        TryGetEntry(inputKey, out var e) && e.data is { state: InputState.Input };

    public static bool GetKey(string inputKey) => GetButton(inputKey);
    public static bool GetKeyDown(string inputKey) => GetButtonDown(inputKey);
    public static bool GetKeyUp(string inputKey) => GetButtonUp(inputKey);

    /// <summary>A key code stands for the control keyed with its member's name.</summary>
    public static bool GetKey(Key keyCode) => GetButton(keyCode.ToString());
    public static bool GetKeyDown(Key keyCode) => GetButtonDown(keyCode.ToString());
    public static bool GetKeyUp(Key keyCode) => GetButtonUp(keyCode.ToString());

    /// <summary>
    /// Only a boolean true is held; a float or vector never is.
    /// </summary>
    static bool IsHeldNow(Data? d) =>
        d is not null && d.frame == CommittedFrame && d.state == InputState.Input && d.value is true;
}

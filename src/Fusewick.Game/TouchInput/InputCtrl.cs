using Fusewick.Engine;

namespace Tandrel;

/// <summary>
/// The registry of the on-screen controls: posts made during a frame are committed at that
/// frame's end, stamped with its number, and read as the keys' current values during the next
/// frame. The first post of a key in a frame wins. Each key keeps its last two commits, so that
/// button queries can tell a press from a hold and a release from idling.
/// </summary>
public static partial class InputCtrl
{
    internal const string HostObjectName = "Tandrel";

    /// <summary>One committed post.</summary>
    internal sealed class Data
    {
        public const int InvalidFrame = -114514;

        public object? value;
        public int frame = InvalidFrame;
        public InputState state = InputState.Release;

        public override string ToString() =>
            string.Format("{0}: {1}, {2}: {3}, {4}: {5}", "value", value, "frame", frame, "state", state);
    }

    /// <summary>The latest two commits of one key.</summary>
    internal sealed class Entry
    {
        [ProcessWide("spare records, cleared as they come back")]
        public static readonly ObjectPool<Data> Pool = new(
            () => new Data(),
            d =>
            {
                d.value = null;
                d.frame = Data.InvalidFrame;
                d.state = InputState.Release;
            },
            null, null, collectionCheck: true, defaultCapacity: 200, maxSize: 10000);

        public Data? preData;
        public Data? data;

        /// <summary>Commits a post at a frame; a second post in the same frame is dropped.</summary>
        public void Update(object? value, InputState state, int frame)
        {
            if (data is not null && data.frame == frame) return;
            if (preData is not null) Pool.Release(preData);
            preData = data;
            data = Pool.Get();
            data.value = value;
            data.state = state;
            data.frame = frame;
        }

        public override string ToString() => string.Format("{0}: {1}, {2}: {3}", "preData", preData, "data", data);
    }

    static readonly List<InputBase> inputs = new();
    static readonly Dictionary<string, Entry> memo = new(StringComparer.Ordinal);
    static readonly List<InputBase> result = new();

    /// <summary>Raised with the key whenever a query finds an entry for it.</summary>
    internal static event Action<string>? OnRequest;

    // A fresh world is a fresh run of the program for the library.
    internal static void ResetStatics()
    {
        inputs.Clear();
        memo.Clear();
        result.Clear();
        OnRequest = null;
    }

    /// <summary>
    /// The start-up hook, run once before the first scene loads: empties the registry and makes
    /// the host object "Tandrel" with every <see cref="IInputInit"/> component, initialised at once.
    /// </summary>
    internal static void Init()
    {
        inputs.Clear();
        memo.Clear();
        var host = new GameObject(HostObjectName);
        EngineObject.DontDestroyOnLoad(host);
        foreach (var type in TandrelUtils.GetSubClassOf<IInputInit>())
        {
            if (!typeof(Component).IsAssignableFrom(type))
            {
                Log.Error($"{type.FullName} is not a component and cannot start on \"{HostObjectName}\"");
                continue;
            }
            ((IInputInit)host.AddComponent(type)).Init();
        }
    }

    /// <summary>Every control calls this once, when it is created.</summary>
    public static void Register(InputBase component)
    {
        inputs.RemoveAll(i => i is null || i.Invalid);
        inputs.Add(component);
    }

    /// <summary>Queues a commit for the end of this frame; the key is read when it commits.</summary>
    public static void Update(InputBase component, InputState state, object? value)
    {
        InputTimer.OnTimerTicked += () => MemoSetValue(component.InputKey, state, value, InputTimer.CurrentFrame);
    }

    static void MemoSetValue(string key, InputState state, object? value, int frame)
    {
        if (!memo.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            memo.Add(key, entry);
        }
        entry.Update(value, state, frame);
    }

    public static bool TryFind(string inputKey, out InputBase? input)
    {
        Find(inputKey);
        input = result.Count > 0 ? result[0] : null;
        return input is not null;
    }

    public static bool TryFind<T>(string inputKey, out T? input)
    {
        Find(inputKey);
        foreach (var found in result)
            if (found is T t)
            {
                input = t;
                return true;
            }
        input = default;
        return false;
    }

    static void Find(string inputKey)
    {
        inputs.RemoveAll(i => i is null || i.Invalid);
        result.Clear();
        foreach (var i in inputs)
            if (string.Equals(i.InputKey, inputKey, StringComparison.Ordinal)) result.Add(i);
        if (result.Count > 1) Log.Error("多个输入有相同的 " + inputKey);
    }

    /// <summary>The entry of a key, raising the request when there is one.</summary>
    static bool TryGetEntry(string inputKey, out Entry entry)
    {
        if (!memo.TryGetValue(inputKey, out entry!)) return false;
        OnRequest?.Invoke(inputKey);
        return true;
    }

    internal static IReadOnlyList<InputBase> Inputs => inputs;
    internal static int MemoCount => memo.Count;
}

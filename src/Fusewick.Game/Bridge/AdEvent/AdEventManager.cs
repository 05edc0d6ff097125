/*
 * Holds the action of a rewarded request until the native side answers with its id. PostReward
 * does the whole sequence under one fixed id, while AcquireEvent hands back an event that the
 * caller posts and releases. Register and Unregister change the dictionary and the native receiver
 * together. The success callback removes nothing itself; an entry leaves by release, replacement
 * or disabling.
 */
using Fusewick.Engine;
using Quillmere;

namespace AdEvent;

/// <summary>
/// The registry of pending rewarded requests, on its own persistent object. Each event is
/// registered with the native receiver under its id; the receiver runs it on success.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class AdEventManager : Behaviour
{
    /// <summary>The fixed id of every rewarded request: a new request replaces the pending one.</summary>
    public const string RewardEventId = "2406060107436";

    [ProcessWide("a lock")]
    static readonly object SyncRoot = new();
    static AdEventManager? instance;

    internal static void ResetStatics() => instance = null;

    readonly Dictionary<string, AutoEvent> events = new(StringComparer.Ordinal);

    static readonly Color Cyan = new(0, 1, 1, 1);
    static readonly Color Magenta = new(1, 0, 1, 1);

    public static AdEventManager Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (SyncRoot)
            {
                // Checked again under the lock, because another thread may have created the object
                // since the first check.
                if (instance == null)
                {
                    var go = new GameObject("AdEventManager");
                    DontDestroyOnLoad(go);
                    instance = go.AddComponent<AdEventManager>();
                }
                return instance;
            }
        }
    }

    /// <summary>Pending event ids, for inspection.</summary>
    public IReadOnlyCollection<string> EventIds => events.Keys;

    protected override void Awake()
    {
        // The count includes this component, so above 1 means a second copy on the same object;
        // copies on other objects are not seen.
        if (GetComponents<AdEventManager>().Length > 1)
        {
            DestroyImmediate(this);
            return;
        }
        Transform.SetAsFirstSibling();
    }

    protected override void OnEnable() => events.Clear();

    protected override void OnDisable()
    {
        // Walks a snapshot of the ids, since Unregister removes from the dictionary.
        foreach (var id in events.Keys.ToArray()) Unregister(id);
        events.Clear();
    }

    /// <summary>Requests a rewarded video whose success runs <paramref name="action"/>.</summary>
    public static void PostReward(Action? action)
    {
        if (action is null) return;
        var e = new AutoEvent { Action = action, EventId = RewardEventId };
        // Registered before posting, so the handler is in place however soon the answer comes.
        Instance.Register(e);
        e.PostEvent();
    }

    public static AutoEvent AcquireEvent(Action action)
    {
        // The event keeps its own generated GUID, so several can be pending at once.
        var e = new AutoEvent { Action = action };
        Instance.Register(e);
        return e;
    }

    public static void ReleaseEvent(AutoEvent e)
    {
        if (e is not null) ReleaseEvent(e.EventId);
    }

    public static void ReleaseEvent(string eventId)
    {
        // Reads the field, not Instance, so a release never creates the manager.
        if (instance != null) instance.Unregister(eventId);
    }

    void Register(AutoEvent e)
    {
        // The old handler leaves the receiver before the new one is added under the same id.
        if (events.ContainsKey(e.EventId)) Unregister(e.EventId);
        events[e.EventId] = e;
        var receiver = GameEntry.Ad?.NativeMsgReceiver;
        bool ok = receiver is not null && receiver.AddEvent(e.EventId, id =>
        {
            // Id and action are read when the answer arrives, so changing EventId after
            // registering stops the action from running.
            if (id == e.EventId && e.Action is not null) e.Action();
        });
        Log.Info("[AdEventManager] " + AdUtils.SetColor("event:" + e.EventId + " register " + Word(ok), Cyan));
    }

    void Unregister(string id)
    {
        // An unknown id ends here, which makes a second release harmless.
        if (string.IsNullOrEmpty(id) || !events.Remove(id)) return;
        var receiver = GameEntry.Ad?.NativeMsgReceiver;
        bool ok = receiver is not null && receiver.RemoveEvent(id);
        Log.Info("[AdEventManager] " + AdUtils.SetColor("event:" + id + " unregister " + Word(ok), Magenta));
    }

    static string Word(bool ok) => ok ? AdUtils.SetColor("success", Color.Green) : AdUtils.SetColor("failure", Color.Red);
}

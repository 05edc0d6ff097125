/*
 * Toggles auto-hide controls by comparing them once per frame with the keys that were asked for.
 * Awake subscribes to the registry's requests, the timer's per-frame callback and scene loads, and
 * Collect refills the list of controls at start and after each load. Requests gather in
 * requestedKeys until OnUpdate applies and clears them. InputTimer runs before other components,
 * so OnUpdate sees the requests of the frame before.
 */
using Fusewick.Engine;

namespace Tandrel;

/// <summary>
/// Show-on-request: auto-hide controls stay hidden until some code asks for their key. A key
/// asked for during a frame shows its controls at the start of the next; controls whose key was
/// not asked for are hidden then.
/// </summary>
internal sealed class InvokeManager : Behaviour, IInputInit
{
    readonly List<IDisplayable> impls = new();
    readonly HashSet<IDisplayable> known = new();
    readonly HashSet<string> requestedKeys = new(StringComparer.Ordinal);
    readonly List<IDisplayable> removed = new();
    /// <summary>
    /// Set last in Awake, so OnDestroy detaches only what was attached.
    /// </summary>
    bool subscribed;

    public void Init() { }

    protected override void Awake()
    {
        InputCtrl.OnRequest += OnRequest;
        InputTimer.OnUpdateWithFrame += OnUpdate;
        Collect();
        SceneManager.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        InputCtrl.OnRequest -= OnRequest;
        InputTimer.OnUpdateWithFrame -= OnUpdate;
        if (World.HasCurrent) SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    void OnSceneLoaded(Scene scene) => Collect();

    void Collect()
    {
        // Inactive objects must be included, because a hidden control is an inactive one. The
        // set's Add rejects controls already listed.
        foreach (var control in FindObjectsOfType<InputBase>(includeInactive: true))
            if (control is IDisplayable d && known.Add(d)) impls.Add(d);
        removed.Clear();
        // Gathered first and removed afterwards, since a list cannot change while it is being
        // enumerated.
        foreach (var d in impls)
            if (d is null || (d is IInputBase b && b.Invalid)) removed.Add(d!);
        foreach (var d in removed)
        {
            impls.Remove(d);
            known.Remove(d);
        }
    }

    void OnRequest(string key)
    {
        if (TandrelSettings.DisplayWhenRequestEnabled) requestedKeys.Add(key);
    }

    void OnUpdate(int frame)
    {
        if (!TandrelSettings.DisplayWhenRequestEnabled) return;
        // Loops over a copy, because setting Display runs component callbacks that may change the
        // list.
        foreach (var d in impls.ToArray())
        {
            if (!d.DisplayWhenRequest || (d is IInputBase b && b.Invalid)) continue;
            bool requested = d is IInputBase keyed && requestedKeys.Contains(keyed.InputKey);
            if (d.Display != requested) d.Display = !d.Display;
        }
        requestedKeys.Clear();
    }

    internal IReadOnlyList<IDisplayable> Known => impls;
}

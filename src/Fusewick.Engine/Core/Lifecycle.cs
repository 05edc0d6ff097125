/*
 * Drives component callbacks from three kinds of calls: components being added or destroyed,
 * objects or behaviours switching on or off, and the frame passes. Awaken registers a behaviour
 * for updates, Enable queues its start, RunStarts empties that queue, and Run then calls only
 * behaviours that are both started and enabled. The flags stored on each behaviour carry its state
 * between these steps, so a callback that switches or destroys objects midway is noticed by the
 * checks that follow it. Exceptions from callbacks are logged and do not stop the rest of a pass.
 */
using System.Reflection;

namespace Fusewick.Engine;

/// <summary>Runs creation, enable, start, update and disable callbacks in the world's order.</summary>
internal sealed class Lifecycle
{
    readonly World world;
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour?> updaters = new();
    readonly List<Behaviour?> lateUpdaters = new();
    /// <summary>
    /// Shared by both update lists: whichever pass runs first cleans and sorts both, then clears
    /// it.
    /// </summary>
    bool updatersDirty;
    int registrationCounter;

    [ProcessWide("what each component type overrides, worked out once per type")]
    static readonly Dictionary<Type, (bool update, bool late, int order)> typeInfo = new();
    [ProcessWide("guards the per-type table")]
    static readonly object typeInfoGate = new();

    public Lifecycle(World world) => this.world = world;

    static (bool update, bool late, int order) Info(Type t)
    {
        lock (typeInfoGate)
        {
            if (typeInfo.TryGetValue(t, out var info)) return info;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool Overrides(string name)
            {
                // The lookup yields the parameterless method of the most derived class, so a
                // declaring type of Behaviour means nothing overrides it and the type stays out of
                // that update list.
                var m = t.GetMethod(name, flags, Type.EmptyTypes);
                return m is not null && m.DeclaringType != typeof(Behaviour);
            }
            int order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            info = (Overrides("Update"), Overrides("LateUpdate"), order);
            typeInfo[t] = info;
            return info;
        }
    }

    public static int OrderOf(Type t) => Info(t).order;

    /// <summary>
    /// A component on a template or inactive object gets no callback here; OnHierarchyActiveChanged
    /// awakens it once its object becomes active. Enabled is read after Awaken because Awake may
    /// change it.
    /// </summary>
    public void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.IsTemplate || !go.ActiveInHierarchy) return;
        Awaken(c);
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed) Enable(b);
    }

    public void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        // A handler may switch other objects on or off, so each change walks a list of its own.
        var list = subtrees.TryPop(out var spare) ? spare : new List<Component>();
        if (active)
        {
            // Awake every component of the newly active subtree first, then enable them.
            CollectActive(root, list);
            // Activity is checked again for each component, since an earlier Awake may have
            // destroyed or switched off part of the collected subtree.
            foreach (var c in list) if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Awaken(c);
            foreach (var c in list)
                if (c is Behaviour b && b.Enabled && !b.IsDestroyed && !b.enableActive && b.GameObject.ActiveInHierarchy) Enable(b);
        }
        else
        {
            // Takes in children whatever their own active flag says; enableActive then picks out
            // those still owed an OnDisable.
            CollectAll(root, list);
            foreach (var c in list)
                if (c is Behaviour b && b.enableActive)
                {
                    Disable(b);
                    b.StopAllRoutines();
                }
        }
        list.Clear();
        subtrees.Push(list);
    }

    // Lists of subtrees that were switched on or off, kept for the next switch.
    readonly Stack<List<Component>> subtrees = new();

    static void CollectActive(GameObject go, List<Component> list)
    {
        if (!go.ActiveSelf) return;
        list.AddRange(go.components);
        for (int i = 0; i < go.Transform.ChildCount; i++) CollectActive(go.Transform.GetChild(i).GameObject, list);
    }

    internal static void CollectAll(GameObject go, List<Component> list)
    {
        list.AddRange(go.components);
        for (int i = 0; i < go.Transform.ChildCount; i++) CollectAll(go.Transform.GetChild(i).GameObject, list);
    }

    /// <summary>
    /// Turning off only the behaviour leaves its routines running, unlike switching off its object,
    /// which also stops them.
    /// </summary>
    public void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled && !b.enableActive) Enable(b);
        else if (!enabled && b.enableActive) Disable(b);
    }

    void Awaken(Component c)
    {
        if (c.awoken) return;
        // Set before the callback, so Awake runs at most once even if it throws or re-enters here.
        c.awoken = true;
        if (c is Behaviour b)
        {
            b.registrationIndex = registrationCounter++;
            var info = Info(b.GetType());
            if (info.update) { updaters.Add(b); updatersDirty = true; }
            if (info.late) { lateUpdaters.Add(b); updatersDirty = true; }
        }
        Guard(c, c.InvokeAwake, "Awake");
    }

    void Enable(Behaviour b)
    {
        b.enableActive = true;
        try { b.InvokeOnEnable(); }
        catch (Exception e) { Report(b, "OnEnable", e); }
        // OnEnable may have disabled the behaviour again, hence the second look at enableActive.
        // startQueued prevents a double entry when it is toggled before its start.
        if (!b.started && !b.startQueued && b.enableActive)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    void Disable(Behaviour b)
    {
        b.enableActive = false;
        // Called in place rather than through a delegate: objects switch on and off while the game runs.
        try { b.InvokeOnDisable(); }
        catch (Exception e) { Report(b, "OnDisable", e); }
    }

    /// <summary>Start runs once, before the first update, for every enabled behaviour.</summary>
    public void RunStarts()
    {
        // Starts may create objects whose starts also belong to this pass.
        for (int guard = 0; guard < 64 && startQueue.Count > 0; guard++)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            Array.Sort(batch, CompareOrder);
            foreach (var b in batch)
            {
                // Cleared even when the start is skipped, so a behaviour disabled before its start
                // can be queued again by its next Enable.
                b.startQueued = false;
                if (b.IsDestroyed || b.started || !b.enableActive) continue;
                // Set before the call, so a Start that throws is not retried and updates still
                // follow.
                b.started = true;
                Guard(b, b.InvokeStart, "Start");
            }
        }
    }

    /// <summary>
    /// Nulls sort last, then lower order first, then earlier registration. Order -10 with index 7
    /// precedes order 0 with index 2. The index matters because the sorts used here are not stable.
    /// </summary>
    static int CompareOrder(Behaviour? a, Behaviour? b)
    {
        if (a is null || b is null) return (a is null ? 1 : 0) - (b is null ? 1 : 0);
        int c = Info(a.GetType()).order.CompareTo(Info(b.GetType()).order);
        return c != 0 ? c : a.registrationIndex.CompareTo(b.registrationIndex);
    }

    void Compact()
    {
        if (!updatersDirty) return;
        updaters.RemoveAll(b => b is null || b.IsDestroyed);
        lateUpdaters.RemoveAll(b => b is null || b.IsDestroyed);
        updaters.Sort(CompareOrder);
        lateUpdaters.Sort(CompareOrder);
        updatersDirty = false;
    }

    public void RunUpdates() => Run(updaters, late: false);
    public void RunLateUpdates() => Run(lateUpdaters, late: true);

    void Run(List<Behaviour?> list, bool late)
    {
        Compact();
        // The count is fixed after compacting, so behaviours awoken during the pass are appended
        // beyond it and wait for a later one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.started || !b.enableActive || b.IsDestroyed) continue;
            // No delegate here: this runs for every behaviour every frame.
            try
            {
                if (late) b.InvokeLateUpdate();
                else b.InvokeUpdate();
            }
            catch (Exception e) { Report(b, late ? "LateUpdate" : "Update", e); }
        }
    }

    public void OnDestroyed(Component c)
    {
        if (c is Behaviour b)
        {
            // Disabling first puts OnDisable ahead of OnDestroy. A component that never awoke gets
            // no OnDestroy.
            if (b.enableActive) Disable(b);
            b.StopAllRoutines();
            var info = Info(b.GetType());
            if (info.update || info.late) updatersDirty = true;
        }
        if (c.awoken) Guard(c, c.InvokeDestroy, "OnDestroy");
    }

    static void Guard(Component c, Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Report(c, what, e); }
    }

    static void Report(Component c, string what, Exception e) =>
        Log.Error($"[{c.GetType().Name}] {what} failed on \"{SafeName(c)}\": {e}");

    static string SafeName(Component c)
    {
        // GameObject throws on an unattached component, and that must not escape while another
        // error is being reported.
        try { return c.GameObject.Name; } catch { return "?"; }
    }
}

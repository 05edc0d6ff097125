namespace Fusewick.Engine;

/// <summary>A facility that hooks into the frame. Implement only what you need.</summary>
public interface IWorldSystem
{
    /// <summary>After input is sampled, before scene loads and starts (network receive goes here).</summary>
    void OnFrameStart() { }
    /// <summary>After late update: UI schedulers, layout and geometry events.</summary>
    void OnAfterLateUpdate() { }
    void OnRender() { }
    /// <summary>After end-of-frame routines (network send, end-of-frame commits).</summary>
    void OnEndOfFrame() { }
    void OnWorldDisposed() { }
}

/// <summary>
/// One running game world: its objects, time, routines, scenes, resources and services.
/// A host makes one; tests make a fresh one each.
/// </summary>
public sealed class World : IDisposable
{
    [ProcessWide("the world being run; each new world takes its place")]
    static World? current;

    /// <summary>Raised when a world is created and made current, so the game can reset its statics.</summary>
    [field: ProcessWide("the hooks that reset statics for each new world")]
    public static event Action<World>? Created;

    readonly List<GameObject?> objects = new();
    int deadSlots;
    readonly List<IWorldSystem> systems = new();

    public static World Current => current ?? throw new InvalidOperationException("No world is running");
    public static bool HasCurrent => current is not null;
    internal static World Require() => Current;

    public TimeState Time { get; }
    public RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public ResourceRegistry Resources { get; }
    public ServiceRegistry Services { get; } = new();
    public ApplicationState App { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal Destroyer Destroyer { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Set by the host: fills the input state at the start of each frame.</summary>
    public Action? SampleInput { get; set; }
    /// <summary>Set by the host: draws the frame in the render phase.</summary>
    public Action? Render { get; set; }

    public World(IClock clock, string? contentRoot = null)
    {
        Time = new TimeState(clock);
        Lifecycle = new Lifecycle(this);
        Destroyer = new Destroyer(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Resources = new ResourceRegistry(contentRoot);
        current = this;
        EngineStatics.ResetAll();
        Created?.Invoke(this);
    }

    public void AddSystem(IWorldSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    /// <summary>The world's system of that type: made on first use, kept as a service and hooked into the frame.</summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IWorldSystem
    {
        var system = Services.Get<T>();
        if (system is not null) return system;
        system = create(this);
        Services.Set(system);
        AddSystem(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public void RemoveSystem(IWorldSystem system) => systems.Remove(system);

    internal void Register(GameObject go)
    {
        go.world = this;
        go.worldSlot = objects.Count;
        objects.Add(go);
        if (go.Transform.Parent is null) go.scene = Scenes.Target;
    }

    internal void Unregister(GameObject go)
    {
        int slot = go.worldSlot;
        if (slot >= 0 && slot < objects.Count && ReferenceEquals(objects[slot], go))
        {
            objects[slot] = null;
            deadSlots++;
        }
        go.worldSlot = -1;
        if (deadSlots > 64 && deadSlots > objects.Count / 2) CompactObjects();
    }

    void CompactObjects()
    {
        int w = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null) continue;
            go.worldSlot = w;
            objects[w++] = go;
        }
        objects.RemoveRange(w, objects.Count - w);
        deadSlots = 0;
    }

    internal void MakeTemplate(GameObject go)
    {
        Unregister(go);
        go.IsTemplate = true;
        go.scene = null;
        for (int i = 0; i < go.Transform.ChildCount; i++) MakeTemplate(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>Live, non-template objects in creation order.</summary>
    internal IEnumerable<GameObject> LiveObjects()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is not null && !go.IsDestroyed) yield return go;
        }
    }

    public int ObjectCount => objects.Count - deadSlots;

    /// <summary>Live objects, or their components, of type T in creation order; enumerated without allocating.</summary>
    internal ObjectsOf<T> EnumerateObjects<T>(bool includeInactive) where T : class => new(objects, includeInactive);

    /// <summary>One frame, in the engine's fixed order.</summary>
    public void Step(float unscaledDelta)
    {
        if (IsDisposed) return;
        current = this;
        Time.BeginFrame(unscaledDelta);
        SampleInput?.Invoke();
        RunSystems(SystemHook.FrameStart);
        if (Scenes.HasPending) Scenes.ProcessPending();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.RunDue();
        Lifecycle.RunStarts();
        Lifecycle.RunLateUpdates();
        RunSystems(SystemHook.AfterLateUpdate);
        RunSystems(SystemHook.Render);
        try { Render?.Invoke(); }
        catch (Exception e) { Log.Error($"[World] Render failed: {e}"); }
        Routines.RunEndOfFrame();
        RunSystems(SystemHook.EndOfFrame);
        Destroyer.RunDue();
    }

    enum SystemHook { FrameStart, AfterLateUpdate, Render, EndOfFrame, Disposed }

    /// <summary>
    /// Calls one hook of every system, over a copy kept between frames (a system may add or remove
    /// systems from its hook), so a frame copies nothing new.
    /// </summary>
    void RunSystems(SystemHook hook)
    {
        var list = running;
        running = null;
        list ??= new List<IWorldSystem>();
        list.Clear();
        // Copied by index: AddRange's interface test goes through the runtime's shared cast
        // cache, which may grow (allocate) on any frame after other threads have filled it.
        for (int i = 0; i < systems.Count; i++) list.Add(systems[i]);
        foreach (var s in list)
        {
            try
            {
                switch (hook)
                {
                    case SystemHook.FrameStart: s.OnFrameStart(); break;
                    case SystemHook.AfterLateUpdate: s.OnAfterLateUpdate(); break;
                    case SystemHook.Render: s.OnRender(); break;
                    case SystemHook.EndOfFrame: s.OnEndOfFrame(); break;
                    case SystemHook.Disposed: s.OnWorldDisposed(); break;
                }
            }
            catch (Exception e) { Log.Error($"[{s.GetType().Name}] {e}"); }
        }
        list.Clear();
        running = list;
    }

    // The copy RunSystems walks; taken while a hook runs, so a nested step makes its own.
    List<IWorldSystem>? running = new();

    public void Dispose()
    {
        if (IsDisposed) return;
        current = this;
        foreach (var go in LiveObjects().Where(g => g.Transform.Parent is null).ToArray()) Destroyer.DestroyNow(go);
        RunSystems(SystemHook.Disposed);
        foreach (var svc in Services.All.OfType<IDisposable>().ToArray())
        {
            try { svc.Dispose(); } catch (Exception e) { Log.Error($"[World] Disposing {svc.GetType().Name} failed: {e}"); }
        }
        IsDisposed = true;
        if (ReferenceEquals(current, this)) current = null;
    }
}

namespace Fusewick.Engine;

/// <summary>
/// Scenes are C# builders registered by name and build index. A load replaces the active
/// scene at the start of the next frame: the old scene's objects are destroyed, the builder
/// runs (objects are created and enabled), the loaded event fires, and the frame's start
/// phase starts them before any waiting routine resumes.
/// </summary>
public sealed class SceneRegistry
{
    readonly World world;
    readonly Dictionary<string, (int index, Action<Scene> build)> byName = new();
    readonly SortedDictionary<int, string> byIndex = new();
    readonly Queue<(string name, SceneLoadOperation op)> pending = new();

    internal SceneRegistry(World world)
    {
        this.world = world;
        Persistent = new Scene(world, "DontDestroyOnLoad", -1) { IsLoaded = true };
        Active = new Scene(world, "Untitled", -1) { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>The scene new objects are put in.</summary>
    internal Scene Target => Active;

    public event Action<Scene>? Loaded;
    public event Action<Scene>? Unloaded;
    public event Action<Scene, Scene>? ActiveChanged;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        byName[name] = (buildIndex, build);
        byIndex[buildIndex] = name;
    }

    public int SceneCountInBuild => byIndex.Count;

    public string? NameByBuildIndex(int index) => byIndex.TryGetValue(index, out var n) ? n : null;

    public bool Exists(string name) => byName.ContainsKey(name);

    public SceneLoadOperation? LoadAsync(int buildIndex)
    {
        var name = NameByBuildIndex(buildIndex);
        if (name is null)
        {
            Log.Error($"[SceneManager] No scene with build index {buildIndex}");
            return null;
        }
        return LoadAsync(name);
    }

    /// <summary>Queues a single-mode load; null (and an error line) when no such scene exists.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!byName.ContainsKey(name))
        {
            Log.Error($"[SceneManager] Scene \"{name}\" is not registered");
            return null;
        }
        var op = new SceneLoadOperation(name);
        pending.Enqueue((name, op));
        return op;
    }

    internal bool HasPending => pending.Count > 0;

    internal void ProcessPending()
    {
        while (pending.Count > 0)
        {
            var (name, op) = pending.Dequeue();
            LoadNow(name);
            op.Complete();
        }
    }

    void LoadNow(string name)
    {
        var (index, build) = byName[name];
        var old = Active;
        foreach (var root in old.GetRootGameObjects()) world.Destroyer.DestroyNow(root);
        old.IsLoaded = false;
        Unloaded?.Invoke(old);

        var scene = new Scene(world, name, index);
        Active = scene;
        try { build(scene); }
        catch (Exception e) { Log.Error($"[SceneManager] Building scene \"{name}\" failed: {e}"); }
        scene.IsLoaded = true;
        ActiveChanged?.Invoke(old, scene);
        Loaded?.Invoke(scene);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Transform.Parent is not null) return;
        root.scene = Persistent;
    }
}

/// <summary>Static access to the running world's scenes.</summary>
public static class SceneManager
{
    static SceneRegistry S => World.Require().Scenes;
    public static SceneLoadOperation? LoadSceneAsync(string name) => S.LoadAsync(name);
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => S.LoadAsync(buildIndex);
    public static Scene GetActiveScene() => S.Active;
    public static int SceneCountInBuildSettings => S.SceneCountInBuild;
    public static string? GetSceneNameByBuildIndex(int index) => S.NameByBuildIndex(index);
    public static event Action<Scene> SceneLoaded { add => S.Loaded += value; remove => S.Loaded -= value; }
    public static event Action<Scene> SceneUnloaded { add => S.Unloaded += value; remove => S.Unloaded -= value; }
}

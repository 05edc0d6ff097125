/*
 * Models a scene and a pending scene load as small state objects that SceneRegistry creates and
 * updates. A Scene keeps no list of its objects: membership is the scene reference on each
 * GameObject.
 */
namespace Fusewick.Engine;

/// <summary>A loaded scene: the objects built by one scene builder.</summary>
public sealed class Scene
{
    readonly World world;

    internal Scene(World world, string name, int buildIndex)
    {
        this.world = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// Scans the world's live objects on each call and returns a new array, so a caller can destroy
    /// the roots while walking it.
    /// </summary>
    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in world.LiveObjects())
            if (go.Transform.Parent is null && ReferenceEquals(go.scene, this)) list.Add(go);
        return list.ToArray();
    }

    public override string ToString() => Name;
}

/// <summary>An asynchronous scene load; yield it, or poll <see cref="IsDone"/>.</summary>
public sealed class SceneLoadOperation : IYieldCondition
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public bool KeepWaiting => !IsDone;
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>
    /// IsDone is set first so that handlers see a finished operation; one that subscribes
    /// afterwards is not called.
    /// </summary>
    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

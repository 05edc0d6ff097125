using Fusewick.Engine;

namespace AD.Tools;

/// <summary>
/// Shows an advertisement each time it is enabled, but only once its scene has finished loading:
/// objects enabled while their scene is being built show nothing.
/// </summary>
public abstract class ShowAdBase : Behaviour
{
    /// <summary>Build indices of the scenes that have finished loading; -1 is every object in no built scene.</summary>
    public static readonly HashSet<int> LoadedScene = [-1];

    static World? hookedWorld;

    internal static void ResetStatics()
    {
        LoadedScene.Clear();
        LoadedScene.Add(-1);
        hookedWorld = null;
    }

    /// <summary>The start-up hook: run once per world, before the first scene loads.</summary>
    public static void Init()
    {
        var world = World.Current;
        if (ReferenceEquals(hookedWorld, world)) return;
        hookedWorld = world;
        world.Scenes.Loaded += scene => LoadedScene.Add(scene.BuildIndex);
        world.Scenes.Unloaded += scene => LoadedScene.Remove(scene.BuildIndex);
    }

    protected override void OnEnable()
    {
        if (LoadedScene.Contains(GameObject.Scene?.BuildIndex ?? -1)) CallAd();
    }

    protected abstract void CallAd();
}

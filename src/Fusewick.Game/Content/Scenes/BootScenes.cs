using Fusewick.Engine;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>The scenes before the menu: the boot scene and "Launch".</summary>
public static class BootScenes
{
    public static void BuildBoot(Scene scene) => new GameObject("Boot").AddComponent<NextSceneLoader>();

    /// <summary>For now "Launch" only moves on to the menu.</summary>
    public static void BuildLaunch(Scene scene)
    {
        var loader = new GameObject("Launch").AddComponent<NextSceneLoader>();
        loader.SceneName = Scenes.MENU;
    }
}

/// <summary>Loads a scene when it starts: the named one, else the next scene of the build.</summary>
public sealed class NextSceneLoader : Behaviour
{
    public string? SceneName { get; set; }

    protected override void Start()
    {
        if (SceneName is not null)
        {
            SceneManager.LoadSceneAsync(SceneName);
            return;
        }
        int next = (GameObject.Scene?.BuildIndex ?? -1) + 1;
        if (next <= 0 || SceneManager.GetSceneNameByBuildIndex(next) is null)
        {
            Log.Error($"[NextSceneLoader] No scene follows \"{GameObject.Scene?.Name}\" in the build");
            return;
        }
        SceneManager.LoadSceneAsync(next);
    }
}

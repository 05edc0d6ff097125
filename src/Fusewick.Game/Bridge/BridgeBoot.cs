using AD.Tools;
using Fusewick.Engine;
using Quillmere;

namespace Fusewick.Bridge;

/// <summary>Builds the ad layer's objects of the boot scene.</summary>
public static class BridgeBoot
{
    /// <summary>
    /// Creates the framework root "Brackwater" (ad, play-time notice, eye-rest panel) and the
    /// settings object "AutoAdSettings", both kept across scene loads. Call it from the boot
    /// scene's builder; the play-time notice then loads the next scene of the build.
    /// </summary>
    public static GameObject Create(BridgeConfig? config = null)
    {
        config ??= BridgeConfig.Desktop;
        ShowAdBase.Init();

        var root = GameObject.Find(GameEntry.RootName);
        if (root is null || root.GetComponent<AdComponent>() is null)
        {
            root = new GameObject(GameEntry.RootName);
            root.AddComponent<AdComponent>();
            root.AddComponent<AntiAddictionComponent>().LoadsNextScene = config.LoadNextScene;
            root.AddComponent<EyeManager>();
            EngineObject.DontDestroyOnLoad(root);
        }

        var settingsObject = new GameObject(AutoAdSettings.ObjectName);
        var settings = settingsObject.AddComponent<AutoAdSettings>();
        if (settings)
        {
            settings.platform = config.Platform;
            settings.模拟激励 = config.SimulatedRewards;
        }
        else
        {
            // The run already has its settings object; this copy has nothing to carry.
            EngineObject.Destroy(settingsObject);
        }
        return root;
    }
}

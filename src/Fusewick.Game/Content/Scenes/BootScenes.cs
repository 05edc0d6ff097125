using Fusewick.Bridge;
using Fusewick.Engine;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>The scenes before the menu: the boot scene and "Launch".</summary>
public static class BootScenes
{
    /// <summary>The publisher's framework comes up here and then loads the next scene of the build.</summary>
    public static void BuildBoot(Scene scene) => BridgeBoot.Create();

    /// <summary>"Launch" holds the persistent controller, which loads the menu when it starts; the interface's typography follows every scene from here.</summary>
    public static void BuildLaunch(Scene scene)
    {
        GameManager.CreateControllerObject(go => go.AddComponent<CursorWrapper>());
        UI.UiLocaleTypography.Initialize();
    }
}

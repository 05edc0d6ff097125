using Fusewick.Engine;
using Fusewick.Engine.Raylib;
using Fusewick.Engine.UI;
using Fusewick.UI;

namespace Fusewick.App;

/// <summary>
/// Logs the first frame on which the menu scene shows its current page (the main menu, or the
/// tutorial on a first start) and takes clicks, once that frame is on the screen, so a slow start
/// can be seen in the log; the bench times start-up to this line.
/// </summary>
sealed class MenuReadyLog : IDesktopModule
{
    public const string Line = "[Program] Menu ready";

    bool done, ready;
    int frames;

    public void OnFrameEnd()
    {
        if (done || ready) return;
        frames++;
        var menu = MenuController.Find();
        if (menu is null || !menu.IsActiveAndEnabled || GameManager.Singleton is not { State: GameState.Menu }) return;
        var page = menu.Transform.Find(menu.States[menu.CurrentState].Container)?.GameObject.GetComponent<UIDocument>();
        if (page?.RootVisualElement is not { Visible: true }) return;
        ready = true;
    }

    public void OnFrameShown()
    {
        if (done || !ready) return;
        done = true;
        Log.Info($"{Line} on frame {frames}");
    }
}

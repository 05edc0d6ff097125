/*
 * Takes the player from a running game to the main menu by the route that fits the session. A
 * listening network session is left through GameManager as host or client, a local one has its
 * mission handler destroyed before the menu loads, and without a GameManager the menu scene is
 * loaded directly.
 */
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick.UI;

/// <summary>Leaves whatever runs for the main menu, once: the button goes dead after the first click.</summary>
public sealed class BackToMenu : Behaviour
{
    Button? button;
    bool isReturning;

    public bool IsReturning => isReturning;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(ReturnToMenu);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(ReturnToMenu);

    public void ReturnToMenu()
    {
        ADManager.Instance.ShowBlackAd();
        if (isReturning) return;
        isReturning = true;
        if (button != null) button.Interactable = false;
        // Pause may have left the time scale at 0, which would hold every scaled wait on the way
        // out.
        Time.TimeScale = 1f;

        var game = GameManager.Singleton;
        if (game == null)
        {
            SceneManager.LoadSceneAsync(Scenes.MENU);
            return;
        }
        var network = NetworkManager.Singleton;
        if (network != null && network.IsListening)
        {
            if (network.IsHost || network.IsServer) game.HostLeaveMission(true);
            else game.ClientLeaveMission(true);
            return;
        }
        if (MissionHandler.Handler != null)
        {
            Destroy(MissionHandler.Handler.GameObject);
            MissionHandler.Handler = null;
        }
        game.LoadMenu();
    }
}

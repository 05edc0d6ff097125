using System.Collections;
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>
/// The one persistent game controller: owns the top-level <see cref="GameState"/>, drives every
/// scene change, follows the network manager's connection events, keeps the black cover that
/// hides scene switches around a mission, and filters quit requests.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const string MissionTransitionCoverName = "Mission Transition Cover";

    internal static void ResetStatics() => Singleton = null;

    /// <summary>The live controller; set at creation, never cleared while its world runs.</summary>
    public static GameManager? Singleton { get; private set; }

    /// <summary>Raised after every assignment of <see cref="State"/>, also when the value is unchanged.</summary>
    public event Action<GameState, GameState>? OnStateChanged;

    GameState _state;
    GameObject? missionTransitionCover;
    int missionTransitionCoverVersion;
    bool started;

    /// <summary>
    /// The persistent object of "Launch": the networked-object layer, the network manager, the controller, the cursor and the
    /// canvases' event system, all kept for the whole run. The cursor is the players' own, so its maker adds it.
    /// </summary>
    public static GameObject CreateControllerObject(Action<GameObject> addCursor)
    {
        var go = new GameObject("Game Manager");
        go.AddComponent<NetworkManager>();
        go.AddComponent<GameNetworkManager>();
        go.AddComponent<EventSystem>();
        addCursor(go);
        go.AddComponent<GameManager>();
        return go;
    }

    public GameState State
    {
        get => _state;
        set
        {
            var prev = _state;
            _state = value;
            var handlers = OnStateChanged;
            if (handlers is null) return;
            // One failing subscriber must not keep the others from seeing the change.
            foreach (Action<GameState, GameState> handler in handlers.GetInvocationList())
            {
                try { handler(prev, value); }
                catch (Exception e) { Log.Error($"[GameManager] State change {prev} -> {value} handler failed: {e}"); }
            }
        }
    }

    public bool IsMissionTransitionCoverShown => missionTransitionCover != null && missionTransitionCover.ActiveSelf;
    public int MissionTransitionCoverVersion => missionTransitionCoverVersion;

    protected override void Awake()
    {
        State = GameState.Launch;
        if (Singleton != null && !ReferenceEquals(Singleton, this))
        {
            // The first controller stays in charge; this copy must not start anything either.
            Enabled = false;
            // The copy's network managers took the singletons when they were made: give them back,
            // or they would die with this object and leave the game without a network.
            var first = Singleton.GameObject;
            first.GetComponent<NetworkManager>()?.SetAsSingleton();
            first.GetComponent<GameNetworkManager>()?.MakeSingleton();
            Destroy(GameObject);
            return;
        }
        Singleton = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Singleton, this) || started) return;
        started = true;

        GameSettings.Initialize();

        var network = GameNetworkManager.Singleton;
        if (network != null)
        {
            network.OnConnectedLobby += () => State = GameState.Lobby;
            network.OnDisconnectedLobby += () => State = GameState.Menu;
            network.OnKickedLobby += LobbyKicked;
        }
        else
        {
            Log.Warning("[GameManager] No network manager in the scene; hosting is unavailable.");
        }

        OnStateChanged += Callback_MenuMusic;
        OnStateChanged += Callback_UICursor;
        OnStateChanged += Callback_LobbyVoiceLifecycle;
        OnStateChanged += Callback_MissionTransitionCover;

        Application.WantsToQuit += WantsToQuit;

        Log.Info("[GameManager] " + DataManager.Path);
        StartRoutine(LoadSaveDataAfterFirstMenuFrame());

        StartRoutine(LoadMenuRoutine());
    }

    public void HostLobby()
    {
        var network = GameNetworkManager.Singleton;
        if (network == null)
        {
            Log.Warning("[GameManager] Host request ignored; no network manager.");
            return;
        }
        network.Host();
    }

    public void LeaveLobby()
    {
        State = GameState.LeavingLobby;
        GameNetworkManager.Singleton?.Disconnect(false);
    }

    public void LoadMenu() => StartRoutine(LoadMenuRoutine());

    IEnumerator LoadMenuRoutine()
    {
        yield return LoadSceneRoutine(Scenes.MENU);
        State = GameState.Menu;
    }

    /// <summary>
    /// The progress is first wanted by the lobby, and checking it reads every campaign level: it is
    /// read once the menu has shown, not before its first frame. Anything asking sooner loads it itself.
    /// </summary>
    IEnumerator LoadSaveDataAfterFirstMenuFrame()
    {
        while (State == GameState.Launch) yield return null;
        yield return null;
        DataManager.EnsureLoaded();
    }

    /// <summary>Loads a scene in place of the current one and waits until it is in.</summary>
    public static IEnumerator LoadSceneRoutine(string sceneName)
    {
        var operation = SceneManager.LoadSceneAsync(sceneName);
        if (operation is null) yield break;
        while (!operation.IsDone) yield return null;
    }

    void Callback_MenuMusic(GameState prev, GameState next)
    {
        if (next == GameState.Launch) return;
        var sound = World.Current.Services.Get<IGameSound>();
        if (next == GameState.Menu) sound?.PlayMusic("Menu Music");
        else sound?.StopMusic();
    }

    void Callback_UICursor(GameState prev, GameState next)
    {
        switch (next)
        {
            case GameState.Menu:
            case GameState.LeavingLobby:
            case GameState.Lobby:
            case GameState.Report:
            case GameState.LeavingToMenu:
            case GameState.LeavingToLobby:
                var cursor = GetComponent<IPointerCursor>();
                cursor?.FreeCursor();
                cursor?.ShowCursor();
                break;
        }
    }

    void Callback_LobbyVoiceLifecycle(GameState prev, GameState next) => LobbyVoiceRegistry.SyncWithGameState(prev, next);

    void Callback_MissionTransitionCover(GameState prev, GameState next)
    {
        switch (next)
        {
            case GameState.Menu:
            case GameState.Lobby:
            case GameState.LeavingToMenu:
            case GameState.LeavingToLobby:
                HideMissionTransitionCover();
                break;
            case GameState.LoadingMap:
            case GameState.LoadingMission:
                ShowMissionTransitionCover();
                break;
            case GameState.Mission:
                missionTransitionCoverVersion++;
                StartRoutine(HideMissionTransitionCoverAfterFrameRoutine(missionTransitionCoverVersion));
                break;
        }
    }

    public void ShowMissionTransitionCover()
    {
        missionTransitionCoverVersion++;
        EnsureMissionTransitionCover();
        missionTransitionCover!.SetActive(true);
    }

    public void HideMissionTransitionCover()
    {
        missionTransitionCoverVersion++;
        if (missionTransitionCover != null) missionTransitionCover.SetActive(false);
    }

    public void HideMissionTransitionCoverAfterFrame()
    {
        missionTransitionCoverVersion++;
        StartRoutine(HideMissionTransitionCoverAfterFrameRoutine(missionTransitionCoverVersion));
    }

    IEnumerator HideMissionTransitionCoverAfterFrameRoutine(int version)
    {
        yield return new WaitForEndOfFrame();
        yield return null;
        // A show or hide in between changed the version: the newer request wins.
        if (missionTransitionCoverVersion == version) HideMissionTransitionCover();
    }

    void EnsureMissionTransitionCover()
    {
        if (missionTransitionCover != null) return;
        var cover = new GameObject(MissionTransitionCoverName);
        cover.SetActive(false);
        DontDestroyOnLoad(cover);
        RectTransform.On(cover).Stretch();
        var canvas = cover.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 32767;
        var scaler = cover.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        cover.AddComponent<GraphicRaycaster>().Enabled = false;
        var image = cover.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 1f);
        image.RaycastTarget = false;
        missionTransitionCover = cover;
    }

    /// <summary>The quit filter: true lets the quit go ahead.</summary>
    bool WantsToQuit()
    {
        var manager = NetworkManager.Singleton;
        if (manager == null || !manager.IsListening) return true;
        if (manager.IsHost) HostLeaveMission(true);
        else ClientLeaveMission(true);
        GameNetworkManager.Singleton?.Disconnect(false);
        // Asked again a frame later rather than from inside this filter: a network that takes a
        // frame to stop would otherwise be asked over and over within one call.
        StartRoutine(RequestQuitAgain());
        return false;
    }

    static IEnumerator RequestQuitAgain()
    {
        yield return null;
        Application.Quit();
    }
}

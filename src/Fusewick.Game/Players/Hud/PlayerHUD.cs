/*
 * Runs one player's HUD, which goes live through InitializeAsLocalPlayer or
 * SetLocalHudActive(true) and idle through SetLocalHudActive(false). Awake, OnEnable, Update and
 * the switching methods call BindDocument before they touch elements, since the document can
 * replace its tree and leave the element fields pointing into the old one. The flags isPaused,
 * onVirtualMouse and isLocalPlayerHud hold the state, and ApplyUiState draws it onto each new
 * tree. The pause key and the Continue button both go through PauseHandle, which moves the menu,
 * the cursor and the interaction block together. Game state changes start and stop the ping
 * display and set the cursor.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;
using Fusewick.UI;

namespace Fusewick;

/// <summary>
/// The HUD of a role player: crosshair, network warning and the pause menu (leave for the lobby,
/// continue, settings). Only the HUD of the player in control is live: its document shows, its
/// pause key listens, and while its pause menu is open the player can't act on the world. The
/// pause menu does not stop game time. It also owns the gameplay cursor rule.
/// </summary>
public sealed partial class PlayerHUD : Behaviour
{
    public const string TemplatePath = "UI/PlayerHUD";
    public const string PauseMenuPath = "UI/PauseMenu";
    public const float PingRefreshInterval = 0.25f;
    public const ushort HighPingThresholdMs = 250;
    public const float NetworkBlinkInterval = 0.5f;

    UIDocument? document;
    public UiTemplate? PauseMenuAsset;
    public GameObject? SettingsObject;
    VisualElement? crosshair;
    VisualElement? pauseMenu;
    /// <summary>
    /// The tree the element fields were taken from, null when there was none. BindDocument compares
    /// it with the document's present root to tell whether they are stale.
    /// </summary>
    VisualElement? boundRoot;
    OptionsSubUI? optionsSubUI;
    Button? pause_LeaveToMenuButton, pause_LeaveToLobbyButton, pause_SettingButton, pause_ContinueButton;
    public InputActions? Actions { get; private set; }
    PlayerInteractionController? interaction;
    PlayerBase? player;
    /// <summary>
    /// PlayerBase reads this through HudPaused to stop look and pointer work, so it must follow the
    /// menu: the callers of ClosePauseMenu clear it themselves.
    /// </summary>
    public bool isPaused;
    bool onVirtualMouse;
    NetworkObject? networkObject;
    bool isLocalPlayerHud;
    VisualElement? networkWarningIcon;
    float pingRefreshTimer, networkBlinkTimer;
    bool pingEventsBound, pingHudActive;
    /// <summary>
    /// SetLocalHudActive can be called before Awake has run, because PlayerBase finds the HUD even
    /// on an inactive object. The last value asked for is kept here and Awake applies it.
    /// </summary>
    bool awakeComplete, pendingLocalHudState, hasPendingLocalHudState;
    /// <summary>
    /// The very instance subscribed to in Awake, so that OnDestroy unsubscribes from it even if
    /// GameManager.Singleton has changed by then.
    /// </summary>
    GameManager? subscribedGame;
    NetworkDictionary<ulong, ushort>.DictionaryChanged? pingChanged;
    LobbyHandler? pingLobby;

    public bool IsLocalPlayerHud => isLocalPlayerHud;
    public bool OnVirtualMouse => onVirtualMouse;
    public bool CrosshairVisible => crosshair is not null && crosshair.Style.Display.Value != DisplayStyle.None;
    public UIDocument? Document => document;
    public VisualElement? PauseMenu => pauseMenu;
    public VisualElement? NetworkWarningIcon => networkWarningIcon;
    public OptionsSubUI? Options => optionsSubUI;
    public bool PingDisplayRunning => pingHudActive;

    /// <summary>Whether the settings page opened from this HUD is showing.</summary>
    public bool SettingsOpen => optionsSubUI != null && optionsSubUI.Document is { } d && d != null && d.Enabled;

    protected override void Awake()
    {
        Actions = new InputActions();
        networkObject = GetComponentInParent<NetworkObject>();
        interaction = GetComponentInParent<PlayerInteractionController>();
        player = GetComponentInParent<PlayerBase>();
        document = GetComponent<UIDocument>();

        BindDocument();
        Actions.Game.Pause.Performed += _ => PauseHandle();

        optionsSubUI = SettingsObject != null ? SettingsObject.GetComponent<OptionsSubUI>() : null;
        CloseOptions();

        subscribedGame = GameManager.Singleton;
        if (subscribedGame != null) subscribedGame.OnStateChanged += Callback_GameStateChanged;

        awakeComplete = true;
        // Replayed last, because SetLocalHudActive uses the actions, components and options page
        // set up above.
        if (hasPendingLocalHudState)
        {
            hasPendingLocalHudState = false;
            SetLocalHudActive(pendingLocalHudState);
        }
    }

    /// <summary>
    /// Finds the HUD's elements and adds the pause menu. The document makes a new tree each time
    /// its object is switched on again (every gain of control), so this runs again for each tree.
    /// </summary>
    void BindDocument()
    {
        var root = document != null ? document.RootVisualElement : null;
        // Update calls this each frame, so an unchanged tree must cost next to nothing. The check
        // also keeps each button to one handler per tree: with two on Continue, one click would
        // toggle isPaused twice and leave the menu open.
        if (ReferenceEquals(root, boundRoot)) return;
        boundRoot = root;
        // Dropped before the null check, so that without a tree, or with an element missing from
        // the new one, no field points into the old tree.
        pauseMenu = crosshair = networkWarningIcon = null;
        pause_LeaveToMenuButton = pause_LeaveToLobbyButton = pause_ContinueButton = pause_SettingButton = null;
        if (root is null) return;
        if (PauseMenuAsset is not null)
        {
            pauseMenu = PauseMenuAsset.Instantiate();
            pauseMenu.Name = "PauseMenu";
            pauseMenu.Style.Display = DisplayStyle.None;
            pauseMenu.Style.Position = Position.Absolute;
            pauseMenu.Style.Left = 0;
            pauseMenu.Style.Right = 0;
            pauseMenu.Style.Top = 0;
            pauseMenu.Style.Bottom = 0;
        }
        crosshair = root.Q("Crosshair");
        networkWarningIcon = root.Q("NetworkWarning");
        if (networkWarningIcon is not null) networkWarningIcon.Style.Display = DisplayStyle.None;
        pause_LeaveToMenuButton = pauseMenu?.Q<Button>("Leave_Menu");
        pause_LeaveToLobbyButton = pauseMenu?.Q<Button>("Leave_Lobby");
        pause_ContinueButton = pauseMenu?.Q<Button>("Continue");
        pause_SettingButton = pauseMenu?.Q<Button>("Settings");
        SetText(pauseMenu?.Q<Label>("PauseTitle"), "ui.hud.pause.title", "暂停");
        SetText(pause_LeaveToMenuButton, "ui.hud.leave.menu", "返回菜单");
        SetText(pause_LeaveToLobbyButton, "ui.hud.leave.lobby", "返回大厅");
        SetText(pause_ContinueButton, "ui.hud.continue", "继续");
        SetText(pause_SettingButton, "ui.hud.settings", "设置");
        SetText(root.Q<Label>("NetworkWarningText"), "ui.hud.network", "网络延迟");
        if (pauseMenu is not null) root.Add(pauseMenu);
        // Runs after the menu is added, so that its labels are in the document being refreshed.
        UiLocaleTypography.RefreshDocument(document);

        if (pause_LeaveToMenuButton is not null) pause_LeaveToMenuButton.Clicked += Button_LeaveToMenu;
        if (pause_LeaveToLobbyButton is not null) pause_LeaveToLobbyButton.Clicked += Button_LeaveToLobby;
        UISoundToolkit.Bind(pauseMenu);
        if (pause_ContinueButton is not null) pause_ContinueButton.Clicked += PauseHandle;
        if (pause_SettingButton is not null) pause_SettingButton.Clicked += Button_Settings;
        // The menu was just built hidden; if isPaused is still true from the old tree, this shows
        // it again.
        ApplyUiState();
    }

    /// <summary>Puts a fresh tree in the HUD's current state.</summary>
    void ApplyUiState()
    {
        if (pauseMenu is not null) pauseMenu.Style.Display = isPaused ? DisplayStyle.Flex : DisplayStyle.None;
        if (pause_LeaveToMenuButton is not null) pause_LeaveToMenuButton.Style.Display = DisplayStyle.None;
        RefreshCrosshair();
        if (pingHudActive) RefreshPing();
    }

    protected override void Start()
    {
        // A HUD that starts when the mission is already running missed the change into Mission, so
        // this does the callback's cursor and ping work. With no GameManager the state is null,
        // which also counts as not Mission.
        if (GameManager.Singleton?.State != GameState.Mission) return;
        ApplyGameplayCursor();
        if (isLocalPlayerHud) StartPingDisplay();
    }

    protected override void OnEnable()
    {
        BindDocument();
        // An object switched off while live keeps isLocalPlayerHud, so only the pause map that
        // OnDisable turned off needs turning on.
        if (isLocalPlayerHud) Actions?.Game.Enable();
        else if (!SinglePlayerMode.Enabled && OwnedHere) InitializeAsLocalPlayer();
    }

    protected override void OnDisable()
    {
        Actions?.Game.Disable();
        // The cursor is shared by the players on one device, so an idle HUD being switched off
        // must leave it as the live one set it.
        if (!isLocalPlayerHud) return;
        interaction?.SetWorldInteractionBlocked(false);
        CursorWrapper.FreeCursor();
        CursorWrapper.ShowCursor();
    }

    protected override void OnDestroy()
    {
        if (subscribedGame != null) subscribedGame.OnStateChanged -= Callback_GameStateChanged;
        UnbindPingEvents();
        Actions?.Dispose();
    }

    // Keys outside the built-in table give their fallback, which is the Chinese text itself.
    static void SetText(TextElement? element, string key, string fallback)
    {
        if (element is not null) element.Text = UiTexts.Get(key, fallback);
    }

    bool OwnedHere => networkObject != null && networkObject.IsSpawned && networkObject.IsOwner;

    protected override void Update()
    {
        BindDocument();
        // Ownership can arrive after OnEnable, when the object spawns on the network, so it is
        // polled here. Once isLocalPlayerHud is set the test fails and the set-up is not repeated.
        if (!isLocalPlayerHud && OwnedHere && !SinglePlayerMode.Enabled) InitializeAsLocalPlayer();
        RefreshCrosshair();
        if (!isLocalPlayerHud || !pingHudActive) return;
        // The remainder is dropped: at 0.1 s a frame the timer reaches 0.3 on the third frame,
        // passes 0.25, refreshes and starts again from 0. Blink still runs every frame.
        pingRefreshTimer += Time.DeltaTime;
        if (pingRefreshTimer >= PingRefreshInterval)
        {
            pingRefreshTimer = 0f;
            RefreshPing();
        }
        Blink();
    }

    /// <summary>
    /// The crosshair is for aiming a press. The Deaf player presses nothing, and zoomed it would sit on
    /// the very digit being read; once the mission is over it would sit on the explosion.
    /// </summary>
    void RefreshCrosshair()
    {
        if (crosshair is null) return;
        // Without a GameManager the state is null, which differs from CleaningMission, so the
        // crosshair can still show.
        bool shown = !onVirtualMouse && GameManager.Singleton?.State != GameState.CleaningMission
            && !(player is PlayerDeaf { IsZoomed: true });
        var display = shown ? DisplayStyle.Flex : DisplayStyle.None;
        if (crosshair.Style.Display.Value != display) crosshair.Style.Display = display;
    }

    // ---- live and idle ----

    public void SetLocalHudActive(bool active)
    {
        if (!awakeComplete)
        {
            pendingLocalHudState = active;
            hasPendingLocalHudState = true;
            return;
        }
        BindDocument();
        if (document?.RootVisualElement is { } root) root.Style.Display = active ? DisplayStyle.Flex : DisplayStyle.None;
        if (active && IsActiveAndEnabled)
        {
            Actions?.Game.Enable();
            InitializeAsLocalPlayer();
            return;
        }
        // Reached when turning idle, or when made live while the object is off. In the second case
        // the flag is set now and OnEnable turns the pause map on later.
        Actions?.Game.Disable();
        if (active)
        {
            InitializeAsLocalPlayer();
            return;
        }
        if (!isLocalPlayerHud) return;
        isLocalPlayerHud = false;
        isPaused = false;
        ClosePauseMenu();
        interaction?.SetWorldInteractionBlocked(false);
    }

    public void InitializeAsLocalPlayer()
    {
        // One gain of control on the one device can run this twice, from
        // PlayerBase.InitializeLocalPlayer and again from SetLocalHudActive(true), so each step
        // has to bear repeating.
        BindDocument();
        isLocalPlayerHud = true;
        isPaused = false;
        ClosePauseMenu();
        interaction?.SetWorldInteractionBlocked(false);
        if (GameManager.Singleton?.State == GameState.Mission) StartPingDisplay();
        BindPingEvents();
    }

    void ClosePauseMenu()
    {
        if (pauseMenu is not null) pauseMenu.Style.Display = DisplayStyle.None;
        CloseOptions();
    }

    // ---- pause menu ----

    public void PauseHandle()
    {
        BindDocument();
        // Flipped first, because ApplyGameplayCursor does nothing while isPaused is true and so
        // could not take the cursor back on resuming.
        isPaused = !isPaused;
        if (pauseMenu is not null) pauseMenu.Style.Display = isPaused ? DisplayStyle.Flex : DisplayStyle.None;
        bool shown = pauseMenu is not null && isPaused;
        if (pause_LeaveToLobbyButton is not null) pause_LeaveToLobbyButton.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
        if (pause_LeaveToMenuButton is not null) pause_LeaveToMenuButton.Style.Display = DisplayStyle.None;
        if (isPaused)
        {
            CursorWrapper.FreeCursor();
            CursorWrapper.ShowCursor();
        }
        else
        {
            ApplyGameplayCursor();
            // The pause key can resume the game while the settings page is open, so that page has
            // to go too.
            CloseOptions();
        }
        if (isLocalPlayerHud) interaction?.SetWorldInteractionBlocked(isPaused);
    }

    /// <summary>Locked, or free and hidden while the Blind player steers a pointer; nothing while paused.</summary>
    public void ApplyGameplayCursor()
    {
        if (isPaused) return;
        if (onVirtualMouse)
        {
            CursorWrapper.FreeCursor();
            CursorWrapper.HideCursor();
        }
        else CursorWrapper.LockCursor();
    }

    public void SwitchToVirtualMouse(bool virtualMouse)
    {
        BindDocument();
        onVirtualMouse = virtualMouse;
        RefreshCrosshair();
        if (virtualMouse)
        {
            CursorWrapper.FreeCursor();
            CursorWrapper.HideCursor();
        }
        else CursorWrapper.LockCursor();
    }

    public void SyncWorldInteractionBlock()
    {
        // Writes the current pause state again without toggling it; an idle HUD leaves the block
        // as it is.
        if (isLocalPlayerHud) interaction?.SetWorldInteractionBlocked(isPaused);
    }

    // ---- buttons ----

    static bool IsHost => NetworkManager.Singleton is { } m && m.IsHost;

    void Button_LeaveToLobby()
    {
        if (IsHost)
        {
            GameManager.Singleton?.HostLeaveMission(false);
            return;
        }
        // The request to the server goes out before the client leaves on its own side. The false
        // here, against true in Button_LeaveToMenu, picks the lobby over the menu.
        LobbyHandler.Handler?.LobbyLeaveToLobbyServerRpc();
        GameManager.Singleton?.ClientLeaveMission(false);
    }

    void Button_LeaveToMenu()
    {
        if (IsHost) GameManager.Singleton?.HostLeaveMission(true);
        else LobbyHandler.Handler?.LobbyLeaveToMenuServerRpc();
    }

    void Button_Settings()
    {
        ADManager.Instance.ShowWhiteAd();
        if (optionsSubUI == null) return;
        // The page's document is switched on only while it shows, so it never flashes up at creation.
        if (optionsSubUI.Document is { } doc && doc != null) doc.Enabled = true;
        optionsSubUI.Setup();
        // Back only puts the page away: isPaused and the pause menu beneath stay as they were, so
        // the player returns to that menu.
        optionsSubUI.ButtonBackAction = CloseOptions;
        UISoundToolkit.Bind(optionsSubUI.Document?.RootVisualElement);
    }

    void CloseOptions()
    {
        if (optionsSubUI == null) return;
        // Also called with no page open, from Awake and on changes of control, so Unwire runs only
        // for a wired page, and clearing the flag stops a second run.
        if (optionsSubUI.isWired)
        {
            optionsSubUI.Unwire();
            optionsSubUI.isWired = false;
        }
        if (optionsSubUI.Document is { } doc && doc != null) doc.Enabled = false;
    }

    void Callback_GameStateChanged(GameState previous, GameState next)
    {
        // Going from Mission to CleaningMission stops the ping monitor, while a change between two
        // states other than Mission does nothing here.
        if (next == GameState.Mission)
        {
            ApplyGameplayCursor();
            BindPingEvents();
            if (isLocalPlayerHud) StartPingDisplay();
        }
        else if (previous == GameState.Mission) SetPingMonitorActive(false);
    }
}

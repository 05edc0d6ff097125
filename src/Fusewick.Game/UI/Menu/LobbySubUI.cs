/*
 * Builds the lobby page in a coroutine that waits for the network before it fills any seat. Setup
 * starts SetupRoutine, which binds the elements, reads the campaign levels, waits for the lobby
 * handler and its player list, refreshes the seats, subscribes to the lobby and at last sets
 * IsReady. That work spans several frames, so setupActive is tested again after its waits and a
 * false value ends the run. Awake hides the two overlay pages and subscribes to the game state;
 * OnDestroy takes the subscriptions off again. The host's level choice reaches the page through
 * the lobby handler's synced index.
 */
using System.Collections;
using System.Globalization;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;
using static Fusewick.UI.UiStyle;

namespace Fusewick.UI;

/// <summary>
/// The lobby page: three seats with their monkeys, names and roles, the level selector limited to
/// the unlocked levels, Start, Leave, and the options and tutorial overlays. On the one device the
/// seats are fixed (Deaf, Mute, Blind) and Start loads the mission at once.
/// </summary>
public sealed partial class LobbySubUI : Behaviour, MenuController.IMenuSubUI
{
    /// <summary>
    /// Applies to each of the two waits in WaitSetupForLobbyHandlerRoutine separately, so a set-up
    /// can take about twice this long before it gives up.
    /// </summary>
    public const float LobbyHandlerSetupTimeoutSeconds = 5.0f;
    /// <summary>
    /// Above MenuController.TargetOrder (100), the order of the page in front, so an overlay with
    /// this order lies over the lobby.
    /// </summary>
    public const float OverlayOrder = 200f;
    public const float HiddenOverlayOrder = -100f;
    /// <summary>Each role's seat picture.</summary>
    public Dictionary<Player.PlayerRole, Texture?> MonkeyTextures = new();
    UIDocument? document;
    Label? LevelLabel;
    Button? LevelSelectorPrev, LevelSelectorNext;
    int selectedLevelIndex;
    /// <summary>
    /// Highest unlocked level id, while campaignMaxLevelIndex is the highest id in the campaign,
    /// locked or not. Both are -1 until LoadCampaignLevels finds a level.
    /// </summary>
    int levelMaximumIndex = -1;
    int campaignMaxLevelIndex = -1;
    VisualElement? MonkeysContainer, LevelContainer, ReadysContainer;
    /// <summary>
    /// Indexed from 0, while the element names count from 1: slot 0 holds "Controls1".
    /// </summary>
    readonly VisualElement?[] PlayerControlsSlots = new VisualElement?[3];
    readonly Label?[] roleLabels = new Label?[3];
    Button? leaveButton, readyButton, roleNextButton, rolePrevButton, startButton, inviteButton, optionsButton, tutorialBookButton;
    Label? readyButtonLabel;
    OptionsSubUI? optionsSubUI;
    UIDocument? optionsDocument;
    TutorialSubUI? tutorialSubUI;
    UIDocument? tutorialDocument;
    readonly Dictionary<ulong, int> playerVisuals = new();
    int localPlayerIndex = -1;
    Player.PlayerRole selectedRole = Player.PlayerRole.BLIND;
    bool localPlayerReady;
    /// <summary>
    /// Works once: a set-up that finds it true asks the server to reset readiness, redraws the
    /// ready buttons and clears it.
    /// </summary>
    bool resetReadyOnSetup;
    bool setupActive;
    public GameObject? VoiceChatPrefab;
    LobbyVoices? lobbyVoices;
    /// <summary>
    /// The objects subscribed to are remembered, so the handlers come off those same objects even
    /// if the singletons have changed by then.
    /// </summary>
    GameManager? subscribedGame;
    LobbyHandler? subscribedLobby;

    public static bool SinglePlayerLobbyMode => SinglePlayerMode.Enabled;

    public int SelectedLevelIndex => selectedLevelIndex;
    public int LevelMaximumIndex => levelMaximumIndex;
    public int CampaignMaxLevelIndex => campaignMaxLevelIndex;
    public bool IsSetupActive => setupActive;
    public bool ResetReadyOnSetup => resetReadyOnSetup;
    public int LocalPlayerIndex => localPlayerIndex;
    public IReadOnlyDictionary<ulong, int> PlayerVisuals => playerVisuals;
    /// <summary>True once a set-up has run to its end.</summary>
    public bool IsReady { get; private set; }

    VisualElement? optionsRoot => optionsDocument?.RootVisualElement;
    VisualElement? tutorialRoot => tutorialDocument?.RootVisualElement;

    protected override void Awake()
    {
        document = GetComponent<UIDocument>();
        lobbyVoices = GetComponent<LobbyVoices>();
        if (lobbyVoices == null) Log.Warning("[LobbySubUI] LobbyVoices component missing on Lobby UI object.");
        if (VoiceChatPrefab != null) LobbyVoiceRegistry.VoiceChatPrefab = VoiceChatPrefab;

        // The overlays are siblings of this page, found by name under the shared parent. A missing
        // parent or panel leaves the fields null, and the steps that use them are skipped.
        var options = Transform.Parent?.Find(MenuController.OptionsPanelName)?.GameObject;
        optionsSubUI = options?.GetComponent<OptionsSubUI>();
        optionsDocument = options?.GetComponent<UIDocument>();
        if (optionsSubUI != null) { HideOverlayDocument(optionsDocument, optionsRoot); optionsSubUI.Free(); }
        var tutorial = Transform.Parent?.Find(MenuController.TutorialPanelName)?.GameObject;
        tutorialSubUI = tutorial?.GetComponent<TutorialSubUI>();
        tutorialDocument = tutorial?.GetComponent<UIDocument>();
        if (tutorialSubUI != null) { HideOverlayDocument(tutorialDocument, tutorialRoot); tutorialSubUI.Free(); }

        subscribedGame = GameManager.Singleton;
        if (subscribedGame != null) subscribedGame.OnStateChanged += Callback_GameStateChanged;
    }

    protected override void OnDestroy()
    {
        if (subscribedGame != null) subscribedGame.OnStateChanged -= Callback_GameStateChanged;
        subscribedGame = null;
        UnsubscribeLobby();
        StopWatchingRootSize();
    }

    /// <summary>
    /// Returns before the page is complete; IsReady turns true only when the routine reaches its
    /// end.
    /// </summary>
    public void Setup() => StartRoutine(SetupRoutine());

    IEnumerator SetupRoutine()
    {
        setupActive = true;
        IsReady = false;
        localPlayerIndex = -1;
        GameSettings.Initialize();
        var root = document?.RootVisualElement;
        if (root is null) yield break;

        BindElements(root);
        ApplyLobbyRuntimeLayout();
        UiLocaleTypography.RefreshDocument(document);
        LoadCampaignLevels();

        // An iterator cannot return a value, so the result comes back through the callback. It
        // stays false when the wait ends without calling back, as it does when setupActive drops.
        bool ready = false;
        yield return WaitSetupForLobbyHandlerRoutine(r => ready = r);
        if (!setupActive || !ready) yield break;

        var lobby = LobbyHandler.Handler;
        // The reset request goes out before the seats are refreshed, and the later block brings
        // the ready buttons into line with it.
        if (resetReadyOnSetup)
        {
            lobby?.PlayerResetReadynessServerRpc();
            yield return new WaitForEndOfFrame();
            if (!setupActive) yield break;
        }
        ApplyLevelSelectorVisibility();
        ApplyHostButtonStates();
        yield return new WaitForEndOfFrame();
        if (!setupActive) yield break;

        // Seats and ready buttons start hidden, so what is visible after the refresh is what this
        // refresh showed. The ready reset below relies on that.
        for (int i = 1; i <= 3; i++)
        {
            SetShown(MonkeysContainer?.Q($"Monkey{i}"), false);
            SetShown(ReadysContainer?.Q($"Ready{i}"), false);
        }
        RefreshLobbyPlayerUI();
        if (resetReadyOnSetup)
        {
            for (int i = 1; i <= 3; i++)
                if (ReadysContainer?.Q($"Ready{i}") is { } b && b.Visible) UpdateReadyButtonLabelOthers(false, i);
            if (readyButtonLabel is not null) readyButtonLabel.Text = ReadyText(false);
            resetReadyOnSetup = false;
        }
        // Read again because frames have passed since the first read and the handler may have
        // gone.
        lobby = LobbyHandler.Handler;
        if (lobby != null)
        {
            // Old handlers come off before new ones go on, so a repeated set-up does not react
            // twice to one change.
            UnsubscribeLobby();
            lobby.Players.OnListChanged += Players_OnListChanged;
            lobby.SelectedLevelIndex.OnValueChanged += OnSelectedLevelIndexChanged;
            subscribedLobby = lobby;
        }
        ApplySinglePlayerLobbyState();
        // The change event covers later changes only, so the present value is applied by hand,
        // clamped first.
        if (lobby != null) ApplySelectedLevelIndex(ClampSyncedLevelIndex(lobby.SelectedLevelIndex.Value));

        // With all seats on one device there is nobody to talk to over the network, so voice is
        // released and its buttons are hidden.
        if (SinglePlayerLobbyMode)
        {
            lobbyVoices?.Free();
            lobbyVoices?.HideAllMicButtons();
        }
        else if (lobbyVoices != null && MonkeysContainer is not null)
        {
            lobbyVoices.Setup(MonkeysContainer, playerVisuals);
            StartRoutine(RetryLobbyVoiceChatSetupRoutine());
        }
        UiLocaleTypography.RefreshDocument(document);
        IsReady = true;
    }

    static IEnumerator RetryLobbyVoiceChatSetupRoutine()
    {
        yield return new WaitForSecondsRealtime(0.25f);
    }

    /// <summary>
    /// Looks the elements up by name. One that is missing stays null and is skipped from then on,
    /// so a renamed element loses its function without an error.
    /// </summary>
    void BindElements(VisualElement root)
    {
        inviteButton = root.Q<Button>("Invite");
        if (inviteButton is not null) { inviteButton.Clicked -= Button_Invite; inviteButton.Clicked += Button_Invite; }
        MonkeysContainer = root.Q("Monkeys");
        LevelContainer = root.Q("LevelBackground");
        LevelLabel = LevelContainer?.Q<Label>("Level");
        LevelSelectorPrev = LevelContainer?.Q<Button>("Previous");
        LevelSelectorNext = LevelContainer?.Q<Button>("Next");
        leaveButton = root.Q<Button>("Leave");
        optionsButton = root.Q<Button>("Options");
        tutorialBookButton = root.Q<Button>("TutorialBook");
        UISoundToolkit.SetClickSound(tutorialBookButton, UISoundToolkit.DefaultClickKey);
        UISoundToolkit.SetHoverSound(tutorialBookButton, UISoundToolkit.DefaultHoverKey);
        startButton = root.Q<Button>("Start");
        ReadysContainer = root.Q("Readys");
        for (int n = 1; n <= 3; n++)
        {
            var slot = root.Q($"Controls{n}");
            PlayerControlsSlots[n - 1] = slot;
            roleLabels[n - 1] = slot?.Q<Label>("Role");
            SetShown(slot, false);
        }
        // Taken off first, so a second set-up never binds twice.
        UnbindClicks();
        if (leaveButton is not null) leaveButton.Clicked += Button_Leave;
        if (optionsButton is not null) optionsButton.Clicked += Button_Options;
        if (tutorialBookButton is not null) tutorialBookButton.Clicked += Button_Tutorial;
        if (startButton is not null) startButton.Clicked += Button_Start;
        if (LevelSelectorPrev is not null) LevelSelectorPrev.Clicked += Button_LevelPrev;
        if (LevelSelectorNext is not null) LevelSelectorNext.Clicked += Button_LevelNext;
    }

    /// <summary>
    /// Removing a handler that was never added does nothing, so this also works on the first
    /// set-up. It acts on the elements the fields hold at the moment of the call, which is why
    /// BindElements fills them first.
    /// </summary>
    void UnbindClicks()
    {
        if (leaveButton is not null) leaveButton.Clicked -= Button_Leave;
        if (optionsButton is not null) optionsButton.Clicked -= Button_Options;
        if (tutorialBookButton is not null) tutorialBookButton.Clicked -= Button_Tutorial;
        if (startButton is not null) startButton.Clicked -= Button_Start;
        if (LevelSelectorPrev is not null) LevelSelectorPrev.Clicked -= Button_LevelPrev;
        if (LevelSelectorNext is not null) LevelSelectorNext.Clicked -= Button_LevelNext;
        if (inviteButton is not null) inviteButton.Clicked -= Button_Invite;
        if (readyButton is not null) readyButton.Clicked -= Button_Ready;
        if (rolePrevButton is not null) rolePrevButton.Clicked -= Button_RolePrev;
        if (roleNextButton is not null) roleNextButton.Clicked -= Button_RoleNext;
    }

    void LoadCampaignLevels()
    {
        // Ascending order matters: levelMaximumIndex takes each unlocked id in turn and so ends on
        // the highest. With ids 0 to 3 and 0 to 2 unlocked, it becomes 2 and campaignMaxLevelIndex
        // becomes 3. If nothing is unlocked it keeps its earlier value.
        foreach (var level in Resources.LoadAll<CampaignMission>("Campaign").OrderBy(l => l.Id))
        {
            campaignMaxLevelIndex = Math.Max(campaignMaxLevelIndex, level.Id);
            if (DataManager.HasUnlockedLevel(level.Id)) levelMaximumIndex = level.Id;
        }
    }

    /// <summary>
    /// Polls until the lobby can be shown. It calls back with true on success and with false after
    /// giving up, but not at all when setupActive drops during a poll.
    /// </summary>
    IEnumerator WaitSetupForLobbyHandlerRoutine(Action<bool> onComplete)
    {
        var manager = NetworkManager.Singleton;
        if (manager == null)
        {
            GiveUp("Lobby setup failed: the network manager is missing.");
            yield break;
        }
        ulong localId = manager.LocalClientId;
        // First the handler, then a list that holds this player and the host; each gets its own time.
        var waits = new (Func<bool> Ready, string What)[]
        {
            (() => LobbyHandler.Handler != null, "Lobby handler"),
            (() => IsLobbyReadyForSetup(localId), "Lobby player list"),
        };
        foreach (var wait in waits)
        {
            // Counts poll steps of 0.1 s, not measured time, so the true wait runs slightly longer
            // than the limit. The condition is tested before the limit, so something that becomes
            // ready on the last poll still counts.
            float elapsed = 0f;
            while (!wait.Ready())
            {
                if (elapsed >= LobbyHandlerSetupTimeoutSeconds)
                {
                    GiveUp(wait.What + " setup timed out.");
                    yield break;
                }
                yield return new WaitForSecondsRealtime(0.1f);
                if (!setupActive) yield break;
                elapsed += 0.1f;
            }
        }
        yield return new WaitForEndOfFrame();
        onComplete(true);

        // Leaves the lobby as well as reporting failure, which lets the game state move the player
        // off a half-built page. It cannot end the iterator from here, so each caller follows it
        // with yield break.
        void GiveUp(string why)
        {
            Log.Warning("[LobbySubUI] " + why);
            GameManager.Singleton?.LeaveLobby();
            onComplete(false);
        }
    }

    /// <summary>
    /// The server needs only its own entry in the list; a client also needs the host's, which has
    /// id 0. For client 2, a list of 0 and 2 is ready, while a list of 2 alone is not.
    /// </summary>
    static bool IsLobbyReadyForSetup(ulong localClientId)
    {
        var lobby = LobbyHandler.Handler;
        if (lobby == null) return false;
        bool local = lobby.Players.Any(p => p.networkId == localClientId);
        bool host = NetworkManager.Singleton is { IsServer: true } || lobby.Players.Any(p => p.networkId == 0);
        return local && host;
    }

    /// <summary>
    /// The pattern rules out a null reference only; the second test of m goes through the engine
    /// object's own conversion to bool.
    /// </summary>
    static bool IsHost => NetworkManager.Singleton is { } m && m && m.IsHost;
    /// <summary>
    /// Falls back to 0 without a manager, which is also the host's id, so 0 alone does not prove a
    /// connection.
    /// </summary>
    static ulong LocalClientId => NetworkManager.Singleton is { } m && m ? m.LocalClientId : 0;

    /// <summary>
    /// The level is shown to everyone, but the arrows take up space only for the host, who alone
    /// chooses.
    /// </summary>
    void ApplyLevelSelectorVisibility()
    {
        SetShown(LevelContainer, true);
        bool host = IsHost;
        SetDisplayed(LevelSelectorPrev, host);
        SetDisplayed(LevelSelectorNext, host);
        ApplyLevelArrowStates();
    }

    /// <summary>
    /// Clients see Start too, but disabled. The invite button is taken away for the host and
    /// clients alike.
    /// </summary>
    void ApplyHostButtonStates()
    {
        Undisplay(inviteButton);
        if (startButton is not null)
        {
            startButton.Visible = true;
            startButton.SetEnabled(IsHost);
        }
    }

}

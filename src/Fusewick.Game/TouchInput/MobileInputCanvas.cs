/*
 * Turns touches on the overlay into actions of the player in control, and keeps the overlay in
 * step with the current role and the bomb. Awake finds the panels and buttons by name and hooks
 * their handlers; Update then follows the role, refreshes the reward buttons and stops touches
 * while the settings page is open. Held buttons go through RaiseOnActivePlayer, while drags either
 * turn the view or, for a focused Blind player, move a stored screen pointer. Reward buttons only
 * ask for an advertisement, and their effect on the bomb is applied in the callback.
 */
using System.Numerics;
using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using EngineCanvas = Fusewick.Engine.Canvas.Canvas;

/// <summary>
/// The mission's touch overlay: one panel per role (look area, interact, zoom, role buttons), the
/// rewarded-advertisement help buttons and the first-level cable tutorial. It only ever acts
/// through the role switcher, the active player's action event and the bomb.
/// </summary>
public sealed partial class MobileInputCanvas : Behaviour
{
    /// <summary>
    /// Seconds handed to the bomb and written to the log. The button's fallback text in
    /// MobileInputTemplate spells out 30 by itself, so change both together.
    /// </summary>
    public const uint RewardTimeSeconds = 30;
    public const int MinimumSortingOrder = 999;

    /// <summary>
    /// Factor on each drag delta before it turns the view: a drag of 50 units gives 50 * 0.18 = 9.
    /// </summary>
    public float lookSensitivity = 0.18f;
    public float blindPointerSensitivity = 1f;

    /// <summary>
    /// Holds only the panels that were found, so a role without a panel has no entry and simply
    /// shows nothing.
    /// </summary>
    readonly Dictionary<PlayerRole, GameObject> rolePanels = new();
    public SinglePlayerRoleSwitcher? roleSwitcher;
    /// <summary>
    /// The role the panels were last set for; RefreshPanels compares against it to skip needless
    /// switching.
    /// </summary>
    PlayerRole visibleRole = PlayerRole.None;
    GameObject? radarButtonObject;
    Button? addTimeButton, clearMistakeButton, radarButton;
    /// <summary>
    /// Screen position the Blind player points at. It means something only while
    /// blindPointerInitialized is true; clearing that flag makes the next placement start from the
    /// screen centre.
    /// </summary>
    Vector2 blindPointerPosition;
    bool blindPointerInitialized;
    bool bound;
    GraphicRaycaster? raycaster;
    MobileInputSkin? skin;

    public IReadOnlyDictionary<PlayerRole, GameObject> RolePanels => rolePanels;
    public PlayerRole VisibleRole => visibleRole;
    public Button? AddTimeButton => addTimeButton;
    public Button? ClearMistakeButton => clearMistakeButton;
    public Button? RadarButton => radarButton;
    public GameObject? RadarButtonObject => radarButtonObject;
    public Vector2 BlindPointerPosition => blindPointerPosition;

    public void SetRoleSwitcher(SinglePlayerRoleSwitcher? switcher) => roleSwitcher = switcher;

    protected override void Awake()
    {
        FillScreen();
        raycaster = GameObject.GetComponent<GraphicRaycaster>();
        skin = GameObject.GetComponent<MobileInputSkin>();
        EnsureEventSystem();
        // Fills rolePanels, which RefreshPanels needs before it can show or hide anything.
        Bind();
        BindTutorial();
        BindKeys();
        ShowTouchFaces(false);
    }

    protected override void OnEnable()
    {
        // Forced, because the panels must be set once even when the role already equals
        // visibleRole, as it does when both are None.
        RefreshPanels(true);
        TryStartFirstMissionTutorial();
    }

    protected override void Update()
    {
        // Repeated each frame until a switcher turns up, so the overlay may exist before it.
        if (roleSwitcher == null) roleSwitcher = FindObjectOfType<SinglePlayerRoleSwitcher>();
        RefreshPanels(false);
        // The settings page is drawn over the overlay; touches and keys there are meant for the page.
        bool settingsOpen = ActivePlayer() is { } p && p.Hud != null && p.Hud.SettingsOpen;
        // The two flags are equal exactly when the raycaster is in the wrong state: enabled with
        // the page open, or disabled with it closed. In the other two cases nothing is written.
        if (raycaster != null && raycaster.Enabled == settingsOpen) raycaster.Enabled = !settingsOpen;
        UpdateDesktop(settingsOpen);
    }

    protected override void OnDestroy() => UnbindTutorial();

    void FillScreen()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            Transform.LocalScale = Vector3.One;
            // Anchors at opposite corners with zero offsets make the rectangle follow its parent's
            // size whatever the resolution.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
        }
        if (GameObject.GetComponent<EngineCanvas>() is { } canvas)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            // Only ever raises the order: 50 becomes 999, while 1200 stays 1200.
            if (canvas.SortingOrder <= MinimumSortingOrder) canvas.SortingOrder = MinimumSortingOrder;
        }
    }

    static void EnsureEventSystem()
    {
        if (FindObjectOfType<EventSystem>() != null) return;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    void Bind()
    {
        // Listeners add up, so binding twice would make one tap ask for two advertisements.
        if (bound) return;
        bound = true;
        RegisterPanel("PlayerBlind", PlayerRole.Blind);
        RegisterPanel("PlayerMute", PlayerRole.Mute);
        RegisterPanel("PlayerDeaf", PlayerRole.Deaf);

        var rewards = Transform.Find("RewardBtns");
        if (rewards != null)
        {
            addTimeButton = FindInside(rewards, "AddTimeBtn")?.GetComponent<Button>();
            clearMistakeButton = FindInside(rewards, "ClearMistakeOnceBtn")?.GetComponent<Button>();
            var radar = FindInside(rewards, "RadarBtn");
            // The object is kept besides its button because the two are switched separately: the
            // object is hidden for other roles, the button is disabled while no bomb runs.
            radarButtonObject = radar?.GameObject;
            radarButton = radar?.GetComponent<Button>();
            addTimeButton?.OnClick.AddListener(OnAddTimeClicked);
            clearMistakeButton?.OnClick.AddListener(OnClearMistakeClicked);
            radarButton?.OnClick.AddListener(OnRadarClicked);
        }

        // Each panel has its own look area and buttons, so all are hooked now, hidden panels
        // included; switching roles later needs no new binding.
        foreach (var (role, panel) in rolePanels)
        {
            if (FindInside(panel.Transform, "LookArea") is { } look)
            {
                var trigger = TriggerOn(look.GameObject);
                trigger.Add(EventTriggerType.PointerDown, e => OnLookDown(e as PointerEventData));
                trigger.Add(EventTriggerType.Drag, e => OnLookDrag(e as PointerEventData));
                // Nothing to end here: look deltas are applied as they arrive and leave no held
                // state.
                trigger.Add(EventTriggerType.PointerUp, _ => { });
            }
            // A panel may lack this button, as the Deaf one does in the template; then it is
            // skipped.
            if (FindInside(panel.Transform, "InteractBtn") is { } interact) HookHeldButton(interact, InteractDown, InteractUp);
            if (FindInside(panel.Transform, "Zoom") is { } zoom) HookHeldButton(zoom, ZoomDown, ZoomUp);
            // Names must match in full, so the panel \"PlayerBlind\" is not taken for the button
            // \"Blind\". Each listener captures its own target, since the loop variables are new
            // on each turn.
            foreach (var (name, target) in RoleButtonNames)
                foreach (var t in AllInside(panel.Transform, name))
                    if (t.GetComponent<Button>() is { } button) button.OnClick.AddListener(() => RequestRole(target));
        }
    }

    /// <summary>
    /// The names must equal those MobileInputTemplate gives its role buttons, or the buttons stay
    /// without a listener.
    /// </summary>
    [ProcessWide("a constant table")]
    static readonly (string Name, PlayerRole Role)[] RoleButtonNames =
    {
        ("Blind", PlayerRole.Blind), ("Mute", PlayerRole.Mute), ("Deaf", PlayerRole.Deaf),
    };

    /// <summary>A button held by a touch: let go when the touch lifts or leaves it; its face shows on touch screens only.</summary>
    void HookHeldButton(Transform button, Action down, Action up)
    {
        if (button.GetComponent<MobileInputLabel>() is { } face) touchOnlyFaces.Add(face);
        var trigger = TriggerOn(button.GameObject);
        // Release is hooked to both lifting and leaving, so a finger that slides off does not
        // leave the action held.
        trigger.Add(EventTriggerType.PointerDown, e => { if (IsTouch(e)) down(); });
        trigger.Add(EventTriggerType.PointerUp, e => { if (IsTouch(e)) up(); });
        trigger.Add(EventTriggerType.PointerExit, e => { if (IsTouch(e)) up(); });
    }

    void RegisterPanel(string name, PlayerRole role)
    {
        var panel = Transform.Find(name);
        if (panel != null) rolePanels[role] = panel.GameObject;
    }

    /// <summary>
    /// Reuses a trigger already on the object, so further handlers join it instead of needing a
    /// second component.
    /// </summary>
    static EventTrigger TriggerOn(GameObject go) => go.GetComponent<EventTrigger>() ?? go.AddComponent<EventTrigger>();

    // The mouse already looks, presses and zooms through the input actions; taking it here too
    // would raise every press twice on a desktop.
    static bool IsTouch(BaseEventData? e) => e is not PointerEventData p || p.PointerId != CanvasInput.MousePointerId;

    /// <summary>The object itself or the first one below it of that name, inactive ones included, depth first.</summary>
    internal static Transform? FindInside(Transform root, string name)
    {
        // A parent is tested before its children, and a whole branch before the next sibling. With
        // duplicate names, a deep match in the first branch therefore wins over a shallow one in
        // the second.
        if (root.GameObject.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindInside(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    static IEnumerable<Transform> AllInside(Transform root, string name)
    {
        // Unlike FindInside, the search goes on below and beside a match, so it yields duplicates
        // too.
        if (root.GameObject.Name == name) yield return root;
        for (int i = 0; i < root.ChildCount; i++)
            foreach (var t in AllInside(root.GetChild(i), name)) yield return t;
    }

    // ---- panels and reward buttons ----

    public void RefreshPanels(bool force)
    {
        var role = SinglePlayerMode.GetCurrentRole();
        if (force || role != visibleRole)
        {
            visibleRole = role;
            foreach (var (panelRole, panel) in rolePanels)
                if (panel != null) panel.SetActive(panelRole == role);
            // When the role turns to an unfocused Blind player, the old pointer is forgotten and
            // the next placement starts at the centre; a focused player keeps the pointer in use.
            if (role == PlayerRole.Blind && ActivePlayer() is PlayerBlind { IsFocused: false }) blindPointerInitialized = false;
        }
        // Outside the role check, because the bomb can start, stop or lose health while the role
        // stays the same.
        RefreshRewardButtons(role);
    }

    void RefreshRewardButtons(PlayerRole role)
    {
        var bomb = FindBomb();
        bool running = bomb != null && bomb.Active;
        if (addTimeButton != null) addTimeButton.Interactable = running;
        // Offered only when there is something to restore: with a maximum of 3, health 3 disables
        // it and health 2 enables it. A running bomb is never null, which the \"!\" relies on.
        if (clearMistakeButton != null) clearMistakeButton.Interactable = running && bomb!.Health < bomb.MaxHealth;
        bool blind = role == PlayerRole.Blind;
        // Compared first, since this runs every frame and the object needs switching only on a
        // change.
        if (radarButtonObject != null && radarButtonObject.ActiveSelf != blind) radarButtonObject.SetActive(blind);
        if (radarButton != null) radarButton.Interactable = running && blind;
    }

    static Bomb? FindBomb()
    {
        // The mission's own bomb comes first; the scene is searched only when there is no handler
        // or it holds no Bomb.
        return MissionHandler.Handler?.Bomb as Bomb ?? FindObjectOfType<Bomb>();
    }

    // ---- role buttons ----

    public void RequestRole(PlayerRole role)
    {
        if (roleSwitcher == null) roleSwitcher = FindObjectOfType<SinglePlayerRoleSwitcher>();
        if (roleSwitcher == null) return;
        // A held zoom ends before control moves on, as releasing the zoom button would.
        RaiseOnActivePlayer(ActionType.Focus, ActionPhase.Canceled);
        // Also done before the switch, so a radar hint does not carry over to the next role.
        var bomb = FindBomb();
        if (bomb != null) bomb.CancelRadarHint();
        roleSwitcher.SetActiveRole(role);
        // Shows the new panel at once instead of at the next Update. The role is read back from
        // SinglePlayerMode, not taken from the argument.
        RefreshPanels(true);
    }

    // ---- action buttons ----

    PlayerBase? ActivePlayer()
    {
        // The switcher's answer wins; SinglePlayerMode is the fallback when there is no switcher
        // or it has no player. The result may still be null, so callers check it.
        var fromSwitcher = roleSwitcher != null ? roleSwitcher.GetActivePlayer() : null;
        if (fromSwitcher != null) return fromSwitcher;
        var controller = SinglePlayerMode.ActivePlayer;
        return controller?.GameObject.GetComponent<PlayerBase>();
    }

    void RaiseOnActivePlayer(ActionType type, ActionPhase phase)
    {
        // A Canceled phase can arrive without a Started one, since RequestRole sends it on every
        // switch.
        var player = ActivePlayer();
        var interaction = player != null ? player.GetComponent<PlayerInteractionController>() : null;
        if (interaction == null || interaction.BlocksWorldInteraction) return;
        interaction.TriggerAction(type, phase, null);
    }

    public void InteractDown()
    {
        // The pointer is placed before the press is raised, so a press with no earlier drag
        // already has a position, the screen centre.
        if (ActivePlayer() is PlayerBlind blind) PlaceBlindPointer(blind);
        RaiseOnActivePlayer(ActionType.Interact, ActionPhase.Started);
    }

    public void InteractUp() => RaiseOnActivePlayer(ActionType.Interact, ActionPhase.Canceled);

    public void ZoomDown()
    {
        if (IsZoomRole()) RaiseOnActivePlayer(ActionType.Focus, ActionPhase.Started);
    }

    public void ZoomUp()
    {
        if (IsZoomRole()) RaiseOnActivePlayer(ActionType.Focus, ActionPhase.Canceled);
    }

    /// <summary>
    /// Limits the zoom button to Mute and Deaf; Blind focus is not started from here.
    /// </summary>
    static bool IsZoomRole() => SinglePlayerMode.GetCurrentRole() is PlayerRole.Mute or PlayerRole.Deaf;

    void PlaceBlindPointer(PlayerBlind blind)
    {
        if (!blindPointerInitialized)
        {
            // On a 1280x720 screen this gives (640, 360).
            blindPointerPosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            blindPointerInitialized = true;
        }
        blind.SetMobileFocusPointer(blindPointerPosition);
    }

    // ---- look area ----

    void OnLookDown(PointerEventData? e)
    {
        // An event without pointer data passes as a touch and then counts as a zero delta.
        if (!IsTouch(e)) return;
        LookDown(e?.Delta ?? Vector2.Zero);
    }

    void OnLookDrag(PointerEventData? e)
    {
        if (!IsTouch(e)) return;
        LookDrag(e?.Delta ?? Vector2.Zero);
    }

    public void LookDown(Vector2 delta)
    {
        // While focused, a new touch keeps the pointer where it was rather than jumping to the
        // finger; only dragging moves it.
        if (ActivePlayer() is PlayerBlind { IsFocused: true } blind) PlaceBlindPointer(blind);
        else ApplyLookDelta(delta);
    }

    public void LookDrag(Vector2 delta)
    {
        if (ActivePlayer() is PlayerBlind { IsFocused: true } blind)
        {
            // Comes first so that the position is initialised before the delta is added to it.
            PlaceBlindPointer(blind);
            var moved = blindPointerPosition + delta * blindPointerSensitivity;
            // Keeps the pointer on screen: at 1280 wide, X 640 plus a drag of 700 gives 1340,
            // which is cut to 1280.
            blindPointerPosition = new Vector2(Math.Clamp(moved.X, 0f, Screen.Width), Math.Clamp(moved.Y, 0f, Screen.Height));
            blind.SetMobileFocusPointer(blindPointerPosition);
            return;
        }
        ApplyLookDelta(delta);
    }

    void ApplyLookDelta(Vector2 delta)
    {
        var player = ActivePlayer();
        if (player == null) return;
        var scaled = delta * lookSensitivity;
        // The Blind player takes the stored pointer along with the turn; other roles turn through
        // their controller, if they have one.
        if (player is PlayerBlind blind) blind.ApplyMobileLookDelta(scaled, blindPointerPosition);
        else player.Controller?.ApplyLookDelta(scaled);
    }

    // ---- rewarded advertisements ----

    void OnAddTimeClicked() => ADManager.Instance.ShowRewardAD(RewardAddTime, null);
    void OnClearMistakeClicked() => ADManager.Instance.ShowRewardAD(RewardClearMistake, null);
    void OnRadarClicked() => ADManager.Instance.ShowRewardAD(RewardRadar, null);

    void RewardAddTime()
    {
        // Looked up when the reward arrives, not at the click, because the bomb may have changed
        // in between.
        var bomb = FindBomb();
        if (bomb != null && bomb.TryAddRewardTime(RewardTimeSeconds))
            Log.Info("[MobileInputCanvas] Reward applied: add " + RewardTimeSeconds + " seconds.");
    }

    void RewardClearMistake()
    {
        var bomb = FindBomb();
        if (bomb != null && bomb.TryClearMistakeOnce()) Log.Info("[MobileInputCanvas] Reward applied: clear one mistake.");
        // Updates the button at once, so it is disabled as soon as no mistake is left.
        RefreshRewardButtons(SinglePlayerMode.GetCurrentRole());
    }

    void RewardRadar()
    {
        var role = SinglePlayerMode.GetCurrentRole();
        Log.Info("[RadarReward] Button clicked role=" + role);
        // Checked again although the button shows only for Blind: this runs as the advertisement's
        // callback, and the role may have changed since the click.
        if (role != PlayerRole.Blind)
        {
            Log.Info("[RadarReward] Button rejected: current role is not Blind.");
            return;
        }
        var bomb = FindBomb();
        if (bomb == null)
        {
            Log.Info("[RadarReward] Button rejected: bomb=null.");
            return;
        }
        if (bomb.TryUseRadarHint()) Log.Info("[MobileInputCanvas] Reward applied: radar hint.");
        else Log.Info("[RadarReward] Button result: TryUseRadarHint returned false.");
    }
}

/*
 * Holds one player's pause state and makes the pause menu, crosshair, cursor and interaction block
 * follow it. Awake creates the input actions, binds the document and then applies a
 * SetLocalHudActive call that arrived too early. After that, SetLocalHudActive moves the HUD in
 * and out of local use, while the pause action runs PauseHandle. SinglePlayerRoleSwitcher calls
 * ApplyGameplayCursor once control has moved, because a change of the active HUD does not set the
 * cursor here.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>
/// The HUD of a role player, as far as the players rely on it: only the HUD of the player in control
/// is live (its document shown, its pause action listening); its pause flag stops the player's look
/// and, while set, blocks world interaction; and it owns the gameplay cursor rule: locked, or free
/// and hidden while the Blind player steers its own pointer.
/// </summary>
public sealed class PlayerHUD : Behaviour
{
    public const string TemplatePath = "UI/PlayerHUD";

    UIDocument? document;
    public UiTemplate? PauseMenuAsset;
    VisualElement? crosshair;
    VisualElement? pauseMenu;
    public InputActions? Actions { get; private set; }
    PlayerInteractionController? interaction;
    public bool isPaused;
    bool onVirtualMouse;
    bool isLocalPlayerHud;
    bool awakeComplete;
    bool pendingLocalHudState;
    bool hasPendingLocalHudState;

    public bool IsLocalPlayerHud => isLocalPlayerHud;
    public bool OnVirtualMouse => onVirtualMouse;
    public bool CrosshairVisible => crosshair is not null && crosshair.Style.Display.Value != DisplayStyle.None;
    public UIDocument? Document => document;

    protected override void Awake()
    {
        Actions = new InputActions();
        interaction = GetComponentInParent<PlayerInteractionController>();
        document = GetComponent<UIDocument>();
        Bind();
        Fusewick.UI.UiLocaleTypography.RefreshDocument(document);
        Actions.Game.Pause.Performed += _ => PauseHandle();
        awakeComplete = true;
        // A call to SetLocalHudActive before Awake finished stored its value and did nothing else.
        // If there were several, the last value is applied here, now that the document and actions
        // are in place.
        if (hasPendingLocalHudState)
        {
            hasPendingLocalHudState = false;
            SetLocalHudActive(pendingLocalHudState);
        }
    }

    void Bind()
    {
        var root = document?.RootVisualElement;
        if (root is null) return;
        crosshair = root.Q("Crosshair");
        // Bind runs from Awake and again from OnEnable, so the null test on pauseMenu keeps a
        // second copy of the menu from being added.
        if (PauseMenuAsset is not null && pauseMenu is null)
        {
            pauseMenu = PauseMenuAsset.Instantiate();
            pauseMenu.Style.Display = DisplayStyle.None;
            pauseMenu.Style.Position = Position.Absolute;
            pauseMenu.Style.Left = 0;
            pauseMenu.Style.Right = 0;
            pauseMenu.Style.Top = 0;
            pauseMenu.Style.Bottom = 0;
            root.Add(pauseMenu);
        }
        if (crosshair is not null) crosshair.Style.Display = onVirtualMouse ? DisplayStyle.None : DisplayStyle.Flex;
    }

    protected override void OnEnable()
    {
        Bind();
        if (isLocalPlayerHud) Actions?.Game.Enable();
    }

    /// <summary>
    /// Leaves isLocalPlayerHud set, so OnEnable can turn the pause action back on. A HUD that is
    /// not local stops after disabling its actions, which leaves the block and the cursor to the
    /// player in control.
    /// </summary>
    protected override void OnDisable()
    {
        Actions?.Game.Disable();
        if (!isLocalPlayerHud) return;
        interaction?.SetWorldInteractionBlocked(false);
        CursorWrapper.FreeCursor();
        CursorWrapper.ShowCursor();
    }

    protected override void OnDestroy() => Actions?.Dispose();

    public void SetLocalHudActive(bool active)
    {
        if (!awakeComplete)
        {
            pendingLocalHudState = active;
            hasPendingLocalHudState = true;
            return;
        }
        if (document?.RootVisualElement is { } root) root.Style.Display = active ? DisplayStyle.Flex : DisplayStyle.None;
        if (active && IsActiveAndEnabled)
        {
            Actions?.Game.Enable();
            InitializeAsLocalPlayer();
            return;
        }
        Actions?.Game.Disable();
        // Active but not enabled: the HUD becomes the local one with its pause action off, and
        // OnEnable switches the action on later.
        if (active)
        {
            InitializeAsLocalPlayer();
            return;
        }
        // A HUD that was not local has no pause to undo, so it returns before ResetPause.
        if (!isLocalPlayerHud) return;
        isLocalPlayerHud = false;
        ResetPause();
    }

    public void InitializeAsLocalPlayer()
    {
        isLocalPlayerHud = true;
        ResetPause();
    }

    /// <summary>
    /// Clears the flag, the menu and the block together, since they must agree. The cursor is left
    /// for the caller to set.
    /// </summary>
    void ResetPause()
    {
        isPaused = false;
        if (pauseMenu is not null) pauseMenu.Style.Display = DisplayStyle.None;
        interaction?.SetWorldInteractionBlocked(false);
    }

    public void PauseHandle()
    {
        isPaused = !isPaused;
        if (pauseMenu is not null) pauseMenu.Style.Display = isPaused ? DisplayStyle.Flex : DisplayStyle.None;
        if (isPaused)
        {
            CursorWrapper.FreeCursor();
            CursorWrapper.ShowCursor();
        }
        else ApplyGameplayCursor();
        // A HUD that is not local may flip its own flag but must not block the world interaction.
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
        // Stored as well as applied, because Bind and ApplyGameplayCursor read it later to restore
        // the same crosshair and cursor.
        onVirtualMouse = virtualMouse;
        if (crosshair is not null) crosshair.Style.Display = virtualMouse ? DisplayStyle.None : DisplayStyle.Flex;
        if (virtualMouse)
        {
            CursorWrapper.FreeCursor();
            CursorWrapper.HideCursor();
        }
        else CursorWrapper.LockCursor();
    }
}

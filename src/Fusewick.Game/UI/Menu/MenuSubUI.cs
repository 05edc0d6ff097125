/*
 * Wires the main menu's buttons to the game and to MenuController, and animates the tutorial book.
 * MenuController calls Setup when the page is shown and Free when a full-screen page replaces it.
 * Options and the tutorial lie over the menu without freeing it, so coming back calls Setup on a
 * page that is still wired; setupComplete then sends it to Restore instead of attaching everything
 * twice. The pulse is a scheduled tick that stands still while the pointer is over the book.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>The main menu: Host, Options and the pulsing tutorial-book button.</summary>
public sealed class MenuSubUI : Behaviour, MenuController.IMenuSubUI
{
    public const float TutorialBookMinScale = 1.0f;
    public const float TutorialBookMaxScale = 1.1f;
    public const float TutorialBookAnimCycleSeconds = 1.0f;
    /// <summary>
    /// PulseTick adds a fixed 0.016 seconds per tick, so this interval and that step have to change
    /// together or the cycle length will be off.
    /// </summary>
    public const long TutorialBookAnimIntervalMs = 16;

    UIDocument? document;
    Button? hostButton, optionsButton, tutorialBookButton;
    ScheduledItem? tutorialBookAnimation;
    float tutorialBookAnimTime;
    bool tutorialBookHovered;
    readonly bool tutorialBookAnimStopped = false;
    bool setupComplete;

    /// <summary>
    /// Kept in fields because unregistering needs the same delegate that was registered.
    /// </summary>
    readonly EventCallback<PointerEnterEvent> navEnter = e => SetNavStyle(e.CurrentTarget, FontStyle.Bold);
    readonly EventCallback<PointerLeaveEvent> navLeave = e => SetNavStyle(e.CurrentTarget, FontStyle.Normal);
    /// <summary>
    /// Created in Awake, since they use instance fields, which a field initializer can't reach.
    /// Awake must therefore run before Setup registers them.
    /// </summary>
    EventCallback<PointerEnterEvent>? bookEnter;
    EventCallback<PointerLeaveEvent>? bookLeave;

    public bool IsSetUp => setupComplete;
    public float TutorialBookAnimTime => tutorialBookAnimTime;
    public bool TutorialBookHovered => tutorialBookHovered;
    internal Button? TutorialBookButton => tutorialBookButton;

    protected override void Awake()
    {
        document = GetComponent<UIDocument>();
        bookEnter = _ =>
        {
            tutorialBookHovered = true;
            // The scale is set once here, because PulseTick leaves it alone during the hover.
            if (tutorialBookButton is not null) tutorialBookButton.Style.Scale = new System.Numerics.Vector2(TutorialBookMaxScale);
        };
        bookLeave = _ => tutorialBookHovered = false;
    }

    /// <summary>
    /// Looks the component up again while the field is still null, so Setup doesn't depend on the
    /// result Awake got.
    /// </summary>
    UIDocument? Document => document != null ? document : document = GetComponent<UIDocument>();

    static void SetNavStyle(VisualElement? e, FontStyle style)
    {
        if (e is not null) e.Style.FontStyle = style;
    }

    public void Setup()
    {
        var root = Document?.RootVisualElement;
        if (root is null)
        {
            Log.Error($"[MenuSubUI] {GameObject.Name}: the panel's UI document has no root; its assigned UI template may be empty or not imported.");
            return;
        }
        if (setupComplete)
        {
            Restore(root);
            return;
        }
        var navigation = root.Q("Navigation");
        if (navigation is null)
        {
            LogMissing("Navigation");
            return;
        }
        hostButton = navigation.Q<Button>("Host");
        tutorialBookButton = root.Q<Button>("TutorialBook");
        optionsButton = navigation.Q<Button>("Options");
        if (hostButton is null) LogMissing("Host");
        if (tutorialBookButton is null) LogMissing("TutorialBook");
        // Host and the book are required, Options is not. No handler has been attached at this
        // point, so clearing the fields leaves nothing half wired, and the next Setup starts over.
        if (hostButton is null || tutorialBookButton is null)
        {
            hostButton = optionsButton = tutorialBookButton = null;
            return;
        }
        hostButton.Clicked += Button_HostAsync;
        RegisterNavigation(hostButton);
        if (optionsButton is not null)
        {
            optionsButton.Clicked += Button_Options;
            RegisterNavigation(optionsButton);
        }
        tutorialBookButton.Clicked += Button_Tutorial;
        tutorialBookButton.RegisterCallback(bookEnter!);
        tutorialBookButton.RegisterCallback(bookLeave!);
        StartPulse();
        UiLocaleTypography.RefreshDocument(Document);
        SetNavigationNormal();
        setupComplete = true;
    }

    void LogMissing(string name) =>
        Log.Error($"[MenuSubUI] Missing UI element '{name}' in {GameObject.Name}. Restore the Menu UI UiTemplate before this menu can be used.");

    void RegisterNavigation(Button button)
    {
        button.RegisterCallback(navEnter);
        button.RegisterCallback(navLeave);
        button.Style.FontStyle = FontStyle.Normal;
    }

    void SetNavigationNormal()
    {
        SetNavStyle(hostButton, FontStyle.Normal);
        SetNavStyle(optionsButton, FontStyle.Normal);
    }

    /// <summary>
    /// The handlers are still attached from the first Setup, so only the fonts, the button styles
    /// and the pulse are renewed. Attaching here as well would make one click act twice.
    /// </summary>
    void Restore(VisualElement root)
    {
        if (hostButton is null || optionsButton is null)
        {
            var navigation = root.Q("Navigation");
            hostButton ??= navigation?.Q<Button>("Host");
            optionsButton ??= navigation?.Q<Button>("Options");
        }
        tutorialBookButton ??= root.Q<Button>("TutorialBook");
        UiLocaleTypography.RefreshDocument(Document);
        SetNavigationNormal();
        StartPulse();
    }

    public void Free()
    {
        // Nothing was wired, so there is nothing to undo; MenuController also frees pages that
        // were never opened.
        if (!setupComplete && tutorialBookButton is null) return;
        var root = Document?.RootVisualElement;
        if (root is not null)
        {
            var navigation = root.Q("Navigation");
            hostButton ??= navigation?.Q<Button>("Host");
            optionsButton ??= navigation?.Q<Button>("Options");
            // Both click handlers are taken off both buttons, which spares a case for each;
            // removing one that isn't attached has no effect.
            foreach (var b in new[] { hostButton, optionsButton })
            {
                if (b is null) continue;
                b.Clicked -= Button_HostAsync;
                b.Clicked -= Button_Options;
                b.UnregisterCallback(navEnter);
                b.UnregisterCallback(navLeave);
            }
            if (tutorialBookButton is not null)
            {
                tutorialBookButton.Clicked -= Button_Tutorial;
                tutorialBookButton.UnregisterCallback(bookEnter!);
                tutorialBookButton.UnregisterCallback(bookLeave!);
            }
            StopPulse();
            tutorialBookButton = null;
            hostButton = optionsButton = null;
        }
        else tutorialBookButton = null;
        setupComplete = false;
    }

    // ---- the book's pulse

    void StartPulse()
    {
        // Stops a running schedule first, otherwise two ticks would advance the same clock and the
        // book would pulse at double speed.
        StopPulse();
        tutorialBookHovered = false;
        tutorialBookAnimTime = 0f;
        if (tutorialBookButton is null || tutorialBookAnimStopped) return;
        tutorialBookButton.Style.Scale = new System.Numerics.Vector2(TutorialBookMinScale);
        // The tick holds its own reference, so it doesn't depend on the field, which Free sets to
        // null.
        var book = tutorialBookButton;
        tutorialBookAnimation = book.Schedule.Execute(() => PulseTick(book)).Every(TutorialBookAnimIntervalMs);
    }

    void StopPulse()
    {
        tutorialBookAnimation?.Pause();
        tutorialBookAnimation = null;
    }

    void PulseTick(Button book)
    {
        // The clock stands still too, so the wave goes on from the same point when the pointer
        // leaves.
        if (tutorialBookHovered) return;
        tutorialBookAnimTime += 0.016f;
        // Maps the sine from -1..1 to 0..1. At 0.25 seconds the sine is 1 and the scale 1.1; at
        // 0.75 seconds it is -1 and the scale 1.0.
        float t = Math.Clamp((MathF.Sin(2f * MathF.PI * tutorialBookAnimTime / TutorialBookAnimCycleSeconds) + 1f) / 2f, 0f, 1f);
        book.Style.Scale = new System.Numerics.Vector2(TutorialBookMinScale + (TutorialBookMaxScale - TutorialBookMinScale) * t);
    }

    // ---- buttons

    public void Button_HostAsync()
    {
        var network = GameNetworkManager.Singleton;
        // Only an existing network manager can refuse; without one the call goes on to
        // GameManager.
        if (network != null && !network.CanStartHost) return;
        ADManager.Instance.ShowBlackAd();
        ADManager.Instance.ShowBox();
        GameManager.Singleton?.HostLobby();
    }

    public void Button_Options()
    {
        ADManager.Instance.ShowWhiteAd();
        MenuController.Find()?.SetMenuState(MenuStateId.OPTIONS);
    }

    public void Button_Tutorial()
    {
        ADManager.Instance.ShowBlackAd();
        // Cleared by hand, so the pulse doesn't stay frozen if no leave event arrives once the
        // book page covers the button.
        tutorialBookHovered = false;
        MenuController.Find()?.SetMenuState(MenuStateId.TUTORIAL);
    }
}

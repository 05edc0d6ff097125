using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>
/// The menu scene's page switcher: one panel at a time follows the game state and the panels' own
/// buttons; an overlay keeps the main menu visible behind it. Opens the tutorial book by itself once
/// per installation, the first time the game is in the menu.
/// </summary>
public sealed class MenuController : Behaviour
{
    public const string InitialTutorialShownKey = "Tutorial.InitialAutoOpen.Shown";
    public const string OptionsPanelName = "Options UI";
    public const string TutorialPanelName = "Tutorial UI";

    /// <summary>Every menu panel: set up when its page is shown, freed when another is.</summary>
    public interface IMenuSubUI
    {
        void Setup();
        void Free();
    }

    public const float TargetOrder = 100f;
    public const float BehindOverlayOrder = 0f;
    public const float HiddenOrder = -100f;

    readonly Dictionary<MenuStateId, MenuStateData> states = new()
    {
        [MenuStateId.MENU] = new MenuStateData("Menu UI", true),
        [MenuStateId.LOBBY] = new MenuStateData("Lobby UI", true),
        [MenuStateId.OPTIONS] = new MenuStateData("Options UI", false),
        [MenuStateId.TUTORIAL] = new MenuStateData("Tutorial UI", false),
        [MenuStateId.CREDITS] = new MenuStateData("Credits UI", false),
        [MenuStateId.REPORT] = new MenuStateData("Report UI", true),
    };

    GameManager? subscribed;

    public MenuStateId CurrentState { get; private set; } = MenuStateId.MENU;

    public IReadOnlyDictionary<MenuStateId, MenuStateData> States => states;

    /// <summary>The one switcher of the loaded menu scene, or null.</summary>
    public static MenuController? Find() => FindObjectOfType<MenuController>(true);

    protected override void Start()
    {
        var game = GameManager.Singleton;
        if (game != null)
        {
            game.OnStateChanged += OnGameStateChange;
            subscribed = game;
        }

        var options = Child(OptionsPanelName)?.GetComponent<OptionsSubUI>();
        if (options != null) options.ButtonBackAction = () => SetMenuState(MenuStateId.MENU);
        var tutorial = Child(TutorialPanelName)?.GetComponent<TutorialSubUI>();
        if (tutorial != null) tutorial.ButtonCloseAction = () => SetMenuState(MenuStateId.MENU);

        SetMenuState(MenuStateId.MENU);
        TryOpenInitialTutorial(game != null ? game.State : GameState.Launch);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnStateChanged -= OnGameStateChange;
        subscribed = null;
    }

    GameObject? Child(string name) => Transform.Find(name)?.GameObject;

    // Escape backs out of an overlay page the way its own Back or close button does, wherever it was
    // opened from (its back action is set by whoever opened it).
    protected override void Update()
    {
        if (Keyboard.Current is not { } keyboard || !keyboard.WasPressedThisFrame(Key.Escape)) return;
        var options = Child(OptionsPanelName)?.GetComponent<OptionsSubUI>();
        if (options != null && IsShown(options)) { options.Button_Back(); return; }
        var tutorial = Child(TutorialPanelName)?.GetComponent<TutorialSubUI>();
        if (tutorial != null && tutorial.IsWired && IsShown(tutorial)) tutorial.CloseTutorial();
    }

    static bool IsShown(Component page) => page.GetComponent<UIDocument>()?.RootVisualElement?.Visible == true;

    public void SetMenuState(MenuStateId state)
    {
        CurrentState = state;
        var data = states[state];
        SwitchContainerTo(data.Container, data.Fullscreen);
    }

    public void SwitchContainerTo(string key, bool fullscreen)
    {
        var menuName = states[MenuStateId.MENU].Container;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            bool isTarget = child.Name == key;
            bool visible = isTarget || (!fullscreen && child.Name == menuName);
            var document = child.GetComponent<UIDocument>();
            if (document != null)
            {
                SetRootShown(document.RootVisualElement, visible);
                document.SortingOrder = isTarget ? TargetOrder : visible ? BehindOverlayOrder : HiddenOrder;
            }
            if (visible) continue;
            FindPanel(child)?.Free();
            child.GetComponent<LobbyVoices>()?.HideAllMicButtons();
        }
        var target = Child(key);
        if (target != null) FindPanel(target)?.Setup();
        BindActivePanelSounds();
    }

    /// <summary>
    /// Shows or hides a page's root. A hidden root is also taken out of layout, so that elements a page
    /// made visible themselves (a sheet, a seat, a book page) do not show through from a hidden page.
    /// </summary>
    public static void SetRootShown(VisualElement? root, bool shown)
    {
        if (root is null) return;
        root.Visible = shown;
        root.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }

    static IMenuSubUI? FindPanel(GameObject go)
    {
        foreach (var c in go.GetComponents<Behaviour>())
            if (c is IMenuSubUI panel) return panel;
        return null;
    }

    public void BindActivePanelSounds()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var root = child.GetComponent<UIDocument>()?.RootVisualElement;
            if (root is null || !root.Visible) continue;
            UISoundToolkit.Bind(root);
        }
    }

    public void OnGameStateChange(GameState prev, GameState next)
    {
        var page = next switch
        {
            GameState.Menu or GameState.LeavingLobby or GameState.LeavingToMenu => MenuStateId.MENU,
            GameState.Lobby => MenuStateId.LOBBY,
            GameState.Report => MenuStateId.REPORT,
            _ => CurrentState,
        };
        if (page != CurrentState) SetMenuState(page);
        TryOpenInitialTutorial(next);
    }

    public void TryOpenInitialTutorial(GameState state)
    {
        if (state != GameState.Menu || PlayerPrefs.GetInt(InitialTutorialShownKey, 0) != 0) return;
        // Stored and saved before the book opens, so quitting with the book open never shows it again.
        PlayerPrefs.SetInt(InitialTutorialShownKey, 1);
        PlayerPrefs.Save();
        SetMenuState(MenuStateId.TUTORIAL);
    }
}

/*
 * Lets the UI tests look at and press the menu as a player would. Panels are found by name under
 * the menu root, elements by name inside a panel's document, and a press is sent as a click event.
 * Lookups go to the live scene on each call, so the world has to be launched before they are used.
 * SkipFirstLaunchBook belongs before the launch, HostFromMenu after it.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.UI;

namespace Fusewick.Game.Tests.UI;

/// <summary>What a person sees and presses on the menu pages, read from the scene's documents.</summary>
internal static class MenuPages
{
    public static MenuController Switcher => MenuController.Find() ?? throw new InvalidOperationException("no menu switcher");

    public static TitleController Title => EngineObject.FindObjectOfType<TitleController>()!;

    public static GameObject Panel(string name) => GameObject.Find(MenuPanels.RootName)!.Transform.Find(name)!.GameObject;

    public static UIDocument Document(string panel) => Panel(panel).GetComponent<UIDocument>()!;

    public static VisualElement Root(string panel) => Document(panel).RootVisualElement!;

    public static T Page<T>(string panel) where T : Component => Panel(panel).GetComponent<T>()!;

    /// <summary>
    /// A document whose root is still null counts as hidden rather than failing the test.
    /// </summary>
    public static bool Shown(string panel) => Document(panel).RootVisualElement?.Visible == true;

    public static T Q<T>(string panel, string name) where T : VisualElement =>
        Root(panel).Q<T>(name) ?? throw new InvalidOperationException($"no {typeof(T).Name} \"{name}\" in {panel}");

    public static void Click(this Button button) => button.SendEvent(new ClickEvent());

    public static void Click(string panel, string button) => Q<Button>(panel, button).Click();

    /// <summary>A returning player: the tutorial book has been shown before.</summary>
    public static GameWorld SkipFirstLaunchBook(this GameWorld world)
    {
        PlayerPrefs.For(world.Host.World).SetInt(MenuController.InitialTutorialShownKey, 1);
        return world;
    }

    public static LobbySubUI HostFromMenu(this GameWorld world)
    {
        Click("Menu UI", "Host");
        world.RunUntilState(GameState.Lobby, 60);
        var lobby = Page<LobbySubUI>("Lobby UI");
        // Reaching the lobby state does not promise a finished page, so the wait on IsReady lets
        // callers press its buttons straight away.
        world.Host.RunUntil(() => lobby.IsReady, 120, "the lobby page to be set up");
        return lobby;
    }
}

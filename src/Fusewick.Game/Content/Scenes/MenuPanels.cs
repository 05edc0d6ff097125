using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.UI;
using Fusewick.UI.Art;

namespace Fusewick;

/// <summary>
/// The menu scene's pages: one switcher object whose six children each carry a UI document and
/// its panel, and the title's own document drawn above them.
/// </summary>
public static class MenuPanels
{
    public const string RootName = "Menu Panels";
    public const string TitleObjectName = "Menu Canvas";
    const string TitleTemplatePath = "UI/Title";

    /// <summary>The pages in the switcher's order: object name, template.</summary>
    [ProcessWide("a constant table")]
    static readonly (string Name, string Template)[] Pages =
    {
        ("Menu UI", "UI/MenuUI"), ("Lobby UI", "UI/LobbyUI"), ("Options UI", "UI/OptionsUI"),
        ("Tutorial UI", "UI/TutorialUI"), ("Credits UI", "UI/CreditsUI"), ("Report UI", "UI/ReportUI"),
    };


    /// <summary>
    /// Reads what building the menu reads first (every page's template, the title, the lobby's
    /// monkeys) into the resource cache, so the frame that builds the menu finds them there.
    /// </summary>
    public static void Prefetch(ResourceRegistry resources)
    {
        foreach (var (_, template) in Pages) resources.Load<UiTemplate>(template);
        resources.Load<UiTemplate>(TitleTemplatePath);
        resources.Load<UI.TitleSO>(TitleController.TitleSoResourcePath);
        foreach (var role in PlayerRoles.LobbyOrder) resources.Load<Texture>(MenuResources.MonkeyTexturePrefix + role);
    }

    static PanelSettings MakePanelSettings() => new()
    {
        Name = "Menu Panel Settings",
        ScaleMode = PanelScaleMode.ScaleWithScreenSize,
        ReferenceResolution = new System.Numerics.Vector2(1920, 1080),
        Match = 0.5f,
    };

    public static GameObject Build()
    {
        var settings = MakePanelSettings();
        var root = new GameObject(RootName);
        // Built inactive so that every panel exists before any of them wakes.
        root.SetActive(false);
        root.AddComponent<MenuController>();

        var menu = Panel(root, 0, settings);
        menu.AddComponent<MenuSubUI>();

        var lobby = Panel(root, 1, settings);
        lobby.AddComponent<LobbyVoices>();
        var lobbyPage = lobby.AddComponent<LobbySubUI>();
        foreach (var role in PlayerRoles.LobbyOrder) lobbyPage.MonkeyTextures[role] = Resources.Load<Texture>(MenuResources.MonkeyTexturePrefix + role);

        Panel(root, 2, settings).AddComponent<OptionsSubUI>();

        // The tutorial's and the report's pictures are loaded by their pages when they first show.
        Panel(root, 3, settings).AddComponent<TutorialSubUI>();

        Panel(root, 4, settings).AddComponent<CreditsSubUI>();

        Panel(root, 5, settings).AddComponent<ReportSubUI>();

        var title = new GameObject(TitleObjectName);
        title.SetActive(false);
        var titleDoc = title.AddComponent<UIDocument>();
        titleDoc.PanelSettings = settings;
        titleDoc.SourceTemplate = Resources.Load<UiTemplate>(TitleTemplatePath);
        title.AddComponent<TitleController>();

        root.SetActive(true);
        title.SetActive(true);
        return root;
    }

    static GameObject Panel(GameObject root, int page, PanelSettings settings)
    {
        var go = new GameObject(Pages[page].Name);
        go.Transform.SetParent(root.Transform, false);
        var doc = go.AddComponent<UIDocument>();
        doc.PanelSettings = settings;
        doc.SourceTemplate = Resources.Load<UiTemplate>(Pages[page].Template);
        return go;
    }
}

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

        var menu = Panel(root, "Menu UI", "UI/MenuUI", settings);
        menu.AddComponent<MenuSubUI>();

        var lobby = Panel(root, "Lobby UI", "UI/LobbyUI", settings);
        lobby.AddComponent<LobbyVoices>();
        var lobbyPage = lobby.AddComponent<LobbySubUI>();
        lobbyPage.MonkeyTextures = new[] { Player.PlayerRole.BLIND, Player.PlayerRole.DEAF, Player.PlayerRole.MUTE }
            .Select(r => (Texture?)Resources.Load<Texture>(MenuResources.MonkeyTexturePrefix + r)).ToArray();

        Panel(root, "Options UI", "UI/OptionsUI", settings).AddComponent<OptionsSubUI>();

        // The tutorial's and the report's pictures are loaded by their pages when they first show.
        Panel(root, "Tutorial UI", "UI/TutorialUI", settings).AddComponent<TutorialSubUI>();

        Panel(root, "Credits UI", "UI/CreditsUI", settings).AddComponent<CreditsSubUI>();

        Panel(root, "Report UI", "UI/ReportUI", settings).AddComponent<ReportSubUI>();

        var title = new GameObject(TitleObjectName);
        title.SetActive(false);
        var titleDoc = title.AddComponent<UIDocument>();
        titleDoc.PanelSettings = settings;
        titleDoc.SourceTemplate = Resources.Load<UiTemplate>("UI/Title");
        title.AddComponent<TitleController>();

        root.SetActive(true);
        title.SetActive(true);
        return root;
    }

    static GameObject Panel(GameObject root, string name, string templatePath, PanelSettings settings)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var doc = go.AddComponent<UIDocument>();
        doc.PanelSettings = settings;
        doc.SourceTemplate = Resources.Load<UiTemplate>(templatePath);
        return go;
    }
}

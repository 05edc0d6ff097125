using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.UI;

namespace Fusewick;

/// <summary>What a role player's HUD object carries besides its document: the pause menu and the settings page.</summary>
public static class PlayerHudTemplate
{
    public const string OptionsTemplatePath = "UI/OptionsUI";
    public const string SettingsObjectName = "Settings";
    /// <summary>Above the HUD (10) and the touch overlay (50).</summary>
    public const float SettingsSortingOrder = 200f;

    public static void Complete(PlayerHUD hud, ResourceRegistry resources)
    {
        hud.PauseMenuAsset = resources.Load<UiTemplate>(PlayerHUD.PauseMenuPath);
        var settings = new GameObject(SettingsObjectName, hud.Transform);
        var document = settings.AddComponent<UIDocument>();
        document.SourceTemplate = resources.Load<UiTemplate>(OptionsTemplatePath);
        document.PanelSettings = new PanelSettings
        {
            Name = "Player HUD Settings Panel",
            ScaleMode = PanelScaleMode.ScaleWithScreenSize,
            ReferenceResolution = new Vector2(1920, 1080),
            Match = 0.5f,
        };
        document.SortingOrder = SettingsSortingOrder;
        document.Enabled = false;
        settings.AddComponent<OptionsSubUI>();
        hud.SettingsObject = settings;
    }
}

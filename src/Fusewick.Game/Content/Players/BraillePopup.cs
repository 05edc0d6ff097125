using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.Content.Players;

/// <summary>The mission scene's braille popup: a screen document above the HUD, hidden until braille is felt.</summary>
public static class BraillePopup
{
    public const string ObjectName = "Braille UI";

    public static BrailleUI Build()
    {
        var go = new GameObject(ObjectName);
        var document = go.AddComponent<UIDocument>();
        document.SourceTemplate = Resources.Load<UiTemplate>(BrailleUI.TemplatePath);
        document.PanelSettings = new PanelSettings { Name = "Braille Popup Panel" };
        document.SortingOrder = 50;
        return go.AddComponent<BrailleUI>();
    }
}

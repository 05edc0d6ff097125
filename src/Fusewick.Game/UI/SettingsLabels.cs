/*
 * Turns the current graphics quality and window mode into display text through UiTexts.Get, which
 * picks Chinese or the given fallback.
 */
namespace Fusewick.UI;

/// <summary>The options page's names for the settings' values, in the interface's language.</summary>
public static class SettingsLabels
{
    /// <summary>
    /// A quality name outside these three is returned untranslated.
    /// </summary>
    public static string Quality => GameSettings.QualityName switch
    {
        "Low" => UiTexts.Get("ui.options.graphics.low", "Low"),
        "Medium" => UiTexts.Get("ui.options.graphics.medium", "Medium"),
        "High" => UiTexts.Get("ui.options.graphics.high", "High"),
        var name => name,
    };

    /// <summary>
    /// Any index but 0 counts as windowed.
    /// </summary>
    public static string WindowMode => GameSettings.WindowModeIndex == 0
        ? UiTexts.Get("ui.options.window.fullscreen", GameSettings.WindowModeLabels[0])
        : UiTexts.Get("ui.options.window.windowed", GameSettings.WindowModeLabels[1]);
}

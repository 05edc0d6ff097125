/*
 * Holds the default style rules as text and turns them into one shared style sheet when the class
 * is first initialised. The text is parsed, then its rules are copied into a second sheet flagged
 * as the theme.
 */
namespace Fusewick.Engine.UI;

/// <summary>The built-in look of the standard elements; any sheet of the game overrides it.</summary>
internal static class DefaultTheme
{
    /// <summary>
    /// Selectors must match the class names the elements add, such as Button.ButtonClassName and
    /// VisualElement.DisabledClassName; a rename on one side only leaves the element unstyled.
    /// Slider offsets depend on each other: in the 20px minimum height, the tracker (8 + 4/2) and
    /// the dragger (2 + 16/2) both centre at 10px, and the -5px margin is half the dragger's 10px
    /// width, centring it on its left position.
    /// </summary>
    const string Text = """
        .vellum-button {
            background-color: #E1E1E1; border-width: 1px; border-color: #A0A0A0;
            padding: 2px 6px; margin: 2px; -vellum-text-align: middle-center;
        }
        .vellum-button:hover { background-color: #ECECEC; }
        .vellum-button:active { background-color: #C4C4C4; }
        .vellum-disabled { opacity: 0.5; }
        .vellum-slider { min-height: 20px; }
        .vellum-slider-tracker {
            position: absolute; left: 0; right: 0; top: 8px; height: 4px;
            background-color: #6E6E6E;
        }
        .vellum-slider-dragger {
            position: absolute; top: 2px; width: 10px; height: 16px; margin-left: -5px;
            background-color: #F0F0F0; border-width: 1px; border-color: #505050;
        }
        .vellum-toggle { flex-direction: row; min-height: 18px; }
        .vellum-toggle-checkmark {
            width: 14px; height: 14px; margin: 2px; border-width: 1px; border-color: #505050;
            background-color: #F0F0F0;
        }
        .vellum-toggle-checkmark:checked { background-color: #3C78D8; }
        """;

    [ProcessWide("the built-in style sheet, never changed once built")]
    public static readonly StyleSheet Sheet = Build();

    static StyleSheet Build()
    {
        var parsed = StyleSheet.Parse(Text, "theme");
        var sheet = new StyleSheet { Name = "theme", IsTheme = true };
        // Rules are added in parsed order, so later ones stay later.
        foreach (var r in parsed.Rules) sheet.AddRule(r.Selectors, r.Declarations);
        return sheet;
    }
}

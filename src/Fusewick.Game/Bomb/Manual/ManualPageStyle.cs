/*
 * Holds the one style sheet behind the look of the manual's pages. The rule text is a constant,
 * parsed once when the type initialises, and ManualPage.Build attaches the resulting sheet to the
 * root of each tree it makes. Only class names tie rules to elements: the page helpers, the cover,
 * ModulePicture and the symbol drawings set them as plain strings, so a class renamed on one side
 * alone loses its styling without an error.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>The look every manual page shares: dark print on warm paper, large enough to read across the table.</summary>
public static class ManualPageStyle
{
    /// <summary>
    /// Lengths are in ManualPage's 720 by 1000 layout units. Side padding of 22 leaves 720 - 44 =
    /// 676 across, which the lead row fills exactly: 180 picture + 8 margin + 488 text. The 180
    /// also matches ManualPage.PictureSize, so change them together. Where one element carries two
    /// classes, the later rule overrides the earlier, as manual-header-row does manual-row and
    /// manual-chip-swatch does manual-swatch, so keep their order. A dense table's header cell also
    /// matches the 34px and 31px rules; its longer selector settles on 32px.
    /// </summary>
    const string Text = """
        .manual-page {
            flex-grow: 1; background-color: #F3ECD9; padding: 14px 22px 12px 22px;
            color: #1E1A16;
        }
        .manual-title { font-size: 46px; -vellum-font-style: bold; -vellum-text-align: middle-center; color: #7A1410; }
        .manual-title-rule { height: 4px; background-color: #7A1410; margin: 2px 0px 8px 0px; }
        .manual-subtitle { font-size: 34px; -vellum-text-align: middle-center; margin-bottom: 18px; }
        .manual-instruction { font-size: 36px; margin-bottom: 10px; }
        .manual-body { flex-grow: 1; }
        .manual-lead { flex-direction: row; margin-bottom: 8px; }
        .manual-module-picture { width: 180px; height: 180px; margin-right: 8px; background-color: #CFC3A6; border-width: 2px; border-color: #1E1A16; overflow: hidden; }
        .manual-lead-text { width: 488px; margin-bottom: 0px; }
        .manual-table { border-width: 3px; border-color: #1E1A16; margin-bottom: 8px; }
        .manual-row { flex-direction: row; background-color: #FBF7EC; }
        .manual-row-alt { background-color: #EADFC4; }
        .manual-header-row { background-color: #2B2520; color: #FBF7EC; }
        .manual-cell {
            flex-direction: row; padding: 8px 8px;
            border-width: 1px; border-color: #6B5F52;
        }
        .manual-cell-text { font-size: 36px; -vellum-font-style: bold; flex-grow: 1; -vellum-text-align: middle-center; }
        .manual-header-row .manual-cell-text { font-size: 34px; }
        .manual-swatch { width: 40px; height: 40px; border-width: 2px; border-color: #1E1A16; margin-right: 6px; }
        .manual-table-dense .manual-cell { padding: 1px 2px; }
        .manual-table-dense .manual-cell-text { font-size: 31px; }
        .manual-table-dense .manual-header-row .manual-cell-text { font-size: 32px; }
        .manual-mini-swatch { width: 22px; height: 34px; border-width: 2px; margin-right: 3px; }
        .manual-picture { width: 40px; height: 40px; background-color: #FBF7EC; border-width: 2px; border-color: #1E1A16; margin-right: 6px; }
        .manual-ink { position: absolute; background-color: #141210; }
        .manual-legend { margin-bottom: 6px; }
        .manual-legend-caption { font-size: 32px; margin-bottom: 4px; }
        .manual-chips { flex-direction: row; }
        .manual-chip { padding: 2px 8px; }
        .manual-chip-swatch { height: 30px; width: 100%; margin-right: 0px; }
        .manual-chip-text { font-size: 32px; -vellum-text-align: middle-center; }
        .manual-notes { margin-top: 2px; }
        .manual-note { font-size: 32px; margin-bottom: 2px; }
        .manual-contents-line { flex-direction: row; margin-bottom: 10px; }
        .manual-contents-title { font-size: 34px; flex-grow: 1; }
        .manual-contents-number { font-size: 34px; width: 150px; -vellum-text-align: middle-right; }
        .manual-page-number { font-size: 30px; -vellum-text-align: middle-center; color: #6B5F52; }
        """;

    /// <summary>
    /// The same instance is handed to each page built, so changing it would restyle them all.
    /// </summary>
    [ProcessWide("the manual's style sheet, never changed once built")]
    public static readonly StyleSheet Sheet = StyleSheet.Parse(Text, "manual-page");
}

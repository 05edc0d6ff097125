/*
 * Fills the tutorial labels with Chinese or English text and places and sizes them to suit the
 * book. ApplyTextContent writes the strings once per Setup, while ApplyResponsiveTextStyles runs
 * again after each fit, because font sizes follow the book's height in pixels. Three tables drive
 * this, joined only by label name: a label renamed in the template must be renamed in all of them.
 * Lookups that find no label are skipped silently, so a mistyped name shows up as unstyled or
 * unchanged text, not as an error.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using static Fusewick.UI.UiStyle;

namespace Fusewick.UI;

public sealed partial class TutorialSubUI
{
    /// <summary>
    /// Roles that ChineseSize and EnglishSize turn into font sizes. SmallBody occurs only in the
    /// Chinese layout and PageOneBody only in the English one; in the other language's switch each
    /// would fall to the body size.
    /// </summary>
    enum Size { Title, Body, SmallBody, PageOneBody }

    /// <summary>
    /// Each label here also needs a row in both layout tables, or it gets text without a position.
    /// The line breaks in the Chinese strings are fixed by hand; since StyleLabel also allows
    /// wrapping, a box too narrow for such a line breaks it a second time.
    /// </summary>
    [ProcessWide("a constant table")]
    static readonly (string Label, string Zh, string En)[] Texts =
    {
        ("Page1_Title", "介绍", "INTRODUCTION"),
        ("Page1_Description", "你们这些猴子正在面\n包车里拆弹。在时间\n耗尽或失误过多之\n前，齐心协力拆除炸\n弹。", "You monkeys are defusing bombs in your minivan. Work together to defuse them before time runs out or too many mistakes are made."),
        ("Page2_Title", "炸弹", "BOMB"),
        ("Page2_Description1", "炸弹上有模块和显示屏", "Bombs has modules and display screen on it"),
        ("Page2_Description2", "显示屏显示剩余时间", "The display shows how much time remains"),
        ("Page2_Description3", "以及还剩多少次失误机会", "and how many mistakes you have left"),
        ("Page3_Title", "模块", "MODULES"),
        ("Page3_Description1", "解决炸弹上的所有模块以拆\n除它", "Solve every puzzle module on the bomb to defuse it"),
        ("Page3_Description2", "圆点是盲文，只有盲人\n玩家可以阅读", "The dots are Braille and can only be read by blind"),
        ("Page3_Description3", "阶段指示器显示模块的当\n前阶段和总阶段数", "The stage indicators shows the total number of stages and your current stage"),
        ("Page4_Title", "手册", "MANUAL"),
        ("Page4_Description1", "模块名称", "Module Name"),
        ("Page4_Description2", "模块\n图片", ""),
        ("Page4_Description3", "模块说明", "Module Description"),
        ("Page4_Description4", "解法表", "Solve Table"),
        ("Page5_Title", "角色", "ROLES"),
        ("Page5_Description1", "盲人可以通过触摸找\n到并操作炸弹", "Can locate and handle the bomb by touch."),
        ("Page5_Description2", "聋人需要查看具体的\n谜题和时间", "Deaf needs to inspect the puzzles and timer."),
        ("Page5_Description3", "哑人持有拆弹手册", "Mute holds the defusal instructions."),
    };

    /// <summary>
    /// L, T, W and H are percentages of the label's parent, so they hold at any book size. For
    /// example Page1_Description starts at 55 and is 36 wide, ending at 91 percent. Row order has
    /// no effect, as labels are found by name. The Page5 descriptions are the left-aligned rows.
    /// </summary>
    [ProcessWide("a constant layout table")]
    static readonly (string Label, float L, float T, float W, float H, Size Size, TextAnchor Anchor)[] ChineseLayout =
    {
        ("Page1_Title", 12, 3, 36, 14, Size.Title, TextAnchor.MiddleCenter),
        ("Page2_Title", 12, 3, 36, 14, Size.Title, TextAnchor.MiddleCenter),
        ("Page3_Title", 12, 3, 36, 14, Size.Title, TextAnchor.MiddleCenter),
        ("Page4_Title", 12, 3, 36, 14, Size.Title, TextAnchor.MiddleCenter),
        ("Page5_Title", 12, 3, 36, 14, Size.Title, TextAnchor.MiddleCenter),
        ("Page1_Description", 55, 13, 36, 58, Size.Body, TextAnchor.MiddleCenter),
        ("Page2_Description1", 9, 75, 40, 12, Size.Body, TextAnchor.MiddleCenter),
        ("Page2_Description2", 58, 8, 34, 12, Size.Body, TextAnchor.MiddleCenter),
        ("Page2_Description3", 55, 75, 40, 12, Size.Body, TextAnchor.MiddleCenter),
        ("Page3_Description1", 9, 73, 40, 15, Size.SmallBody, TextAnchor.MiddleCenter),
        ("Page3_Description2", 57, 8, 36, 15, Size.SmallBody, TextAnchor.MiddleCenter),
        ("Page3_Description3", 55, 75, 40, 15, Size.SmallBody, TextAnchor.MiddleCenter),
        ("Page4_Description1", 58, 8, 30, 10, Size.Body, TextAnchor.MiddleCenter),
        ("Page4_Description2", 58, 29, 30, 18, Size.Body, TextAnchor.MiddleCenter),
        ("Page4_Description3", 58, 55, 30, 11, Size.Body, TextAnchor.MiddleCenter),
        ("Page4_Description4", 58, 77, 30, 11, Size.Body, TextAnchor.MiddleCenter),
        ("Page5_Description1", 61.5f, 7, 34, 19, Size.SmallBody, TextAnchor.MiddleLeft),
        ("Page5_Description2", 61.5f, 38, 34, 17, Size.SmallBody, TextAnchor.MiddleLeft),
        ("Page5_Description3", 61.5f, 70, 34, 19, Size.SmallBody, TextAnchor.MiddleLeft),
    };

    /// <summary>
    /// Same percentage units as the Chinese table, but without an anchor column:
    /// ApplyResponsiveTextStyles centres every English label.
    /// </summary>
    [ProcessWide("a constant layout table")]
    static readonly (string Label, float L, float T, float W, float H, Size Size)[] EnglishLayout =
    {
        ("Page1_Title", 55, 8, 35, 12, Size.Title),
        ("Page1_Description", 55, 22, 34, 62, Size.PageOneBody),
        ("Page2_Title", 58, 8, 30, 10, Size.Title),
        ("Page2_Description1", 8, 8, 36, 12, Size.Body),
        ("Page2_Description2", 58, 62, 31, 9, Size.Body),
        ("Page2_Description3", 58, 72, 31, 9, Size.Body),
        ("Page3_Title", 9, 8, 34, 10, Size.Title),
        ("Page3_Description1", 10, 72, 33, 12, Size.Body),
        ("Page3_Description2", 58, 12, 33, 14, Size.Body),
        ("Page3_Description3", 56, 72, 35, 13, Size.Body),
        ("Page4_Title", 58, 8, 30, 10, Size.Title),
        ("Page4_Description1", 58, 19, 30, 9, Size.Body),
        ("Page4_Description2", 58, 29, 30, 8, Size.Body),
        ("Page4_Description3", 58, 41, 30, 9, Size.Body),
        ("Page4_Description4", 58, 62, 30, 9, Size.Body),
        ("Page5_Title", 58, 8, 30, 10, Size.Title),
        ("Page5_Description1", 57, 20, 34, 14, Size.Body),
        ("Page5_Description2", 57, 43, 34, 14, Size.Body),
        ("Page5_Description3", 57, 70, 34, 14, Size.Body),
    };

    /// <summary>
    /// Exact comparison, the same one UiTexts.Get makes; any other code, or null, gives English. It
    /// is read afresh at each call, so text and layout follow the locale current at that moment.
    /// </summary>
    static bool IsChinese => GameSettings.CurrentLocaleCode == "zh";

    static void ApplyTextContent(VisualElement root)
    {
        bool zh = IsChinese;
        foreach (var (label, cn, en) in Texts) SetText(root, label, zh ? cn : en);
    }

    /// <summary>
    /// A missing label is passed over, so one absent element doesn't stop the remaining texts.
    /// </summary>
    static void SetText(VisualElement root, string name, string text)
    {
        if (root.Q<Label>(name) is { } label) label.Text = text;
    }

    /// <summary>
    /// Does nothing until the book has a real size, because font sizes are derived from its height.
    /// Setup may call this before the first layout; FitBook calls it again once the size is known.
    /// </summary>
    static void ApplyResponsiveTextStyles(VisualElement? root, float bookWidth, float bookHeight)
    {
        if (root is null || bookWidth <= 0 || bookHeight <= 0) return;
        if (IsChinese)
        {
            ApplyChineseResponsiveTextStyles(root, bookWidth, bookHeight);
            return;
        }
        foreach (var (label, l, t, w, h, size) in EnglishLayout)
            StyleLabel(root, label, l, t, w, h, EnglishSize(size, bookHeight), ColorFor(label), FontStyle.Bold, TextAnchor.MiddleCenter);
    }

    static void ApplyChineseResponsiveTextStyles(VisualElement root, float bookWidth, float bookHeight)
    {
        foreach (var (label, l, t, w, h, size, anchor) in ChineseLayout)
            StyleLabel(root, label, l, t, w, h, ChineseSize(size, bookHeight), ColorFor(label), FontStyle.Bold, anchor);
    }

    /// <summary>
    /// H is the book's height in pixels. At 800 a title gets 73.6, body text 41.6 and small body
    /// text 38.4; at 1000 the title's 92 is cut to 86. The lower limits keep text from shrinking
    /// further on small books, where it may then outgrow its percentage box.
    /// </summary>
    static float ChineseSize(Size size, float H) => size switch
    {
        Size.Title => Math.Clamp(H * 0.092f, 54, 86),
        Size.SmallBody => Math.Clamp(H * 0.048f, 28, 46),
        _ => Math.Clamp(H * 0.052f, 30, 50),
    };

    /// <summary>
    /// Smaller factors than for Chinese: a book 800 high gives 54.4 for titles, 28.8 for page one's
    /// body and 24 for other text.
    /// </summary>
    static float EnglishSize(Size size, float H) => size switch
    {
        Size.Title => Math.Clamp(H * 0.068f, 30, 68),
        Size.PageOneBody => Math.Clamp(H * 0.036f, 18, 38),
        _ => Math.Clamp(H * 0.03f, 16, 32),
    };

    /// <summary>
    /// The colour depends on the name's ending alone: "Page3_Title" gets the title colour,
    /// "Page3_Description1" the body colour.
    /// </summary>
    static Color ColorFor(string label) => label.EndsWith("_Title", StringComparison.Ordinal) ? TitleTextColor : BodyTextColor;

    static void StyleLabel(VisualElement root, string name, float left, float top, float width, float height,
        float fontSize, Color color, FontStyle fontStyle, TextAnchor textAnchor)
    {
        var label = root.Q<Label>(name);
        if (label is null) return;
        SetAbsolutePercent(label, left, top, width, height);
        // Lets clicks pass through the text to whatever lies beneath it, such as a page button
        // whose box the label overlaps.
        label.PickingMode = PickingMode.Ignore;
        StyleText(label, fontSize, color, textAnchor, fontStyle, wrap: true);
    }
}

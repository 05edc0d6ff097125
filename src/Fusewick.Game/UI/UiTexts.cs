using Fusewick.Engine;

namespace Fusewick.UI;

/// <summary>The interface's own texts: the built-in Chinese table, by key, and the fallback otherwise.</summary>
public static class UiTexts
{
    /// <summary>The interface texts in Chinese, by key.</summary>
    [ProcessWide("a constant text table")]
    static readonly Dictionary<string, string> ChineseTexts = new(StringComparer.Ordinal)
    {
        ["ui.lobby.start"] = "开始",
        ["ui.lobby.invite"] = "邀请",
        ["ui.lobby.level"] = "关卡",
        ["ui.lobby.ready"] = "已准备",
        ["ui.lobby.unready"] = "准备就绪",
        ["ui.lobby.blind"] = "盲人",
        ["ui.lobby.deaf"] = "聋人",
        ["ui.lobby.mute"] = "哑巴",
        ["ui.options.graphics.low"] = "低",
        ["ui.options.graphics.medium"] = "中",
        ["ui.options.graphics.high"] = "高",
        ["ui.options.window.fullscreen"] = "全屏",
        ["ui.options.window.windowed"] = "窗口",
        ["ui.report.title"] = "报告",
        ["ui.report.level"] = "关卡",
        ["ui.report.time"] = "时间",
        ["ui.report.mistakes"] = "失误",
        ["ui.report.back"] = "返回大厅",
    };

    /// <summary>Every key of the built-in table.</summary>
    public static IEnumerable<string> Keys => ChineseTexts.Keys;

    /// <summary>The built-in Chinese text for a key while the locale is "zh"; otherwise the fallback.</summary>
    public static string Get(string key, string fallback)
    {
        if (key is not null && GameSettings.CurrentLocaleCode == "zh" && ChineseTexts.TryGetValue(key, out var text)) return text;
        return fallback;
    }
}

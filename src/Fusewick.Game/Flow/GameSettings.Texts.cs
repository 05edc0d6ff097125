namespace Fusewick;

public static partial class GameSettings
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
    public static IEnumerable<string> UiHudKeys => ChineseTexts.Keys;

    /// <summary>The built-in Chinese text for a key while the locale is "zh"; otherwise the fallback.</summary>
    public static string GetUiHudString(string key, string fallback)
    {
        if (key is not null && CurrentLocaleCode == "zh" && ChineseTexts.TryGetValue(key, out var text)) return text;
        return fallback;
    }

    /// <summary>The known locales as (code, label), in the game's order.</summary>
    public static readonly (string Code, string Label)[] ProjectLocales =
    {
        ("zh", "Chinese (Simplified)"),
        ("en", "English"),
        ("fr", "French"),
        ("de", "German"),
        ("ja", "Japanese"),
        ("ko", "Korean"),
        ("pl", "Polish"),
        ("pt-BR", "Portuguese (Brazil)"),
        ("ru", "Russian"),
        ("es-ES", "Spanish (Spain)"),
        ("tr", "Turkish"),
        ("it", "Italian"),
        ("nl", "Dutch"),
        ("cs", "Czech"),
        ("vi", "Vietnamese"),
    };

    /// <summary>"Portuguese (Brazil)" is shown as "Portuguese": the bracketed tail goes.</summary>
    public static string ShortLabel(string label)
    {
        if (!label.EndsWith(')')) return label;
        int open = label.LastIndexOf('(');
        return open < 0 ? label : label[..open].TrimEnd();
    }

    static string? MapLanguage(string? twoLetter) => twoLetter switch
    {
        "vi" or "en" or "ko" or "pl" or "zh" or "cs" or "it" or "tr" or "ru" or "fr" or "de" or "nl" or "ja" => twoLetter,
        "es" => "es-ES",
        "pt" => "pt-BR",
        _ => null,
    };

    /// <summary>The listed code for a culture name such as "pt-BR" or "zh_CN.UTF-8", or null.</summary>
    static string? MapCulture(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var cleaned = name.Split('.', '@')[0].Replace('_', '-');
        if (localeCodes.Contains(cleaned, StringComparer.Ordinal)) return cleaned;
        var language = cleaned.Split('-')[0].ToLowerInvariant();
        var mapped = MapLanguage(language);
        return mapped is not null && localeCodes.Contains(mapped, StringComparer.Ordinal) ? mapped : null;
    }

    /// <summary>The listed locale closest to the system's language; "zh" when nothing matches.</summary>
    public static string ResolveSystemLocaleCode()
    {
        if (localeCodes.Length == 0) return DefaultLocaleCode;
        string? code = null;
        try
        {
            code = MapCulture(System.Globalization.CultureInfo.CurrentUICulture.Name);
        }
        catch (Exception e)
        {
            Engine.Log.Warning("[GameSettings] System culture could not be read: " + e.Message);
        }
        code ??= MapCulture(Environment.GetEnvironmentVariable("LC_ALL"))
            ?? MapCulture(Environment.GetEnvironmentVariable("LC_MESSAGES"))
            ?? MapCulture(Environment.GetEnvironmentVariable("LANG"));
        return code ?? DefaultLocaleCode;
    }
}

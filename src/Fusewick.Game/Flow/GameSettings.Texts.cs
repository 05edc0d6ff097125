/*
 * Holds the table of known locales and works out which of them fits the system's language.
 * ResolveSystemLocaleCode tries the UI culture and then three environment variables; MapCulture
 * cleans each name, and MapLanguage supplies a fallback by language alone. Matching runs against
 * localeCodes, which CacheLocales fills from ProjectLocales, so the caching must come first.
 */
using Fusewick.Engine;

namespace Fusewick;

public static partial class GameSettings
{
    /// <summary>The known locales as (code, label), in the game's order.</summary>
    [ProcessWide("a constant table")]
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
        // A label with a closing but no opening bracket is also returned unchanged.
        if (!label.EndsWith(')')) return label;
        int open = label.LastIndexOf('(');
        return open < 0 ? label : label[..open].TrimEnd();
    }

    /// <summary>
    /// Languages listed under a regional code need translating; the others are their own code.
    /// </summary>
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
        // The invariant culture has an empty name, so it ends here and the caller tries its next
        // source.
        if (string.IsNullOrWhiteSpace(name)) return null;
        var cleaned = name.Split('.', '@')[0].Replace('_', '-');
        // An exact match wins, so "pt_BR.UTF-8" gives "pt-BR". "zh-CN" is not listed and goes on
        // as "zh"; "es-MX" ends as "es-ES".
        if (localeCodes.Contains(cleaned, StringComparer.Ordinal)) return cleaned;
        var language = cleaned.Split('-')[0].ToLowerInvariant();
        var mapped = MapLanguage(language);
        return mapped is not null && localeCodes.Contains(mapped, StringComparer.Ordinal) ? mapped : null;
    }

    /// <summary>The listed locale closest to the system's language; "zh" when nothing matches.</summary>
    public static string ResolveSystemLocaleCode()
    {
        // Before CacheLocales has run there is nothing to match against.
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
        // The variables are read only when the culture gave no listed locale; the first one that
        // maps wins.
        code ??= MapCulture(Environment.GetEnvironmentVariable("LC_ALL"))
            ?? MapCulture(Environment.GetEnvironmentVariable("LC_MESSAGES"))
            ?? MapCulture(Environment.GetEnvironmentVariable("LANG"));
        return code ?? DefaultLocaleCode;
    }
}

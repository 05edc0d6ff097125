using Fusewick;
using Fusewick.Engine;

/// <summary>A locale as the book names it in its log lines and resolves its picture folder from.</summary>
public sealed record ManualLocale(string Name, string Code)
{
    public override string ToString() => $"{Name} ({Code})";
}

/// <summary>A localized picture table: the texture of an entry in a named table for a locale, or null.</summary>
public interface ILocalizedTextureTable
{
    Texture? GetTexture(string table, string entry, ManualLocale locale);
}

/// <summary>
/// Where the book's pictures live: "Manual/" + locale folder + "/" + page name + "_" + suffix.
/// Every locale outside the list, and no locale at all, reads the Chinese folder.
/// </summary>
public static class ManualTextures
{
    public const string ResourceRoot = "Manual";
    public const string LocalizedTable = "Manual";
    public const string DefaultCode = "zh";

    [ProcessWide("a constant name table")]
    static readonly Dictionary<string, string> Folders = new(StringComparer.Ordinal)
    {
        ["zh"] = "CHINA",
        ["zh-CN"] = "CHINA",
        ["zh-Hans"] = "CHINA",
        ["en"] = "EN",
        ["ja"] = "JAPAN",
        ["ko"] = "KORE",
        ["vi"] = "VIETNAM",
        ["ru"] = "RU",
        ["fr"] = "FRANCE",
        ["de"] = "GERMAN",
        ["it"] = "ITALY",
        ["es-ES"] = "ESPANOL",
        ["pt-BR"] = "BRAZIL",
        ["pl"] = "POLISH",
        ["cs"] = "CZECH",
        ["nl"] = "DUTCH",
        ["tr"] = "TR",
    };

    [ProcessWide("a constant name table")]
    static readonly Dictionary<string, string> PageNames = new(StringComparer.Ordinal)
    {
        ["page_cable"] = "Cable",
        ["page_calculation"] = "Calculation",
        ["page_direction"] = "Direction",
        ["page_switch"] = "Switch",
        ["cover_front"] = "Cover",
    };

    public static string FolderFor(string? localeCode) =>
        localeCode is not null && Folders.TryGetValue(localeCode, out var folder) ? folder : "CHINA";

    /// <summary>The file-name suffix of a folder: the folder's own name, except "RUS" for "RU".</summary>
    public static string SuffixFor(string folder) => folder == "RU" ? "RUS" : folder;

    /// <summary>The resource name of an entry key; keys outside the list are used as they are.</summary>
    public static string PageNameFor(string entryKey) => PageNames.TryGetValue(entryKey, out var name) ? name : entryKey;

    public static string ResourcePath(string baseName, ManualLocale? locale)
    {
        var folder = FolderFor(locale?.Code ?? DefaultCode);
        return ResourceRoot + "/" + folder + "/" + baseName + "_" + SuffixFor(folder);
    }

    /// <summary>The table's texture when one is given and has the entry, else the resource; null when neither has it.</summary>
    public static Texture? Resolve(string entryKey, string baseName, ManualLocale? locale, ILocalizedTextureTable? table)
    {
        if (table is not null && locale is not null && table.GetTexture(LocalizedTable, entryKey, locale) is { } found) return found;
        if (!World.HasCurrent) return null;
        var path = ResourcePath(baseName, locale);
        var resources = World.Current.Resources;
        return resources.Exists(path) ? resources.Load<Texture>(path) : null;
    }

    public static string Describe(ManualLocale? locale) => locale?.ToString() ?? "null";
}

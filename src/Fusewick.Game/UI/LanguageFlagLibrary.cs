using Fusewick.Engine;

namespace Fusewick.UI;

/// <summary>The settings asset that pairs each locale with its flag picture.</summary>
public sealed class LanguageFlagManifest
{
    public struct Entry
    {
        public string localeCode;
        public Texture? flag;
    }

    public Entry[] entries = Array.Empty<Entry>();

    // Built on first use from the entries; never stored with the asset.
    Dictionary<string, Texture>? lookup;

    /// <summary>The flag of a locale; otherwise the flag of "en", or none.</summary>
    public Texture? GetFlag(string? localeCode)
    {
        var map = Lookup();
        if (!string.IsNullOrEmpty(localeCode) && map.TryGetValue(localeCode, out var flag)) return flag;
        return map.TryGetValue("en", out var english) ? english : null;
    }

    Dictionary<string, Texture> Lookup()
    {
        if (lookup is not null) return lookup;
        lookup = new Dictionary<string, Texture>(StringComparer.Ordinal);
        foreach (var entry in entries ?? Array.Empty<Entry>())
        {
            if (string.IsNullOrEmpty(entry.localeCode) || entry.flag == null) continue;
            lookup[entry.localeCode] = entry.flag;
        }
        return lookup;
    }
}

/// <summary>One flag picture per locale, read once from the flag manifest and cached.</summary>
public static class LanguageFlagLibrary
{
    public const string ManifestResourcePath = "LanguageFlagManifest";

    /// <summary>Where the flag images live in the project, by locale; only the asset tools read it.</summary>
    [ProcessWide("a constant table")]
    public static readonly IReadOnlyDictionary<string, string> EditorFlagPaths = new[]
    {
        "zh", "en", "fr", "de", "ja", "ko", "pl", "pt-BR", "ru", "es-ES", "tr", "it", "nl", "cs", "vi",
    }.ToDictionary(code => code, code => $"content/Flags/{code}.png", StringComparer.Ordinal);

    static LanguageFlagManifest? manifest;
    static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);

    internal static void ResetStatics()
    {
        manifest = null;
        Cache.Clear();
    }

    /// <summary>The flag of a locale ("en" for none), falling back to the English flag.</summary>
    public static Texture? GetFlag(string? localeCode)
    {
        var code = string.IsNullOrEmpty(localeCode) ? "en" : localeCode;
        if (Cache.TryGetValue(code, out var cached) && cached != null) return cached;
        var flag = LoadFlag(code) ?? LoadFlag("en");
        if (flag != null) Cache[code] = flag;
        return flag;
    }

    static Texture? LoadFlag(string code)
    {
        manifest ??= Resources.Load<LanguageFlagManifest>(ManifestResourcePath);
        return manifest?.GetFlag(code);
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fusewick.Engine;

/// <summary>
/// The key-value preference store: integer, float and text values under string keys, kept in
/// memory and written to one JSON file only on <see cref="Save"/>. The file is replaced
/// atomically (temp file + rename), so a crash mid-write never leaves half a file behind. A file
/// that cannot be read is logged, moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>The JSON file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where the values live, for log lines: the file path or "memory".</summary>
    public string Location => FilePath ?? "memory";

    PreferenceStore(string? filePath) => FilePath = filePath;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>; the folder is created on the first save.</summary>
    public static PreferenceStore OpenFolder(string folder)
    {
        var store = new PreferenceStore(Path.Combine(Path.GetFullPath(folder), FileName));
        store.Load();
        return store;
    }

    /// <summary>$XDG_CONFIG_HOME/fusewick, else ~/.config/fusewick.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "fusewick");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".config", "fusewick");
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    /// <summary>The integer under key; <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        DeleteKey(key);
        ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        DeleteKey(key);
        floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        DeleteKey(key);
        strings[key] = value;
    }

    /// <summary>Writes every value to the file now. A failed write is logged; the values stay in memory.</summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var file = new PreferenceFile
            {
                Ints = new SortedDictionary<string, int>(ints, StringComparer.Ordinal),
                Floats = new SortedDictionary<string, float>(floats, StringComparer.Ordinal),
                Strings = new SortedDictionary<string, string>(strings, StringComparer.Ordinal),
            };
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, file, FileOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PreferenceStore] Could not write {FilePath}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        PreferenceFile? file;
        try
        {
            using var stream = File.OpenRead(FilePath);
            file = JsonSerializer.Deserialize<PreferenceFile>(stream, FileOptions);
            if (file is null) throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            MoveAside(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PreferenceStore] Could not read {FilePath}: {e.Message}; using defaults.");
            return;
        }
        foreach (var (k, v) in file.Ints ?? new()) ints[k] = v;
        foreach (var (k, v) in file.Floats ?? new()) if (!HasKey(k)) floats[k] = v;
        foreach (var (k, v) in file.Strings ?? new()) if (!HasKey(k) && v is not null) strings[k] = v;
    }

    void MoveAside(string reason)
    {
        var aside = FilePath + ".corrupt";
        for (var n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt{n}";
        try
        {
            File.Move(FilePath!, aside);
            Log.Warning($"[PreferenceStore] {FilePath} is unreadable ({reason}); kept it as {aside} and using defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PreferenceStore] {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); using defaults.");
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static readonly JsonSerializerOptions FileOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    sealed class PreferenceFile
    {
        public SortedDictionary<string, int>? Ints { get; set; }
        public SortedDictionary<string, float>? Floats { get; set; }
        public SortedDictionary<string, string>? Strings { get; set; }
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fusewick.Engine;

/// <summary>
/// The key-value preference store: integer, float and text values under string keys, kept in
/// memory and written to one JSON file only on <see cref="Save"/>. The file is replaced
/// atomically (temp file + rename), so a crash mid-write never leaves half a file behind. Reading
/// keeps what can be read: a bad entry is logged and left out, a file damaged part-way keeps the
/// entries before the damage (and a copy), a wholly unreadable one is moved aside.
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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PreferenceStore] Could not read {FilePath}: {e.Message}; using defaults.");
            return;
        }
        var reader = new PreferenceFileReader(FilePath, ints, floats, strings);
        var damage = reader.Read(bytes);
        if (damage is null) return;
        if (reader.EntriesRead == 0) MoveAside(damage);
        else CopyAside(damage);
    }

    /// <summary>A file damaged past some readable entries keeps them; a copy of it is kept for the rest.</summary>
    void CopyAside(string reason)
    {
        var aside = AsideName();
        try
        {
            File.Copy(FilePath!, aside);
            Log.Warning($"[PreferenceStore] {FilePath} is damaged ({reason}); kept the values read before it and a copy as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PreferenceStore] {FilePath} is damaged ({reason}); kept the values read before it (no copy: {e.Message}).");
        }
    }

    string AsideName()
    {
        var aside = FilePath + ".corrupt";
        for (var n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt{n}";
        return aside;
    }

    void MoveAside(string reason)
    {
        var aside = AsideName();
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

    [ProcessWide("fixed serializer options")]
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

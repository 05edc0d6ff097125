using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fusewick.Engine;

/// <summary>
/// The key-value preference store: integer, float and text values under string keys, kept in
/// memory and written to one JSON file only on <see cref="Save"/>. The file is replaced
/// atomically (temp file + rename), so a crash mid-write never leaves half a file behind. Reading
/// keeps what can be read: a bad entry is logged and left out, a file damaged part-way keeps the
/// entries before the damage (and a copy), a wholly unreadable one is moved aside. Sizes are
/// bounded, so whatever the store holds it can write and read back.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    public const int MaxEntries = 256;
    public const int MaxKeyLength = 256;
    public const int MaxTextLength = 16384;
    /// <summary>More than the largest file the bounds above allow; a longer file is read only this far.</summary>
    public const int MaxFileBytes = 32 << 20;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    readonly bool writable;
    int failedSaves;

    /// <summary>The JSON file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where the values live, for log lines: the file path or "memory".</summary>
    public string Location => FilePath ?? "memory";

    PreferenceStore(string? filePath, bool writable)
    {
        FilePath = filePath;
        this.writable = writable;
    }

    public static PreferenceStore InMemory() => new(null, true);

    /// <summary>
    /// Opens (or starts) the store in <paramref name="folder"/>; the folder is created on the first save.
    /// A folder known not to be writable (said once at start) is read, and saves leave it alone.
    /// </summary>
    public static PreferenceStore OpenFolder(string folder, bool writable = true)
    {
        var store = new PreferenceStore(Path.Combine(Path.GetFullPath(folder), FileName), writable);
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
        if (!Admits(key, null)) return;
        DeleteKey(key);
        ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        if (!Admits(key, null)) return;
        DeleteKey(key);
        floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!Admits(key, value)) return;
        DeleteKey(key);
        strings[key] = value;
    }

    /// <summary>Whether the entry fits the store's bounds; one that does not is refused with a log line and the key keeps what it held.</summary>
    bool Admits(string key, string? text)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? why = key.Length > MaxKeyLength ? $"its key is longer than {MaxKeyLength} characters"
            : text?.Length > MaxTextLength ? $"its text is longer than {MaxTextLength} characters"
            : !HasKey(key) && ints.Count + floats.Count + strings.Count >= MaxEntries ? $"the store holds {MaxEntries} entries already"
            : null;
        if (why is null) return true;
        Log.Warning($"[PreferenceStore] \"{(key.Length > 40 ? key[..40] + "..." : key)}\" is not kept: {why}.");
        return false;
    }

    /// <summary>
    /// Writes every value to the file now. A failed write is logged once, then counted until a save
    /// works again; the values stay in memory and no temp file is left.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        if (!writable) return false;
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
            if (failedSaves > 0) Log.Info($"[PreferenceStore] Wrote {FilePath} again after {failedSaves} failed saves.");
            failedSaves = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failedSaves++ == 0) Log.Error($"[PreferenceStore] Could not write {FilePath}: {e.Message} Settings and progress are kept only until the game quits, unless a later save works.");
            else Log.Info($"[PreferenceStore] Still could not write {FilePath} ({failedSaves} saves): {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Readies the file's writer on a thread of its own, for a start that saves in its first frames:
    /// the serializer's first use would otherwise cost the frame that saves.
    /// </summary>
    public static void PrepareWriterAhead() => new Thread(() =>
    {
        var sample = new PreferenceFile
        {
            Ints = new SortedDictionary<string, int>(StringComparer.Ordinal) { ["i"] = 1 },
            Floats = new SortedDictionary<string, float>(StringComparer.Ordinal) { ["f"] = 0.5f },
            Strings = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["s"] = "s" },
        };
        try { JsonSerializer.Serialize(Stream.Null, sample, FileOptions); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or IOException) { }
    }) { Name = "Preferences ahead", IsBackground = true }.Start();

    void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        byte[] bytes;
        bool tooLong;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            tooLong = file.Length > MaxFileBytes;
            bytes = new byte[Math.Min(file.Length, MaxFileBytes)];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PreferenceStore] Could not read {FilePath}: {e.Message}; using defaults.");
            return;
        }
        var reader = new PreferenceFileReader(FilePath, ints, floats, strings);
        var damage = reader.Read(bytes);
        if (tooLong) damage = $"it is longer than {MaxFileBytes >> 20} MiB and was read only that far";
        if (damage is null) return;
        if (reader.EntriesRead == 0) MoveAside(damage);
        else CopyAside(damage);
    }

    /// <summary>A damaged file with readable entries keeps them; a copy of it is kept for the rest.</summary>
    void CopyAside(string reason)
    {
        var error = TrySetAside(File.Copy, out var aside);
        Log.Warning(error is null
            ? $"[PreferenceStore] {FilePath} is damaged ({reason}); kept what could be read, and a copy of the file as {aside}."
            : $"[PreferenceStore] {FilePath} is damaged ({reason}); kept what could be read (no copy of the file: {error}).");
    }

    string AsideName()
    {
        var aside = FilePath + ".corrupt";
        for (var n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt{n}";
        return aside;
    }

    void MoveAside(string reason)
    {
        var error = TrySetAside(File.Move, out var aside);
        Log.Warning(error is null
            ? $"[PreferenceStore] {FilePath} is unreadable ({reason}); kept it as {aside} and using defaults."
            : $"[PreferenceStore] {FilePath} is unreadable ({reason}) and could not be moved aside ({error}); using defaults.");
    }

    /// <summary>Copies or moves the file to a free aside name; the reason it could not, or null.</summary>
    string? TrySetAside(Action<string, string> copyOrMove, out string aside)
    {
        aside = AsideName();
        try
        {
            copyOrMove(FilePath!, aside);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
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

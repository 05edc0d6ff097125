namespace Fusewick.Engine;

/// <summary>A text or binary file under content/, loaded by path without its extension.</summary>
public sealed class TextAsset(string name, byte[] bytes, string filePath)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string FilePath { get; } = filePath;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// One registry by path: assets built in code (registered factories, made once on first load)
/// and files under the content folder. A missing path gives null and a warning.
/// </summary>
public sealed class ResourceRegistry
{
    readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string, object?>> fileLoaders = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public ResourceRegistry(string? contentRoot)
    {
        ContentRoot = contentRoot ?? DefaultContentRoot;
    }

    /// <summary>content/ beside the executable.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string ContentRoot { get; set; }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    public void Register(string path, Func<object> factory)
    {
        path = Normalize(path);
        factories[path] = factory;
        // Drops any asset made earlier for this path, so the next load runs the new factory.
        cache.Remove(path);
    }

    public void RegisterInstance(string path, object asset)
    {
        path = Normalize(path);
        cache[path] = asset;
        // The factory hands back the same object, so a load that passes over the cache entry
        // because of its type still gets this instance, and the path appears in RegisteredPaths.
        factories[path] = () => asset;
    }

    /// <summary>Teaches the registry to turn a content file of an extension (".png") into an asset.</summary>
    public void RegisterFileLoader(string extension, Func<string, object?> loader) => fileLoaders[extension] = loader;

    public bool Exists(string path)
    {
        path = Normalize(path);
        return factories.ContainsKey(path) || cache.ContainsKey(path) || FindFile(path) is not null;
    }

    public T? Load<T>(string path) where T : class
    {
        var asset = LoadObject(path, typeof(T));
        if (asset is T t) return t;
        if (asset is not null)
            WarnOnce(path, $"[Resources] \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    object? LoadObject(string rawPath, Type wanted)
    {
        var path = Normalize(rawPath);
        // An entry of another type is passed over: a file cached as a TextAsset can be read again
        // through its loader when a different type is wanted, and the new result replaces the
        // entry.
        if (cache.TryGetValue(path, out var cached) && wanted.IsInstanceOfType(cached)) return cached;
        if (factories.TryGetValue(path, out var factory))
        {
            try
            {
                var made = factory();
                cache[path] = made;
                return made;
            }
            catch (Exception e)
            {
                Log.Error($"[Resources] Building \"{path}\" failed: {e}");
                // A failed factory ends the load: no file is tried and nothing is cached, so the
                // next load runs the factory again.
                return null;
            }
        }
        var file = FindFile(path);
        if (file is not null)
        {
            var asset = LoadFile(path, file, wanted);
            if (asset is not null)
            {
                cache[path] = asset;
                return asset;
            }
        }
        WarnOnce(path, $"[Resources] Missing resource \"{path}\"");
        return null;
    }

    object? LoadFile(string path, string file, Type wanted)
    {
        try
        {
            // Asking for a TextAsset skips the loaders, so the raw bytes of a file such as a .png
            // can still be had.
            if (wanted != typeof(TextAsset) && fileLoaders.TryGetValue(Path.GetExtension(file), out var loader))
            {
                var made = loader(file);
                if (made is not null) return made;
            }
            return new TextAsset(Path.GetFileName(path), File.ReadAllBytes(file), file);
        }
        catch (Exception e)
        {
            Log.Warning($"[Resources] Reading \"{file}\" failed: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Tries the path as given, then the first file in that folder whose name without its last
    /// extension equals the stem: "ui/logo" finds "ui/logo.png", but "Name" does not find
    /// "Name.vellum.vss", whose stem is "Name.vellum". I/O and access errors count as not found.
    /// </summary>
    string? FindFile(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal)) return null;
        try
        {
            var full = Path.Combine(ContentRoot, path);
            if (File.Exists(full)) return full;
            var dir = Path.GetDirectoryName(full);
            var stem = Path.GetFileName(full);
            if (dir is null || !Directory.Exists(dir)) return null;
            foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
                if (Path.GetFileNameWithoutExtension(f) == stem) return f;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Every asset of a type under a folder: registered ones and content files.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        // The slash keeps "ui" from matching "uikit/logo"; an empty folder name takes in every
        // path.
        var prefix = folder.Length == 0 ? "" : folder + "/";
        var result = new List<T>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Copied to an array because LoadObject writes to the cache while the loop runs.
        foreach (var key in factories.Keys.Concat(cache.Keys).ToArray())
            // Assets of other types under the folder are passed over, not warned about.
            if (key.StartsWith(prefix, StringComparison.Ordinal) && seen.Add(key) && LoadObject(key, typeof(T)) is T t) result.Add(t);
        var dir = Path.Combine(ContentRoot, folder);
        // Sorted so that the order of file assets does not depend on the file system.
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(ContentRoot, f).Replace('\\', '/');
                var key = rel[..^Path.GetExtension(rel).Length];
                // A file its own path does not reach ("Name.vellum.vss" beside "Name.vellum") belongs to the other.
                if (!string.Equals(FindFile(key), f, StringComparison.Ordinal)) continue;
                if (seen.Add(key) && LoadObject(key, typeof(T)) is T t) result.Add(t);
            }
        return result.ToArray();
    }

    public IEnumerable<string> RegisteredPaths => factories.Keys;

    /// <summary>Assets of a type that have been made or read so far.</summary>
    public IEnumerable<T> LoadedAssets<T>() where T : class => cache.Values.OfType<T>().ToArray();

    /// <summary>
    /// Logs one line per path string, whatever the text: once a path has been reported missing, a
    /// later wrong-type warning for the same string is dropped.
    /// </summary>
    void WarnOnce(string path, string line)
    {
        if (warned.Add(path)) Log.Warning(line);
    }
}

/// <summary>Static access to the running world's resources.</summary>
public static class Resources
{
    /// <summary>
    /// Looked up on each call, so these methods follow whichever world is running.
    /// </summary>
    static ResourceRegistry S => World.Require().Resources;
    public static void Register(string path, Func<object> factory) => S.Register(path, factory);
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => S.LoadAll<T>(folder);
}

namespace Fusewick.Engine;

/// <summary>
/// Whether this run can write its data folder and the cache folder in it, found once at start by
/// writing a probe file in each, so that what cannot be kept is said in one line rather than by
/// every writer each time it tries.
/// </summary>
public sealed record DataFolderAccess(string Folder, string? FolderProblem, string? CacheProblem)
{
    public const string CacheName = "cache";

    public string CacheFolder => Path.Combine(Folder, CacheName);
    public bool KeepsData => FolderProblem is null;
    public bool KeepsCache => CacheProblem is null;

    public static DataFolderAccess Probe(string folder)
    {
        var problem = Problem(folder);
        return new(folder, problem, problem ?? Problem(Path.Combine(folder, CacheName)));
    }

    /// <summary>Makes this folder the world's: its preference store, and the cache only where it can be written.</summary>
    public void Install(World world)
    {
        world.App.DataFolder = Folder;
        world.App.KeepsCache = KeepsCache;
        world.Services.Set(PreferenceStore.OpenFolder(Folder, writable: KeepsData));
    }

    /// <summary>The line that says what this run does not keep, or null when it keeps everything.</summary>
    public string? Report()
    {
        if (FolderProblem is not null)
            return $"[Program] Cannot write to \"{Folder}\" ({FolderProblem}): settings, progress, the log file and the cache are not kept this run.";
        if (CacheProblem is not null)
            return $"[Program] Cannot write to \"{CacheFolder}\" ({CacheProblem}): generated art and sound are not kept, so each start makes them again.";
        return null;
    }

    static string? Problem(string folder)
    {
        var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The probe's own name would only puzzle the player.
            return e.Message.Replace($" : '{probe}'", "").TrimEnd('.');
        }
    }
}

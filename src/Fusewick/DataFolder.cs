namespace Fusewick.App;

/// <summary>Where preferences and logs live: the given folder, else the user's config folder.</summary>
public static class DataFolder
{
    public static string Resolve(string? dataDir, Func<string, string?> environment, string homeFolder)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        var xdg = environment("XDG_CONFIG_HOME");
        // A relative XDG_CONFIG_HOME is invalid by the XDG rules and is ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "fusewick");
        if (string.IsNullOrEmpty(homeFolder)) homeFolder = environment("HOME") ?? ".";
        return Path.GetFullPath(Path.Combine(homeFolder, ".config", "fusewick"));
    }
}

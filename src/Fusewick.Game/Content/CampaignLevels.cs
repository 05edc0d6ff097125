using Fusewick.Engine;

namespace Fusewick.Content;

/// <summary>
/// Makes every level file under content/Campaign loadable as a <see cref="CampaignMission"/> by its
/// path without extension ("Campaign/Level 1"). Files are read on first load, so a level edited on
/// disk is picked up by the next run.
/// </summary>
public static class CampaignLevels
{
    public const string Folder = CampaignMission.Folder;

    /// <summary>How many levels the campaign has: "Level 1", "Level 2", … as far as they go without a gap, as a level is started by its number.</summary>
    public static int CountLevels(string contentRoot)
    {
        int count = 0;
        while (File.Exists(Path.Combine(contentRoot, Folder, $"Level {count + 1}.json"))) count++;
        return count;
    }

    public static void Register(ResourceRegistry resources)
    {
        var dir = Path.Combine(resources.ContentRoot, Folder);
        if (!Directory.Exists(dir))
        {
            Log.Warning($"[CampaignLevels] No level folder at \"{dir}\"");
            return;
        }
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            var path = Folder + "/" + stem;
            var source = file;
            resources.Register(path, () => Load(resources, source, stem) ?? (object)new MissingLevel(stem));
        }
    }

    static CampaignMission? Load(ResourceRegistry resources, string file, string name)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (IOException e)
        {
            Log.Warning($"[CampaignLevels] Reading \"{file}\" failed: {e.Message}");
            return null;
        }
        return CampaignMission.FromJson(text, name, path => resources.Load<GameObject>(path));
    }

    /// <summary>Stands in for a level file that could not be read, so loading it yields no level.</summary>
    sealed record MissingLevel(string Name);
}

using System.Text.Json;
using Fusewick.Engine;

/// <summary>The campaign progress: the unlocked level ids, as JSON text in the preference store.</summary>
public static class DataManager
{
    public const string SaveDataKey = "Fusewick.SaveData";

    /// <summary>Where an unreadable save is kept before the default replaces it, so it can still be recovered by hand.</summary>
    public const string UnreadableSaveDataKey = SaveDataKey + ".Unreadable";

    static SaveData? saveData;

    internal static void ResetStatics() => saveData = null;

    public static string Path => PlayerPrefs.StoreName + ":" + SaveDataKey;

    /// <summary>The loaded record (loading it first when needed).</summary>
    public static SaveData Data
    {
        get
        {
            EnsureLoaded();
            return saveData!;
        }
    }

    public static void Load()
    {
        var text = PlayerPrefs.GetString(SaveDataKey, "");
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("[DataManager] No " + PlayerPrefs.StoreName + " save data found, creating default save data!");
            CreateDefault();
            return;
        }
        List<int>? levels;
        bool repaired;
        try
        {
            levels = ReadLevels(text, out repaired);
        }
        catch (JsonException e)
        {
            Log.Warning("[DataManager] Failed to load " + PlayerPrefs.StoreName + " save data, creating default save data. " + e.Message);
            PlayerPrefs.SetString(UnreadableSaveDataKey, text);
            CreateDefault();
            return;
        }
        if (levels is null)
        {
            CreateDefault();
            return;
        }
        repaired |= DropLevelsOutsideCampaign(levels);
        if (levels.Count == 0)
        {
            CreateDefault();
            return;
        }
        saveData = new SaveData { UnlockedLevels = levels };
        if (!saveData.UnlockedLevels.Contains(0))
        {
            saveData.UnlockedLevels.Add(0);
            repaired = true;
        }
        if (repaired) Save();
    }

    /// <summary>
    /// The stored ids in order; null when there is no list (absent, null, empty). An entry that is no
    /// level id is dropped with a log line, so one bad entry costs only itself.
    /// </summary>
    static List<int>? ReadLevels(string text, out bool dropped)
    {
        dropped = false;
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the save data is {root.ValueKind.ToString().ToLowerInvariant()}, not an object");
        if (!root.TryGetProperty(nameof(SaveData.UnlockedLevels), out var list) || list.ValueKind == JsonValueKind.Null) return null;
        if (list.ValueKind != JsonValueKind.Array) throw new JsonException($"{nameof(SaveData.UnlockedLevels)} is {list.ValueKind.ToString().ToLowerInvariant()}, not a list");
        var levels = new List<int>();
        var bad = new List<string>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var id)) levels.Add(id);
            else bad.Add(item.GetRawText());
        }
        dropped = bad.Count > 0;
        if (dropped)
            Log.Warning("[DataManager] Saved entries that are no level ids are dropped: " + string.Join(", ", bad));
        if (levels.Count == 0 && bad.Count == 0) return null;
        return levels;
    }

    /// <summary>Drops ids of levels the campaign does not have; true when any was dropped. Without known levels nothing is judged.</summary>
    static bool DropLevelsOutsideCampaign(List<int> levels)
    {
        var campaign = Resources.LoadAll<CampaignMission>(CampaignMission.Folder).Select(l => l.Id).ToHashSet();
        if (campaign.Count == 0) return false;
        var outside = levels.Where(l => !campaign.Contains(l)).ToList();
        if (outside.Count == 0) return false;
        levels.RemoveAll(l => !campaign.Contains(l));
        Log.Warning("[DataManager] Saved level ids outside the campaign are dropped: " + string.Join(", ", outside));
        return true;
    }

    public static void Save()
    {
        EnsureLoaded();
        PlayerPrefs.SetString(SaveDataKey, JsonUtility.ToJson(saveData));
        PlayerPrefs.Save();
    }

    public static bool HasUnlockedLevel(int level)
    {
        EnsureLoaded();
        return saveData!.UnlockedLevels.Contains(level);
    }

    public static void UnlockLevel(int level)
    {
        EnsureLoaded();
        if (saveData!.UnlockedLevels.Contains(level)) return;
        saveData.UnlockedLevels.Add(level);
        Save();
    }

    /// <summary>Loads the record unless it is loaded already.</summary>
    public static void EnsureLoaded()
    {
        if (saveData is null) Load();
    }

    static void CreateDefault()
    {
        saveData = new SaveData();
        Save();
    }
}

/// <summary>The stored progress record: unlocked level ids in unlock order; level 0 is always there.</summary>
public sealed class SaveData
{
    public List<int> UnlockedLevels = new() { 0 };

    public override string ToString() => "[Save] UnlockedLevels: " + string.Join(", ", UnlockedLevels);
}

using System.Text.Json;
using Fusewick.Engine;

/// <summary>The campaign progress: the unlocked level ids, as JSON text in the preference store.</summary>
public static class DataManager
{
    public const string SaveDataKey = "Fusewick.SaveData";

    /// <summary>Where an unreadable save is kept before the default replaces it, so it can still be recovered by hand.</summary>
    public const string UnreadableSaveDataKey = SaveDataKey + ".Unreadable";

    static SaveData? saveData;

    static DataManager() => World.Created += _ => saveData = null;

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
        StoredSaveData? loaded;
        try
        {
            loaded = JsonUtility.FromJson<StoredSaveData>(text);
        }
        catch (JsonException e)
        {
            Log.Warning("[DataManager] Failed to load " + PlayerPrefs.StoreName + " save data, creating default save data. " + e.Message);
            PlayerPrefs.SetString(UnreadableSaveDataKey, text);
            CreateDefault();
            return;
        }
        if (loaded?.UnlockedLevels is not { Count: > 0 })
        {
            CreateDefault();
            return;
        }
        saveData = new SaveData { UnlockedLevels = loaded.UnlockedLevels };
        if (!saveData.UnlockedLevels.Contains(0))
        {
            saveData.UnlockedLevels.Add(0);
            Save();
        }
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

    static void EnsureLoaded()
    {
        if (saveData is null) Load();
    }

    // Reads the stored text without the record's default list, so an absent list is seen as absent.
    sealed class StoredSaveData
    {
        public List<int>? UnlockedLevels = null;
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

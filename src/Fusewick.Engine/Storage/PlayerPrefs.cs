namespace Fusewick.Engine;

/// <summary>
/// The game's entry to the running world's <see cref="PreferenceStore"/>. The host decides which
/// store that is (a file in the user's config folder, or memory in tests).
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The name log lines give the store.</summary>
    public const string StoreName = "PlayerPrefs";

    /// <summary>
    /// The running world's store. A host that keeps preferences on disk puts its store in the
    /// world's services; without one (headless runs) the values live in memory.
    /// </summary>
    public static PreferenceStore Store => For(World.Current);

    public static PreferenceStore For(World world) => world.Services.GetOrAdd(() =>
    {
        if (!world.App.IsHeadless)
            Log.Warning("[PlayerPrefs] The host gave no preference store; preferences are kept in memory only.");
        return PreferenceStore.InMemory();
    });

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void Save() => Store.Save();
}

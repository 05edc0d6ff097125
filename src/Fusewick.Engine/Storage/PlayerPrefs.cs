namespace Fusewick.Engine;

/// <summary>
/// The game's entry to the running world's <see cref="PreferenceStore"/>. The host decides which
/// store that is (a file in the user's config folder, or memory in tests).
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The name log lines give the store.</summary>
    public const string StoreName = "PlayerPrefs";

    static Func<PreferenceStore>? resolve;

    /// <summary>Points the facade at a store source (the host does this).</summary>
    public static void Route(Func<PreferenceStore> source) => resolve = source;

    public static PreferenceStore Store =>
        resolve?.Invoke() ?? throw new InvalidOperationException("No preference store is running");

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

/*
 * Checks how campaign progress is loaded, repaired and saved through the preference store. Each
 * test has its own temporary folder and a store on it, registered as a service of the current
 * world, where the static DataManager finds it. Results are read back through a second store
 * opened on the same folder, which sees only what was really saved. Loading turns missing, broken
 * or partly invalid data into a list that contains level 0, and writes to disk only when something
 * had to change.
 */
using Fusewick.Content;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Flow;

public sealed class DataManagerTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "fusewick-progress-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host = new();
    readonly PreferenceStore store;

    public DataManagerTests()
    {
        store = PreferenceStore.OpenFolder(folder);
        // Must come before the first use of DataManager, or progress would not be read from this
        // folder.
        host.World.Services.Set(store);
    }

    public void Dispose()
    {
        host.Dispose();
        // The folder may not exist if nothing was saved, and deleting a missing one throws.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>What a fresh start would read from disk.</summary>
    PreferenceStore OnDisk() => PreferenceStore.OpenFolder(folder);

    /// <summary>
    /// Saves at once, so the text is on disk before DataManager reads it.
    /// </summary>
    void Stored(string text)
    {
        store.SetString(DataManager.SaveDataKey, text);
        store.Save();
    }

    // A key set but never saved shows whether a later call wrote the store to disk.
    void MarkUnsaved() => store.SetInt("probe", 1);
    /// <summary>
    /// Saving writes the whole store, so the probe reaches the disk along with whatever else was
    /// saved.
    /// </summary>
    bool WrittenSinceMark() => OnDisk().HasKey("probe");

    [Fact]
    public void No_stored_progress_creates_level_0_and_saves_it()
    {
        DataManager.Load();

        Assert.Equal("{\"UnlockedLevels\":[0]}", OnDisk().GetString(DataManager.SaveDataKey));
        Assert.Contains("[DataManager] No PlayerPrefs save data found, creating default save data!", host.Warnings);
        Assert.Equal("PlayerPrefs:Fusewick.SaveData", DataManager.Path);
    }

    [Fact]
    public void Unreadable_progress_is_replaced_by_the_default_and_kept_aside()
    {
        Stored("{not json");

        DataManager.Load();

        var warning = Assert.Single(host.Warnings);
        Assert.StartsWith("[DataManager] Failed to load PlayerPrefs save data, creating default save data. ", warning);
        // The message must go on after the fixed text, so that the log also carries the reason for
        // the failure.
        Assert.True(warning.Length > "[DataManager] Failed to load PlayerPrefs save data, creating default save data. ".Length);
        var disk = OnDisk();
        Assert.Equal("{\"UnlockedLevels\":[0]}", disk.GetString(DataManager.SaveDataKey));
        Assert.Equal("{not json", disk.GetString(DataManager.UnreadableSaveDataKey));
    }

    /// <summary>
    /// These texts are valid JSON that merely lacks levels, so they are repaired without a warning,
    /// unlike unreadable text.
    /// </summary>
    [Theory]
    [InlineData("{\"UnlockedLevels\":[]}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("{\"UnlockedLevels\":null}")]
    public void Empty_or_missing_lists_become_level_0_and_are_saved(string text)
    {
        Stored(text);
        // Has to follow Stored, whose own save would otherwise write the probe.
        MarkUnsaved();

        DataManager.Load();

        Assert.True(WrittenSinceMark());
        Assert.Equal("{\"UnlockedLevels\":[0]}", OnDisk().GetString(DataManager.SaveDataKey));
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void A_list_without_0_gets_0_appended_and_written_back()
    {
        Stored("{\"UnlockedLevels\":[3]}");

        DataManager.Load();

        // The missing 0 goes to the end; the stored order is not sorted.
        Assert.Equal(new[] { 3, 0 }, DataManager.Data.UnlockedLevels);
        Assert.Equal("{\"UnlockedLevels\":[3,0]}", OnDisk().GetString(DataManager.SaveDataKey));
    }

    /// <summary>
    /// Neither the order nor the repeated 2 counts as a defect, so nothing is rewritten.
    /// </summary>
    [Fact]
    public void A_valid_list_is_kept_as_stored_without_a_write()
    {
        Stored("{\"UnlockedLevels\":[0,2,1,2]}");
        MarkUnsaved();

        DataManager.Load();

        Assert.Equal(new[] { 0, 2, 1, 2 }, DataManager.Data.UnlockedLevels);
        Assert.False(WrittenSinceMark());
    }

    /// <summary>
    /// Only whole JSON numbers that fit an int are kept: "1" is text, and 2147483648 is one above
    /// the largest int. Level 0 is added after the dropping, so [4,2147483648] becomes 4,0 and a
    /// list with nothing valid becomes 0.
    /// </summary>
    [Theory]
    [InlineData("{\"UnlockedLevels\":[0,\"1\",2]}", "0,2", "\"1\"")]
    [InlineData("{\"UnlockedLevels\":[0,1.5,null,[3],2]}", "0,2", "1.5, null, [3]")]
    [InlineData("{\"UnlockedLevels\":[4,2147483648]}", "4,0", "2147483648")]
    [InlineData("{\"UnlockedLevels\":[\"x\"]}", "0", "\"x\"")]
    public void An_entry_that_is_no_level_id_is_dropped_and_the_others_kept(string stored, string kept, string dropped)
    {
        Stored(stored);

        DataManager.Load();

        Assert.Equal(kept, string.Join(",", DataManager.Data.UnlockedLevels));
        Assert.Equal("[DataManager] Saved entries that are no level ids are dropped: " + dropped, Assert.Single(host.Warnings));
        Assert.Equal($"{{\"UnlockedLevels\":[{kept}]}}", OnDisk().GetString(DataManager.SaveDataKey));
    }

    [Fact]
    public void Level_ids_outside_the_campaign_are_dropped_with_a_log_line()
    {
        // Gives the loader a campaign to check the ids against. Here 2147483647 still fits an int,
        // so it is the campaign range that rejects it, together with -5 and 8.
        MissionContent.Register(host.World.Resources);
        Stored("{\"UnlockedLevels\":[-5,0,2147483647,3,8]}");

        DataManager.Load();

        Assert.Equal(new[] { 0, 3 }, DataManager.Data.UnlockedLevels);
        Assert.Contains("[DataManager] Saved level ids outside the campaign are dropped: -5, 2147483647, 8", host.Warnings);
        Assert.Equal("{\"UnlockedLevels\":[0,3]}", OnDisk().GetString(DataManager.SaveDataKey));
    }

    [Fact]
    public void Progress_survives_a_bad_neighbour_in_the_preference_file()
    {
        Directory.CreateDirectory(folder);
        // The file mixes a comment, trailing commas and a quality that is not a number. Only the
        // bad entry is lost: the key counts as absent, while the whole number 80 is still read as
        // a float.
        File.WriteAllText(System.IO.Path.Combine(folder, PreferenceStore.FileName), """
            {
              // the volume was typed by hand
              "ints": { "Settings.Quality": "high", },
              "floats": { "Settings.Volume": 80 },
              "strings": { "Fusewick.SaveData": "{\"UnlockedLevels\":[0,1,2]}" },
            }
            """);
        // The newest host becomes the world that static calls use, and its store is opened after
        // the file was written.
        using var next = new HeadlessHost();
        next.World.Services.Set(PreferenceStore.OpenFolder(folder));

        Assert.Equal(new[] { 0, 1, 2 }, DataManager.Data.UnlockedLevels);
        Assert.Equal(80, PlayerPrefs.GetFloat("Settings.Volume"));
        Assert.False(PlayerPrefs.HasKey("Settings.Quality"));
    }

    [Fact]
    public void Levels_unlock_in_the_order_they_are_won_and_a_repeat_writes_nothing()
    {
        // Nothing is stored yet, so the default [0] is loaded first and 2 and then 1 are appended.
        DataManager.UnlockLevel(2);
        DataManager.UnlockLevel(1);
        Assert.Equal("{\"UnlockedLevels\":[0,2,1]}", OnDisk().GetString(DataManager.SaveDataKey));

        MarkUnsaved();
        DataManager.UnlockLevel(1);
        Assert.False(WrittenSinceMark());
        Assert.Equal("[Save] UnlockedLevels: 0, 2, 1", DataManager.Data.ToString());
    }

    [Fact]
    public void Asking_before_any_load_loads_first()
    {
        Stored("{\"UnlockedLevels\":[0,4]}");

        Assert.True(DataManager.HasUnlockedLevel(4));
        Assert.False(DataManager.HasUnlockedLevel(1));
    }

    [Fact]
    public void A_fresh_world_reads_its_own_store()
    {
        DataManager.UnlockLevel(5);
        using var next = new HeadlessHost();
        // Level 5 belongs to the earlier world, so progress must not be carried over in static
        // state; level 0 is there by default.
        Assert.False(DataManager.HasUnlockedLevel(5));
        Assert.True(DataManager.HasUnlockedLevel(0));
    }
}

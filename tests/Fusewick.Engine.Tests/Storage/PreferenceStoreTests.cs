/*
 * Covers the everyday contract of the preference store and how it copes with files whose JSON is
 * wrong. Most tests open a store on a temporary folder, set values and save, then open a second
 * store on the same folder, because only a fresh store shows what reached the disk. The damage
 * tests write a broken file first and check what is still readable, how much is logged and whether
 * a copy is kept aside. The later ones make saving itself fail, and one checks how the default
 * folder is chosen.
 */
namespace Fusewick.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// The values include a very small float, escaped quotes and text outside ASCII, which are the
    /// ones a careless number format or encoding would change.
    /// </summary>
    [Fact]
    public void Values_survive_save_and_reopen()
    {
        using var folder = new TempFolder();
        var store = PreferenceStore.OpenFolder(folder.Path);
        store.SetInt("Settings.Quality", 2);
        store.SetFloat("Settings.Volume", 37.25f);
        store.SetFloat("Settings.Tiny", 1e-7f);
        store.SetString("Fusewick.SaveData", "{\"UnlockedLevels\":[0,2,1]}");
        store.SetString("Text.Chinese", "拆弹");
        Assert.True(store.Save());

        var reopened = PreferenceStore.OpenFolder(folder.Path);
        Assert.Equal(2, reopened.GetInt("Settings.Quality"));
        Assert.Equal(37.25f, reopened.GetFloat("Settings.Volume"));
        Assert.Equal(1e-7f, reopened.GetFloat("Settings.Tiny"));
        Assert.Equal("{\"UnlockedLevels\":[0,2,1]}", reopened.GetString("Fusewick.SaveData"));
        Assert.Equal("拆弹", reopened.GetString("Text.Chinese"));
        // Saving goes through a temporary file beside the real one, which must be gone once the
        // save has succeeded.
        Assert.False(File.Exists(folder.File(PreferenceStore.FileName + ".tmp")));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_save()
    {
        using var folder = new TempFolder();
        var store = PreferenceStore.OpenFolder(folder.Path);
        store.SetInt("a", 1);
        Assert.False(File.Exists(folder.File(PreferenceStore.FileName)));
        // A second store on the same folder gets the default of 0 although the first one already
        // holds 1.
        Assert.Equal(0, PreferenceStore.OpenFolder(folder.Path).GetInt("a"));
    }

    /// <summary>
    /// Reading with the wrong type gives the caller's default and does not convert: "k" holds 3.5
    /// as a float, yet GetInt returns 7 and not 3. Setting a key with another type replaces the old
    /// value, so one delete is enough to remove it.
    /// </summary>
    [Fact]
    public void A_key_holds_one_type_and_missing_values_give_the_default()
    {
        var store = PreferenceStore.InMemory();
        Assert.Equal(50f, store.GetFloat("Settings.MouseSens", 50f));
        Assert.Equal("", store.GetString("missing"));
        store.SetFloat("k", 3.5f);
        Assert.Equal(7, store.GetInt("k", 7));
        store.SetInt("k", 4);
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal(4, store.GetInt("k"));
        Assert.True(store.HasKey("k"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal(9, store.GetInt("k", 9));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_save()
    {
        using var folder = new TempFolder();
        var store = PreferenceStore.OpenFolder(folder.Path);
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        // Both keys must be on disk before the delete, or the second save would have nothing to
        // take away.
        store.Save();
        store.DeleteKey("drop");
        store.Save();
        var reopened = PreferenceStore.OpenFolder(folder.Path);
        Assert.True(reopened.HasKey("keep"));
        Assert.False(reopened.HasKey("drop"));
    }

    /// <summary>
    /// The last two cases break off inside the first entry. After "a":1 the number might have gone
    /// on, so it is not trusted as a whole value and "a" must be missing.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("\u0000\u0001\u0002 garbage")]
    [InlineData("{\"ints\":{\"a\":1")]
    [InlineData("{\"ints\":{\"a\":")]
    public void A_file_with_nothing_readable_is_logged_moved_aside_and_defaults_are_used(string content)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.WritePreferences(content);

        var store = PreferenceStore.OpenFolder(folder.Path);

        Assert.False(store.HasKey("a"));
        // One warning for the whole file, however many things are wrong with it.
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[PreferenceStore] ", warning);
        Assert.Contains("unreadable", warning);
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));

        // Moving the bad file away must leave the store usable, so a new value can be saved under
        // the normal name and read again.
        store.SetInt("a", 5);
        Assert.True(store.Save());
        Assert.Equal(5, PreferenceStore.OpenFolder(folder.Path).GetInt("a"));
    }

    /// <summary>
    /// The quotes are escaped because this stands inside a JSON string; the store returns it with
    /// plain quotes.
    /// </summary>
    const string Progress = "{\\\"UnlockedLevels\\\":[0,1,2]}";

    /// <summary>A file as the game writes it, with one part replaced.</summary>
    static string Damaged(string ints = "\"a\": 1, \"progress\": 7", string floats = "\"vol\": 0.5", string tail = "") =>
        $"{{\"ints\": {{{ints}}}, \"floats\": {{{floats}}}, \"strings\": {{\"Fusewick.SaveData\": \"{Progress}\"}}}}{tail}";

    /// <summary>Each case: the file, what the four entries read back as ("-" for the default), the warnings, whether a copy is kept aside.</summary>
    public static TheoryData<string, string, string, int, bool> DamagedFiles => new()
    {
        { "sound", Damaged(), "a=1 progress=7 vol=0.5 save=kept", 0, false },
        { "int written as text", Damaged(ints: "\"a\": \"1\", \"progress\": 7"), "a=- progress=7 vol=0.5 save=kept", 1, false },
        { "int with a fraction", Damaged(ints: "\"a\": 1.5, \"progress\": 7"), "a=- progress=7 vol=0.5 save=kept", 1, false },
        { "int out of range", Damaged(ints: "\"a\": 2147483648, \"progress\": 7"), "a=- progress=7 vol=0.5 save=kept", 1, false },
        { "int as a list", Damaged(ints: "\"a\": [1, 2], \"progress\": 7"), "a=- progress=7 vol=0.5 save=kept", 1, false },
        { "float written as text", Damaged(floats: "\"vol\": \"loud\""), "a=1 progress=7 vol=- save=kept", 1, false },
        { "float out of range", Damaged(floats: "\"vol\": 1e39"), "a=1 progress=7 vol=- save=kept", 1, false },
        { "float as true", Damaged(floats: "\"vol\": true"), "a=1 progress=7 vol=- save=kept", 1, false },
        { "text as a number", Damaged().Replace($"\"{Progress}\"", "12"), "a=1 progress=7 vol=0.5 save=-", 1, false },
        { "text as null", Damaged().Replace($"\"{Progress}\"", "null"), "a=1 progress=7 vol=0.5 save=-", 1, false },
        { "section not an object", Damaged(floats: "").Replace("\"floats\": {}", "\"floats\": 3"), "a=1 progress=7 vol=- save=kept", 1, false },
        { "trailing commas", Damaged(ints: "\"a\": 1, \"progress\": 7,", floats: "\"vol\": 0.5,"), "a=1 progress=7 vol=0.5 save=kept", 0, false },
        { "comments", "// edited by hand\n" + Damaged(ints: "\"a\": 1, /* was 3 */ \"progress\": 7"), "a=1 progress=7 vol=0.5 save=kept", 0, false },
        { "byte order mark", "\uFEFF" + Damaged(), "a=1 progress=7 vol=0.5 save=kept", 0, false },
        { "wrong section case", Damaged().Replace("\"ints\"", "\"Ints\"").Replace("\"floats\"", "\"FLOATS\""), "a=1 progress=7 vol=0.5 save=kept", 0, false },
        { "unknown section", Damaged().Replace("{\"ints\"", "{\"colours\": {\"red\": 1}, \"ints\""), "a=1 progress=7 vol=0.5 save=kept", 1, false },
        { "unknown keys", Damaged(ints: "\"a\": 1, \"progress\": 7, \"Some.Future.Key\": 4"), "a=1 progress=7 vol=0.5 save=kept", 0, false },
        { "truncated", Damaged()[..Damaged().IndexOf("\"floats\"", StringComparison.Ordinal)], "a=1 progress=7 vol=- save=-", 1, true },
        { "garbage after the end", Damaged(tail: " }}garbage"), "a=1 progress=7 vol=0.5 save=kept", 1, true },
    };

    /// <summary>
    /// Separates two kinds of damage. An entry or section of the wrong kind is skipped with a
    /// warning, and no copy is made. A file that breaks off or goes on after its end is copied
    /// aside as well. Trailing commas, comments, a byte order mark and section names in another
    /// case are accepted without a warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_readable_entry(string what, string content, string expected, int warnings, bool copyAside)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.WritePreferences(content);

        var store = PreferenceStore.OpenFolder(folder.Path);

        // Asking HasKey first tells a dropped entry ("-") from one that was read as 0 or as an
        // empty text.
        string Read(string key, Func<string> value) => store.HasKey(key) ? value() : "-";
        var read = $"a={Read("a", () => store.GetInt("a").ToString())} progress={Read("progress", () => store.GetInt("progress").ToString())} "
            + $"vol={Read("vol", () => store.GetFloat("vol").ToString(System.Globalization.CultureInfo.InvariantCulture))} "
            + $"save={Read("Fusewick.SaveData", () => store.GetString("Fusewick.SaveData") == "{\"UnlockedLevels\":[0,1,2]}" ? "kept" : "changed")}";
        Assert.True(expected == read, $"{what}: read {read}");
        // On failure the message lists the warnings themselves, as the count alone would not say
        // which one was missing or extra.
        Assert.True(warnings == log.Warnings.Count(), $"{what}: {string.Join(" | ", log.Warnings)}");
        Assert.All(log.Warnings, w => Assert.StartsWith("[PreferenceStore] " + path, w));
        // The file stays where it is; a copy of a damaged one keeps what could not be read.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(path));
        Assert.Equal(copyAside, File.Exists(path + ".corrupt"));
    }

    /// <summary>
    /// The first open moves "first" to the .corrupt name, which frees the normal name for "second".
    /// As .corrupt is then taken, the next open has to choose .corrupt1.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_kept_aside()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(folder.Path);
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, "first");
        // Opened only for its effect on the disk; the store itself is not needed.
        PreferenceStore.OpenFolder(folder.Path);
        File.WriteAllText(path, "second");
        PreferenceStore.OpenFolder(folder.Path);
        Assert.Equal("first", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt1"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_values()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(folder.Path);
        // A file where the store's folder should be makes every write fail.
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "");
        // Opening must not throw here even though the path is a file; the trouble shows only when
        // saving.
        var store = PreferenceStore.OpenFolder(blocked);
        store.SetInt("a", 3);

        Assert.False(store.Save());
        Assert.Contains(log.Errors, e => e.StartsWith("[PreferenceStore] Could not write"));
        Assert.Equal(3, store.GetInt("a"));
    }

    /// <summary>
    /// Both cases break the writing of the temporary file, one before it can be opened and one
    /// while its bytes are written. The saved file is replaced only after that step, so it must
    /// come through byte for byte.
    /// </summary>
    [Theory]
    [InlineData("temp file blocked")]
    [InlineData("disk full")]
    public void A_save_that_cannot_complete_leaves_the_previous_file_as_it_was_and_says_so(string how)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var store = PreferenceStore.OpenFolder(folder.Path);
        store.SetString("Fusewick.SaveData", "{\"UnlockedLevels\":[0,1,2,3]}");
        store.SetFloat("Settings.Volume", 80);
        Assert.True(store.Save());
        var path = folder.File(PreferenceStore.FileName);
        // Taken after a good save, so there is a real earlier version for the failed one to
        // endanger.
        var before = File.ReadAllBytes(path);

        var temp = path + ".tmp";
        // On Linux, writing to /dev/full fails as if the disk had no space left, so the link makes
        // the write fail without filling anything. A directory under the temporary name stops the
        // file from being created at all.
        void Block()
        {
            if (how == "disk full") File.CreateSymbolicLink(temp, "/dev/full");
            else Directory.CreateDirectory(temp);
        }
        Block();
        store.SetString("Fusewick.SaveData", "{\"UnlockedLevels\":[0]}");
        store.SetFloat("Settings.Volume", 10);

        Assert.False(store.Save());
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.StartsWith("[PreferenceStore] Could not write " + path, Assert.Single(log.Errors));
        // Memory holds the new value although the disk still has 80, so a later save can write it.
        Assert.Equal(10, store.GetFloat("Settings.Volume"));
        // A temp file of ours is never left behind; a folder in its place is not ours to remove.
        Assert.Equal(how == "temp file blocked", Path.Exists(temp));

        // Saves that keep failing are said once.
        Block();
        // The failed save removed the link, so it had to be put back first; creating the directory
        // again does nothing. The error count must stay at one after this second failure.
        store.SetFloat("Settings.Volume", 20);
        Assert.False(store.Save());
        Assert.Single(log.Errors);
        Assert.Empty(log.Warnings);

        // Clears the obstacle. File.Delete does nothing when the failed save has already removed
        // the link.
        if (how == "disk full") File.Delete(temp);
        else Directory.Delete(temp);
        // Once the way is free, the same store saves again without being reopened, and the latest
        // value, 20, is what reaches the disk.
        Assert.True(store.Save());
        Assert.Equal(20, PreferenceStore.OpenFolder(folder.Path).GetFloat("Settings.Volume"));
        Assert.False(File.Exists(temp));
    }

    /// <summary>
    /// JSON has no number for NaN or infinity, so the store needs another way to write them, and
    /// this checks that they come back as floats.
    /// </summary>
    [Fact]
    public void Special_float_values_round_trip()
    {
        using var folder = new TempFolder();
        var store = PreferenceStore.OpenFolder(folder.Path);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.Save();
        var reopened = PreferenceStore.OpenFolder(folder.Path);
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("inf"));
    }

    /// <summary>
    /// A null expectation stands for the fallback, .config/fusewick under the user's home. That
    /// path differs between machines and has to be worked out in the test. Only an absolute path in
    /// the variable is used; a relative or empty one is ignored.
    /// </summary>
    [Theory]
    [InlineData("/tmp/xdg-config", "/tmp/xdg-config/fusewick")]
    [InlineData("relative/config", null)]
    [InlineData("", null)]
    public void Default_folder_follows_xdg_config_home(string xdg, string? expected)
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when the assertion fails. If it was not set before, the null stored here
        // removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".config", "fusewick"), PreferenceStore.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }
}

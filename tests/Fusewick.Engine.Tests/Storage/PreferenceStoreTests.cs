namespace Fusewick.Engine.Tests.Storage;

public class PreferenceStoreTests
{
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
        Assert.False(File.Exists(folder.File(PreferenceStore.FileName + ".tmp")));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_save()
    {
        using var folder = new TempFolder();
        var store = PreferenceStore.OpenFolder(folder.Path);
        store.SetInt("a", 1);
        Assert.False(File.Exists(folder.File(PreferenceStore.FileName)));
        Assert.Equal(0, PreferenceStore.OpenFolder(folder.Path).GetInt("a"));
    }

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
        store.Save();
        store.DeleteKey("drop");
        store.Save();
        var reopened = PreferenceStore.OpenFolder(folder.Path);
        Assert.True(reopened.HasKey("keep"));
        Assert.False(reopened.HasKey("drop"));
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"ints\":{\"a\":\"x\"}}")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("")]
    public void A_corrupt_file_is_logged_kept_aside_and_defaults_are_used(string content)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(folder.Path);
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, content);

        var store = PreferenceStore.OpenFolder(folder.Path);

        Assert.False(store.HasKey("a"));
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[PreferenceStore] ", warning);
        Assert.Contains("unreadable", warning);
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));

        store.SetInt("a", 5);
        Assert.True(store.Save());
        Assert.Equal(5, PreferenceStore.OpenFolder(folder.Path).GetInt("a"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_kept_aside()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(folder.Path);
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, "first");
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
        var store = PreferenceStore.OpenFolder(blocked);
        store.SetInt("a", 3);

        Assert.False(store.Save());
        Assert.Contains(log.Errors, e => e.StartsWith("[PreferenceStore] Could not write"));
        Assert.Equal(3, store.GetInt("a"));
    }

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

    [Theory]
    [InlineData("/tmp/xdg-config", "/tmp/xdg-config/fusewick")]
    [InlineData("relative/config", null)]
    [InlineData("", null)]
    public void Default_folder_follows_xdg_config_home(string xdg, string? expected)
    {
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

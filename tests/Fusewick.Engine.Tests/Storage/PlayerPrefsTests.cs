/*
 * Checks that the static PlayerPrefs calls act on the store belonging to the current HeadlessHost
 * world, so a host must be alive around each call.
 */
namespace Fusewick.Engine.Tests.Storage;

public class PlayerPrefsTests
{
    [Fact]
    public void Each_headless_world_starts_with_an_empty_store_of_its_own()
    {
        using (new HeadlessHost())
        {
            PlayerPrefs.SetInt("Tutorial.InitialAutoOpen.Shown", 1);
            PlayerPrefs.Save();
            Assert.Equal(1, PlayerPrefs.GetInt("Tutorial.InitialAutoOpen.Shown"));
        }
        // The first host is disposed by now, so a key that still showed up here would have leaked
        // through static state or disk.
        using var host = new HeadlessHost();
        Assert.False(PlayerPrefs.HasKey("Tutorial.InitialAutoOpen.Shown"));
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void The_facade_uses_the_store_the_host_provides()
    {
        using var folder = new TempFolder();
        using (var host = new HeadlessHost())
        {
            // The store must be swapped in before the first SetString; the value is then read back
            // through a separate store on the same folder.
            host.World.Services.Set(PreferenceStore.OpenFolder(folder.Path));
            PlayerPrefs.SetString("Settings.Locale", "zh");
            PlayerPrefs.Save();
        }
        Assert.Equal("zh", PreferenceStore.OpenFolder(folder.Path).GetString("Settings.Locale"));
    }
}

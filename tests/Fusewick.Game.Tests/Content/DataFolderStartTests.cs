/*
 * Boots the whole game headless on a temporary folder that was spoiled beforehand, either by a
 * file standing where a folder is needed or by a damaged preference file, and checks that play
 * still reaches a mission without errors. Each test spoils the folder before
 * DataFolderAccess.Probe looks at it, then passes the probe's result to StartAndPlay, which
 * returns the running host. Logs, preferences and files are examined while that host is alive, and
 * the folder is deleted after the host is disposed.
 */
using System.Text;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Content;

/// <summary>A start on a data folder the player's machine made awkward: the game plays and says so once.</summary>
public sealed class DataFolderStartTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "fusewick-start-" + Guid.NewGuid().ToString("N"));

    public DataFolderStartTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Boots to the menu and into level 1, as a player would, on the given folder.</summary>
    static HeadlessHost StartAndPlay(DataFolderAccess access)
    {
        var host = new HeadlessHost();
        // The access must be installed before GameContent.Start, so that the start already works
        // on the given folder.
        access.Install(host.World);
        GameContent.Start(host.World);
        host.RunUntil(() => GameManager.Singleton is { State: GameState.Menu }, 30, "the menu");
        GameManager.Singleton!.HostLobby();
        host.RunUntil(() => GameManager.Singleton is { State: GameState.Lobby }, 60, "the lobby");
        Assert.True(MissionAutostart.StartSingleDeviceMission(0));
        host.RunUntil(() => GameManager.Singleton is { State: GameState.Mission }, 120, "the mission");
        // Saving now puts the preferences on disk, so the caller can check the file while the host
        // still runs. The caller disposes the host.
        PlayerPrefs.Save();
        return host;
    }

    [Theory]
    [InlineData("data folder")]
    [InlineData("cache")]
    public void A_folder_that_cannot_be_written_is_said_once_and_the_game_plays(string blocked)
    {
        // With "data folder" a file takes the path of the data folder itself, one level below
        // root; with "cache" root is the data folder and only its cache entry is blocked.
        var data = blocked == "data folder" ? Path.Combine(root, "data") : root;
        File.WriteAllText(blocked == "data folder" ? data : Path.Combine(root, "cache"), "in the way");
        var access = DataFolderAccess.Probe(data);
        Assert.NotNull(access.Report());

        using var host = StartAndPlay(access);

        Assert.Empty(host.Errors);
        // The report above is the one telling; a warning naming the folder would be a second.
        Assert.DoesNotContain(host.Warnings, w => w.Contains(data, StringComparison.Ordinal));
        // Settings and progress are kept where only the cache is in the way.
        Assert.Equal(blocked == "cache", File.Exists(Path.Combine(root, PreferenceStore.FileName)));
    }

    /// <summary>
    /// Every entry also sets Tutorial.InitialAutoOpen.Shown to 1, the value the test expects to
    /// survive the damage.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not UTF-8 in the save data", [.. "{\"ints\": {\"Tutorial.InitialAutoOpen.Shown\": 1}, \"strings\": {\"Fusewick.SaveData\": \"{\\\"Unlocked"u8, 0xFF, .. "Levels\\\":[0,1]}\"}}"u8] },
        { "an escaped lone surrogate in a key", "{\"ints\": {\"Tutorial.InitialAutoOpen.Shown\": 1, \"z\\ud800\": 2}}"u8.ToArray() },
        { "a NUL in a float", [.. "{\"ints\": {\"Tutorial.InitialAutoOpen.Shown\": 1}, \"floats\": {\"Settings.Volume\": \"N"u8, 0x00, .. "aN\"}}"u8] },
        { "UTF-16", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("{\"ints\": {\"Tutorial.InitialAutoOpen.Shown\": 1}}")] },
        { "a huge text", Encoding.UTF8.GetBytes("{\"ints\": {\"Tutorial.InitialAutoOpen.Shown\": 1}, \"strings\": {\"Settings.Locale\": \"" + new string('x', 1 << 20) + "\"}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_preference_file_starts_the_game_and_is_written_sound_again(string what, byte[] bytes)
    {
        var path = Path.Combine(root, PreferenceStore.FileName);
        File.WriteAllBytes(path, bytes);

        using var host = StartAndPlay(DataFolderAccess.Probe(root));

        Assert.True(!host.Errors.Any(), what + ": " + string.Join(" | ", host.Errors));
        Assert.Equal(1, PlayerPrefs.GetInt("Tutorial.InitialAutoOpen.Shown"));
        Assert.False(File.Exists(path + ".tmp"));
        // Reading the saved file again must leave this count unchanged, which shows that the
        // rewritten file no longer gives cause for a warning.
        var warnings = host.Warnings.Count();
        var reread = PreferenceStore.OpenFolder(root);
        Assert.Equal(warnings, host.Warnings.Count());
        Assert.Equal(1, reread.GetInt("Tutorial.InitialAutoOpen.Shown"));
        // The huge text alone is 1,048,576 characters, so a file under 4096 bytes cannot have kept
        // it.
        Assert.True(new FileInfo(path).Length < 4096, what);
    }
}

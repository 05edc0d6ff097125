/*
 * Probes a folder for whether data and cache can be kept there, first with nothing in the way and
 * then with a plain file where a folder is needed. The blocked cases also check the single line
 * meant for the log.
 */
namespace Fusewick.Engine.Tests.Storage;

public class DataFolderAccessTests
{
    [Fact]
    public void A_writable_folder_keeps_everything_and_the_check_leaves_nothing_behind()
    {
        using var folder = new TempFolder();

        var access = DataFolderAccess.Probe(folder.Path);

        Assert.True(access.KeepsData && access.KeepsCache);
        Assert.Null(access.Report());
        Assert.Empty(Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(access.CacheFolder));
    }

    /// <summary>
    /// An empty name puts the file in place of the data folder itself, so the cache inside it fails
    /// too. With "cache" only that subfolder is blocked, and data is still kept.
    /// </summary>
    [Theory]
    [InlineData("", "settings, progress, the log file and the cache are not kept")]
    [InlineData("cache", "generated art and sound are not kept")]
    public void A_file_in_the_way_is_said_in_one_line_naming_what_is_not_kept(string blocked, string said)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Path);
        var data = blocked == "" ? folder.File("data") : folder.Path;
        File.WriteAllText(blocked == "" ? data : folder.File(blocked), "in the way");

        var access = DataFolderAccess.Probe(data);

        Assert.Equal(blocked == "cache", access.KeepsData);
        Assert.False(access.KeepsCache);
        var line = access.Report();
        Assert.NotNull(line);
        Assert.StartsWith("[Program] Cannot write to \"" + (blocked == "" ? data : access.CacheFolder) + "\"", line);
        Assert.Contains(said, line);
        Assert.DoesNotContain("\n", line);
    }
}

using System.Text.RegularExpressions;
using APK;
using Fusewick.Bridge;

namespace Fusewick.Game.Tests.Bridge;

/// <summary>
/// The console leaves the ad layer's lines to the log file by their tags: a line the layer logs under
/// a tag missing from the list would reach every player's console at every start.
/// </summary>
public class BridgeLogTests
{
    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fusewick.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }

    [Fact]
    public void Every_tag_the_ad_layer_logs_under_is_one_the_console_leaves_to_the_file()
    {
        var logged = new Regex(@"Log(\.Info|\.Warning|\.Error)?\(\$?""(\[[A-Za-z]+\])");
        var tags = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root(), "src", "Fusewick.Game", "Bridge"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in logged.Matches(File.ReadAllText(file))) tags.Add(m.Groups[2].Value);
        // The platform objects log under their own type's name.
        foreach (var type in typeof(AppPlatformBase).Assembly.GetTypes())
            if (type.IsSubclassOf(typeof(AppPlatformBase)) && !type.IsAbstract) tags.Add($"[{type.Name}]");

        Assert.Contains("[PlatformAndroid]", tags);
        Assert.Empty(tags.Except(BridgeLog.Tags));
    }
}

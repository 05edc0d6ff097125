using System.Runtime;
using Fusewick.Engine;

namespace Fusewick.App;

/// <summary>
/// Records which methods a start compiles, in the data folder's cache, so the next start compiles
/// them on spare cores ahead of the main thread instead of one by one as it reaches them.
/// </summary>
static class StartupJit
{
    public const string ProfileName = "startup.jitprofile";

    public static void Start(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "cache");
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"[Program] No start-up profile in \"{folder}\": {e.Message}");
        }
    }
}

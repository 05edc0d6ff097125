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

    public static void Start(string cacheFolder)
    {
        // The runtime neither reads nor writes a profile in place of a folder, and says nothing.
        var profile = Path.Combine(cacheFolder, ProfileName);
        if (Directory.Exists(profile))
        {
            Log.Warning($"[Program] \"{profile}\" is a folder, so starts are not profiled; remove it to have them compiled ahead.");
            return;
        }
        try
        {
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"[Program] No start-up profile in \"{cacheFolder}\": {e.Message}");
        }
    }
}

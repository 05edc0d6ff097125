using Fusewick.Engine;

namespace Tandrel;

/// <summary>The library's assets among the game's resources.</summary>
internal static class TandrelResources
{
    public static void Register(ResourceRegistry resources)
    {
        resources.Register(TandrelSettings.ResourceName, () => new TandrelSettings());
    }
}

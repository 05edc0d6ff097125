using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;

namespace Fusewick.Content;

/// <summary>Everything a mission needs from the resources: templates and the campaign's levels.</summary>
public static class MissionContent
{
    public static void Register(ResourceRegistry resources, GeneratedAssetCache? disk = null)
    {
        // The window view is the mission's largest picture: painted once per build, read back after.
        resources.Register(VanView.ResourcePath, () => UI.Art.MenuResources.Cached(VanView.ResourcePath, VanView.Paint, disk));
        MissionTemplates.Register(resources);
        ModuleTemplates.Register(resources);
        ManualBook.ManualBookTemplate.Register(resources, MissionTemplates.ManualBookPath);
        CampaignLevels.Register(resources);
    }
}

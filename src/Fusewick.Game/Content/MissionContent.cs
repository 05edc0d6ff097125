using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;

namespace Fusewick.Content;

/// <summary>Everything a mission needs from the resources: templates and the campaign's levels.</summary>
public static class MissionContent
{
    public static void Register(ResourceRegistry resources)
    {
        MissionTemplates.Register(resources);
        ModuleTemplates.Register(resources);
        ManualBook.ManualBookTemplate.Register(resources, MissionTemplates.ManualBookPath);
        CampaignLevels.Register(resources);
    }
}

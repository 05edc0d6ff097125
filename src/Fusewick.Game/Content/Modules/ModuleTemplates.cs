using Fusewick.Engine;

namespace Fusewick.Content.Modules;

/// <summary>The puzzle modules beside the cable module, as templates the level files name.</summary>
public static class ModuleTemplates
{
    public static void Register(ResourceRegistry resources)
    {
        resources.Register(CalculatorModuleTemplate.Path, () => CalculatorModuleTemplate.Build(resources));
        resources.Register(ColorSwitchModuleTemplate.Path, () => ColorSwitchModuleTemplate.Build(resources));
        resources.Register(DirectionModuleTemplate.Path, () => DirectionModuleTemplate.Build(resources));
        resources.Register(SymbolModuleTemplate.Path, () => SymbolModuleTemplate.Build(resources));
    }
}

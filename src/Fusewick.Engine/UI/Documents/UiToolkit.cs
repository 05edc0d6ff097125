using System.Runtime.CompilerServices;

namespace Fusewick.Engine.UI;

/// <summary>Hooks the toolkit into every world: .vellum templates and .vss sheets load through Resources.</summary>
public static class UiToolkit
{
#pragma warning disable CA2255 // Every world must read UI markup without each host remembering to ask.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void HookWorlds() => World.Created += Install;

    public static void Install(World world) => VellumReader.RegisterLoaders(world.Resources);
}

using Fusewick.Engine;

namespace Fusewick;

/// <summary>A component held through an interface counts as gone once destroyed, as it does when held by its own type.</summary>
public static class Live
{
    public static T? OrNull<T>(T? value) where T : class => value is EngineObject o && !o ? null : value;
}

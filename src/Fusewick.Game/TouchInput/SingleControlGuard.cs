using Fusewick.Engine;

namespace Tandrel;

/// <summary>Controls that allow one instance per object remove a second one as soon as it is added.</summary>
internal static class SingleControlGuard
{
    /// <summary>True when the control is the only one of its type on its object; else it is removed.</summary>
    public static bool Keep<T>(T control) where T : Component
    {
        foreach (var other in control.GetComponents<T>())
        {
            if (ReferenceEquals(other, control)) return true;
            Log.Warning($"\"{control.GameObject.Name}\" already has an {typeof(T).Name}; the second one is removed");
            EngineObject.DestroyImmediate(control);
            return false;
        }
        return true;
    }
}

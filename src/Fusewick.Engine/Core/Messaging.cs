using System.Collections.Concurrent;
using System.Reflection;

namespace Fusewick.Engine;

/// <summary>
/// Text messages addressed by object and method name, the way an outside party (a platform
/// layer, a debug console) reaches a scene object it only knows by name.
/// </summary>
public static class Messaging
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    /// <summary>
    /// Finds the active object named <paramref name="objectName"/> and delivers the message to it.
    /// False, with a warning, when no such object or method exists.
    /// </summary>
    public static bool SendMessage(string objectName, string methodName, string? argument)
    {
        var target = string.IsNullOrEmpty(objectName) ? null : GameObject.Find(objectName);
        if (target is null)
        {
            Log.Warning($"[Messaging] No active object \"{objectName}\" for message {methodName}");
            return false;
        }
        return SendMessage(target, methodName, argument);
    }

    /// <summary>
    /// Calls the public method <paramref name="methodName"/> taking one string (or, failing that,
    /// none) on the first behaviour of the object that has it. A failing method is logged, never thrown.
    /// </summary>
    public static bool SendMessage(GameObject target, string methodName, string? argument)
    {
        if (target == null)
        {
            Log.Warning($"[Messaging] Message {methodName} sent to a destroyed object");
            return false;
        }
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed || component is Transform) continue;
            var method = Resolve(component.GetType(), methodName);
            if (method is null) continue;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 1 ? [argument] : null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"[Messaging] {component.GetType().Name}.{methodName} on \"{target.Name}\" failed: {e.InnerException ?? e}");
            }
            return true;
        }
        Log.Warning($"[Messaging] No component of \"{target.Name}\" receives message {methodName}");
        return false;
    }

    static MethodInfo? Resolve(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var (t, n) = key;
        return t.GetMethod(n, flags, [typeof(string)]) ?? t.GetMethod(n, flags, Type.EmptyTypes);
    });
}

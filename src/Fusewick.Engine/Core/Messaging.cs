using System.Collections.Concurrent;
using System.Reflection;

namespace Fusewick.Engine;

/// <summary>
/// Text messages addressed by object and method name, the way an outside party (a platform
/// layer, a debug console) reaches a scene object it only knows by name.
/// </summary>
public static class Messaging
{
    [ProcessWide("the message methods of each type, looked up once")]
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
            catch (Exception e)
            {
                var cause = (e as TargetInvocationException)?.InnerException ?? e;
                Log.Error($"[Messaging] {component.GetType().Name}.{methodName} on \"{target.Name}\" failed: {cause}");
            }
            return true;
        }
        Log.Warning($"[Messaging] No component of \"{target.Name}\" receives message {methodName}");
        return false;
    }

    // Only a component's own message methods: the sender names them, so property setters,
    // generic methods and the engine's object plumbing stay out of reach.
    static MethodInfo? Resolve(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var candidates = t.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == n && !m.IsSpecialName && !m.ContainsGenericParameters && m.ReturnType == typeof(void)
                && m.DeclaringType is { } d && d != typeof(object) && d != typeof(EngineObject) && d != typeof(Component) && d != typeof(Behaviour))
            .ToArray();
        return candidates.FirstOrDefault(m => m.GetParameters() is [{ ParameterType: var p }] && p == typeof(string))
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
    });
}

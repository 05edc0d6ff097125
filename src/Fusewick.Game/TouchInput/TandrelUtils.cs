using System.Reflection;

namespace Tandrel;

public static class TandrelUtils
{
    /// <summary>
    /// Every concrete type of the loaded assemblies that can be assigned to <typeparamref name="T"/>:
    /// assemblies in load order, types in declaration order. An assembly whose types cannot be
    /// listed is skipped.
    /// </summary>
    public static List<Type> GetSubClassOf<T>()
    {
        var wanted = typeof(T);
        var home = wanted.Assembly.GetName().Name;
        var result = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Only an assembly that can see the type can implement it (the core library is seen by all).
            if (wanted.Assembly != typeof(object).Assembly && assembly != wanted.Assembly
                && !assembly.GetReferencedAssemblies().Any(a => a.Name == home)) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException) { continue; }
            catch (NotSupportedException) { continue; }
            foreach (var t in types)
                if (wanted.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters) result.Add(t);
        }
        return result;
    }
}

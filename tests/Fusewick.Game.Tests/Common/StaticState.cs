using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Fusewick.Game.Tests.Common;

/// <summary>
/// Which static fields hold state that one world could leave to the next: every field that can be
/// assigned, and every readonly one whose value can still change inside (an array, a list, a builder,
/// an object with fields that can be set, anything behind an interface).
/// </summary>
public static class StaticState
{
    public const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Types whose values never change once made.
    static readonly Type[] Unchanging =
    [
        typeof(string), typeof(decimal), typeof(Type), typeof(Regex), typeof(CultureInfo),
        typeof(Guid), typeof(TimeSpan), typeof(DateTime), typeof(DateTimeOffset), typeof(Half), typeof(Int128), typeof(UInt128),
    ];

    /// <summary>The static fields of the types given (generic ones included) that hold state, less those kept on purpose.</summary>
    public static IEnumerable<FieldInfo> Fields(IEnumerable<Type> types, Type keptOnPurpose) =>
        types.Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !f.IsDefined(keptOnPurpose) && (!f.IsInitOnly || !CannotChange(f.FieldType)));

    public static bool CannotChange(Type type) => CannotChange(type, []);

    static bool CannotChange(Type type, HashSet<Type> seen)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || Unchanging.Contains(type) || typeof(Encoding).IsAssignableFrom(type)) return true;
        // A delegate's target and method are fixed once it is made.
        if (typeof(Delegate).IsAssignableFrom(type)) return true;
        if (Nullable.GetUnderlyingType(type) is { } inner) return CannotChange(inner, seen);
        if (type.IsGenericType && type.Namespace == typeof(ImmutableArray).Namespace || type.Namespace == typeof(FrozenSet).Namespace)
            return type.GetGenericArguments().All(a => CannotChange(a, seen));
        // Behind an interface or an open class any kind of object may sit; an array's items can always be set.
        if (type.IsArray || type.IsInterface || type.IsGenericParameter || (!type.IsValueType && !type.IsSealed)) return false;
        if (!seen.Add(type)) return true;
        // A readonly struct field cannot be changed through the field; a class needs every field readonly.
        return AllFields(type).All(f => (type.IsValueType || f.IsInitOnly) && CannotChange(f.FieldType, seen));
    }

    static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly)) yield return f;
    }
}

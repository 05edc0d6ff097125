/*
 * Guards the rule that static state in the game assembly must not leak from one world to the next.
 * Reflection gathers the mutable static fields, and their owners are compared with the list in
 * GameStatics.Resets. A field may opt out with ProcessWideAttribute, but must then give a reason.
 * The last test changes the listed fields inside one HeadlessHost, creates another, and reports
 * each field that kept its change.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Common;

public class GameStaticsTests
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Open generic definitions, matched against a field's own definition: List&lt;string&gt;
    /// counts because it is built from List&lt;&gt;. A readonly field is taken as mutable only if
    /// its type is built from one of these.
    /// </summary>
    static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(SortedDictionary<,>), typeof(SortedSet<>), typeof(LinkedList<>), typeof(ConditionalWeakTable<,>),
    ];

    [Fact]
    public void Every_static_mutable_field_of_the_game_is_on_the_list()
    {
        // Entries are matched by outermost type, so one entry also covers the fields of nested
        // classes. Whether each field is really reset is left to the last test.
        var owners = GameStatics.Resets.Select(r => r.Owner).ToHashSet();
        var missing = MutableStatics()
            .Where(f => !owners.Contains(Outermost(f.DeclaringType!)))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}");
        Assert.True(!missing.Any(), string.Join("\n", missing));
    }

    [Fact]
    public void Every_process_wide_field_says_why()
    {
        var unexplained = typeof(GameManager).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => f.GetCustomAttribute<ProcessWideAttribute>() is { } a && string.IsNullOrWhiteSpace(a.Why))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
        Assert.Empty(unexplained);
    }

    // Dirties every listed field it knows how to, then checks that the next world starts clean.
    [Fact]
    public void A_new_world_resets_every_listed_field()
    {
        var owners = GameStatics.Resets.Select(r => r.Owner).ToHashSet();
        var fields = MutableStatics().Where(f => owners.Contains(Outermost(f.DeclaringType!))).ToList();
        // For a readonly collection, Count is its size before the addition and Dirty is unused;
        // for an assignable field, Dirty is the value written and Count is unused.
        var dirtied = new List<(FieldInfo Field, object? Dirty, int Count)>();
        using (new HeadlessHost())
        {
            foreach (var f in fields)
            {
                var value = f.GetValue(null);
                // A readonly field cannot be given a new value, so the collection it holds is
                // grown by one element instead.
                if (f.IsInitOnly)
                {
                    if (value is null) continue;
                    int count = CountOf(value);
                    if (TryAddOne(value)) dirtied.Add((f, null, count));
                }
                else if (TryDirty(f.FieldType, value, out var dirty))
                {
                    f.SetValue(null, dirty);
                    dirtied.Add((f, dirty, 0));
                }
            }
        }
        Assert.NotEmpty(dirtied);
        using var next = new HeadlessHost();
        // A collection must be back at its earlier size, for example 0 after growing to 1. An
        // assignable field need only differ from the dirty value, as a reset may build a new
        // object.
        var kept = dirtied.Where(d => d.Field.IsInitOnly
                ? CountOf(d.Field.GetValue(null)!) != d.Count
                : Equals(d.Field.GetValue(null), d.Dirty))
            .Select(d => $"{d.Field.DeclaringType!.Name}.{d.Field.Name}");
        Assert.True(!kept.Any(), string.Join("\n", kept));
    }

    /// <summary>
    /// Leaves out generated types, open generics (whose static fields cannot be read without type
    /// arguments), constants, readonly fields of other types and fields marked process-wide.
    /// </summary>
    static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || IsMutableCollection(f.FieldType)) && !f.IsDefined(typeof(ProcessWideAttribute)));

    static bool IsMutableCollection(Type t) => t.IsGenericType && MutableCollections.Contains(t.GetGenericTypeDefinition());

    /// <summary>
    /// Climbs the nesting to the top: for A.B.C it returns A.
    /// </summary>
    static Type Outermost(Type t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// HashSet has no non-generic ICollection, so its Count is read by reflection;
    /// ConditionalWeakTable has no public Count and is enumerated.
    /// </summary>
    static int CountOf(object collection) => collection switch
    {
        System.Collections.ICollection c => c.Count,
        _ => collection.GetType().GetProperty("Count") is { } p ? (int)p.GetValue(collection)! : ((System.Collections.IEnumerable)collection).Cast<object>().Count(),
    };

    static bool TryAddOne(object collection)
    {
        var type = collection.GetType();
        var args = type.GetGenericArguments();
        // Parameter types must equal the generic arguments, which picks AddLast(T) over the
        // overload taking a node, and Add(key, value) for a dictionary.
        var add = type.GetMethods().FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" or "AddLast" && m.GetParameters().Length == args.Length
            && m.GetParameters().Select(p => p.ParameterType).SequenceEqual(args));
        if (add is null) return false;
        var values = args.Select(Sample).ToArray();
        // With no sample for some argument, such as an interface, the collection is left alone and
        // not counted as dirtied.
        if (values.Any(v => v is null)) return false;
        add.Invoke(collection, values);
        return true;
    }

    /// <summary>
    /// Makes a value that differs from the current one: true becomes false, 3 becomes 10, null text
    /// becomes "dirty". Structs other than those named give false, and so does a type without a
    /// sample.
    /// </summary>
    static bool TryDirty(Type type, object? value, out object? dirty)
    {
        dirty = null;
        if (type == typeof(bool)) dirty = !(bool)value!;
        else if (type == typeof(int)) dirty = (int)value! + 7;
        else if (type == typeof(float)) dirty = (float)value! + 7f;
        else if (type.IsEnum) dirty = Enum.ToObject(type, Convert.ToInt64(value) + 7);
        else if (type == typeof(string)) dirty = (string?)value + "dirty";
        else if (!type.IsValueType) dirty = Sample(type);
        return dirty is not null && !Equals(dirty, value);
    }

    // A stand-in value of a type: a no-op delegate, an empty array, or an object made without its constructor.
    static object? Sample(Type type)
    {
        if (type == typeof(string)) return "dirty";
        // TimeProvider is abstract, so without this case it would end at the null return below.
        if (type == typeof(TimeProvider)) return new FixedTimeProvider();
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // The array has one element, left at its default.
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsAbstract || type.IsInterface) return null;
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    sealed class FixedTimeProvider : TimeProvider;
}

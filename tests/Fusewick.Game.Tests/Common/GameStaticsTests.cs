/*
 * Uses reflection to hold the lists of static resets against the static fields that StaticState
 * finds in the game and engine assemblies. One test looks for fields whose owner is not listed,
 * and another changes the listed fields in one headless world, starts a second and looks for
 * values that survived. Dirty and its helpers invent a changed value for almost any field type and
 * return a check that tells whether the change is still there. The nested sample classes test the
 * finder itself, with fields it must report and fields it must pass over. The lists are matched by
 * outermost class, so a nested class is covered by the entry of the class around it.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Common;

/// <summary>The game's and the engine's lists of static state name every static field that holds some, and reset it.</summary>
public class GameStaticsTests
{
    public static TheoryData<string> Lists => new() { "game", "engine" };

    /// <summary>
    /// Any name other than "game" selects the engine, so a new entry in Lists needs its own case
    /// here.
    /// </summary>
    static (Assembly Assembly, IReadOnlyList<(Type Owner, Action Reset)> Resets) ListOf(string list) => list == "game"
        ? (typeof(GameManager).Assembly, GameStatics.Resets)
        : (typeof(World).Assembly, EngineStatics.Resets);

    static IEnumerable<FieldInfo> StateOf(Assembly assembly) => StaticState.Fields(assembly.GetTypes(), typeof(ProcessWideAttribute));

    static HashSet<Type> Owners(string list) => ListOf(list).Resets.Select(r => r.Owner).ToHashSet();

    [Theory, MemberData(nameof(Lists))]
    public void Every_static_field_that_holds_state_is_on_the_list(string list)
    {
        var owners = Owners(list);
        // Compares owners and not single fields: a listed class passes here even if its reset
        // forgets a field. The test that dirties the fields is the one that notices that.
        var missing = StateOf(ListOf(list).Assembly)
            .Where(f => !owners.Contains(Outermost(f.DeclaringType!)))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}").ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Theory, MemberData(nameof(Lists))]
    public void Every_process_wide_field_says_why(string list)
    {
        var unexplained = ListOf(list).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(StaticState.Statics))
            .Where(f => f.GetCustomAttribute<ProcessWideAttribute>() is { } a && string.IsNullOrWhiteSpace(a.Why))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
        Assert.Empty(unexplained);
    }

    // Dirties every listed field, then checks that the next world starts clean; a field it cannot
    // dirty fails too, as its reset could not be seen to work.
    [Theory, MemberData(nameof(Lists))]
    public void A_new_world_resets_every_listed_field(string list)
    {
        var owners = Owners(list);
        // Fields of unlisted owners are left out, as they already fail the test for missing ones.
        var fields = StateOf(ListOf(list).Assembly).Where(f => owners.Contains(Outermost(f.DeclaringType!))).ToList();
        var dirtied = new List<(FieldInfo Field, Func<bool> StillDirty)>();
        var unseen = new List<string>();
        // The values are changed while a first world is alive, and that world is disposed before
        // the second one starts.
        using (new HeadlessHost())
        {
            foreach (var declared in fields)
            {
                // A field of an open generic class can be neither read nor set, so a closed copy
                // takes its place from here on.
                var f = Closed(declared);
                // A field ends up in one of three groups: changed, harmlessly left alone because
                // it is a readonly empty array, or reported as unseen. Nothing is skipped
                // silently.
                if (f is not null && Dirty(f) is { } stillDirty) dirtied.Add((f, stillDirty));
                else if (f is null || !CannotChangeNow(f)) unseen.Add($"{declared.DeclaringType!.Name}.{declared.Name} ({declared.FieldType.Name})");
            }
        }
        Assert.True(unseen.Count == 0, "no way to dirty:\n" + string.Join("\n", unseen));
        // With nothing changed, the final check would pass without testing a single reset.
        Assert.NotEmpty(dirtied);
        using var next = new HeadlessHost();
        // Each check compares the field or container with what was put in, so it needs no
        // knowledge of the proper starting value.
        var kept = dirtied.Where(d => d.StillDirty()).Select(d => $"{d.Field.DeclaringType!.Name}.{d.Field.Name}").ToList();
        Assert.True(kept.Count == 0, string.Join("\n", kept));
    }

    /// <summary>Kinds of state a field may hold, each of which the guard has to see.</summary>
    public static TheoryData<Type, string> Kinds => new()
    {
        { typeof(Kept), nameof(Kept.ReadonlyArray) },
        { typeof(Kept), nameof(Kept.ReadonlyList) },
        { typeof(Kept), nameof(Kept.Builder) },
        { typeof(Kept), nameof(Kept.Concurrent) },
        { typeof(Kept), nameof(Kept.BehindAnInterface) },
        { typeof(Kept), nameof(Kept.SettableObject) },
        { typeof(Kept), nameof(Kept.Assignable) },
        { typeof(Kept), "<AutoProperty>k__BackingField" },
        { typeof(Generic<>), nameof(Generic<int>.Items) },
    };

    /// <summary>
    /// An auto-property is looked up by the name of its backing field, since that is the static
    /// field reflection returns.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void The_guard_sees_each_kind_of_state(Type owner, string field) =>
        Assert.Contains(field, StaticState.Fields([owner], typeof(ProcessWideAttribute)).Select(f => f.Name));

    [Fact]
    public void Fields_that_cannot_change_are_no_state()
    {
        var found = StaticState.Fields([typeof(Unchanging)], typeof(ProcessWideAttribute)).Select(f => f.Name);
        Assert.Empty(found);
    }

#pragma warning disable CS0649, CS0169, IDE0044, IDE0051, CA1823
    /// <summary>
    /// Readonly protects only the reference, so contents that can change still count as state. That
    /// holds behind a read-only interface too, because the object there may be an array.
    /// </summary>
    static class Kept
    {
        public static readonly int[] ReadonlyArray = [1];
        public static readonly List<int> ReadonlyList = [];
        public static readonly StringBuilder Builder = new();
        public static readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> Concurrent = new();
        public static readonly IReadOnlyList<int> BehindAnInterface = [1];
        public static readonly Settable SettableObject = new();
        public static int Assignable;
        public static int AutoProperty { get; set; }
    }

    /// <summary>
    /// Passed to the finder as an open type. The int in the table of kinds serves only to write the
    /// field's name.
    /// </summary>
    static class Generic<T>
    {
        public static readonly List<T> Items = [];
    }

    /// <summary>
    /// One assignable field is enough to make a readonly reference to this class count as state.
    /// </summary>
    sealed class Settable
    {
        public int Value;
    }

    /// <summary>
    /// None of these can change after start-up except Table, whose elements can. It is passed over
    /// only because of its attribute.
    /// </summary>
    static class Unchanging
    {
        public const int Constant = 1;
        public static readonly int Number = 1;
        public static readonly string Text = "";
        public static readonly Action Callback = () => { };
        public static readonly System.Numerics.Vector3 Point = default;
        public static readonly Fixed Record = new(1);
        public static readonly System.Collections.Immutable.ImmutableArray<int> Frozen = [];
        [ProcessWide("a test table")] public static readonly int[] Table = [1];
    }

    /// <summary>
    /// Its one property is init-only, so a shared instance cannot change.
    /// </summary>
    sealed record Fixed(int Value);
#pragma warning restore CS0649, CS0169, IDE0044, IDE0051, CA1823

    static Type Outermost(Type t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    // A static of a generic class is checked on one closed copy of it.
    static FieldInfo? Closed(FieldInfo f)
    {
        // Every type parameter is replaced by object. Where a constraint forbids that, such as
        // "where T : struct", MakeGenericType throws and the null result makes the caller report
        // the field.
        var type = f.DeclaringType!;
        if (!type.ContainsGenericParameters) return f;
        try { return type.MakeGenericType(type.GetGenericArguments().Select(_ => typeof(object)).ToArray()).GetField(f.Name, StaticState.Statics); }
        catch (ArgumentException) { return null; }
    }

    // An empty readonly array holds nothing that could change.
    static bool CannotChangeNow(FieldInfo f) => f.IsInitOnly && f.GetValue(null) is Array { Length: 0 };

    /// <summary>Makes the field's value differ from what a new world gives it; returns how to see it still differs.</summary>
    static Func<bool>? Dirty(FieldInfo f)
    {
        // Tries to replace the value first and falls back to changing its contents. A readonly
        // field can only take the second way, and one that holds null offers neither, so the
        // result is null.
        var value = f.GetValue(null);
        if (!f.IsInitOnly && Different(f.FieldType, value) is (true, var dirty))
        {
            f.SetValue(null, dirty);
            // Reads the field again on each call, so it sees a replacement made by the reset.
            return () => Equals(f.GetValue(null), dirty);
        }
        return value is null ? null : Fill(value);
    }

    /// <summary>Puts something into a container that a reset must empty or put back.</summary>
    static Func<bool>? Fill(object container)
    {
        switch (container)
        {
            case StringBuilder builder:
                builder.Append("dirty");
                // An empty builder now has length 5, and a reset that clears it brings that back
                // to 0.
                int length = builder.Length;
                return () => builder.Length == length;
            // Only element 0 is changed, so a reset has to write the old element back into the
            // same array.
            case Array { Length: > 0 } array:
                if (Different(array.GetType().GetElementType()!, array.GetValue(0)) is not (true, var item)) return null;
                array.SetValue(item, 0);
                return () => Equals(array.GetValue(0), item);
        }
        var type = container.GetType();
        var args = type.IsGenericType ? type.GetGenericArguments() : [];
        // The parameters must equal the type arguments exactly, which picks Add(T) on a list and
        // Add(TKey, TValue) on a dictionary and skips other overloads.
        var add = type.GetMethods().FirstOrDefault(m => m.Name is "Add" or "TryAdd" or "Enqueue" or "Push" or "AddLast"
            && m.GetParameters().Select(p => p.ParameterType).SequenceEqual(args));
        // A type without type arguments would match an Add that takes no parameters, so it is
        // turned away here.
        if (add is null || args.Length == 0) return null;
        // A list of an abstract kind takes a null item; a key needs a real one.
        var values = args.Select((a, i) => Different(a, null) is (true, var v) ? v : i == 0 && args.Length > 1 || a.IsValueType ? Missing : null).ToArray();
        // A Dictionary<string, int> gets the key "dirty" and the value 7. If no usable key or
        // struct value can be made, the container counts as one that cannot be changed.
        if (values.Contains(Missing)) return null;
        int count = CountOf(container);
        add.Invoke(container, values);
        // The count from before the addition is the clean state, so a reset must restore that
        // number of items.
        return () => CountOf(container) != count;
    }

    static int CountOf(object collection) => collection switch
    {
        System.Collections.ICollection c => c.Count,
        _ => collection.GetType().GetProperty("Count") is { } p ? (int)p.GetValue(collection)! : ((System.Collections.IEnumerable)collection).Cast<object>().Count(),
    };

    /// <summary>A value of the type unequal to <paramref name="current"/>, if one can be made.</summary>
    static (bool Made, object? Value) Different(Type type, object? current)
    {
        // The order of the arms matters. Bool and char are primitives too and must come before the
        // numeric arm, and a nullable type is also a value type and must come before the struct
        // arm. A number becomes 7, or 3 if it was 7 already. An int? that is null becomes 7, and
        // one with a value becomes null.
        object? made = type switch
        {
            _ when type == typeof(bool) => !(bool)current!,
            _ when type == typeof(char) => (char)current! == 'x' ? 'y' : 'x',
            _ when type == typeof(string) => current + "dirty",
            _ when type.IsEnum => Enum.ToObject(type, Convert.ToInt64(current) + 7),
            _ when type.IsPrimitive || type == typeof(decimal) => Convert.ChangeType(Convert.ToDouble(current) == 7 ? 3 : 7, type),
            _ when Nullable.GetUnderlyingType(type) is { } inner => current is null ? Different(inner, Activator.CreateInstance(inner)).Value : null,
            _ when type.IsValueType => OtherStruct(type, current),
            _ => Sample(type),
        };
        // Null is a valid result only where the type can hold it and the current value is not
        // null. For a plain struct, null means that no other value could be made.
        bool ok = !Equals(made, current) && (made is not null || (!type.IsValueType && current is not null) || Nullable.GetUnderlyingType(type) is not null);
        return (ok, made);
    }

    /// <summary>
    /// Returns the default value if the current one differs from it, otherwise a default with one
    /// field changed: (1, 2, 3) gives a zero vector, and a zero vector gets one component set to 7.
    /// </summary>
    static object? OtherStruct(Type type, object? current)
    {
        // Kept as an object because SetValue has to write into the box. On an unboxed struct it
        // would change a copy.
        var box = Activator.CreateInstance(type)!;
        if (!Equals(box, current)) return box;
        var field = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).FirstOrDefault();
        if (field is null || Different(field.FieldType, field.GetValue(box)) is not (true, var value)) return null;
        field.SetValue(box, value);
        return box;
    }

    // A stand-in object of a type: a no-op delegate, an empty array, a new or an uninitialised object of it or of a type behind it.
    static object? Sample(Type type)
    {
        // Handled before the search for an implementing type, so the result does not depend on
        // which provider that search would meet first.
        if (type == typeof(TimeProvider)) return new FixedTimeProvider();
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // The body is the default of the return type, so the delegate fits any signature and
            // does nothing when called.
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // One element of the default value, which makes it a new object unequal to any array the
        // field held.
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsAbstract || type.IsInterface)
        {
            // Behind an interface, any object of the game that implements it will do.
            var made = typeof(GameManager).Assembly.GetTypes().Concat(type.Assembly.GetTypes()).FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters);
            // The type found is concrete, so the recursion goes only one step deeper.
            return made is null ? null : Sample(made);
        }
        // Without a parameterless constructor the object is made with no constructor run, so its
        // fields are all default. It serves only to be stored and compared, and its members should
        // not be called.
        return type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(type) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Marks an argument for which no value could be made. Null cannot do this, since null is
    /// itself a valid item for some lists.
    /// </summary>
    static readonly object Missing = new();

    /// <summary>
    /// Overrides nothing: only its being another object than the field's current provider counts.
    /// </summary>
    sealed class FixedTimeProvider : TimeProvider;
}

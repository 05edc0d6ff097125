/*
 * Copying takes two passes over an object tree. CopyTree first builds the new objects and
 * components and records each original with its copy in a map; Remap then goes through the copied
 * components' fields and swaps in the copies. The passes can't be merged, because a field may
 * point at an object that is copied later. Parenting, pose, registration and activation follow, so
 * lifecycle code meets only a finished copy. How each component type is copied is worked out by
 * Plan and cached across worlds.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Fusewick.Engine;

/// <summary>
/// Instantiate: a deep copy of an object tree. Component fields are copied one by one;
/// references into the copied tree point at the copies, other references stay shared.
/// Arrays, lists, dictionaries and sets are copied so the copy never mutates the original's
/// collections; a plain class value is shared unless its field says
/// <see cref="CopiedPerInstanceAttribute"/>; event subscriptions (delegates and canvas events)
/// are not carried over.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// A field that fits none of these gets no plan entry and keeps what the shallow copy gave it:
    /// an int its value, a plain concrete class the shared instance.
    /// </summary>
    enum FieldKind { Reference, Array, List, Dictionary, Set, PerInstance, Delegate, CanvasEvent }

    [ProcessWide("how each type is copied, worked out once")]
    static readonly Dictionary<Type, (FieldInfo field, FieldKind kind)[]> plans = new();
    [ProcessWide("guards the copy plans")]
    static readonly object gate = new();

    /// <summary>
    /// Given a component, this copies the whole tree of its object and returns the matching
    /// component of the copy, found through the map. Needs a current world, even when the copy ends
    /// up as a template.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object");
        var world = World.Require();
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}"),
        };

        // Keyed by identity, so an equality defined by an object's type can't merge two originals
        // into one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var rootCopy = CopyTree(source, world, map);
        // Transforms are left out because CopyTree has already given them their pose and links.
        foreach (var kv in map)
            if (kv.Value is Component cc && cc is not Transform) Remap(cc, map);

        var t = rootCopy.Transform;
        if (parent is not null)
        {
            t.SetParentRaw(parent);
            // A copy placed under a template becomes one itself, with all its children, and so
            // skips the registration and activation below.
            if (parent.GameObject.IsTemplate) MarkTemplate(rootCopy);
        }
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        if (!rootCopy.IsTemplate)
        {
            // Must come after parenting: World.Register gives the target scene to an object
            // without a parent, which a child copy would otherwise receive too.
            RegisterTree(rootCopy, world);
            if (rootCopy.ActiveInHierarchy) world.Lifecycle.OnHierarchyActiveChanged(rootCopy, true);
        }
        return (T)map[original];
    }

    /// <summary>
    /// Destroyed components and children are skipped and never enter the map, so a field that
    /// pointed at one still points at the original afterwards.
    /// </summary>
    static GameObject CopyTree(GameObject src, World world, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(src.Name, world, template: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf) copy.SetActiveRaw(false);
        copy.Transform.CopyPoseFrom(src.Transform);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Until Remap runs, the collection fields of this copy are the original's own
            // instances, so nothing may change them before then.
            var cc = c.ShallowCopy();
            cc.ResetAfterClone();
            cc.Rebind(copy);
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child.GameObject, world, map);
            childCopy.Transform.SetParentRaw(copy.Transform);
        }
        return copy;
    }

    /// <summary>
    /// Parent before children, so the world's creation order lists an object ahead of its
    /// descendants.
    /// </summary>
    static void RegisterTree(GameObject go, World world)
    {
        go.IsTemplate = false;
        world.Register(go);
        foreach (var c in go.Transform.Children) RegisterTree(c.GameObject, world);
    }

    static void MarkTemplate(GameObject go)
    {
        go.IsTemplate = true;
        foreach (var c in go.Transform.Children) MarkTemplate(c.GameObject);
    }

    /// <summary>
    /// Values are read from the copy, which still shares them with the original, and replacements
    /// are written only to the copy. A null field stays null.
    /// </summary>
    static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var (field, kind) in Plan(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            switch (kind)
            {
                // Kept, the delegate would make the copy call the original's subscribers.
                case FieldKind.Delegate:
                    field.SetValue(copy, null);
                    break;
                // A fresh event rather than null, so code that expects one to be there still works
                // on the copy.
                case FieldKind.CanvasEvent:
                    field.SetValue(copy, Activator.CreateInstance(field.FieldType));
                    break;
                case FieldKind.Reference:
                    if (value is EngineObject eo && map.TryGetValue(eo, out var mapped)) field.SetValue(copy, mapped);
                    break;
                case FieldKind.Array:
                {
                    // With a child A inside the tree and B outside it, [A, B, null] becomes [copy
                    // of A, B, null].
                    var arr = (Array)((Array)value).Clone();
                    for (int i = 0; i < arr.Length; i++)
                        if (arr.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) arr.SetValue(m, i);
                    field.SetValue(copy, arr);
                    break;
                }
                case FieldKind.List:
                {
                    var list = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in (IList)value) list.Add(Mapped(item, map));
                    field.SetValue(copy, list);
                    break;
                }
                case FieldKind.Dictionary:
                {
                    var source = (IDictionary)value;
                    // The comparer is carried over so that lookups match as before, for example
                    // when string keys ignore case. Keys are mapped as well as values.
                    var comparer = value.GetType().GetProperty("Comparer")!.GetValue(value);
                    var dict = (IDictionary)Activator.CreateInstance(value.GetType(), comparer)!;
                    foreach (DictionaryEntry entry in source)
                        dict[Mapped(entry.Key, map)!] = Mapped(entry.Value, map);
                    field.SetValue(copy, dict);
                    break;
                }
                case FieldKind.Set:
                {
                    var type = value.GetType();
                    var comparer = type.GetProperty("Comparer")!.GetValue(value);
                    var set = Activator.CreateInstance(type, comparer)!;
                    // HashSet has no non-generic interface with an Add, hence the call by
                    // reflection.
                    var add = type.GetMethod("Add")!;
                    foreach (var item in (IEnumerable)value) add.Invoke(set, [Mapped(item, map)]);
                    field.SetValue(copy, set);
                    break;
                }
                case FieldKind.PerInstance:
                    field.SetValue(copy, CopyPerInstance(value, map));
                    break;
            }
        }
    }

    static (FieldInfo, FieldKind)[] Plan(Type type)
    {
        lock (gate)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<(FieldInfo, FieldKind)>();
            // Reflection doesn't return a base class's private fields, so each level is asked for
            // its own. Stopping at Component and Behaviour leaves the engine's fields to
            // ResetAfterClone and Rebind.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // The first match wins, so order matters: a list marked CopiedPerInstance is
                    // still copied as a list, while a marked field of an interface type is copied
                    // per instance instead of being treated as a reference. The last test takes
                    // types that could hold an engine object; Remap checks the actual value.
                    if (typeof(Delegate).IsAssignableFrom(ft)) list.Add((f, FieldKind.Delegate));
                    else if (ft == typeof(Canvas.CanvasEvent) || IsGeneric(ft, typeof(Canvas.CanvasEvent<>))) list.Add((f, FieldKind.CanvasEvent));
                    else if (ft.IsArray) list.Add((f, FieldKind.Array));
                    else if (IsList(ft)) list.Add((f, FieldKind.List));
                    else if (IsGeneric(ft, typeof(Dictionary<,>))) list.Add((f, FieldKind.Dictionary));
                    else if (IsGeneric(ft, typeof(HashSet<>))) list.Add((f, FieldKind.Set));
                    else if (f.IsDefined(typeof(CopiedPerInstanceAttribute))) list.Add((f, FieldKind.PerInstance));
                    else if (!ft.IsValueType && (typeof(EngineObject).IsAssignableFrom(ft) || ft == typeof(object) || ft.IsInterface || ft.IsAbstract))
                        list.Add((f, FieldKind.Reference));
                }
            }
            plan = list.ToArray();
            plans[type] = plan;
            return plan;
        }
    }

    static bool IsList(Type t) => IsGeneric(t, typeof(List<>));

    /// <summary>
    /// Matches the exact generic type: List&lt;int&gt; passes, a class derived from it does not.
    /// IsGenericType goes first because GetGenericTypeDefinition throws on other types.
    /// </summary>
    static bool IsGeneric(Type t, Type definition) => t.IsGenericType && t.GetGenericTypeDefinition() == definition;

    static object? Mapped(object? item, Dictionary<EngineObject, EngineObject> map)
        => item is EngineObject e && map.TryGetValue(e, out var m) ? m : item;

    // The value's own references into the copied tree follow the copy, one level deep.
    static object CopyPerInstance(object value, Dictionary<EngineObject, EngineObject> map)
    {
        // Collections inside the value stay shared with the original. A struct arrives boxed, so
        // the writes below land in the boxed copy that is returned.
        var copy = MemberwiseCopy.Invoke(value, null)!;
        for (var t = value.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetValue(copy) is EngineObject e && map.TryGetValue(e, out var m)) f.SetValue(copy, m);
        return copy;
    }

    [ProcessWide("a method handle")]
    static readonly MethodInfo MemberwiseCopy =
        typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!;
}

/*
 * Builds the tree of named objects that carry components, and searches it. Constructors attach a
 * Transform first and then either register the object with the world or leave it a template
 * outside it. Changes that matter to callbacks, such as an added component or a switch of
 * activity, are passed on to the world's Lifecycle, which may run game code before the call
 * returns. Component searches walk the Transform links, while the static finds go through the
 * world's live objects.
 */
namespace Fusewick.Engine;

/// <summary>A node of the world: a name, a layer, a tag, an active flag and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal World? world;
    internal Scene? scene;
    internal int worldSlot = -1;
    int layer;
    bool activeSelf = true;

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Template objects (prefabs) never run callbacks and are not found by searches.</summary>
    public bool IsTemplate { get; internal set; }

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        var w = World.Require();
        world = w;
        // A child of a template becomes a template too: it is linked directly and not registered
        // with the world.
        if (parent is not null && parent.GameObject.IsTemplate)
        {
            IsTemplate = true;
            Transform.SetParentRaw(parent);
        }
        else
        {
            w.Register(this);
            if (parent is not null) Transform.SetParent(parent, false);
        }
    }

    /// <summary>Makes a root that is a template: copied by Instantiate, never alive itself.</summary>
    public static GameObject CreateTemplate(string name) => new(name, World.Require(), template: true);

    /// <summary>
    /// Does not register the object, whatever the template flag says, and takes the world from the
    /// caller.
    /// </summary>
    internal GameObject(string name, World w, bool template)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        world = w;
        IsTemplate = template;
    }

    /// <summary>
    /// The root's field decides; a scene value held by a child is not looked at.
    /// </summary>
    public Scene? Scene => Transform.Root.GameObject.scene;

    public int Layer
    {
        get => layer;
        // Out-of-range values are pulled in rather than refused: 40 becomes 31 and -1 becomes 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            // One switched-off ancestor is enough: a child whose own flag is on still reports
            // false under an inactive parent.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Activity is compared before and after the change. Under an inactive parent both are
        // false, so just the flag changes and the callbacks wait until the parent is switched on.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) world?.Lifecycle.OnHierarchyActiveChanged(this, nowActive);
    }

    /// <summary>
    /// Changes the flag without telling Lifecycle, so no enable or disable callbacks follow.
    /// </summary>
    internal void SetActiveRaw(bool value) => activeSelf = value;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        // On an active object Awake and OnEnable run inside this call, so whatever the caller sets
        // on the returned component comes after them. Start waits for the next RunStarts.
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its own.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type} is not a component type");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // Attached and listed before Lifecycle hears of it, so Awake can use GameObject and find
        // the component through GetComponent.
        c.Attach(this);
        components.Add(c);
        if (!IsTemplate) world?.Lifecycle.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Components are tested in the order they were added, so the earliest match wins. T may be
        // a base class or an interface.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Searches depth first: own components, then each child's whole subtree in turn. An
        // inactive object ends its branch, since everything below it is inactive as well.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // The same depth-first order as the single search, with one list handed down so the
        // recursion makes no arrays of its own.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Goes on upwards instead of stopping: an object that is switched off may still have
            // an active parent that holds the component.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name; a path "a/b" walks from a root named a.</summary>
    public static GameObject? Find(string name)
    {
        var w = World.Require();
        if (name.Contains('/'))
        {
            // Splits at the first slash only: "a/b/c" gives the root name "a" and the path "b/c"
            // for Transform.Find. Roots may share a name, so when one lacks the path the next is
            // tried.
            var parts = name.Split('/', 2);
            foreach (var go in w.LiveObjects())
                if (go.Transform.Parent is null && go.Name == parts[0] && go.ActiveInHierarchy)
                {
                    var t = go.Transform.Find(parts[1]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        // A plain name matches at any depth, and the first active match in the world's order is
        // returned.
        foreach (var go in w.LiveObjects())
            if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in World.Require().LiveObjects())
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }
}

/*
 * Groups actions into maps and maps into an asset, so that whole sets can be looked up by name and
 * switched together. Names ignore case and are unique within their owner, because the add methods
 * search with the find methods before adding. Enable and Disable pass down from asset to map to
 * action, and each action does the actual work with the input system.
 */
namespace Fusewick.Engine;

/// <summary>A named group of actions switched on and off together.</summary>
public sealed class InputActionMap
{
    readonly List<InputAction> actions = new();

    public InputActionMap(string name) => Name = name;

    public string Name { get; }
    public InputActionAsset? Asset { get; internal set; }
    public IReadOnlyList<InputAction> Actions => actions;
    /// <summary>
    /// True only when every action is on; an empty map counts as off, though All alone would say
    /// true.
    /// </summary>
    public bool Enabled => actions.Count > 0 && actions.All(a => a.Enabled);

    /// <summary>
    /// The new action starts disabled even if the map is on, so Enabled turns false until Enable is
    /// called again.
    /// </summary>
    public InputAction AddAction(string name, InputActionType type = InputActionType.Button, params string[] bindingPaths)
    {
        if (FindAction(name) is not null) throw new ArgumentException($"Map '{Name}' already has an action '{name}'", nameof(name));
        var action = new InputAction(name, type, bindingPaths) { Map = this };
        actions.Add(action);
        return action;
    }

    /// <summary>The action of that name (case-insensitive), or null; with <paramref name="throwIfNotFound"/> a missing one is an error.</summary>
    public InputAction? FindAction(string name, bool throwIfNotFound = false)
    {
        foreach (var a in actions)
            if (string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase)) return a;
        if (throwIfNotFound) throw new ArgumentException($"No action '{name}' in map '{Name}'", nameof(name));
        return null;
    }

    public InputAction this[string name] => FindAction(name, throwIfNotFound: true)!;

    public void Enable()
    {
        // Actions already on return at once and keep their state, so repeating the call is
        // harmless.
        foreach (var a in actions) a.Enable();
    }

    public void Disable()
    {
        // Held actions raise Canceled inside this loop over the live list, so those callbacks must
        // not add actions to this map.
        foreach (var a in actions) a.Disable();
    }

    public override string ToString() => Name;
}

/// <summary>A set of action maps, like one input definition.</summary>
public sealed class InputActionAsset
{
    readonly List<InputActionMap> maps = new();

    public InputActionAsset(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputActionMap> ActionMaps => maps;

    public InputActionMap AddActionMap(string name)
    {
        if (FindActionMap(name) is not null) throw new ArgumentException($"'{Name}' already has a map '{name}'", nameof(name));
        var map = new InputActionMap(name) { Asset = this };
        maps.Add(map);
        return map;
    }

    public InputActionMap? FindActionMap(string name, bool throwIfNotFound = false)
    {
        foreach (var m in maps)
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        if (throwIfNotFound) throw new ArgumentException($"No action map '{name}' in '{Name}'", nameof(name));
        return null;
    }

    /// <summary>Finds "Map/Action", or an action name in any map.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        // The first slash splits the path: "Player/Jump" looks for Jump in the map Player only,
        // with no fallback to other maps.
        var slash = nameOrPath.IndexOf('/');
        InputAction? found = null;
        if (slash >= 0)
        {
            found = FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        }
        else
        {
            // Maps are searched in the order they were added, so for a name used in several maps
            // the earliest one wins.
            foreach (var m in maps)
                if ((found = m.FindAction(nameOrPath)) is not null) break;
        }
        if (found is null && throwIfNotFound) throw new ArgumentException($"No action '{nameOrPath}' in '{Name}'", nameof(nameOrPath));
        return found;
    }

    /// <summary>
    /// Evaluated lazily, so actions added later show up in a later enumeration.
    /// </summary>
    public IEnumerable<InputAction> AllActions => maps.SelectMany(m => m.Actions);

    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }
}

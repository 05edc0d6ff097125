namespace Fusewick.Engine;

/// <summary>A move from one state to another when a trigger is set, optionally only once the state has played through.</summary>
public sealed record AnimatorTransition(string Trigger, string Destination, bool WaitForEnd = false);

/// <summary>A named state of a layer: the clip it plays, its speed and its way out.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    public List<AnimatorTransition> Transitions { get; } = new();
    /// <summary>The state a clip that does not loop goes on to when it ends, or none to hold its last pose.</summary>
    public string? Next { get; set; }

    public AnimatorState OnTrigger(string trigger, string destination, bool waitForEnd = false)
    {
        Transitions.Add(new AnimatorTransition(trigger, destination, waitForEnd));
        return this;
    }
}

public sealed class AnimatorLayer
{
    readonly List<AnimatorState> states = new();

    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    /// <summary>The state the layer starts in; the first added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) is not null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(name, clip);
        states.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }
}

/// <summary>The layers of named states an animator plays; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        layers.Add(layer);
        return layer;
    }

    /// <summary>Layer 0, made when missing.</summary>
    public AnimatorLayer BaseLayer => layers.Count > 0 ? layers[0] : AddLayer("Base Layer");
}

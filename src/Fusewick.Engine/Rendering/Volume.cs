namespace Fusewick.Engine;

/// <summary>A post-process value that a volume component either overrides or leaves alone.</summary>
public abstract class VolumeParameter
{
    public bool OverrideState { get; set; }
}

/// <summary>A typed post-process value; by default a component's values override.</summary>
public class VolumeParameter<T> : VolumeParameter where T : struct
{
    public VolumeParameter(T value, bool overrideState = true)
    {
        Value = value;
        OverrideState = overrideState;
    }

    public T Value { get; set; }

    public static implicit operator T(VolumeParameter<T> p) => p.Value;
}

public sealed class FloatParameter(float value, bool overrideState = true) : VolumeParameter<float>(value, overrideState);

public sealed class ColorParameter(Color value, bool overrideState = true) : VolumeParameter<Color>(value, overrideState);

/// <summary>One effect's settings inside a profile; <see cref="Active"/> switches it.</summary>
public abstract class VolumeComponent
{
    public bool Active { get; set; } = true;

    /// <summary>Whether the effect should run: active unless a component says more.</summary>
    public virtual bool IsActive() => Active;
}

/// <summary>A set of effect settings, one component per type.</summary>
public sealed class VolumeProfile
{
    readonly List<VolumeComponent> components = new();

    public IReadOnlyList<VolumeComponent> Components => components;

    public T Add<T>() where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var component = new T();
        components.Add(component);
        return component;
    }

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c is T t)
            {
                component = t;
                return true;
            }
        component = null!;
        return false;
    }

    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);

    public bool Remove<T>() where T : VolumeComponent => components.RemoveAll(c => c is T) > 0;
}

/// <summary>A post-process volume in the scene; global volumes apply to every camera.</summary>
public sealed class Volume : Behaviour
{
    public VolumeProfile Profile { get; set; } = new();
    public bool IsGlobal { get; set; } = true;
    public float Weight { get; set; } = 1f;
    /// <summary>Higher priorities win when several volumes carry the same component.</summary>
    public float Priority { get; set; }

    public bool IsApplied => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.IsTemplate && Weight > 0f;

    /// <summary>
    /// The component of that type the running world applies now: taken from the applied volume
    /// of highest priority whose profile has one; null when none does.
    /// </summary>
    public static T? Stack<T>() where T : VolumeComponent
    {
        Volume? best = null;
        T? found = null;
        foreach (var v in World.Current.EnumerateObjects<Volume>(includeInactive: false))
        {
            if (!v.IsApplied || !v.Profile.TryGet<T>(out var c)) continue;
            if (best is null || v.Priority > best.Priority)
            {
                best = v;
                found = c;
            }
        }
        return found;
    }
}

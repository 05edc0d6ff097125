using Fusewick.Engine;

namespace Tandrel;

/// <summary>
/// The base of every registered control: registers when created, posts its let-go value when
/// disabled or destroyed, and posts through the registry.
/// </summary>
public abstract class InputBase : Behaviour, IInputBase
{
    public override string ToString() => base.ToString() + ", InputKey: " + InputKey;

    protected sealed override void Awake()
    {
        if (Registers) InputCtrl.Register(this);
        OnAwake();
    }

    /// <summary>False for a control that only feeds child controls and is never looked up itself.</summary>
    protected virtual bool Registers => true;

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    public virtual bool Invalid => this == null;

    public abstract string InputKey { get; set; }

    /// <summary>Creation work of a control, after it registered.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Posts the control's let-go value.</summary>
    public abstract void Release();

    /// <summary>The object heading the control's group: the nearest one marked as a root, else its own.</summary>
    public GameObject Root
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<RootMark>() is not null) return t.GameObject;
            return GameObject;
        }
    }

    protected void PostValue(InputState state, object? value) => InputCtrl.Update(this, state, value);
}

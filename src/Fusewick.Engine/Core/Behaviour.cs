/*
 * Gives components their overridable callbacks and the run state that Lifecycle keeps on them.
 * Lifecycle calls the Invoke methods and sets the internal flags; the Enabled setter reports back
 * to it when a change should have an effect now. Routines are started and stopped through the
 * world's Routines, with the behaviour as their owner.
 */
using System.Collections;

namespace Fusewick.Engine;

/// <summary>A component with an enabled flag, per-frame callbacks and routines.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool enableActive;   // OnEnable ran and OnDisable has not
    internal bool started;
    /// <summary>
    /// True while waiting in Lifecycle's start queue, so switching off and on again does not queue
    /// it twice.
    /// </summary>
    internal bool startQueued;
    /// <summary>
    /// Order of awakening; it breaks ties between behaviours of equal execution order.
    /// </summary>
    internal int registrationIndex;
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed) return;
            var go = GameObject;
            // Before Awake or on a template just the flag changes; Lifecycle reads it later, when
            // the component is awoken.
            if (go.IsTemplate || !awoken) return;
            if (go.ActiveInHierarchy) go.world?.Lifecycle.OnBehaviourEnabledChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && enableActive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal override void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal override void InvokeDestroy() => OnDestroy();

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The copy carries the source's run state. Left as it is, it could miss OnEnable and
        // Start, and it would share the source's routine list.
        enableActive = false;
        started = false;
        startQueued = false;
        routines = null;
    }

    /// <summary>Runs the routine synchronously up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var w = GameObject.world ?? World.Require();
        return w.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        (GameObject.world ?? World.Require()).Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        // Walks a copy, so the list may change while routines are being stopped.
        foreach (var r in routines.ToArray()) (GameObject.world ?? World.Require()).Routines.Stop(r);
        routines.Clear();
    }

    /// <summary>Calls a method of this behaviour after a delay in scaled seconds.</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(InvokeAfter(action, delay));

    static IEnumerator InvokeAfter(Action action, float delay)
    {
        // The first step ends here even with a delay of 0, so the action does not run inside
        // Invoke itself.
        yield return new WaitForSeconds(delay);
        action();
    }
}

/*
 * Turns each frame's input state into named actions that game code can poll or subscribe to.
 * Enable ties an action to the running InputSystem and registers it; Evaluate then takes one
 * frame's InputState, reads the bindings as buttons or as a vector, and updates the stored value,
 * the frame stamps and the phase. Changes go out through Raise, which hands the callbacks an
 * InputActionContext holding the value at that moment. A callback may disable the action in the
 * middle of an evaluation, so the evaluating methods look at actuated or Enabled again after
 * raising.
 */
using System.Numerics;

namespace Fusewick.Engine;

public enum InputActionType
{
    /// <summary>Pressed/released: Started and Performed on press, Canceled on release.</summary>
    Button,
    /// <summary>A continuous value: Started when it leaves zero, Performed on each change, Canceled back at zero.</summary>
    Value,
    /// <summary>Performed on every change, nothing else.</summary>
    PassThrough,
}

/// <summary>
/// Canceled is momentary: it holds while the callbacks run, then the action moves on to Waiting or
/// Disabled.
/// </summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>A named action fed by one or more controls; it raises its callbacks at the start of a frame.</summary>
public sealed class InputAction
{
    readonly List<InputControl> bindings = new();
    /// <summary>
    /// Kept after Disable, so that a release caused by Disable can still be polled in that frame;
    /// Drop clears it.
    /// </summary>
    InputSystem? system;
    /// <summary>
    /// Whether the action is held. Disable and Drop clear it, which is how an evaluation in
    /// progress learns that a callback stopped the action.
    /// </summary>
    bool actuated;
    bool heldAtEnable;
    /// <summary>
    /// Stamps of the last press, release and perform, with -1 for not yet. Polling compares them
    /// with the system's FrameCount, so an answer expires when the count moves on and nothing has
    /// to be reset.
    /// </summary>
    int pressedFrame = -1, releasedFrame = -1, performedFrame = -1;
    float buttonValue;
    Vector2 vectorValue;

    public InputAction(string name, InputActionType type = InputActionType.Button, params string[] bindingPaths)
    {
        Name = name;
        Type = type;
        foreach (var path in bindingPaths) AddBinding(path);
    }

    public string Name { get; }
    public InputActionType Type { get; }
    public InputActionMap? Map { get; internal set; }
    public IReadOnlyList<InputControl> Bindings => bindings;
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;
    public bool Enabled => Phase != InputActionPhase.Disabled;
    /// <summary>The control that last changed the action.</summary>
    public InputControl? ActiveControl { get; private set; }

    public event Action<InputActionContext>? Started;
    public event Action<InputActionContext>? Performed;
    public event Action<InputActionContext>? Canceled;

    public InputAction AddBinding(string path) => AddBinding(InputControl.Parse(path));

    public InputAction AddBinding(InputControl control)
    {
        bindings.Add(control);
        return this;
    }

    public void Enable()
    {
        if (Enabled) return;
        // Throws before the phase changes, so a failed Enable leaves the action disabled.
        system = InputSystem.Current ?? throw new InvalidOperationException($"No input system is running to enable '{Name}'");
        Phase = InputActionPhase.Waiting;
        actuated = false;
        // A button already held when the action wakes up is ignored until it is let go.
        heldAtEnable = Type == InputActionType.Button && bindings.Any(b => b.IsButton && b.IsDown(system.Frame));
        system.Register(this);
    }

    /// <summary>Stops the action; one that is held raises Canceled first.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        // Read before anything changes. An action disabled from its own Canceled callback is in
        // phase Canceled here, so Canceled is not raised a second time.
        var wasActive = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        system?.Unregister(this);
        if (wasActive)
        {
            releasedFrame = system?.FrameCount ?? releasedFrame;
            // Zeroed before raising, so the Canceled callbacks read a released value.
            buttonValue = 0f;
            vectorValue = Vector2.Zero;
            Raise(Canceled, InputActionPhase.Canceled, ActiveControl);
        }
        actuated = false;
        // Set after the callbacks because Raise has just put the phase at Canceled. Until this
        // line Enabled is still true, so an Enable call from a Canceled callback does nothing.
        Phase = InputActionPhase.Disabled;
    }

    /// <summary>Leaves a world that is ending: disabled, without calling anyone back.</summary>
    internal void Drop()
    {
        // Without a system the frame polls (WasPressedThisFrame, WasReleasedThisFrame, Triggered)
        // answer false whatever the stamps hold.
        system = null;
        actuated = false;
        heldAtEnable = false;
        buttonValue = 0f;
        vectorValue = Vector2.Zero;
        Phase = InputActionPhase.Disabled;
    }

    /// <summary>The current value: float for buttons (0 or 1), Vector2 for deltas and positions. Disabled actions read zero.</summary>
    public T ReadValue<T>() where T : struct => Convert<T>(buttonValue, vectorValue, Type == InputActionType.Button || ReadsButtons, Name);

    public bool IsPressed() => Enabled && actuated && Phase is InputActionPhase.Started or InputActionPhase.Performed;
    public bool WasPressedThisFrame() => system is not null && pressedFrame == system.FrameCount;
    public bool WasReleasedThisFrame() => system is not null && releasedFrame == system.FrameCount;
    /// <summary>Performed during this frame.</summary>
    public bool Triggered => system is not null && performedFrame == system.FrameCount;

    /// <summary>
    /// The count check matters because All is true for an empty list; an action without bindings
    /// must not pass for a button.
    /// </summary>
    bool ReadsButtons => bindings.Count > 0 && bindings.All(b => b.IsButton);

    internal void Evaluate(InputState frame)
    {
        if (Type == InputActionType.Button || ReadsButtons) EvaluateButton(frame);
        else EvaluateValue(frame);
    }

    /// <summary>
    /// Raises on the change between no binding down and at least one down. With two keys bound,
    /// letting go of one while the other stays down raises nothing.
    /// </summary>
    void EvaluateButton(InputState frame)
    {
        InputControl? pressed = null;
        var anyDown = false;
        foreach (var b in bindings)
        {
            if (!b.IsButton) continue;
            var down = b.IsDown(frame);
            anyDown |= down;
            // The first match in binding order becomes the reported control. The second test
            // catches a control that is down with no press edge this frame, such as a key already
            // held when a Value action bound to keys is enabled.
            if (pressed is null && (b.WasPressed(frame) || down && !actuated)) pressed = b;
        }
        // Nothing is raised until every bound button is up. The frame that sees them up only
        // clears the flag, so presses count from the next evaluation.
        if (heldAtEnable)
        {
            if (anyDown) return;
            heldAtEnable = false;
            return;
        }
        if (!actuated && pressed is not null)
        {
            actuated = true;
            buttonValue = 1f;
            pressedFrame = system!.FrameCount;
            if (Type == InputActionType.PassThrough)
            {
                Raise(Performed, InputActionPhase.Performed, pressed);
            }
            else
            {
                Raise(Started, InputActionPhase.Started, pressed);
                // A Started callback that disabled the action has already caused Canceled; raising
                // Performed now would follow it and set the phase of a disabled action.
                if (!actuated) return;
                Raise(Performed, InputActionPhase.Performed, pressed);
            }
        }
        // A tap inside one frame presses and releases in that frame.
        if (actuated && !anyDown)
        {
            actuated = false;
            buttonValue = 0f;
            releasedFrame = system!.FrameCount;
            if (Type == InputActionType.PassThrough) Raise(Performed, InputActionPhase.Performed, ActiveControl);
            else Raise(Canceled, InputActionPhase.Canceled, ActiveControl);
            // A callback may have disabled the action; setting Waiting regardless would make it
            // look enabled while it is unregistered.
            if (Enabled) Phase = InputActionPhase.Waiting;
        }
    }

    /// <summary>
    /// The longest vector among the bindings wins, and a tie keeps the earlier one. A button counts
    /// as (1, 0), so a mouse delta of (3, 4), squared length 25, beats a held key at 1.
    /// </summary>
    void EvaluateValue(InputState frame)
    {
        var best = Vector2.Zero;
        InputControl? source = null;
        foreach (var b in bindings)
        {
            var v = b.IsButton ? (b.IsDown(frame) ? Vector2.UnitX : Vector2.Zero) : b.ReadVector(frame);
            if (source is null || v.LengthSquared() > best.LengthSquared())
            {
                best = v;
                source = b;
            }
        }
        // Must be compared before vectorValue is overwritten below.
        var changed = best != vectorValue;
        var nowActuated = best != Vector2.Zero;
        vectorValue = best;
        buttonValue = best.Length();
        if (Type == InputActionType.PassThrough)
        {
            // Returning to zero is a change too and raises Performed like the others.
            if (changed) Raise(Performed, InputActionPhase.Performed, source);
            return;
        }
        if (nowActuated && !actuated)
        {
            actuated = true;
            pressedFrame = system!.FrameCount;
            Raise(Started, InputActionPhase.Started, source);
            if (actuated) Raise(Performed, InputActionPhase.Performed, source);
        }
        else if (nowActuated && changed)
        {
            // Runs again for each new value while held, so going from (1, 0) to (2, 0) performs
            // but does not start again.
            Raise(Performed, InputActionPhase.Performed, source);
        }
        else if (!nowActuated && actuated)
        {
            actuated = false;
            releasedFrame = system!.FrameCount;
            // All bindings are at zero here, so source is the first binding, not the one that was
            // last moved.
            Raise(Canceled, InputActionPhase.Canceled, source);
            if (Enabled) Phase = InputActionPhase.Waiting;
        }
    }

    void Raise(Action<InputActionContext>? handlers, InputActionPhase phase, InputControl? control)
    {
        Phase = phase;
        ActiveControl = control;
        // Stamped before the check for handlers, so Triggered also works for an action nobody
        // subscribes to.
        if (phase == InputActionPhase.Performed && system is not null) performedFrame = system.FrameCount;
        if (handlers is null) return;
        var context = new InputActionContext(this, phase, control, buttonValue, vectorValue);
        // Handlers are called one by one so that an exception is logged and the rest still run.
        // The list is a snapshot: subscribing or unsubscribing in a callback takes effect at the
        // next raise.
        foreach (Action<InputActionContext> handler in handlers.GetInvocationList())
        {
            try { handler(context); }
            catch (Exception e) { Log.Error($"[InputAction] A {phase} callback of '{Name}' failed: {e}"); }
        }
    }

    /// <summary>
    /// A vector read as float gives its length, so (3, 4) reads 5; as bool it is true when not
    /// zero. A button cannot be read as Vector2, and other types throw.
    /// </summary>
    internal static T Convert<T>(float button, Vector2 vector, bool isButton, string name) where T : struct
    {
        if (typeof(T) == typeof(float)) return (T)(object)(isButton ? button : vector.Length());
        if (typeof(T) == typeof(bool)) return (T)(object)(isButton ? button > 0.5f : vector != Vector2.Zero);
        if (typeof(T) == typeof(Vector2) && !isButton) return (T)(object)vector;
        throw new InvalidOperationException($"Action '{name}' cannot be read as {typeof(T).Name}");
    }

    public override string ToString() => Map is null ? Name : $"{Map.Name}/{Name}";
}

/// <summary>What a callback is told: the action, the phase it entered, the control and the value at that moment.</summary>
public readonly struct InputActionContext
{
    readonly float button;
    readonly Vector2 vector;

    internal InputActionContext(InputAction action, InputActionPhase phase, InputControl? control, float button, Vector2 vector)
    {
        Action = action;
        Phase = phase;
        Control = control;
        this.button = button;
        this.vector = vector;
    }

    public InputAction Action { get; }
    public InputActionPhase Phase { get; }
    public InputControl? Control { get; }
    public bool Started => Phase == InputActionPhase.Started;
    public bool Performed => Phase == InputActionPhase.Performed;
    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>
    /// The value is the one captured at the raise, but whether it reads as a button is decided from
    /// the action's bindings at the time of the call.
    /// </summary>
    public T ReadValue<T>() where T : struct =>
        InputAction.Convert<T>(button, vector, Action.Type == InputActionType.Button || Action.Bindings.All(b => b.IsButton), Action.Name);

    /// <summary>
    /// False on Canceled whatever value was captured.
    /// </summary>
    public bool ReadValueAsButton() => Phase != InputActionPhase.Canceled && (button > 0.5f || vector != Vector2.Zero);
}

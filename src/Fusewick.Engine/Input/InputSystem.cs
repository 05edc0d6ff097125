namespace Fusewick.Engine;

/// <summary>
/// The world's input: the host writes <see cref="Pending"/>; at the start of each frame the
/// system takes it as the frame's state and runs the enabled actions' callbacks.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    readonly List<InputAction> enabled = new();
    readonly List<InputAction> evaluating = new();

    public InputSystem()
    {
        Keyboard = new Keyboard(Frame);
        Mouse = new Mouse(Frame);
        Touchscreen = new Touchscreen(Frame);
    }

    /// <summary>The running world's input system, or null when no world runs.</summary>
    public static InputSystem? Current => World.HasCurrent ? Of(World.Current) : null;

    /// <summary>The world's input system, made and hooked into its frame on first use.</summary>
    public static InputSystem Of(World world) => world.GetOrAddSystem(static _ => new InputSystem());

    void IWorldSystem.OnFrameStart() => Update();

    // The world's objects are gone by now: drop the actions without calling back into them.
    void IWorldSystem.OnWorldDisposed()
    {
        foreach (var action in enabled.ToArray()) action.Drop();
        enabled.Clear();
    }

    /// <summary>What the host writes between frames.</summary>
    public InputState Pending { get; } = new();

    /// <summary>The state of the running frame.</summary>
    public InputState Frame { get; } = new();

    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public Touchscreen Touchscreen { get; }
    public CursorState Cursor { get; } = new();

    /// <summary>Counts <see cref="Update"/> calls; actions stamp their presses with it.</summary>
    public int FrameCount { get; private set; }

    public IReadOnlyList<InputAction> EnabledActions => enabled;

    /// <summary>Starts a frame: takes the pending state and runs the actions.</summary>
    public void Update()
    {
        FrameCount++;
        Pending.CommitTo(Frame);
        evaluating.Clear();
        evaluating.AddRange(enabled);
        foreach (var action in evaluating)
            if (action.Enabled) action.Evaluate(Frame);
    }

    internal void Register(InputAction action)
    {
        if (!enabled.Contains(action)) enabled.Add(action);
    }

    internal void Unregister(InputAction action) => enabled.Remove(action);

    /// <summary>Disables every action (the world is ending).</summary>
    public void DisableAll()
    {
        foreach (var action in enabled.ToArray()) action.Disable();
    }
}

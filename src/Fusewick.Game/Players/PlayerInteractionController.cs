/*
 * Feeds two sources, the input callbacks wired in Awake and outside calls to TriggerAction,
 * through one block check into Raise, which runs the subscribers. A role behaviour such as
 * PlayerMute answers an event by asking for a ray and then a TryGet look-up, which tests
 * component, layer and role in that order. Two switches work separately: inputActive turns the
 * action map on or off, while worldInteractionBlocked drops events and hovering with the map still
 * on.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick;

/// <summary>
/// Turns the player's input into one action event for the whole role, and casts the rays and
/// role-filtered look-ups the role behaviours act on.
/// </summary>
public sealed class PlayerInteractionController : Behaviour
{
    public delegate void Action(ActionType type, ActionPhase phase, object? data);

    public PlayerController? Player;
    bool worldInteractionBlocked;
    bool inputActive = true;
    public float MaximumTouchDistance = 3f;
    public LayerMask ObjectsLayer = LayerMask.Everything;
    public event Action? OnActionEvent;
    public InputActions? Actions { get; private set; }

    public bool BlocksWorldInteraction => worldInteractionBlocked;
    public bool InputActive => inputActive;

    protected override void Awake()
    {
        Player = GetComponent<PlayerController>();
        Actions = new InputActions();
        var map = Actions.Player;
        // Emote is the one action that passes data: the control that was pressed, so a subscriber
        // can tell which key it was.
        map.Emote.Started += c => FromInput(ActionType.Emote, ActionPhase.Started, c.Control);
        map.Interact.Started += _ =>
        {
            if (!PointerOnOverlayButton()) FromInput(ActionType.Interact, ActionPhase.Started, null);
        };
        // The release skips the overlay test made on the press, so a hold that began in the world
        // still ends when the pointer is over a button by then.
        map.Interact.Canceled += _ => FromInput(ActionType.Interact, ActionPhase.Canceled, null);
        map.Focus.Started += _ => FromInput(ActionType.Focus, ActionPhase.Started, null);
        map.Focus.Canceled += _ => FromInput(ActionType.Focus, ActionPhase.Canceled, null);
    }

    /// <summary>
    /// Respects inputActive, so enabling the component does not give input back to a role that lost
    /// it.
    /// </summary>
    protected override void OnEnable()
    {
        if (inputActive) Actions?.Player.Enable();
    }

    protected override void OnDisable() => Actions?.Player.Disable();

    protected override void OnDestroy() => Actions?.Dispose();

    void FromInput(ActionType type, ActionPhase phase, object? data)
    {
        if (worldInteractionBlocked) return;
        Raise(type, phase, data);
    }

    /// <summary>A click on an overlay button with a free pointer (the focused Blind player's hand) is the button's alone.</summary>
    static bool PointerOnOverlayButton()
    {
        if (!CursorWrapper.IsPointerFree || Mouse.Current is not { } mouse) return false;
        var hit = CanvasSystem.Current?.Raycast(mouse.Position);
        return hit != null && hit.GetComponentInParent<Selectable>() != null;
    }

    public void TriggerAction(ActionType type, ActionPhase phase, object? data)
    {
        if (worldInteractionBlocked) return;
        Raise(type, phase, data);
    }

    void Raise(ActionType type, ActionPhase phase, object? data)
    {
        var handlers = OnActionEvent;
        if (handlers is null) return;
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // run.
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(type, phase, data); }
            catch (Exception e) { Log.Error($"[PlayerInteractionController] A {type} {phase} handler failed: {e}"); }
        }
    }

    /// <summary>
    /// Before Awake only the flag is kept, and OnEnable acts on it. Otherwise the map is disabled
    /// and a cancel goes out unless the component is both active and enabled. The cancel uses
    /// Raise, because TriggerAction would drop it while the world is blocked.
    /// </summary>
    public void SetInputActive(bool active)
    {
        inputActive = active;
        if (Actions is null) return;
        if (active && IsActiveAndEnabled)
        {
            Actions.Player.Enable();
            return;
        }
        Actions.Player.Disable();
        // A role that loses control lets go of whatever it held, even behind a pause menu.
        Raise(ActionType.Interact, ActionPhase.Canceled, null);
    }

    public void SetWorldInteractionBlocked(bool blocked) => worldInteractionBlocked = blocked;

    /// <summary>
    /// Casts along the camera's forward axis, whereas RaycastMouse goes through the pointer
    /// position. Both return false with a default hit when the player or camera is missing.
    /// </summary>
    public bool RaycastCamera(out RaycastHit hit)
    {
        hit = default;
        var cam = Player != null ? Player.CameraTransform : null;
        if (cam == null) return false;
        return Physics.Raycast(new Ray(cam.Position, cam.Forward), out hit, MaximumTouchDistance);
    }

    public bool RaycastMouse(out RaycastHit hit)
    {
        hit = default;
        var camera = Player != null ? Player.Camera : null;
        var mouse = Mouse.Current;
        if (camera == null || mouse is null) return false;
        return Physics.Raycast(camera.ScreenPointToRay(mouse.Position), out hit, MaximumTouchDistance);
    }

    /// <summary>
    /// The layer number becomes one bit: layer 3 gives 8, which passes a mask of 12 (8 + 4) but not
    /// one of 4. The layer tested is that of the transform passed in, even if the component sits on
    /// an ancestor.
    /// </summary>
    bool OnObjectsLayer(Transform t) => (ObjectsLayer.Value & (1 << t.GameObject.Layer)) != 0;

    PlayerRole Role => Player != null ? Player.PlayerRole : PlayerRole.None;

    /// <summary>
    /// The out value can be set although the result is false, for instance when the role is
    /// refused, so callers must go by the result. A null transform finds nothing, so the layer test
    /// is not reached with null.
    /// </summary>
    public bool TryGetInteractable(Transform? t, out IInteractable? interactable)
    {
        interactable = Nearest<IInteractable>(t);
        return interactable is not null && OnObjectsLayer(t!) && interactable.CanInteract(Role);
    }

    public bool TryGetFocusable(Transform? t, out IFocusable? focusable)
    {
        focusable = Nearest<IFocusable>(t);
        return focusable is not null && OnObjectsLayer(t!) && focusable.CanFocus(Role);
    }

    public bool TryGetLookable(Transform? t, out ILookable? lookable)
    {
        lookable = Nearest<ILookable>(t);
        return lookable is not null && OnObjectsLayer(t!) && lookable.CanLook(Role);
    }

    /// <summary>The nearest component of that kind on the transform or its ancestors.</summary>
    internal static T? Nearest<T>(Transform? t) where T : class
    {
        for (var at = t; at != null; at = at.Parent)
            foreach (var c in at.GameObject.GetComponents<Component>())
                if (c is T found && c != null) return found;
        return null;
    }

    /// <summary>
    /// The caller owns the remembered transform and passes it by reference. The leave call goes out
    /// before it is forgotten, and only if the lookable still passes the layer and role tests.
    /// </summary>
    public void ClearLookable(ref Transform? last)
    {
        if (last == null || !last.GameObject.ActiveSelf) return;
        if (TryGetLookable(last, out var lookable)) lookable!.IMouseLeave();
        last = null;
    }

    /// <summary>
    /// Meant to be called repeatedly with the same variable. Staying on one transform does nothing,
    /// moving from A to B sends leave to A and then enter to B, and a miss or a block sends leave
    /// to A.
    /// </summary>
    public void TryHandleLookables(ref Transform? last)
    {
        if (!worldInteractionBlocked && RaycastMouse(out var hit) && TryGetLookable(hit.Transform, out var lookable))
        {
            if (hit.Transform == last) return;
            ClearLookable(ref last);
            last = hit.Transform;
            lookable!.IMouseEnter();
            return;
        }
        ClearLookable(ref last);
    }
}

/*
 * Runs the Blind player's state: looking around while unfocused, pointing and pressing while
 * focused, and handing over when another role takes control of the device. Update polls the
 * pointer or the look input each frame, while Callback_ActionEvent receives presses and moves
 * between the two states through EnterFocus and ExitFocus. The focused flag and currentFocusTarget
 * outlive a loss of local control, so OnLocalControlChanged can resume the same focus later. Hand,
 * mask, mouse mode and highlights follow the focused flag and have to be changed together with it.
 */
using System.Collections;
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick;

/// <summary>
/// The Blind player, the only role that operates the modules. Unfocused it only looks around. It
/// brings its camera to the bomb; while focused a pointer ray places the pointing hand on what it
/// meets, writes the vision circle there into the render globals, whitens the part under the
/// pointer, tells braille that the pointer is on it, and pressing operates that part.
/// </summary>
public sealed partial class PlayerBlind : PlayerBase
{
    Fusewick.Engine.Net.RemoteCall<bool> setLeftHandVisible = null!;
    public const float HandSurfaceOffset = 0.012f;
    public const float HandDetailRadius = 0.38f;
    public const float FallbackHandDistance = 0.85f;
    public const float FocusedRaycastDistance = 5f;
    public const float MaskScreenRadius = 0.18f;
    public static readonly Color FocusedBackground = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    public Transform? Hand;
    public Transform? HandPointing;
    public Transform? LeftHand;
    /// <summary>
    /// The transform of the lookable now entered, kept so that it can be left again when the
    /// pointer moves on.
    /// </summary>
    Transform? lastLookable;
    IFocusable? currentFocusTarget;
    Transform? lastFocusedHit;
    Transform? lastHighlightLogTarget;
    Transform? suppressedHighlightTarget;
    List<MeshRenderer> transientHighlightRenderers = new();
    HashSet<MeshRenderer> persistentHighlightRenderers = new();
    Dictionary<MeshRenderer, Material?[]> highlightOriginalMaterials = new();
    Dictionary<MeshRenderer, uint> highlightOriginalRenderingLayerMasks = new();
    MaterialPropertyBlock? highlightBlock;
    Material? pureWhiteHighlightMaterial;
    readonly Dictionary<MeshRenderer, (Material?[] Materials, uint Mask)> handOwnLook = new();
    /// <summary>
    /// While this is true the stored touch position replaces the mouse; while it is false the
    /// position below is stale and is not read by PointerPosition.
    /// </summary>
    bool mobileFocusPointerActive;
    Vector2 mobileFocusPointerPosition;

    public bool IsFocused => focused;
    public IFocusable? FocusTarget => currentFocusTarget;
    public Transform? LastLookable => lastLookable;
    public bool MobileFocusPointerActive => mobileFocusPointerActive;
    public Vector2 MobileFocusPointerPosition => mobileFocusPointerPosition;
    public IReadOnlyCollection<MeshRenderer> PersistentHighlights => persistentHighlightRenderers;
    public IReadOnlyList<MeshRenderer> TransientHighlights => transientHighlightRenderers;

    protected override void Awake()
    {
        base.Awake();
        setLeftHandVisible = Declare<bool>(3478173425, Fusewick.Engine.Net.RpcTarget.NotOwner, (visible, sender) =>
        {
            // The message is obeyed just when it comes from this player's owner, and it sets the
            // object directly so that nothing is sent back.
            if (FromOwner(sender, "a hand change") && LeftHand != null) LeftHand.GameObject.SetActive(visible);
        });
    }

    public override void OnNetworkSpawn() => base.OnNetworkSpawn();

    Camera? Cam => controller != null ? controller.Camera : null;

    protected override void OnLocalGameplayInitialized()
    {
        // Paired with the removal in OnDestroy; without that the controller would go on calling a
        // destroyed player.
        if (interaction != null) interaction.OnActionEvent += Callback_ActionEvent;
        ApplyCameraRenderSettings();
        HideBlackness();
        BlindVisionLink.SetVolumeActive(IsLocallyControlled);
        BlindVisionMask.Clear();
        BlindVisionMask.SetFocusActive(false);
        var swap = BlindVisionLink.FindMaterialSwap();
        if (swap != null)
        {
            ApplyHandMaterial(swap);
            SetHandVisible(false);
        }
        AttachBraillePopup();
        // The material setup is repeated once the frame has ended, when other objects have had the
        // rest of the frame to initialise.
        StartRoutine(SetupAtEndOfFrame());
    }

    IEnumerator SetupAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        var swap = BlindVisionLink.FindMaterialSwap();
        // Control may have passed to another role during the wait, and the blind look must not be
        // applied to that role's view.
        if (swap == null || !IsLocallyControlled) yield break;
        BlindVisionLink.Setup(swap);
        ApplyHandMaterial(swap);
        SetHandVisible(focused);
    }

    void ApplyCameraRenderSettings()
    {
        var cam = Cam;
        if (cam == null) return;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = FocusedBackground;
        cam.CullingMask = RenderingLayers.BlindFocusedCulling;
    }

    static void HideBlackness()
    {
        var blackness = GameObject.Find("Blackness");
        if (blackness != null) blackness.SetActive(false);
    }

    void AttachBraillePopup()
    {
        var popup = BrailleUI.Instance;
        if (popup == null) return;
        popup.AttachToPlayer(Transform, HandPointing, Cam);
    }

    /// <summary>
    /// Hands the shared view over or takes it back. Losing control restores materials and clears
    /// the pointer state but leaves focused and currentFocusTarget as they were; gaining it
    /// rebuilds hand, mouse mode, mask and highlights from those two.
    /// </summary>
    protected override void OnLocalControlChanged(bool active)
    {
        BlindVisionLink.SetVolumeActive(active);
        var swap = BlindVisionLink.FindMaterialSwap();
        if (!active)
        {
            BlindVisionLink.Restore(swap);
            hud?.SwitchToVirtualMouse(false);
            // Tells the target directly and leaves the camera alone, so the rig is still at the
            // focused pose when control returns.
            if (focused) currentFocusTarget?.OnUnfocus();
            RestoreHandLook();
            SetHandVisible(focused);
            // Left where it last pointed, the hand would lie over what the sighted roles read.
            if (focused) PlaceHandAtRest();
            // A focused player keeps its touch pointer and keeps the left hand hidden, ready for
            // the return; an unfocused one goes back to the resting state.
            if (!focused)
            {
                ClearMobileFocusPointer();
                SetLeftHandVisible(true);
                BlindVisionMask.Clear();
            }
            BlindVisionMask.SetFocusActive(false);
            ClearInteractionSuppression();
            ClearTransientHighlight();
            ClearLookable();
            return;
        }
        ApplyCameraRenderSettings();
        HideBlackness();
        if (swap != null)
        {
            BlindVisionLink.Setup(swap);
            ApplyHandMaterial(swap);
        }
        SetHandVisible(focused);
        hud?.SwitchToVirtualMouse(focused);
        SetLeftHandVisible(!focused);
        BlindVisionMask.SetFocusActive(focused);
        // Calls the target and not controller.Focus, which would store the already focused camera
        // pose as the one to go back to.
        if (focused) currentFocusTarget?.OnFocus();
        ApplyPersistentHighlights();
        if (!focused) BlindVisionMask.Clear();
        AttachBraillePopup();
    }

    protected override void Update()
    {
        // Everything below writes shared view state, so a player without control, or one paused by
        // the HUD, must not reach it.
        if (!IsLocallyControlled || HudPaused) return;
        // The resting state is applied again each unfocused frame, so a hand, mask or highlight
        // left over from elsewhere does not last. Looking around comes after it.
        if (!focused)
        {
            ClearMobileFocusPointer();
            SetHandVisible(false);
            BlindVisionMask.Clear();
            BlindVisionMask.SetFocusActive(false);
            ClearInteractionSuppression();
            ClearTransientHighlight();
            ClearLookable();
            controller?.LookAround();
            return;
        }
        if (!UpdatePointer())
        {
            // With nothing under the pointer, the hand and the vision circle wait in front of the
            // camera, so the player still has a visible spot.
            PlaceHandAtFallback();
            SetHandVisible(true);
            ClearLookable();
        }
    }

    // Touch pointer, moved by the touch overlay.

    public void SetMobileFocusPointer(Vector2 pointerPosition)
    {
        mobileFocusPointerActive = true;
        // Keeps the point on the screen: on a 1920 by 1080 screen, (2000, -5) becomes (1920, 0).
        mobileFocusPointerPosition = new Vector2(Math.Clamp(pointerPosition.X, 0f, Screen.Width), Math.Clamp(pointerPosition.Y, 0f, Screen.Height));
    }

    /// <summary>
    /// One touch movement serves both states: unfocused, the delta turns the head and the position
    /// is dropped; focused, the position moves the pointer and the delta is dropped.
    /// </summary>
    public void ApplyMobileLookDelta(Vector2 delta, Vector2 pointerPosition)
    {
        if (!focused)
        {
            ClearMobileFocusPointer();
            controller?.ApplyLookDelta(delta);
            return;
        }
        SetMobileFocusPointer(pointerPosition);
    }

    public void ClearMobileFocusPointer() => mobileFocusPointerActive = false;

    /// <summary>
    /// Touch takes precedence over the mouse. Null means that there is neither, and the raycast
    /// then reports no hit.
    /// </summary>
    Vector2? PointerPosition()
    {
        if (mobileFocusPointerActive) return mobileFocusPointerPosition;
        return Mouse.Current?.Position;
    }

    // The action event.

    void Callback_ActionEvent(ActionType type, ActionPhase phase, object? data)
    {
        if (!IsLocallyControlled) return;
        RaycastHit hit = default;
        IInteractable? pointed = null;
        // Focused presses go where the pointer is; unfocused ones go through the controller's
        // camera ray and leave pointed null.
        bool hasHit = focused ? TryRaycastFocusedMouse(out hit, out pointed) : interaction != null && interaction.RaycastCamera(out hit);

        if (type == ActionType.Focus && phase == ActionPhase.Started)
        {
            // The Focus action is a toggle: it leaves when focused, and otherwise enters if
            // something focusable was hit.
            if (focused) ExitFocus();
            else if (hasHit && TryGetFocusable(hit.Transform, out var focusable)) EnterFocus(focusable!);
            // Reached unfocused either after leaving or when there was nothing to focus on.
            if (!focused)
            {
                BlindVisionMask.Clear();
                ClearInteractionSuppression();
                ClearLookable();
            }
            return;
        }
        if (type != ActionType.Interact || phase != ActionPhase.Started) return;
        // A press while unfocused can enter focus but operates nothing; operating a part takes a
        // second press.
        if (!focused)
        {
            if (hasHit && TryGetFocusable(hit.Transform, out var focusable)) EnterFocus(focusable!);
            return;
        }
        if (!hasHit) return;
        var interactable = pointed;
        if (interactable is null && TryGetInteractable(hit.Transform, out var found)) interactable = found;
        if (interactable is null) return;
        Log.Info("[PlayerBlind] Interact hit='" + Transform.PathOf(hit.Transform) + "', layer=" + hit.Transform.GameObject.Layer
            + ", interactable='" + NameOf(interactable) + "', point=" + FormatPoint(hit.Point));
        // The part reacts first, so the highlight choice below is made on the state that the press
        // left behind.
        interactable.InteractionStarted(hit);
        if (CanPersistHighlight(hit.Transform, interactable)) AddPersistentHighlight(hit.Transform, interactable);
        else
        {
            ClearPressedHighlight(hit.Transform, interactable);
            // UpdatePointer then withholds the highlight from the part just pressed for as long as
            // it counts as suppressed.
            Suppress(hit.Transform);
        }
    }

    /// <summary>
    /// The flag and the target are set before the controller is called, because that call runs the
    /// target's OnFocus at once and the target may look at this player.
    /// </summary>
    void EnterFocus(IFocusable focusable)
    {
        var swap = BlindVisionLink.FindMaterialSwap();
        if (swap != null)
        {
            BlindVisionLink.Setup(swap);
            ApplyHandMaterial(swap);
        }
        currentFocusTarget = focusable;
        focused = true;
        hud?.SwitchToVirtualMouse(true);
        controller?.Focus(focusable, true);
        // On a device without a mouse there would be no pointer until the first touch, so it
        // starts at the centre, (960, 540) on a 1920 by 1080 screen.
        if (!mobileFocusPointerActive && Mouse.Current is null) SetMobileFocusPointer(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        SetLeftHandVisible(false);
        // The camera tween has just begun, so this is a first position; the following focused
        // updates move the hand.
        PlaceHandAtFallback();
        SetHandVisible(true);
        BlindVisionMask.SetFocusActive(true);
    }

    /// <summary>
    /// Undoes EnterFocus and also drops the highlights and suppression gathered during the focus.
    /// The target is cleared after ResetFocus, which needs it in order to call OnUnfocus.
    /// </summary>
    void ExitFocus()
    {
        focused = false;
        hud?.SwitchToVirtualMouse(false);
        if (currentFocusTarget is not null) controller?.ResetFocus(currentFocusTarget);
        currentFocusTarget = null;
        lastFocusedHit = null;
        lastHighlightLogTarget = null;
        suppressedHighlightTarget = null;
        ClearMobileFocusPointer();
        SetLeftHandVisible(true);
        SetHandVisible(false);
        BlindVisionMask.Clear();
        BlindVisionMask.SetFocusActive(false);
        ClearTransientHighlight();
        ClearPersistentHighlights();
        controller?.Zoom(false);
    }

    // Names in the logs.

    static string NameOf(object? o) => o switch
    {
        null => "none",
        Component c => c.GameObject.Name + " (" + c.GetType().Name + ")",
        _ => o.GetType().Name,
    };

    /// <summary>
    /// The invariant culture keeps a dot as the decimal sign on each system; 1.23456 is written as
    /// 1.235 and 0.5 stays 0.5.
    /// </summary>
    static string FormatPoint(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.###}, {p.Y:0.###}, {p.Z:0.###})");

    protected override void OnDestroy()
    {
        if (interaction != null) interaction.OnActionEvent -= Callback_ActionEvent;
    }
}

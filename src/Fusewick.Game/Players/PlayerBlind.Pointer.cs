/*
 * Turns the mouse or touch position into a ray each frame and lets what it meets drive the
 * pointing hand, the vision circle, the lookable and the highlight. UpdatePointer is the centre:
 * it casts through TryRaycastFocusedMouse, moves hand and mask to the hit, then updates lookable
 * and highlight. A false result tells the caller that nothing was met, and the caller then places
 * the hand at the fallback point. The look-ups climb from the hit transform to its ancestors until
 * a component accepts the Blind role. The last lookable, the last hit and the suppressed target
 * carry over between frames in fields shared with the rest of the class.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick;

/// <summary>
/// The Blind player's pointer: the ray through the mouse or touch pointer, the pointing hand and
/// the vision circle it writes into the render globals, and the role's look-ups of what it meets.
/// </summary>
public sealed partial class PlayerBlind
{
    // Pointer.

    /// <summary>The nearest hit off the pointing hand that yields an interactable, else the nearest hit off the hand.</summary>
    public bool TryRaycastFocusedMouse(out RaycastHit hit, out IInteractable? interactable)
    {
        hit = default;
        interactable = null;
        var cam = Cam;
        var pointer = PointerPosition();
        if (controller == null || cam == null || pointer is null) return false;
        var hits = Physics.RaycastAll(cam.ScreenPointToRay(pointer.Value), FocusedRaycastDistance);
        // The walk below takes the first match, so the hits must be in order of distance.
        Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));
        RaycastHit? nearest = null;
        foreach (var h in hits)
        {
            // The hand sits on the surface under the pointer and would otherwise block the ray to
            // the part beneath it.
            if (IsOnPointingHand(h.Transform)) continue;
            nearest ??= h;
            // An interactable wins over nearer plain surfaces: with a cover at 1.0 and a button at
            // 1.2, the button is returned. With no interactable at all, the cover is returned and
            // interactable stays null.
            if (TryGetInteractable(h.Transform, out var found))
            {
                hit = h;
                interactable = found;
                return true;
            }
        }
        if (nearest is null) return false;
        hit = nearest.Value;
        return true;
    }

    bool IsOnPointingHand(Transform t) => HandPointing != null && (t == HandPointing || t.IsChildOf(HandPointing));

    bool UpdatePointer()
    {
        if (HandPointing == null || !TryRaycastFocusedMouse(out var hit, out var interactable))
        {
            if (suppressedHighlightTarget != null) ReleaseInteractionSuppressionWithRefresh();
            else ClearTransientHighlight();
            return false;
        }
        // The mask is centred on the surface point itself, while the hand is lifted off it along
        // the normal.
        WriteMask(hit.Point);
        BlindVisionMask.SetFocusActive(true);
        HandPointing.Position = hit.Point + hit.Normal * HandSurfaceOffset;
        SetHandVisible(true);
        // Logs once per change of target instead of once per frame.
        if (hit.Transform != lastFocusedHit)
        {
            lastFocusedHit = hit.Transform;
            Log.Info("[PlayerBlind] Focus hit='" + Transform.PathOf(hit.Transform) + "', layer=" + hit.Transform.GameObject.Layer + ", interactable='" + NameOf(interactable) + "'");
        }
        // A suppressed part still carries the hand and the mask but gets no highlight or lookable.
        // The result is true because the pointer did meet something, so the caller must not move
        // the hand away.
        if (IsSuppressed(hit.Transform))
        {
            ClearTransientHighlight();
            ClearLookable();
            return true;
        }
        var lookable = UpdateLookable(hit.Transform);
        UpdateTransientHighlight(hit.Transform, interactable ?? (TryGetInteractable(hit.Transform, out var i) ? i : null), lookable);
        return true;
    }

    void PlaceHandAtFallback()
    {
        var cam = controller != null ? controller.CameraTransform : null;
        if (cam == null) return;
        // For a camera at the origin facing +Z, with +Y up and +X right, this gives (0.12, -0.28,
        // 0.85).
        var p = cam.Position + cam.Forward * FallbackHandDistance - cam.Up * 0.28f + cam.Right * 0.12f;
        if (HandPointing != null) HandPointing.Position = p;
        WriteMask(p);
        BlindVisionMask.SetFocusActive(true);
    }

    /// <summary>With the other resting hand, off the bomb; the pointer puts it back once this player plays again.</summary>
    void PlaceHandAtRest()
    {
        if (HandPointing == null || Hand == null) return;
        HandPointing.Position = Hand.Position;
    }

    void WriteMask(Vector3 p) => BlindVisionMask.Write(p, Cam, HandDetailRadius, MaskScreenRadius);

    void SetHandVisible(bool visible)
    {
        if (HandPointing != null) HandPointing.GameObject.SetActive(visible);
    }

    void SetLeftHandVisible(bool visible)
    {
        if (LeftHand != null) LeftHand.GameObject.SetActive(visible);
        // Just the owner sends, and receivers set their copy directly without coming through here,
        // so the message is not echoed.
        if (IsOwner && !SinglePlayerMode.Enabled) SetLeftHandVisibleRpc(visible);
    }

    /// <summary>Several devices: every other peer shows or hides its copy of the left hand.</summary>
    public void SetLeftHandVisibleRpc(bool visible) => setLeftHandVisible.Send(visible);

    public bool TryUpdatePointingHandFromCamera()
    {
        if (interaction == null || HandPointing == null || !interaction.RaycastCamera(out var hit)) return false;
        PlacePointingHand(hit);
        return true;
    }

    public void PlacePointingHand(RaycastHit hit)
    {
        if (HandPointing == null) return;
        HandPointing.Position = hit.Point + hit.Normal * HandSurfaceOffset;
        SetHandVisible(true);
        WriteMask(hit.Point);
    }

    // Look-ups: the controller's, then any layer for this role.

    bool TryGetInteractable(Transform t, out IInteractable? interactable)
    {
        // The controller's answer takes precedence; the climb through the ancestors runs when it
        // has none or when there is no controller.
        if (interaction != null && interaction.TryGetInteractable(t, out interactable)) return true;
        interactable = NearestForBlind<IInteractable>(t, static c => c.CanInteract(PlayerRole.Blind));
        return interactable is not null;
    }

    bool TryGetFocusable(Transform t, out IFocusable? focusable)
    {
        if (interaction != null && interaction.TryGetFocusable(t, out focusable)) return true;
        focusable = NearestForBlind<IFocusable>(t, static c => c.CanFocus(PlayerRole.Blind));
        return focusable is not null;
    }

    static bool TryGetLookable(Transform t, out ILookable? lookable, out Transform? lookableTransform)
    {
        lookable = NearestForBlind<ILookable>(t, static c => c.CanLook(PlayerRole.Blind));
        // Returns the transform that holds the component, which may be an ancestor of the one hit.
        lookableTransform = lookable is null ? null : ((Component)lookable).Transform;
        return lookable is not null;
    }

    /// <summary>The first component of that kind on the transform or its ancestors that lets the Blind player in.</summary>
    static T? NearestForBlind<T>(Transform t, Func<T, bool> admitsBlind) where T : class
    {
        // The nearest ancestor wins, but a component that refuses the Blind role is passed over
        // and the climb goes on.
        for (var at = t; at != null; at = at.Parent)
            foreach (var c in at.GameObject.GetComponents<T>())
                if (admitsBlind(c)) return c;
        return null;
    }

    ILookable? UpdateLookable(Transform hitTransform)
    {
        if (!TryGetLookable(hitTransform, out var lookable, out var lookableTransform))
        {
            ClearLookable();
            return null;
        }
        // Compares the lookable's own transform, so sliding between two children of one lookable
        // does not enter it again. The old one is cleared before the new one is stored, because
        // ClearLookable works on the same field.
        if (lookableTransform != lastLookable)
        {
            ClearLookable();
            lastLookable = lookableTransform;
            lookable!.IMouseEnter();
        }
        return lookable;
    }

    void ClearLookable()
    {
        if (interaction != null) interaction.ClearLookable(ref lastLookable);
        else lastLookable = null;
    }
}

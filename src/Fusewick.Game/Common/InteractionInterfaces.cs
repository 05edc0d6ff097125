using System.Numerics;
using Fusewick;
using Fusewick.Engine;

/// <summary>Something a player presses: every module (Blind only) and the manual book (Mute only).</summary>
public interface IInteractable
{
    bool CanInteract(PlayerRole role);
    void InteractionStarted(RaycastHit hit);
    void InteractionCanceled();
}

/// <summary>Something the Blind player brings the camera to: the bomb.</summary>
public interface IFocusable
{
    bool CanFocus(PlayerRole role);
    Vector3 FocusedPosition();
    Vector3 FocusedEulerAngles();
    void OnFocus();
    void OnUnfocus();
}

/// <summary>Something the Blind player feels by pointing at it.</summary>
public interface ILookable
{
    bool CanLook(PlayerRole role);
    void IMouseEnter();
    void IMouseLeave();
}

/// <summary>The renderers to whiten for the Blind player around a hit part.</summary>
public interface IBlindHighlightProvider
{
    bool TryCollectBlindHighlightRenderers(Transform hitTransform, bool persistent, List<MeshRenderer> renderers);
}

namespace Fusewick
{
    /// <summary>The scene objects that show a module's current answer.</summary>
    public interface IRadarHintProvider
    {
        bool TryGetRadarHintTargets(List<Transform> targets);

        /// <summary>Between a judged press and the next puzzle, when the answer on show is no longer the one judged next.</summary>
        bool IsChangingAnswer => false;
    }
}

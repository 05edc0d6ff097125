using System.Numerics;
using Fusewick.Content.Models;
using Fusewick.Engine;
using static Fusewick.MuteHandPoses;

namespace Fusewick.Content.Players;

/// <summary>
/// The players' hands: a furry-backed palm with curled fingers, a thumb and an index finger. Each hand has a pose animator (the
/// hand as a whole) and a finger animator, with an idle state each; the Mute player's hands also
/// have emote states, and the Blind player has a pointing hand that follows its pointer.
/// </summary>
internal static class Hands
{
    // On the lap, where the menus' monkeys keep their hands.
    static readonly Vector3 RightRest = new(0.13f, 0.01f, 0.28f);
    static readonly Vector3 LeftRest = new(-0.13f, 0.01f, 0.28f);

    public static void Resting(Transform parent, Color fur)
    {
        var right = Hand("Right Hand", parent, RightRest, fur, out var rightFingers);
        var left = Hand("Left Hand", parent, LeftRest, fur, out var leftFingers);
        Arms(parent, right, left, fur);
        Enlarge(right, left);
        Animate(right, PoseController(PlayerMute.RightHandParentIdleState, RightRest, null, default));
        Animate(rightFingers, FingerController(PlayerMute.RightHandIdleState));
        Animate(left, PoseController(PlayerMute.LeftHandParentIdleState, LeftRest, null, default));
        Animate(leftFingers, FingerController(PlayerMute.LeftHandIdleState));
    }

    public static void Emoting(Transform parent, Color fur, PlayerMute mute)
    {
        var right = Hand("Right Hand", parent, RightRest, fur, out var rightFingers);
        var left = Hand("Left Hand", parent, LeftRest, fur, out var leftFingers);
        Arms(parent, right, left, fur);
        Enlarge(right, left);
        // The raised hand's centre lies about 0.49 from its elbow at (0.2, 0.16, 0.07). Forearm
        // measures to a wrist point just behind that centre and hides the arm at 0.5 or more, so a
        // much higher pose would lose its arm.
        mute.rightHandParentAnimator = Animate(right, PoseController(PlayerMute.RightHandParentIdleState, RightRest, RightRaised, new Vector3(0.2f, 0.62f, 0.24f)));
        mute.leftHandParentAnimator = Animate(left, PoseController(PlayerMute.LeftHandParentIdleState, LeftRest, LeftRaised, new Vector3(-0.2f, 0.62f, 0.24f)));
        var rightController = FingerController(PlayerMute.RightHandIdleState);
        var layer = rightController.BaseLayer;
        layer.AddState(RightPoint, FingerPose(RightPoint, index: 0f, thumb: 70f));
        layer.AddState(RightThumbsUp, FingerPose(RightThumbsUp, index: 90f, thumb: -30f));
        // The empty path is the Fingers object itself, which rolls 40 degrees about Z and back in
        // 0.6. First and last keys are equal, so the loop has no jump.
        var wave = new AnimationClip(RightWave, loop: true)
            .AddCurve(new PoseCurve("", PoseChannel.LocalEulerAngles, new Keyframe(0f, new Vector3(0, 0, -20)), new Keyframe(0.3f, new Vector3(0, 0, 20)), new Keyframe(0.6f, new Vector3(0, 0, -20))));
        layer.AddState(RightWave, wave);
        mute.rightHandAnimator = Animate(rightFingers, rightController);
        var leftController = FingerController(PlayerMute.LeftHandIdleState);
        // The left fingers get only idle and thumbs-up; pointing and waving exist on the right
        // controller alone.
        leftController.BaseLayer.AddState(LeftThumbsUp, FingerPose(LeftThumbsUp, index: 90f, thumb: -30f));
        mute.leftHandAnimator = Animate(leftFingers, leftController);
    }

    public static void Blind(Transform parent, Transform camera, Color fur, PlayerBlind blind)
    {
        var right = Hand("Hand", parent, RightRest, fur, out var rightFingers);
        Animate(rightFingers, FingerController(PlayerMute.RightHandIdleState));
        blind.Hand = right.Transform;
        var left = Hand("Left Hand", parent, LeftRest, fur, out var leftFingers);
        Animate(leftFingers, FingerController(PlayerMute.LeftHandIdleState));
        blind.LeftHand = left.Transform;
        Arms(parent, right, left, fur);

        // The pointing hand is placed in the world by the pointer, so it hangs from no body part.
        var pointing = new GameObject("Hand Pointing", parent);
        Part("Palm", pointing.Transform, new Vector3(0, 0.02f, -0.05f), PalmModel(new Vector3(0.05f, 0.02f, 0.07f), fur));
        // The finger spans z -0.028 to 0.012, so the object's origin lies just under the fingertip
        // and placing the object places the tip, not the palm.
        Part("Index", pointing.Transform, new Vector3(0, 0.012f, -0.008f), Finger(0.04f, 0.0065f));
        var thumb = Part("Thumb", pointing.Transform, new Vector3(-0.028f, 0.014f, -0.04f), Finger(0.03f, 0.0065f));
        thumb.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        pointing.Transform.LocalEulerAngles = Vector3.Zero;
        pointing.SetActive(false);
        blind.HandPointing = pointing.Transform;
    }

    static GameObject Hand(string name, Transform parent, Vector3 position, Color fur, out GameObject fingers)
    {
        var hand = new GameObject(name, parent);
        hand.Transform.LocalPosition = position;
        Part("Palm", hand.Transform, Vector3.Zero, PalmModel(new Vector3(0.07f, 0.03f, 0.08f), fur, HandOutline));
        fingers = new GameObject("Fingers", hand.Transform);
        fingers.Transform.LocalPosition = new Vector3(0, 0, 0.04f);
        var index = Part("Index", fingers.Transform, new Vector3(0, 0, 0.025f), Finger(0.05f, 0.009f, HandOutline));
        index.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        var thumb = Part("Thumb", fingers.Transform, new Vector3(0.035f, 0, 0), Finger(0.035f, 0.009f, HandOutline));
        thumb.Transform.LocalEulerAngles = new Vector3(0, 40, 0);
        return hand;
    }

    static readonly Color Skin = Fusewick.UI.Art.Palette.Face;

    // The hands the other seats see get the monkey's ink line; the pointing hand, seen only in the Blind view, none.
    const float HandOutline = 0.006f;

    /// <summary>
    /// Monkey-sized hands for the players whose hands only gesture, so a thumbs-up reads from the
    /// other seats; the Blind player's hands keep their size, since they go in among the keys.
    /// </summary>
    static void Enlarge(GameObject right, GameObject left)
    {
        // Scaling the outer object carries palm and fingers along. The pose clips are given
        // positions and angles but no scale.
        right.Transform.LocalScale = new Vector3(GestureScale);
        left.Transform.LocalScale = new Vector3(GestureScale);
    }

    const float GestureScale = 1.5f;

    /// <summary>Arms from the body's shoulders to the two hands.</summary>
    static void Arms(Transform body, GameObject right, GameObject left, Color fur)
    {
        foreach (var (hand, side) in new[] { (right, 1f), (left, -1f) })
        {
            var go = new GameObject(side > 0 ? "Right Forearm" : "Left Forearm", body);
            var forearm = go.AddComponent<Forearm>();
            forearm.Body = body;
            forearm.Hand = hand.Transform;
            forearm.Shoulder = MonkeyModel.Shoulder(side);
            forearm.Renderer = new ModelKit()
                .Outline(MonkeyModel.OutlineWidth, MonkeyModel.Ink)
                .Rod(Vector3.Zero, 0.04f, 1f, MonkeyModel.Darker(fur), segments: 10)
                .Attach(go, go.Name);
        }
    }

    static GameObject Part(string name, Transform parent, Vector3 position, ModelKit model)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        model.Attach(go, name);
        return go;
    }

    /// <summary>A rounded palm with furry back and the three other fingers curled under its front edge.</summary>
    static ModelKit PalmModel(Vector3 size, Color fur, float outline = 0f)
    {
        float r = size.Y * 0.45f;
        var kit = new ModelKit()
            .Outline(outline, MonkeyModel.Ink)
            .Rounded(Vector3.Zero, size, r, Skin, steps: 1)
            .Rounded(new Vector3(0, size.Y * 0.18f, -size.Z * 0.12f), new Vector3(size.X * 1.02f, size.Y * 0.7f, size.Z * 0.8f), r, fur, steps: 1);
        for (int i = 0; i < 3; i++)
        {
            float x = -size.X * 0.32f + size.X * 0.2f * i;
            kit.Ball(new Vector3(x, -size.Y * 0.2f, size.Z * 0.5f), new Vector3(size.X * 0.12f, size.Y * 0.42f, size.Z * 0.16f), Skin, default, 8, 5);
        }
        return kit;
    }

    /// <summary>A finger lying along Z, centred on its object like the box it replaces.</summary>
    static ModelKit Finger(float length, float radius, float outline = 0f) =>
        new ModelKit().Outline(outline, MonkeyModel.Ink).Limb(new Vector3(0, 0, -length / 2f + radius), new Vector3(0, 0, length / 2f - radius), radius, Skin, 8);

    /// <summary>
    /// Clip paths start at the object given here: "Index" resolves only on a Fingers object, and an
    /// empty path means the object itself.
    /// </summary>
    static Animator Animate(GameObject go, AnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// With a null raised name the controller has only idle, and raisedAt is ignored.
    /// </summary>
    static AnimatorController PoseController(string idle, Vector3 rest, string? raised, Vector3 raisedAt)
    {
        var c = new AnimatorController(idle);
        c.BaseLayer.AddState(idle, AnimationClip.Pose(idle, ("", rest, Vector3.Zero)));
        if (raised is not null) c.BaseLayer.AddState(raised, AnimationClip.Pose(raised, ("", raisedAt, new Vector3(-50, 0, 0))));
        return c;
    }

    static AnimatorController FingerController(string idle)
    {
        var c = new AnimatorController(idle);
        // The same 60 and 40 degrees that Hand sets, so idle doesn't change the built pose.
        c.BaseLayer.AddState(idle, FingerPose(idle, index: 60f, thumb: 40f));
        return c;
    }

    /// <summary>
    /// The index turns about X, from 0 for straight ahead to 90 for square to the palm; the thumb
    /// swings about Y.
    /// </summary>
    static AnimationClip FingerPose(string name, float index, float thumb) => AnimationClip.Pose(name,
        ("Index", new Vector3(0, 0, 0.025f), new Vector3(index, 0, 0)),
        ("Thumb", new Vector3(0.035f, 0, 0), new Vector3(0, thumb, 0)));
}

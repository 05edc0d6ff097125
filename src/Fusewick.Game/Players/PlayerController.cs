/*
 * Turns look input into clamped pitch and yaw for head and camera, and moves the camera between
 * its free pose and a focused one. Focus stores the current pose before the tween starts, and
 * leaving focus goes back to that stored pose, so entering has to come first.
 * SetLocalControlActive switches camera, HUD and listener when control passes between players on
 * one device. Running tweens are held in fields, so a new motion can stop the one before it.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Audio;
using Fusewick.Engine.Net;

namespace Fusewick;

/// <summary>
/// The camera rig of a role player: look angles with symmetric limits, the focus and zoom tweens,
/// the audio listener, and hiding the player's own head from its own camera.
/// </summary>
public class PlayerController : NetworkBehaviour, IRolePlayer
{
    RemoteCall killNonOwner = null!;
    public const float FocusDuration = 0.3f;
    public const float ZoomDuration = 0.3f;
    public const float ZoomedFieldOfView = 35f;
    public const float NormalFieldOfView = 70f;

    public PlayerRole PlayerRole = PlayerRole.None;
    public Transform? BodyTransform;
    public Transform? HeadTransform;
    public Transform? CameraTransform;
    public Transform? HUD;
    public float PitchAngleLimit = 90f;
    public float YawAngleLimit = 90f;
    /// <summary>
    /// Pitch and yaw are in degrees and are the source of the look direction; the head and camera
    /// angles are written from them, not read back.
    /// </summary>
    float pitch;
    float yaw;
    /// <summary>
    /// World pose of the camera, saved on entering focus and used for the way back. It holds
    /// nothing useful before the first focus.
    /// </summary>
    Vector3 cameraInitialPosition;
    Vector3 cameraInitialEulerAngles;
    Tween? focusMotionHandle;
    Tween? zoomMotionHandle;
    public InputActions? Actions { get; private set; }
    public Transform[] ToHide = [];
    Camera? camera;
    AudioListener? audioListener;
    Dictionary<MeshRenderer, bool> localMeshOriginalVisibility = new();
    /// <summary>
    /// No frame has the number -1, so look input is not skipped before control has been gained
    /// once.
    /// </summary>
    int controlGainedFrame = -1;

    public Camera? Camera => camera;
    PlayerRole IRolePlayer.PlayerRole => PlayerRole;
    public float Pitch => pitch;
    public float Yaw => yaw;
    public Tween? FocusMotion => focusMotionHandle;
    public Tween? ZoomMotion => zoomMotionHandle;

    protected override void Awake()
    {
        Actions = new InputActions();
        camera = CameraTransform != null ? CameraTransform.GameObject.GetComponent<Camera>() : null;
        audioListener = CameraTransform != null ? CameraTransform.GameObject.GetComponent<AudioListener>() : null;
        // Only the player's own device may take its camera and HUD off the other peers.
        killNonOwner = Declare(755878570, RpcTarget.NotOwner, sender =>
        {
            if (FromOwner(sender, "a camera removal")) KillNonOwnerLocally();
        });
    }

    protected override void OnEnable() => Actions?.Player.Enable();

    protected override void OnDisable() => Actions?.Player.Disable();

    protected override void OnDestroy()
    {
        // The tweens act on the camera and must not run on after the rig is gone.
        KillMotions();
        Actions?.Dispose();
    }

    public void LookAround()
    {
        // The motion read in the frame control came here was made while another role played;
        // a free pointer points at the screen and turns nothing.
        if (Actions is null || Time.FrameCount == controlGainedFrame || CursorWrapper.IsPointerFree) return;
        ApplyLookDelta(Actions.Player.Look.ReadValue<Vector2>());
    }

    /// <summary>
    /// Adds a scaled movement to the look angles. With sensitivity 2, a delta of (10, 5) from zero
    /// gives yaw 20 and pitch -10, since moving up lowers the pitch. Each angle stops at its limit,
    /// 90 degrees either way by default.
    /// </summary>
    public void ApplyLookDelta(Vector2 delta)
    {
        float s = GameSettings.MouseSensitivity;
        // A NaN would pass through the clamp into pitch or yaw and stay there, because each later
        // value is built on the last.
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        pitch = Math.Clamp(pitch - delta.Y * s, -PitchAngleLimit, PitchAngleLimit);
        yaw = Math.Clamp(yaw + delta.X * s, -YawAngleLimit, YawAngleLimit);
        var angles = new Vector3(pitch, yaw, 0f);
        if (HeadTransform != null) HeadTransform.LocalEulerAngles = angles;
        if (CameraTransform != null) CameraTransform.LocalEulerAngles = angles;
    }

    /// <summary>Turns the head so the camera looks straight at a point, within the look limits.</summary>
    public void LookAt(Vector3 target)
    {
        if (CameraTransform == null) return;
        // The direction is taken in the space of the body and not of the head, so the angles below
        // are absolute and do not depend on where the head now points.
        var local = Transform.InverseTransformDirection(Vector3.Normalize(target - CameraTransform.Position));
        // A target at the camera's own position has no direction; normalizing the zero vector
        // gives NaN, and the view is left as it is.
        if (!float.IsFinite(local.X)) return;
        // A target equally far ahead and to the right gives a yaw of 45 degrees; one straight
        // ahead gives 0. In the next line Y is negated because looking up is negative pitch.
        float toYaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        float toPitch = MathF.Atan2(-local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * 180f / MathF.PI;
        float s = GameSettings.MouseSensitivity;
        // Dividing by the sensitivity cancels the multiplication in ApplyLookDelta: with
        // sensitivity 2, going from yaw 10 to 40 passes 15, which is scaled back to 30. Going
        // through that method also keeps the limits. At zero sensitivity no delta could turn the
        // head, so nothing is done.
        if (s > 0f) ApplyLookDelta(new Vector2((toYaw - yaw) / s, -(toPitch - pitch) / s));
    }

    /// <summary>
    /// Moves the camera to the target's pose or back to the saved one, and tells the target as the
    /// tween starts, not when it ends. Entering must start from the free pose, because a second
    /// entering call would overwrite the saved pose with a focused one.
    /// </summary>
    public void Focus(IFocusable focusable, bool focused)
    {
        if (CameraTransform == null) return;
        var cam = CameraTransform;
        Vector3 toPosition, toAngles;
        if (focused)
        {
            cameraInitialPosition = cam.Position;
            cameraInitialEulerAngles = cam.EulerAngles;
            toPosition = focusable.FocusedPosition();
            toAngles = focusable.FocusedEulerAngles();
        }
        else
        {
            toPosition = cameraInitialPosition;
            toAngles = cameraInitialEulerAngles;
        }
        // Two tweens on one camera would pull it towards different poses, so the old one is
        // stopped first.
        focusMotionHandle?.Kill();
        var sequence = Tween.Sequence();
        // Position and angles are joined and run side by side, so the whole move takes 0.3 seconds
        // and not 0.6.
        sequence.Append(cam.TweenPosition(toPosition, FocusDuration)).Join(cam.TweenEulerAngles(toAngles, FocusDuration));
        sequence.SetLink(cam);
        focusMotionHandle = sequence;
        if (focused) focusable.OnFocus();
        else focusable.OnUnfocus();
    }

    /// <summary>
    /// Goes back at once, with no tween. The running focus motion is killed first, or it would move
    /// the camera away from the restored pose. Call it after a Focus that entered, since the pose
    /// comes from there.
    /// </summary>
    public void ResetFocus(IFocusable? focusable)
    {
        focusMotionHandle?.Kill();
        focusMotionHandle = null;
        if (CameraTransform != null)
        {
            CameraTransform.Position = cameraInitialPosition;
            CameraTransform.EulerAngles = cameraInitialEulerAngles;
        }
        focusable?.OnUnfocus();
    }

    /// <summary>
    /// Tweens the field of view to 35 when zoomed and to 70 otherwise. The earlier zoom is killed
    /// first, so quick toggling starts each time from the width reached so far.
    /// </summary>
    public void Zoom(bool zoomed)
    {
        zoomMotionHandle?.Kill();
        zoomMotionHandle = null;
        if (camera == null) return;
        zoomMotionHandle = camera.TweenFieldOfView(zoomed ? ZoomedFieldOfView : NormalFieldOfView, ZoomDuration);
    }

    public void KillMotions()
    {
        focusMotionHandle?.Kill();
        zoomMotionHandle?.Kill();
        focusMotionHandle = null;
        zoomMotionHandle = null;
    }

    /// <summary>Exactly one camera, HUD and listener are live on the one device: those of the player in control.</summary>
    public void SetLocalControlActive(bool active)
    {
        // LookAround compares against this frame number and ignores input read in the same frame.
        if (active) controlGainedFrame = Time.FrameCount;
        if (camera != null) camera.Enabled = active;
        if (HUD != null) HUD.GameObject.SetActive(active);
        if (audioListener != null) audioListener.Enabled = active;
        // Gaining control adds a listener if the camera has none; losing it makes the hidden head
        // meshes visible to the next player's camera.
        if (active) EnsureAudioListener();
        else RestoreLocalMeshes();
    }

    public void EnsureAudioListener()
    {
        if (CameraTransform == null) return;
        audioListener = CameraTransform.GameObject.GetComponent<AudioListener>() ?? CameraTransform.GameObject.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Covers the head and its direct children; meshes nested deeper are not touched.
    /// </summary>
    public void HideLocalMeshes()
    {
        if (HeadTransform == null) return;
        Hide(HeadTransform.GameObject.GetComponent<MeshRenderer>());
        for (int i = 0; i < HeadTransform.ChildCount; i++) Hide(HeadTransform.GetChild(i).GameObject.GetComponent<MeshRenderer>());
    }

    void Hide(MeshRenderer? renderer)
    {
        if (renderer == null) return;
        // TryAdd keeps the first recorded state. On a second call the renderer is already off, and
        // storing that would make the restore leave it hidden.
        localMeshOriginalVisibility.TryAdd(renderer, renderer.Enabled);
        renderer.Enabled = false;
    }

    public void RestoreLocalMeshes()
    {
        // A renderer that was off before hiding stays off. Destroyed ones are skipped, and the
        // emptied table lets the next hide record fresh states.
        foreach (var (renderer, visible) in localMeshOriginalVisibility)
            if (renderer != null) renderer.Enabled = visible;
        localMeshOriginalVisibility.Clear();
    }

    /// <summary>Several devices: every other peer drops this player's camera and UI documents.</summary>
    public void KillNonOwnerRpc() => killNonOwner.Send();

    void KillNonOwnerLocally()
    {
        if (CameraTransform != null) Destroy(CameraTransform.GameObject);
        // The argument true includes inactive objects, so a HUD that is switched off at this
        // moment is removed as well.
        foreach (var doc in GameObject.GetComponentsInChildren<Fusewick.Engine.UI.UIDocument>(true)) Destroy(doc.GameObject);
    }
}

/*
 * Turns the local player's input into view, zoom, presses and hand animation. Focus and Interact
 * arrive through the interaction's action event, while emotes come from the wheel's own event, and
 * both are hooked up once local gameplay is initialized. A chosen emote first puts the hand
 * animators back to idle, here and by remote call on the other peers, and a routine plays it one
 * frame later. The wheel is optional, and while it is open or blocking it holds back looking and
 * acting.
 */
using System.Collections;
using Fusewick.Audio;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The Mute player looks and zooms like the Deaf one, presses what its camera looks at (only the
/// manual book accepts it) and plays hand emotes chosen on the emote wheel.
/// </summary>
public sealed class PlayerMute : PlayerBase
{
    /// <summary>
    /// Stays null until Awake declares it, so the reset must not be sent before then.
    /// </summary>
    Fusewick.Engine.Net.RemoteCall resetHandAnimatorsIdle = null!;
    public const string RightHandIdleState = "Right Hand|R_Idle";
    public const string LeftHandIdleState = "Idle";
    public const string RightHandParentIdleState = "Right_Hand_Idle";
    public const string LeftHandParentIdleState = "Left_Hand_Idle";

    EmotesWheel? emotesWheel;
    /// <summary>
    /// Holds the emote that waits for its frame, so that a newer choice can stop it; cleared once
    /// the emote has been played.
    /// </summary>
    Routine? emoteRoutine;
    public Animator? rightHandAnimator;
    public Animator? leftHandAnimator;
    public Animator? rightHandParentAnimator;
    public Animator? leftHandParentAnimator;

    public EmotesWheel? Wheel => emotesWheel;

    /// <summary>Whether the player in control is the Mute one zoomed on the open manual: nothing on screen may cover its page then.</summary>
    public static bool ReadingManual()
    {
        var active = SinglePlayerMode.ActivePlayer;
        if (active == null || active.GameObject.GetComponent<PlayerMute>() is not { IsZoomed: true }) return false;
        return FindObjectOfType<ManualInteractable>() is { IsOpen: true };
    }

    protected override void Awake()
    {
        base.Awake();
        // A peer that receives the call resets its copy of the hands only if FromOwner accepts the
        // sender.
        resetHandAnimatorsIdle = Declare(4132309907, Fusewick.Engine.Net.RpcTarget.NotOwner, sender =>
        {
            if (FromOwner(sender, "a hand reset")) ResetHandsToIdle();
        });
    }

    public override void OnNetworkSpawn() => base.OnNetworkSpawn();

    protected override void OnLocalGameplayInitialized()
    {
        if (interaction != null) interaction.OnActionEvent += Callback_ActionEvent;
        emotesWheel = FindObjectOfType<EmotesWheel>();
        // Without a wheel the player still looks, zooms and presses, because each later use of the
        // wheel checks for null.
        if (emotesWheel == null) return;
        emotesWheel.Setup();
        emotesWheel.OnEmotePerformed += Callback_EmotePerformed;
        emotesWheel.OnSegmentHovered += () => UISoundPlayer.Play("Button Hover");
        emotesWheel.OnSegmentClicked += () => UISoundPlayer.Play("Button Click");
    }

    protected override void OnLocalControlChanged(bool active)
    {
        if (emotesWheel != null) emotesWheel.SetInputActive(active);
    }

    protected override void Update()
    {
        if (!IsLocallyControlled || HudPaused) return;
        if (emotesWheel != null && emotesWheel.IsOpen) return;
        controller?.LookAround();
    }

    void Callback_ActionEvent(ActionType type, ActionPhase phase, object? data)
    {
        // Emote is passed over here, since the chosen emote comes through Callback_EmotePerformed.
        if (type == ActionType.Emote || !IsLocallyControlled) return;
        if (emotesWheel != null && emotesWheel.BlocksWorldInteraction) return;
        if (type == ActionType.Focus)
        {
            // Any phase other than Started ends the zoom, so the Canceled that
            // SinglePlayerRoleSwitcher sends before a key switch sets zoomed to false and zooms
            // out.
            zoomed = phase == ActionPhase.Started;
            controller?.Zoom(zoomed);
            return;
        }
        if (type != ActionType.Interact || interaction is null) return;
        if (!interaction.RaycastCamera(out var hit) || phase != ActionPhase.Started) return;
        if (!interaction.TryGetInteractable(hit.Transform, out var interactable)) return;
        // Read before the interaction, which may open the book: closed before and open after turns
        // the view to the spread, while a press on a book that was already open leaves the view
        // alone.
        bool bookWasOpen = interactable is ManualInteractable { IsOpen: true };
        interactable!.InteractionStarted(hit);
        // Taken up, the book is read at once: the view goes to the spread, so zooming lands on the pages.
        if (!bookWasOpen && interactable is ManualInteractable { IsOpen: true } book) controller?.LookAt(book.SpreadCentre);
    }

    /// <summary>
    /// Of two emotes chosen within one frame only the second plays: the first is still waiting in
    /// its routine and is stopped here. The remote call targets everyone but the owner, so the
    /// local hands need the direct reset as well.
    /// </summary>
    public void Callback_EmotePerformed(Emote emote)
    {
        if (emoteRoutine is not null) StopRoutine(emoteRoutine);
        emoteRoutine = null;
        ResetHandAnimatorsIdleRpc();
        ResetHandsToIdle();
        emoteRoutine = StartRoutine(PlayEmoteNextFrame(emote));
    }

    IEnumerator PlayEmoteNextFrame(Emote emote)
    {
        // Lets the idle reset have a frame of its own before the emote replaces it. The wait also
        // means the field is cleared only after StartRoutine's result has been stored in it.
        yield return null;
        PlayEmote(emote);
        emoteRoutine = null;
    }

    /// <summary>Several devices: every other peer puts this player's hands back to idle.</summary>
    public void ResetHandAnimatorsIdleRpc() => resetHandAnimatorsIdle.Send();

    public void ResetHandsToIdle()
    {
        ForceState(rightHandAnimator, RightHandIdleState);
        ForceState(leftHandAnimator, LeftHandIdleState);
        ForceState(rightHandParentAnimator, RightHandParentIdleState);
        ForceState(leftHandParentAnimator, LeftHandParentIdleState);
    }

    /// <summary>
    /// An absent animator or an unknown state is skipped without a log entry, unlike in TryPlay, so
    /// one missing hand part does not keep the others from being reset.
    /// </summary>
    static void ForceState(Animator? animator, string state)
    {
        if (animator == null || string.IsNullOrWhiteSpace(state) || !animator.HasState(0, state)) return;
        animator.Play(state, 0, 0f);
        animator.Advance(0f);
    }

    void PlayEmote(Emote emote)
    {
        PlayHand(rightHandAnimator, emote.animation, rightHandParentAnimator, emote.rightHandParentAnimation);
        // For a one-handed emote the left hand stays in the idle state that the reset gave it.
        if (emote.twoHanded) PlayHand(leftHandAnimator, emote.twoHandAnimation, leftHandParentAnimator, emote.leftHandParentAnimation);
    }

    static void PlayHand(Animator? fingers, string fingerState, Animator? pose, string poseState)
    {
        // Either name may be blank on its own: with only a pose state given, the fingers are
        // skipped and the pose still plays.
        if (string.IsNullOrWhiteSpace(fingerState) && string.IsNullOrWhiteSpace(poseState)) return;
        TryPlay(fingers, fingerState);
        TryPlay(pose, poseState);
    }

    static void TryPlay(Animator? animator, string state)
    {
        if (animator == null || string.IsNullOrWhiteSpace(state)) return;
        // An unknown state leaves the animator in the state it had and is logged with the object's
        // name, so a mistyped emote can be traced.
        if (animator.HasState(0, state)) animator.Play(state, 0, 0f);
        else Log.Warning("[PlayerMute] Animator state '" + state + "' not found on '" + animator.GameObject.Name + "'.");
    }

    protected override void OnDestroy()
    {
        if (interaction != null) interaction.OnActionEvent -= Callback_ActionEvent;
        if (emotesWheel != null) emotesWheel.OnEmotePerformed -= Callback_EmotePerformed;
    }
}

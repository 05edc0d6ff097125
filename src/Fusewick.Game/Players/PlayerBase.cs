using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.Voice;

namespace Fusewick;

/// <summary>
/// The role behaviour of a player object: what the role does with its single action event. On the
/// one device the role switcher gives control to one player at a time; gaining control runs the
/// local-player set-up, and the role's own set-up runs once, the first time.
/// </summary>
public abstract class PlayerBase : NetworkBehaviour
{
    protected PlayerController? controller;
    protected PlayerInteractionController? interaction;
    protected PlayerHUD? hud;
    protected bool focused;
    protected bool zoomed;
    protected bool paused;
    bool singlePlayerControlActive;
    bool localGameplayInitialized;

    public PlayerController? Controller => controller != null ? controller : controller = GetComponent<PlayerController>();
    public PlayerInteractionController? Interaction => interaction;
    public PlayerHUD? Hud => hud;
    public PlayerRole Role => Controller is { } c && c != null ? c.PlayerRole : PlayerRole.None;
    public bool IsZoomed => zoomed;
    public bool LocalGameplayInitialized => localGameplayInitialized;

    /// <summary>On the one device, whether the switcher gave this player control; otherwise whether this peer owns it.</summary>
    public bool IsLocallyControlled => SinglePlayerMode.Enabled ? singlePlayerControlActive : IsOwner;

    /// <summary>The HUD's pause menu stops the per-frame look and pointer work.</summary>
    protected bool HudPaused => hud != null && hud.isPaused;

    protected override void Awake()
    {
        controller = GetComponent<PlayerController>();
        interaction = GetComponent<PlayerInteractionController>();
        hud = GameObject.GetComponentInChildren<PlayerHUD>(true);
    }

    public override void OnNetworkSpawn()
    {
        if (SinglePlayerMode.Enabled || !IsOwner) return;
        InitializeLocalPlayer();
        controller?.KillNonOwnerRpc();
    }

    public override void OnNetworkDespawn() => controller?.KillMotions();

    public void SetSinglePlayerControlActive(bool active)
    {
        singlePlayerControlActive = active;
        if (active) InitializeLocalPlayer();
        OnLocalControlChanged(active);
        controller?.SetLocalControlActive(active);
        interaction?.SetInputActive(active);
        if (hud != null) hud.SetLocalHudActive(active);
    }

    public virtual void InitializeLocalPlayer()
    {
        CursorWrapper.LockCursor();
        controller?.EnsureAudioListener();
        controller?.HideLocalMeshes();
        // One gate per voice component: regaining control must not stack a second gate on the same voice.
        var voice = GameObject.GetComponentInChildren<VoiceComponent>(true);
        if (voice != null && voice.GetComponent<MissionVoiceGate>() == null) MissionVoiceGate.Attach(voice);
        if (hud != null) hud.InitializeAsLocalPlayer();
        if (localGameplayInitialized) return;
        localGameplayInitialized = true;
        OnLocalGameplayInitialized();
    }

    protected virtual void OnLocalGameplayInitialized() { }

    protected virtual void OnLocalControlChanged(bool active) { }
}

/*
 * Turns the owner's captured voice frames into two replicated flags, muted and speaking, and uses
 * them to open and close the voice component's input. Spawning subscribes the flag handlers and
 * binds the owner to the input's frames. Each frame's level then sets isSpeaking, whose change
 * handler recomputes InputMuted. Other peers write neither flag and only read them, for example
 * through VisualState. Despawning undoes the subscriptions.
 */
using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.Voice;

/// <summary>
/// A player's lobby voice object: detects speaking, lets the owner mute, and replicates both
/// for the lobby's microphone icons. Lobby voice is switched off, so none is ever spawned.
/// </summary>
public sealed class LobbyVoiceChat : NetworkBehaviour
{
    public const float VoiceActivityThreshold = VoiceActivity.VoiceActivityThreshold;
    public const float SilenceTimeoutSeconds = VoiceActivity.SilenceTimeoutSeconds;

    public enum MicVisualState { Passive = 0, Active = 1, Muted = 2 }

    public bool debugLog = true;
    /// <summary>
    /// Only the owner may write either flag, so each write in this class sits behind an IsOwner
    /// check; keep that for new callers of SetNetworkSpeaking.
    /// </summary>
    public NetworkVariable<bool> isMuted = new(false, NetworkVariableReadPermission.Everyone, NetworkVariableWritePermission.Owner);
    public NetworkVariable<bool> isSpeaking = new(false, NetworkVariableReadPermission.Everyone, NetworkVariableWritePermission.Owner);

    VoiceComponent? voiceComponent;
    MicrophoneVoiceInput? micInput;
    /// <summary>
    /// The input actually subscribed to, kept so that unbinding removes the handler from that same
    /// object.
    /// </summary>
    VoiceInputBase? boundInput;
    float lastVoiceActivityTime = float.NegativeInfinity;
    bool ownerAudioBound;

    /// <summary>
    /// Mute wins over speaking, so a peer that sees both flags set shows Muted.
    /// </summary>
    public MicVisualState VisualState =>
        isMuted.Value ? MicVisualState.Muted : isSpeaking.Value ? MicVisualState.Active : MicVisualState.Passive;

    void Info(string line)
    {
        if (debugLog) Log.Info("[LobbyVoiceChat] " + line);
    }

    protected override void Awake()
    {
        voiceComponent = GetComponent<VoiceComponent>();
        micInput = voiceComponent?.AudioInput as MicrophoneVoiceInput;
        GameSettings.ReapplyMicrophoneInputLevel();
    }

    public override void OnNetworkSpawn()
    {
        DontDestroyOnLoad(GameObject);
        isMuted.OnValueChanged += OnMutedChanged;
        isSpeaking.OnValueChanged += OnSpeakingChanged;
        if (IsOwner)
        {
            isMuted.Value = false;
            isSpeaking.Value = false;
            // Called directly so the input starts closed even if neither assignment changed a
            // value: false || !false gives InputMuted = true.
            ApplyInputMute();
        }
        lastVoiceActivityTime = float.NegativeInfinity;
        BindOwnerAudio();
        Info($"Spawned owner={IsOwner} clientId={OwnerClientId} muted={isMuted.Value} speaking={isSpeaking.Value} micInput={micInput is not null}");
    }

    public override void OnNetworkDespawn()
    {
        UnbindOwnerAudio();
        isMuted.OnValueChanged -= OnMutedChanged;
        isSpeaking.OnValueChanged -= OnSpeakingChanged;
        Info($"Despawned owner={IsOwner} clientId={OwnerClientId}");
    }

    void BindOwnerAudio()
    {
        if (!IsOwner || ownerAudioBound || voiceComponent?.AudioInput is null) return;
        boundInput = voiceComponent.AudioInput;
        boundInput.FrameReady += OnOwnerAudioFrame;
        ownerAudioBound = true;
    }

    void UnbindOwnerAudio()
    {
        if (boundInput is not null) boundInput.FrameReady -= OnOwnerAudioFrame;
        boundInput = null;
        ownerAudioBound = false;
    }

    /// <summary>
    /// False for an input that is not a MicrophoneVoiceInput too, since the cast in Awake then
    /// leaves micInput null; such an input never counts as speaking.
    /// </summary>
    bool MicLive => micInput is not null && micInput.IsMicrophoneLive;

    protected override void Update()
    {
        if (!IsSpawned || !IsOwner || isMuted.Value) return;
        // Retries when the component had no input yet at spawn.
        if (!ownerAudioBound) BindOwnerAudio();
        // A dead microphone may deliver no more frames, so the flag is cleared here as well as in
        // the frame handler.
        if (!MicLive) SetNetworkSpeaking(false, "mic unavailable");
    }

    internal void OnOwnerAudioFrame(int index, float[] samples)
    {
        if (!IsOwner || isMuted.Value) return;
        if (!MicLive)
        {
            SetNetworkSpeaking(false, "mic unavailable (frame)");
            return;
        }
        // Gain and filters have already run on these samples, so the gain setting shifts how
        // easily the threshold is reached.
        float level = VoiceActivity.Level(samples);
        float now = Time.RealtimeSinceStartup;
        // One loud frame opens at once, but closing needs silence longer than the timeout, so
        // short pauses between words don't cut the voice. An empty frame counts as silence.
        if (samples.Length > 0 && level >= VoiceActivityThreshold)
        {
            lastVoiceActivityTime = now;
            SetNetworkSpeaking(true, $"above threshold rms={level:F4}");
        }
        else if (isSpeaking.Value && now - lastVoiceActivityTime > SilenceTimeoutSeconds)
        {
            SetNetworkSpeaking(false, "below threshold");
        }
    }

    void SetNetworkSpeaking(bool speaking, string reason)
    {
        // Frames arrive about fifty a second; only real transitions are written and logged.
        if (isSpeaking.Value == speaking) return;
        isSpeaking.Value = speaking;
        Info($"Speaking changed clientId={OwnerClientId} -> {speaking} ({reason}) visual={VisualState}");
    }

    void ApplyInputMute()
    {
        if (voiceComponent is null)
        {
            if (debugLog) Log.Warning($"[LobbyVoiceChat] Voice component missing for clientId={OwnerClientId}; cannot apply the input mute state.");
            return;
        }
        // Unmuting alone doesn't open the input: muting cleared isSpeaking, so it stays closed
        // until a frame reaches the threshold.
        voiceComponent.InputMuted = isMuted.Value || !isSpeaking.Value;
    }

    void OnMutedChanged(bool previous, bool current)
    {
        ApplyInputMute();
        Info($"Manual mute changed clientId={OwnerClientId} {previous} -> {current} (local={IsOwner}) visual={VisualState}");
        if (IsOwner && current) SetNetworkSpeaking(false, "user muted");
    }

    void OnSpeakingChanged(bool previous, bool current)
    {
        if (IsOwner) ApplyInputMute();
    }

    public void ToggleMute()
    {
        if (!IsOwner)
        {
            var local = NetworkManager is { } m ? m.LocalClientId.ToString() : "";
            Log.Warning($"[LobbyVoiceChat] ToggleMute ignored: not owner (clientId={OwnerClientId}, local={local})");
            return;
        }
        isMuted.Value = !isMuted.Value;
        Info($"ToggleMute clientId={OwnerClientId} -> muted={isMuted.Value}");
    }

    /// <summary>
    /// Finds the chat through the client's voice relay, so both components must sit on the same
    /// object; null when no spawned pair matches.
    /// </summary>
    public static LobbyVoiceChat? GetForClient(ulong clientId)
    {
        foreach (var relay in VoiceNetworkProvider.Spawned)
        {
            if (relay == null || !relay.IsSpawned || relay.OwnerClientId != clientId) continue;
            var chat = relay.GetComponent<LobbyVoiceChat>();
            if (chat != null && chat.IsSpawned) return chat;
        }
        return null;
    }
}

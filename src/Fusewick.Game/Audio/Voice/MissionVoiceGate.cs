/*
 * Opens the outgoing voice when a frame holds speech and closes it after a short silence. Attach
 * adds the gate to a voice component, remembers the role's own mute, subscribes to the input's
 * frames and starts closed. OnAudioFrame then moves IsSpeaking, and Apply turns that flag and the
 * role's mute into the component's InputMuted.
 */
using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Voice;

/// <summary>
/// During a mission, keeps the local player's outgoing voice closed except while speaking,
/// and keeps a role's own microphone mute.
/// </summary>
public sealed class MissionVoiceGate : Behaviour
{
    public const float VoiceActivityThreshold = VoiceActivity.VoiceActivityThreshold;
    public const float SilenceTimeoutSeconds = VoiceActivity.SilenceTimeoutSeconds;

    VoiceComponent? voiceComponent;
    MicrophoneVoiceInput? micInput;
    VoiceInputBase? boundInput;
    bool roleInputMuted;
    float lastVoiceActivityTime = float.NegativeInfinity;

    public bool IsSpeaking { get; private set; }
    public bool RoleInputMuted => roleInputMuted;

    public static MissionVoiceGate? Attach(VoiceComponent? target)
    {
        if (target is null || target.IsDestroyed) return null;
        var gate = target.GameObject.AddComponent<MissionVoiceGate>();
        gate.voiceComponent = target;
        gate.micInput = target.AudioInput as MicrophoneVoiceInput;
        // Read before Apply overwrites InputMuted; read later, the gate's own closing would be
        // taken for the role's mute.
        gate.roleInputMuted = target.InputMuted;
        gate.lastVoiceActivityTime = float.NegativeInfinity;
        if (target.AudioInput is not null && gate.boundInput is null)
        {
            gate.boundInput = target.AudioInput;
            gate.boundInput.FrameReady += gate.OnAudioFrame;
        }
        gate.Apply();
        GameSettings.ReapplyMicrophoneInputLevel();
        return gate;
    }

    void Apply()
    {
        // The role's mute wins: speaking opens the voice only if the role left it open.
        if (voiceComponent is not null) voiceComponent.InputMuted = roleInputMuted || !IsSpeaking;
    }

    bool MicLive => micInput is not null && micInput.IsMicrophoneLive;

    internal void OnAudioFrame(int index, float[] samples)
    {
        // A role that is mute from the start never reaches the speaking state.
        if (roleInputMuted) return;
        float now = Time.RealtimeSinceStartup;
        if (MicLive && VoiceActivity.HasVoice(samples))
        {
            // Each voiced frame renews the time, so short pauses do not cut speech. With the last
            // voice at 10.00, a silent frame at 10.30 keeps the gate open and one at 10.40 closes
            // it, since 0.40 exceeds 0.35.
            lastVoiceActivityTime = now;
            if (!IsSpeaking)
            {
                IsSpeaking = true;
                Apply();
            }
        }
        else if (IsSpeaking && now - lastVoiceActivityTime > SilenceTimeoutSeconds)
        {
            IsSpeaking = false;
            Apply();
        }
    }

    protected override void OnDestroy()
    {
        if (boundInput is not null) boundInput.FrameReady -= OnAudioFrame;
        boundInput = null;
    }
}

/*
 * Tests the voice parts one at a time: the activity threshold, the mission gate, the microphone
 * input, the lobby voice registry and the mute toggle. Sound is pushed in through a fake input, so
 * no device is needed. The lobby tests share a helper that registers a voice template and starts a
 * host, whose local client id is 0. LobbyVoiceRegistry is static, so its prefab must be set before
 * a spawn and its counter compared with an earlier reading.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.Voice;

namespace Fusewick.Game.Tests.Voice;

public class VoiceTests
{
    sealed class FakeInput : VoiceInputBase
    {
        /// <summary>
        /// Feeds one frame straight into the input's processing, so the test decides when sound
        /// arrives and how loud it is.
        /// </summary>
        public void Push(float[] samples) => ProcessFrame(0, samples);
    }

    /// <summary>
    /// One full frame of equal samples: peak, average magnitude and RMS all equal the value, so the
    /// level under test is exactly the number passed in.
    /// </summary>
    static float[] Constant(float value) => Enumerable.Repeat(value, VoiceComponent.SamplesPerFrame).ToArray();

    /// <summary>A listening host that knows the lobby voice object's template.</summary>
    static GameObject HostWithVoiceTemplate()
    {
        var template = GameObject.CreateTemplate("Lobby Voice");
        template.AddComponent<NetworkObject>();
        template.AddComponent<VoiceComponent>();
        template.AddComponent<LobbyVoiceChat>();
        var manager = new GameObject("Net").AddComponent<NetworkManager>();
        manager.RegisterTemplate(template, "Lobby Voice");
        Assert.True(manager.StartHost());
        return template;
    }

    [Fact]
    public void Voice_activity_starts_at_the_threshold_exactly()
    {
        // The threshold is inclusive: 0.006 counts as voice and 0.0059 does not. An empty frame
        // counts as silence.
        Assert.True(VoiceActivity.HasVoice(Constant(0.006f)));
        Assert.False(VoiceActivity.HasVoice(Constant(0.0059f)));
        Assert.False(VoiceActivity.HasVoice(Array.Empty<float>()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mission_gate_keeps_the_input_closed_without_a_live_microphone(bool roleMuted)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Player voice");
        var input = go.AddComponent<FakeInput>();
        var voice = go.AddComponent<VoiceComponent>();
        voice.AudioInput = input;
        voice.InputMuted = roleMuted;
        // Attach remembers the mute state it finds as RoleInputMuted and then closes the input
        // itself. With roleMuted false, the remembered value is false while InputMuted is already
        // true.
        var gate = MissionVoiceGate.Attach(voice)!;
        Assert.Equal(roleMuted, gate.RoleInputMuted);
        Assert.True(voice.InputMuted);
        // At 0.5 the frames are far above the 0.006 voice threshold, so loudness cannot be what
        // keeps the gate shut.
        for (int i = 0; i < 30; i++) input.Push(Constant(0.5f));
        Assert.False(gate.IsSpeaking);
        Assert.True(voice.InputMuted);
        Assert.Null(MissionVoiceGate.Attach(null));
    }

    [Fact]
    public void The_microphone_offers_no_devices_and_refuses_to_record()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Mic");
        go.AddComponent<VoiceComponent>();
        var mic = go.AddComponent<MicrophoneVoiceInput>();
        mic.StartLocalPlayer();
        // Initialization succeeds without a device; being initialized and having a live microphone
        // are separate states.
        Assert.True(mic.IsInitialized);
        Assert.Empty(mic.Mic!.Devices);
        Assert.False(mic.Mic.StartRecording());
        Assert.Contains(host.Warnings, w => w == "Microphone recording is disabled.");
        Assert.False(mic.IsMicrophoneLive);
        host.RunFrames(200); // the reconnect loop keeps stopping a recording that never started
        Assert.False(mic.Mic.IsRecording);
        Assert.Null(mic.ActiveDevice);
    }

    [Fact]
    public void Every_state_change_raises_the_generation_and_despawns_only_on_the_host()
    {
        using var host = new HeadlessHost();
        var template = HostWithVoiceTemplate();
        LobbyVoiceRegistry.VoiceChatPrefab = template;

        // The counter is static and may have been raised by earlier tests, so the check is for a
        // rise of one, not a fixed value.
        int before = LobbyVoiceRegistry.SpawnScheduleGeneration;
        // Even a change from Menu to Menu raises the generation.
        LobbyVoiceRegistry.SyncWithGameState(GameState.Menu, GameState.Menu);
        Assert.Equal(before + 1, LobbyVoiceRegistry.SpawnScheduleGeneration);

        LobbyVoiceRegistry.SpawnForPlayer(0);
        Assert.Equal(1, LobbyVoiceRegistry.Count);
        var chat = LobbyVoiceChat.GetForClient(0);
        Assert.Null(chat); // no relay on this template, so the lookup finds nothing
        // Client 5 has no voice object, so this must leave client 0's entry alone.
        LobbyVoiceRegistry.DespawnForPlayer(5);
        Assert.Equal(1, LobbyVoiceRegistry.Count);
        // Going from the lobby to map loading empties the registry.
        LobbyVoiceRegistry.SyncWithGameState(GameState.Lobby, GameState.LoadingMap);
        Assert.Equal(0, LobbyVoiceRegistry.Count);
        Assert.False(LobbyVoiceRegistry.ShouldKeepVoiceChatAlive(GameState.Lobby));
    }

    [Fact]
    public void Toggling_mute_works_only_for_the_owner()
    {
        using var host = new HeadlessHost();
        var template = HostWithVoiceTemplate();

        var mine = EngineObject.Instantiate(template);
        // Owner 0 is the host's own client id, which makes this peer the owner. The toggle must
        // then reach three places: the network variable, the visual state and the voice
        // component's input.
        mine.GetComponent<NetworkObject>()!.SpawnWithOwnership(0);
        var chat = mine.GetComponent<LobbyVoiceChat>()!;
        Assert.Equal(LobbyVoiceChat.MicVisualState.Passive, chat.VisualState);
        chat.ToggleMute();
        Assert.True(chat.isMuted.Value);
        Assert.Equal(LobbyVoiceChat.MicVisualState.Muted, chat.VisualState);
        Assert.True(mine.GetComponent<VoiceComponent>()!.InputMuted);

        // An object this peer does not own (here: never spawned) refuses the toggle.
        var theirs = EngineObject.Instantiate(template);
        var other = theirs.GetComponent<LobbyVoiceChat>()!;
        other.ToggleMute();
        Assert.False(other.isMuted.Value);
        var warning = Assert.Single(host.Warnings, w => w.Contains("ToggleMute ignored"));
        // Both ids are 0 here, yet the toggle is refused, so matching ids alone do not make this
        // peer the owner.
        Assert.Equal("[LobbyVoiceChat] ToggleMute ignored: not owner (clientId=0, local=0)", warning);
    }
}

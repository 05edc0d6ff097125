/*
 * Hosts a lobby, plays into a mission on a machine without a microphone, and checks the voice
 * chain of every player, from microphone input and network provider to playback through the voice
 * mixer group. The missing device may cost one log line but must not stop the mission or raise an
 * error.
 */
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Audio;
using Fusewick.Engine.Voice;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Voice;

public class MissionVoiceTests
{
    [Fact]
    public void Every_player_carries_a_running_voice_and_without_a_microphone_the_mission_plays_on_with_one_line_about_it()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        var players = MissionHandler.Handler!.GetComponent<SinglePlayerRoleSwitcher>()!.Players;
        // Passing true also finds components on inactive children. The array keeps the order of
        // Players, which the gate check on voices[0] relies on.
        var voices = players.Select(p => p.GetComponentInChildren<VoiceComponent>(true)!).ToArray();
        int sent = 0;
        // Subscribed before the frames run, so any frame encoded during them is counted.
        foreach (var v in voices) v.FrameEncoded += _ => sent++;

        world.RunFrames(300); // the reconnect loop goes round a few times

        Assert.Equal(3, voices.Length);
        var voiceGroup = GameAudioMixer.GetGroup(GameAudioMixer.VoiceGroupPath);
        Assert.NotNull(voiceGroup);
        foreach (var voice in voices)
        {
            Assert.Equal("Voice", voice.GameObject.Name);
            var mic = Assert.IsType<MicrophoneVoiceInput>(voice.AudioInput);
            // The input counts as initialized without being live, so the rest of the chain can
            // start with no device present.
            Assert.True(mic.IsInitialized);
            Assert.False(mic.IsMicrophoneLive);
            Assert.True(voice.GetComponent<VoiceNetworkProvider>()!.IsSpawned);
            Assert.NotNull(voice.GetComponent<VoicePlayback>());
            Assert.Equal(1f, voice.GetComponent<AudioSource>()!.SpatialBlend);
            Assert.Same(voiceGroup, voice.GetComponent<AudioSource>()!.OutputAudioMixerGroup);
        }
        Assert.Equal(3, VoiceNetworkProvider.Spawned.Count);
        Assert.NotNull(VoiceNetworkProvider.Local);

        // The Deaf player is the local one: its gate keeps the input closed, and nothing is sent.
        var gate = voices[0].GetComponent<MissionVoiceGate>();
        Assert.NotNull(gate);
        Assert.False(gate!.IsSpeaking);
        Assert.True(voices[0].InputMuted);
        Assert.Equal(0, sent);

        var lines = world.Host.LogLines.Select(l => l.Text).ToArray();
        // The search for a device repeats during the 300 frames, so a message logged on each
        // attempt would fail here.
        Assert.Single(lines, l => l == MicrophoneVoiceInput.NoMicrophoneMessage);
        Assert.DoesNotContain(lines, l => l.Contains("Microphone recording is disabled."));
        Assert.Empty(world.Host.Errors);
        Assert.Equal(GameState.Mission, world.Game.State);
        Assert.InRange(bomb.Timer, 170u, 179u); // the countdown runs
    }
}

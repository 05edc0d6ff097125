/*
 * Exercises NetworkAudioSource, which turns a sound key into an index in its SoundList, plays it
 * as a child object of the emitter and carries the index to other peers. The first class runs a
 * single host and covers key lookup, refused input, the byte form of the index and the shipped
 * sound lists. The second joins a host and a client over one in-process network and follows a
 * sound in both directions. Sounds are observed as children named "Sound_" plus the key, as the
 * measured peak level, or as logged lines.
 */
using Fusewick.Audio;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.Voice;

namespace Fusewick.Game.Tests.Audio;

public class NetworkAudioSourceTests : AudioWorld
{
    readonly NetworkManager net;

    /// <summary>
    /// The host must be listening before a test spawns an emitter or plays through it.
    /// </summary>
    public NetworkAudioSourceTests()
    {
        net = new GameObject("Net").AddComponent<NetworkManager>();
        Assert.True(net.StartHost());
    }

    /// <summary>
    /// Builds the object in the order the tests rely on: the network object and emitter are both in
    /// place, and the list is assigned, before Spawn makes it known to the network.
    /// </summary>
    NetworkAudioSource Emitter(SoundList list, string name = "CableModule", bool spawn = true)
    {
        var go = new GameObject(name);
        var obj = go.AddComponent<NetworkObject>();
        var emitter = go.AddComponent<NetworkAudioSource>();
        emitter.SoundList = list;
        if (spawn) obj.Spawn();
        return emitter;
    }

    [Fact]
    public void Without_a_listening_network_nothing_is_sent_or_played()
    {
        var emitter = Emitter(SfxList(Entry("Tick", Constant(0.1f, 0.5f))));
        // Shut down only after the spawn, so the emitter is a spawned one whose network has since
        // stopped. The call must then be silent, without an error.
        net.Shutdown();
        emitter.PlayNetworked("Tick");
        Assert.Equal(0, emitter.Transform.ChildCount);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void A_played_key_sounds_at_the_emitter()
    {
        var emitter = Emitter(Resources.Load<SoundList>(AudioResources.CableModuleSounds)!);
        emitter.PlayNetworked("Cut");
        Assert.NotNull(emitter.Transform.Find("Sound_Cut"));
        // The child exists as soon as PlayNetworked returns, but the level is read only after some
        // frames have run.
        host.RunFrames(5);
        Assert.True(Peak() > 0.1f);
    }

    [Fact]
    public void An_unknown_key_logs_the_error_and_plays_nothing()
    {
        var emitter = Emitter(Resources.Load<SoundList>(AudioResources.BombSounds)!, "Bomb");
        // "Cut" belongs to the cable module's list and is absent from the bomb's, whose keys are
        // Tick, Explosion and Defuse.
        emitter.PlayNetworked("Cut");
        Assert.Contains("No sound exists with that key!", Lines(LogLevel.Error));
        Assert.Equal(0, emitter.Transform.ChildCount);
        host.RunFrames(5);
        Assert.Equal(0f, Peak());
    }

    [Fact]
    public void A_key_listed_twice_plays_the_first_entry()
    {
        // The two entries differ in level, so the peak tells which one played: 0.1 for the first,
        // against 0.4 for the second or about 0.5 for both together.
        var emitter = Emitter(SfxList(Entry("Press", Constant(0.1f, 0.5f)), Entry("Press", Constant(0.4f, 0.5f))));
        emitter.PlayNetworked("Press");
        host.RunFrames(5);
        Assert.Equal(0.1f, Peak(), 3);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_deafened_local_voice_hears_no_world_sound(bool deafened, int sounds)
    {
        // The local voice is set up before the play call, because a deafened listener gets no
        // child object at all rather than a muted one.
        LocalVoice(deafened);
        var emitter = Emitter(SfxList(Entry("Tick", Constant(0.1f, 0.5f))));
        emitter.PlayNetworked("Tick");
        Assert.Equal(sounds, emitter.Transform.ChildCount);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_received_index_outside_the_list_is_dropped_with_a_warning(int index)
    {
        var emitter = Emitter(SfxList(Entry("Tick", Constant(0.1f, 0.5f)), Entry("Cut", Constant(0.1f, 0.5f))));
        // Calling by index skips the key lookup. With two entries only 0 and 1 are valid, so 2 is
        // the first index past the end, and -1 checks the lower bound.
        emitter.PlaySoundClientRpc(index);
        Assert.Equal(0, emitter.Transform.ChildCount);
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("[NetworkAudioSource] Dropped sound index " + index));
    }

    [Fact]
    public void A_sound_call_from_a_peer_that_cannot_be_read_is_dropped_with_a_warning()
    {
        var emitter = Emitter(SfxList(Entry("Tick", Constant(0.1f, 0.5f))));
        // Joins the host's network as a bare transport with no NetworkManager, so the test can
        // send bytes that the normal sending path would not produce.
        var peer = new InProcessTransport { Network = ((InProcessTransport)net.Transport!).Network, Listener = new DeafListener() };
        Assert.True(peer.StartClient());
        host.RunFrames(2);

        // A call naming the host as its target, with a header byte that promises more than comes.
        var w = new BufferWriter();
        w.WriteByte(8);
        w.WritePacked(emitter.NetworkObjectId);
        w.WritePacked(0u);
        w.WriteUInt32(NetworkAudioSource.PlaySoundClientRpcId);
        w.WritePacked(1u);
        w.WritePacked(NetworkManager.ServerClientId);
        // In the packed form 0x02 announces two bytes in total, itself included. Nothing follows
        // it, so decoding the index must fail without playing a sound.
        w.WriteByte(0x02);
        peer.Send(0, w.WrittenSpan, true);
        host.RunFrames(2);

        Assert.Equal(0, emitter.Transform.ChildCount);
        Assert.Contains("[NetworkAudioSource] Dropped a sound message that could not be read.", Lines(LogLevel.Warning));
    }

    /// <summary>
    /// StartClient is given a listener that ignores whatever the host sends back; this peer only
    /// needs to send.
    /// </summary>
    sealed class DeafListener : ITransportListener
    {
        public void OnTransportConnected(ulong peerId) { }
        public void OnTransportDisconnected(ulong peerId) { }
        public void OnTransportData(ulong peerId, ReadOnlySpan<byte> data, bool reliable) { }
    }

    /// <summary>
    /// Zig-zag maps 0, -1, 1, -2 to 0, 1, 2, 3, so small negatives stay short. The low three bits
    /// of the first byte hold the total byte count and the value sits above them, little-endian: 3
    /// becomes 6, and 6 * 8 + 1 = 0x31. Index 16 becomes 32, and 32 * 8 + 2 = 0x0102, sent as 02
    /// 01. From 1 &lt;&lt; 28 the zig-zagged value needs 30 bits, too many for four bytes, so a 5
    /// is followed by four plain bytes.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x01 })]
    [InlineData(3, new byte[] { 0x31 })]
    [InlineData(15, new byte[] { 0xF1 })]
    [InlineData(16, new byte[] { 0x02, 0x01 })]
    [InlineData(-1, new byte[] { 0x09 })]
    [InlineData(1 << 28, new byte[] { 0x05, 0x00, 0x00, 0x00, 0x20 })]
    [InlineData(int.MinValue, new byte[] { 0x05, 0xFF, 0xFF, 0xFF, 0xFF })]
    public void The_index_travels_zig_zagged_and_packed(int index, byte[] wire)
    {
        Assert.Equal(wire, NetworkAudioSource.EncodePlaySound(index));
        Assert.True(NetworkAudioSource.TryDecodePlaySound(new BufferReader(wire), out int back));
        Assert.Equal(index, back);
    }

    /// <summary>
    /// Refused are an empty payload, counts of 0 and 6, which lie outside one to five, and payloads
    /// shorter than their count. 02 00 is also refused: it spells 0 in two bytes where 01 is
    /// enough, so each value has a single accepted encoding.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x00 })]
    [InlineData(new byte[] { 0x06 })]
    [InlineData(new byte[] { 0x02 })]
    [InlineData(new byte[] { 0x02, 0x00 })]
    [InlineData(new byte[] { 0x05, 0x01, 0x00, 0x00, 0x00 })]
    [InlineData(new byte[] { 0x05, 0x01 })]
    public void Truncated_or_non_shortest_payloads_are_refused(byte[] wire)
        => Assert.False(NetworkAudioSource.TryDecodePlaySound(new BufferReader(wire), out _));

    /// <summary>
    /// (1 &lt;&lt; 28) - 1 is the largest positive index that still fits four bytes; int.MaxValue
    /// takes the five-byte form.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12345)]
    [InlineData(-70000)]
    [InlineData((1 << 28) - 1)]
    [InlineData(int.MaxValue)]
    public void Every_index_comes_back_as_sent(int index)
    {
        Assert.True(NetworkAudioSource.TryDecodePlaySound(new BufferReader(NetworkAudioSource.EncodePlaySound(index)), out int back));
        Assert.Equal(index, back);
    }

    [Theory]
    [InlineData(AudioResources.BombSounds, new[] { "Tick", "Explosion", "Defuse" })]
    [InlineData(AudioResources.CableModuleSounds, new[] { "Step", "Disarm", "Damage", "Cut" })]
    [InlineData(AudioResources.CalculatorModuleSounds, new[] { "Step", "Disarm", "Damage", "Press" })]
    [InlineData(AudioResources.ColourSwitchModuleSounds, new[] { "Step", "Disarm", "Damage", "Press", "Switch" })]
    [InlineData(AudioResources.DirectionModuleSounds, new[] { "Step", "Disarm", "Damage", "Press" })]
    [InlineData(AudioResources.SymbolModuleSounds, new[] { "Step", "Disarm", "Damage" })]
    [InlineData(AudioResources.ManualBookSounds, new[] { "TakeBook", "Flip" })]
    public void Every_emitter_list_holds_its_keys_in_wire_order_with_clips_on_the_sfx_group(string path, string[] keys)
    {
        var list = Resources.Load<SoundList>(path)!;
        // The comparison is ordered because peers exchange positions, not keys. Reordering a list,
        // or inserting before its end, changes which sound a given index means.
        Assert.Equal(keys, list.sounds.Select(s => s.key));
        Assert.All(list.sounds, s => Assert.NotNull(s.clip));
        Assert.All(list.sounds, s => Assert.True(s.isSpatial));
        Assert.Equal("Master/SFX", list.mixer!.Path);
    }

    [Fact]
    public void World_sounds_end_well_before_the_bomb_is_removed()
    {
        // The lower bound rejects an empty clip; the upper one caps each at 2.5 seconds.
        foreach (var path in new[] { AudioResources.BombSounds, AudioResources.CableModuleSounds, AudioResources.ManualBookSounds })
            Assert.All(Resources.Load<SoundList>(path)!.sounds, s => Assert.InRange(s.clip!.Length, 0.01f, 2.5f));
    }
}

/// <summary>A host and a joined peer, each with its copy of one module, over the in-process network.</summary>
public class NetworkAudioSourcePeerTests : AudioWorld
{
    /// <summary>
    /// Both transports must share this one network, or the client could not find the host.
    /// </summary>
    readonly InProcessNetwork network = new();
    readonly GameObject template;

    /// <summary>
    /// List and role are set on the template, so the host's instance and the client's spawned copy
    /// start with the same values.
    /// </summary>
    public NetworkAudioSourcePeerTests()
    {
        template = GameObject.CreateTemplate("CableModule");
        template.AddComponent<NetworkObject>();
        var emitter = template.AddComponent<NetworkAudioSource>();
        emitter.SoundList = Resources.Load<SoundList>(AudioResources.CableModuleSounds);
        emitter.PlayedBy = Player.PlayerRole.BLIND;
    }

    /// <summary>
    /// Each manager registers the same template, which lets the client build its own copy when the
    /// host spawns the module. The transport is assigned before either manager is started.
    /// </summary>
    NetworkManager Peer(string name)
    {
        var go = new GameObject(name);
        var transport = go.AddComponent<InProcessTransport>();
        transport.Network = network;
        var m = go.AddComponent<NetworkManager>();
        m.Transport = transport;
        m.RegisterTemplate(template);
        return m;
    }

    /// <summary>
    /// Counts matching children instead of finding one, so a sound played twice on the same peer
    /// shows up as 2.
    /// </summary>
    static int Sounds(NetworkAudioSource emitter, string key)
    {
        int n = 0;
        for (int i = 0; i < emitter.Transform.ChildCount; i++)
            if (emitter.Transform.GetChild(i).Name == "Sound_" + key) n++;
        return n;
    }

    [Fact]
    public void A_key_played_on_either_peer_sounds_once_on_both()
    {
        var hostManager = Peer("Host");
        Assert.True(hostManager.StartHost());
        var client = Peer("Client");
        hostManager.SetAsSingleton();
        Assert.True(client.StartClient());
        host.RunUntil(() => client.IsConnectedClient, 10, "the client to join");
        // The joined peer plays Blind, whose presses sound on the module.
        Fusewick.Content.MissionContent.Register(host.World.Resources);
        var lobby = LobbyHandler.Create()!;
        lobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(1, null));

        var onHost = EngineObject.Instantiate(template).GetComponent<NetworkAudioSource>()!;
        onHost.NetworkObject.Spawn();
        host.RunUntil(() => client.SpawnedObjects.ContainsKey(onHost.NetworkObjectId), 10, "the module to reach the client");
        // The network object id is shared between peers, so it leads from the host's module to the
        // client's separate copy.
        var onClient = client.SpawnedObjects[onHost.NetworkObjectId].GetComponent<NetworkAudioSource>()!;

        onClient.PlayNetworked("Cut");
        // The playing peer hears its sound at once; the other needs frames to pass for the message
        // to arrive.
        Assert.Equal(1, Sounds(onClient, "Cut"));
        host.RunUntil(() => Sounds(onHost, "Cut") == 1, 10, "the cut to sound on the host");

        onHost.PlayNetworked("Disarm");
        Assert.Equal(1, Sounds(onHost, "Disarm"));
        host.RunUntil(() => Sounds(onClient, "Disarm") == 1, 10, "the disarm to sound on the client");
        // The extra frames give an echoed message time to arrive. If a sound came back to the peer
        // that played it, its count would rise to 2.
        host.RunFrames(3);
        Assert.Equal(1, Sounds(onClient, "Cut"));
        Assert.Equal(1, Sounds(onHost, "Disarm"));
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.Contains("Dropped"));
    }
}

/*
 * Runs a host and its clients in one process and one world, and follows voice frames from a tone
 * input through encoding, network calls and decoding to playback in the shared mixer. The
 * constructor builds the voice template, Peers joins the managers, SpawnVoiceOf spawns a voice for
 * one owner, and CopyOn finds each peer's own copy by its network id. The order matters: join,
 * spawn, attach handlers, speak, then run frames so that the voice travels. Later tests send the
 * voice calls by hand to check who may send them and what happens to malformed frames.
 */
using Fusewick.Engine.Audio;
using Fusewick.Engine.Net;
using Fusewick.Engine.Voice;

namespace Fusewick.Engine.Tests.Voice;

/// <summary>Voice frames of one peer travel through the host to every other peer and play there.</summary>
public sealed class VoiceRelayTests : IDisposable
{
    const float ToneAmplitude = 0.3f;
    /// <summary>
    /// The root mean square of a sine is its amplitude over √2, here 0.3 / 1.414, or about 0.212.
    /// </summary>
    static readonly float ToneLevel = ToneAmplitude / MathF.Sqrt(2f);

    /// <summary>A voice input that says a continuous 440 Hz tone, one frame per call.</summary>
    sealed class ToneInput : VoiceInputBase
    {
        /// <summary>
        /// Counts the starts on each copy, so a test can see that only the owner's copy was
        /// started.
        /// </summary>
        public int Starts;
        /// <summary>
        /// Both the number of the next frame and the place in the tone. It goes up by one for each
        /// frame, so the sine runs on without a jump.
        /// </summary>
        int index;
        public override void StartLocalPlayer() => Starts++;

        public void Speak()
        {
            var samples = new float[VoiceComponent.SamplesPerFrame];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = ToneAmplitude * MathF.Sin((index * samples.Length + i) * 2f * MathF.PI * 440f / VoiceCodec.SampleRate);
            ProcessFrame(index++, samples);
        }
    }

    // One frame of 20 ms a step, so exactly one voice frame is mixed per step.
    readonly HeadlessHost host = new(VoicePlayback.FrameSeconds);
    /// <summary>
    /// Every transport gets this same network; it is what lets the managers of one test reach each
    /// other.
    /// </summary>
    readonly InProcessNetwork network = new();
    readonly GameObject template;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own world, network and
    /// template. All the managers of a case register this one template.
    /// </summary>
    public VoiceRelayTests()
    {
        template = GameObject.CreateTemplate("Voice");
        template.AddComponent<NetworkObject>();
        template.AddComponent<ToneInput>();
        template.AddComponent<VoiceComponent>();
        template.AddComponent<AudioSource>().SpatialBlend = 1f;
        template.AddComponent<VoicePlayback>();
        template.AddComponent<VoiceNetworkProvider>();
    }

    public void Dispose() => host.Dispose();

    NetworkManager Manager(string name) => Manager<InProcessTransport>(name);

    /// <summary>
    /// The type parameter lets a test put in a transport that watches the traffic. Network,
    /// transport and template are all in place before the caller starts the manager.
    /// </summary>
    NetworkManager Manager<TTransport>(string name) where TTransport : InProcessTransport, new()
    {
        var go = new GameObject(name);
        var transport = go.AddComponent<TTransport>();
        transport.Network = network;
        var m = go.AddComponent<NetworkManager>();
        m.Transport = transport;
        m.RegisterTemplate(template);
        return m;
    }

    /// <summary>
    /// Returns the host at index 0 and the clients after it in the order they joined. Tests rely on
    /// that order when they compare arrays such as { 1, 0, 1 }.
    /// </summary>
    NetworkManager[] Peers(int clients)
    {
        var hostManager = Manager("Host");
        Assert.True(hostManager.StartHost());
        var peers = new List<NetworkManager> { hostManager };
        for (int i = 0; i < clients; i++)
        {
            var client = Manager("Client " + i);
            // The managers share one process, so the singleton is chosen by hand: the host before
            // each client starts, and again before returning.
            hostManager.SetAsSingleton();
            Assert.True(client.StartClient());
            host.RunUntil(() => client.IsConnectedClient, 10, client.GameObject.Name + " to join");
            peers.Add(client);
        }
        hostManager.SetAsSingleton();
        return peers.ToArray();
    }

    /// <summary>
    /// The object is made once and spawned with the given peer as its owner. The three frames let
    /// the spawn reach the clients, so that CopyOn finds the id on each peer.
    /// </summary>
    ulong SpawnVoiceOf(NetworkManager owner)
    {
        var voiceObject = EngineObject.Instantiate(template);
        var obj = voiceObject.GetComponent<NetworkObject>()!;
        obj.SpawnWithOwnership(owner.LocalClientId);
        host.RunFrames(3);
        return obj.NetworkObjectId;
    }

    /// <summary>
    /// The id must already be spawned on that peer; each peer has its own copy of the object under
    /// the same id.
    /// </summary>
    static T CopyOn<T>(NetworkManager m, ulong id) where T : Component => m.SpawnedObjects[id].GetComponent<T>()!;

    /// <summary>
    /// Sums in double to keep precision over long captures, and gives 0 for an empty span instead
    /// of dividing by zero.
    /// </summary>
    static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return samples.IsEmpty ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>A transport that keeps the calls it carries: id, payload and how it goes.</summary>
    sealed class CallTap : InProcessTransport
    {
        public readonly List<(uint Id, byte[] Payload, bool Reliable)> Calls = new();

        // A call the host runs or passes on names its targets; one the host sends on names its sender.
        public override void Send(ulong peerId, ReadOnlySpan<byte> data, bool reliable)
        {
            // Each read moves the position on, so their order must match the message's layout, and
            // what is left after the fifth read is the payload. A message that is too short or of
            // another type fails one of the reads and is not recorded.
            var r = new BufferReader(data.ToArray());
            if (r.TryReadByte(out byte type) && type is 7 or 8 && r.TryReadPackedUInt64(out _) && r.TryReadPackedUInt32(out _)
                && r.TryReadUInt32(out uint id) && r.TryReadPackedUInt64(out ulong named) && (type == 7 || named == 0))
                Calls.Add((id, data[r.Position..].ToArray(), reliable));
            // Runs whether or not the call was recorded, so the tap does not change the traffic.
            base.Send(peerId, data, reliable);
        }
    }

    [Theory]
    [InlineData(false, 3178469177u)]
    [InlineData(true, 3756192779u)]
    public void A_spoken_frame_goes_out_unreliably_as_its_call_carrying_the_frame_stamped_with_the_frame_time(bool hostSpeaks, uint call)
    {
        // Set up by hand because Peers uses the plain transport and could not record calls.
        var hostManager = Manager<CallTap>("Host");
        Assert.True(hostManager.StartHost());
        var client = Manager<CallTap>("Client");
        hostManager.SetAsSingleton();
        Assert.True(client.StartClient());
        host.RunUntil(() => client.IsConnectedClient, 10, "the client to join");
        var speaker = hostSpeaks ? hostManager : client;
        ulong id = SpawnVoiceOf(speaker);
        var spoken = new List<byte[]>();
        // Keeps the frame as it is expected on the wire: what the encoder gave, with one frame
        // time as its latency.
        CopyOn<VoiceComponent>(speaker, id).FrameEncoded += f => spoken.Add(f.WithLatency(VoicePlayback.FrameSeconds).ToArray());
        var tap = (CallTap)speaker.Transport!;
        // Drops what joining and spawning recorded, so that the single call found below is the
        // spoken frame.
        tap.Calls.Clear();

        CopyOn<ToneInput>(speaker, id).Speak();
        host.RunFrame();

        var sent = Assert.Single(tap.Calls);
        Assert.Equal((call, false), (sent.Id, sent.Reliable));
        // Compared as hex text, so a failure shows the bytes of both frames.
        Assert.Equal(Convert.ToHexString(Assert.Single(spoken)), Convert.ToHexString(sent.Payload));
    }

    [Fact]
    public void A_clients_voice_reaches_the_host_and_the_other_client_but_not_itself_and_starts_only_on_its_owner()
    {
        var peers = Peers(2);
        var speaker = peers[1];
        ulong id = SpawnVoiceOf(speaker);

        var heard = peers.ToDictionary(m => m, _ => 0);
        foreach (var m in peers)
        {
            var peer = m;
            CopyOn<VoiceComponent>(m, id).FrameDecoded += _ => heard[peer]++;
        }
        // Only the owner, the first client, starts its voice input.
        Assert.Equal(new[] { 0, 1, 0 }, peers.Select(m => CopyOn<ToneInput>(m, id).Starts));

        CopyOn<ToneInput>(speaker, id).Speak();
        // Leaves time for both hops, from the client to the host and from there to the other
        // client.
        host.RunFrames(5);

        Assert.Equal(new[] { 1, 0, 1 }, peers.Select(m => heard[m]));
        // Speaker's and host's 20 ms, truncated at each hop; the host takes its own back out.
        Assert.Equal(50 / 255f * 0.2f, CopyOn<VoicePlayback>(peers[2], id).Latency.Transit, 5);
        // A step is 0.2 / 255 s, so 20 ms is 25.5 steps and goes out as 25. Adding the host's 20
        // ms gives 50.5, sent on as 50. That is about 39.2 ms for the other client and 19.2 ms for
        // the host.
        Assert.Equal(50 / 255f * 0.2f - 0.02f, CopyOn<VoicePlayback>(peers[0], id).Latency.Transit, 5);
    }

    // Each hop sends its own frame time (20 ms here), truncated to steps of 0.2/255 s: the speaker's
    // 20 ms goes out as step 25; the host adds its 20 ms and sends step 50; a host that hears the
    // frame itself takes its own 20 ms back out.
    [Theory]
    [InlineData(true, 25 / 255f * 0.2f)]
    [InlineData(false, 50 / 255f * 0.2f - 0.02f)]
    public void A_tone_said_on_one_peer_plays_at_its_level_in_the_other_peers_mixer_with_the_hops_latency(bool hostSpeaks, float transit)
    {
        var peers = Peers(1);
        var (speaker, listener) = hostSpeaks ? (peers[0], peers[1]) : (peers[1], peers[0]);
        ulong id = SpawnVoiceOf(speaker);
        var encoded = new List<int>();
        CopyOn<VoiceComponent>(speaker, id).FrameEncoded += f => encoded.Add(f.Payload.Length);
        var device = (ClockedAudioDevice)AudioSystem.For(host.World).Device;
        // Capture starts before the first frame is spoken, so the recording covers the whole tone.
        device.StartCapture();

        const int frames = 30;
        var tone = CopyOn<ToneInput>(speaker, id);
        for (int i = 0; i < frames; i++)
        {
            // Speaking once before each host frame keeps the input in step with playback, which
            // uses one voice frame a step.
            tone.Speak();
            host.RunFrame();
        }

        Assert.Equal(frames, encoded.Count);
        Assert.All(encoded, n => Assert.InRange(n, 1, VoiceComponent.SamplesPerFrame)); // Opus, far below the raw frame
        var played = CopyOn<VoicePlayback>(listener, id);
        var own = CopyOn<VoicePlayback>(speaker, id);
        Assert.Equal(frames, played.FramesQueued);
        Assert.Equal(0, played.FramesSkipped);
        // The speaker's own copy must stay silent, or its sound would add to the shared mix and
        // spoil the level measured below.
        Assert.Equal(0, own.FramesQueued);
        Assert.False(own.Source!.IsPlaying);

        // Both peers share this world's mixer, and only the listener's copy plays: the mix is what it hears.
        var lastTen = device.Captured[^(10 * VoiceCodec.SamplesPerFrame * 2)..];
        // Only the last ten of the 30 frames are measured, which leaves out the silent start. Opus
        // is lossy, so the level may lie 15 percent either way, from about 0.180 to 0.244.
        Assert.InRange(Rms(lastTen), ToneLevel * 0.85f, ToneLevel * 1.15f);

        var latency = played.Latency;
        Assert.Equal(transit, latency.Transit, 5);
        Assert.Equal(VoicePlayback.FrameSeconds, latency.Queued, 5); // one frame waits ahead of each new one
        // The total is one frame time, the transit and the queued frame. When the host speaks that
        // is 20 + 19.6 + 20 = 59.6 ms.
        Assert.Equal(VoicePlayback.FrameSeconds + transit + VoicePlayback.FrameSeconds, latency.Total, 5);
    }

    [Fact]
    public void Playback_waits_for_two_frames_and_falls_silent_when_the_voice_stops()
    {
        var peers = Peers(1);
        ulong id = SpawnVoiceOf(peers[1]);
        var device = (ClockedAudioDevice)AudioSystem.For(host.World).Device;
        var tone = CopyOn<ToneInput>(peers[1], id);
        // The captured values of one frame, used to look at just the latest step.
        int frame = 2 * VoiceCodec.SamplesPerFrame;

        device.StartCapture();
        tone.Speak();
        host.RunFrame();
        // A single frame is held back until a second one arrives, so the first step is exactly
        // silent.
        Assert.Equal(0f, Rms(device.Captured[^frame..]));
        for (int i = 0; i < 5; i++)
        {
            tone.Speak();
            host.RunFrame();
        }
        Assert.True(Rms(device.Captured[^frame..]) > ToneLevel * 0.5f);
        // Only a frame or so is still waiting when the speech ends, so three steps play it out and
        // the last of them holds nothing but silence.
        host.RunFrames(3);
        Assert.Equal(0f, Rms(device.Captured[^frame..]));
        Assert.Equal(0f, CopyOn<VoicePlayback>(peers[0], id).BufferedSeconds);
    }

    /// <summary>
    /// The voice calls' sender rules, each with the sender it refuses and the one it takes: the relay
    /// only from the voice's owner, the delivery only from the host.
    /// </summary>
    [Theory]
    [InlineData(VoiceNetworkProvider.RelayCallId, 2, 1)]
    [InlineData(VoiceNetworkProvider.DeliveryCallId, 2, 0)]
    public void A_voice_frame_sent_by_a_peer_the_call_does_not_allow_plays_nowhere_and_one_from_the_allowed_sender_plays(uint call, int refused, int allowed)
    {
        // Index 0 is the host, 1 the voice's owner and 2 a client that may send neither call.
        var peers = Peers(2);
        ulong id = SpawnVoiceOf(peers[1]);
        VoiceFrame spoken = default;
        CopyOn<VoiceComponent>(peers[1], id).FrameEncoded += f => spoken = f;
        // A real frame supplies the index, timestamp and valid payload that the hand-made frames
        // build on.
        CopyOn<ToneInput>(peers[1], id).Speak();
        host.RunFrames(3);
        // Reads the counts anew at each call, one for each peer, so a frame that plays anywhere
        // shows up.
        int[] Queued() => peers.Select(m => CopyOn<VoicePlayback>(m, id).FramesQueued).ToArray();
        var before = Queued();
        Assert.Equal(new[] { 1, 0, 1 }, before);

        // Each send is the next frame of the voice, so only the sender decides whether it plays.
        int next = spoken.Index;
        // Calls SendRpc directly and so leaves out the voice component. The index goes up for
        // refused frames too: after three of them the allowed sender uses the fourth number after
        // the spoken one.
        void SendFrom(NetworkManager m)
        {
            var relay = CopyOn<VoiceNetworkProvider>(m, id);
            m.SendRpc(relay, relay.FindRpc(call)!, new VoiceFrame(++next, spoken.Timestamp, 0, spoken.Payload).ToArray(), null);
            host.RunFrames(3);
        }

        for (int i = 0; i < 3; i++) SendFrom(peers[refused]);
        Assert.Equal(before, Queued());

        SendFrom(peers[allowed]);
        // It is enough that the count changed on some peer, since the two calls are played by
        // different listeners.
        Assert.NotEqual(before, Queued());
    }

    static byte[] Header(int payloadLength) => new VoiceFrame(1, 0, 0, new byte[payloadLength]).ToArray()[..VoiceFrame.HeaderSize];

    /// <summary>
    /// Puts any payload behind a well-formed header, so that the Opus data is the only thing wrong.
    /// </summary>
    static byte[] Frame(byte[] payload) => new VoiceFrame(1, 0, 0, payload).ToArray();

    /// <summary>
    /// Overwrites the two length bytes at offset 13 in a copy, so the good frame stays as it was
    /// and the rest of the message is untouched.
    /// </summary>
    static byte[] WithLength(byte[] frame, int length)
    {
        var copy = (byte[])frame.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(13, 2), (ushort)length);
        return copy;
    }

    public static TheoryData<string> MalformedFrames => new()
    {
        "random bytes", "shorter than a header", "truncated payload", "length past the message",
        "length short of the message", "garbage Opus", "Opus packet without frames",
    };

    /// <summary>
    /// Most kinds start from a real frame and spoil one thing. The true payload length is the
    /// message less its header: with 60 bytes of payload, the two length kinds claim 65 and 55
    /// while 60 still follow.
    /// </summary>
    static byte[] Malformed(string kind, byte[] good) => kind switch
    {
        "random bytes" => RandomBytes(64),
        "shorter than a header" => good[..9],
        "truncated payload" => good[..^10],
        "length past the message" => WithLength(good, good.Length - VoiceFrame.HeaderSize + 5),
        "length short of the message" => WithLength(good, good.Length - VoiceFrame.HeaderSize - 5),
        "garbage Opus" => Frame(Enumerable.Repeat((byte)0xFF, 40).ToArray()),
        "Opus packet without frames" => Frame(new byte[] { 0x03, 0x00 }),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(15).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public void A_malformed_frame_is_dropped_counted_and_logged_once_per_peer_and_the_voice_goes_on(string kind)
    {
        var peers = Peers(1);
        var (listener, speaker) = (peers[0], peers[1]);
        ulong id = SpawnVoiceOf(speaker);
        var relay = CopyOn<VoiceNetworkProvider>(speaker, id);
        byte[] good = Array.Empty<byte>();
        var spoken = new List<byte[]>();
        // Keeps the whole frame as material for the malformed ones, and the payloads for decoding
        // the expected sound at the end.
        CopyOn<VoiceComponent>(speaker, id).FrameEncoded += f =>
        {
            good = f.WithLatency(0).ToArray();
            spoken.Add(f.Payload.ToArray());
        };
        var heard = new List<float[]>();
        var listenerVoice = CopyOn<VoiceComponent>(listener, id);
        listenerVoice.FrameDecoded += f => heard.Add(f.Samples.ToArray());
        CopyOn<ToneInput>(speaker, id).Speak();
        host.RunFrame();
        var played = CopyOn<VoicePlayback>(listener, id);
        Assert.Equal(1, played.FramesQueued);

        // Has to wait until the first frame was spoken, because good is empty before that.
        var bad = Malformed(kind, good);
        const int flood = 50;
        for (int i = 0; i < flood; i++)
        {
            // Sent by the voice's owner through the relay call, so the sender is allowed and only
            // the content can be the reason for the drop.
            speaker.SendRpc(relay, relay.FindRpc(VoiceNetworkProvider.RelayCallId)!, bad, null);
            host.RunFrame();
        }

        Assert.Equal(1, played.FramesQueued);
        // Every bad frame is counted, although the log line below appears once for all 50.
        Assert.Equal(flood, CopyOn<VoiceNetworkProvider>(listener, id).DroppedFrames);
        var lines = host.LogLines.Select(l => l.Text).ToArray();
        Assert.Single(lines, l => l.Contains("Dropped a voice frame from client " + speaker.LocalClientId));
        Assert.DoesNotContain(lines, l => l.Contains("Exception") || l.Contains("   at "));
        Assert.Empty(host.Errors);

        // The next real frames play as they should: from a clean decoder after a packet it could not
        // decode, and as if nothing had come between them when the frame never reached it.
        for (int i = 0; i < 3; i++)
        {
            CopyOn<ToneInput>(speaker, id).Speak();
            host.RunFrame();
        }
        // The first frame and these three make 4; none of the bad ones was queued.
        Assert.Equal(4, played.FramesQueued);
        // Tells apart the frames refused before decoding from those that the decoder itself failed
        // on, since the two leave the decoder in different states.
        bool reachedTheDecoder = listenerVoice.UndecodableFrames > 0;
        // If the decoder failed, it starts afresh, so the expected sound comes from a new decoder
        // given only the later packets. Otherwise it still remembers the first frame, so all the
        // packets are decoded and the first frame's samples cut off.
        var expected = reachedTheDecoder
            ? VoiceCodecTests.Heard(new VoiceCodec(), spoken.Skip(1))
            : VoiceCodecTests.Heard(new VoiceCodec(), spoken).Skip(VoiceCodec.SamplesPerFrame).ToArray();
        Assert.Equal(expected, heard.Skip(1).SelectMany(f => f).ToArray());
    }
}

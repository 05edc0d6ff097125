/*
 * Feeds hand-built bytes to a real manager and checks what it refuses, remembers and logs.
 * HostWithRawClient tests the server side, with a bare transport posing as client 1;
 * ClientOfRawServer tests the client side, with a bare transport posing as the server. Messages
 * are only queued by Send as far as these tests rely on it: they run frames before looking at the
 * result. Warnings are compared as text, so rewording one in the manager breaks these tests.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

/// <summary>What each side takes from the other is bounded, and a peer repeating a bad message gets one line in a while.</summary>
public class PeerBoundsTests : IDisposable
{
    readonly NetWorld world = new();
    public void Dispose() => world.Dispose();

    (InProcessTransport raw, Crate crate) HostWithRawClient()
    {
        // The host takes id 0, so the raw transport that joins next is client 1, the id the
        // expected warnings name. The two frames let it be admitted before a test sends anything.
        world.StartedHost();
        var crate = world.SpawnCrate();
        var raw = new InProcessTransport { Network = world.Network, Listener = new RecordingListener() };
        Assert.True(raw.StartClient());
        world.Frames(2);
        return (raw, crate);
    }

    /// <summary>
    /// Builds a call message by hand in the field order the manager reads. The payload goes last
    /// with no length in front, so extra or missing bytes in it reach the manager as they are.
    /// </summary>
    static byte[] Call(Crate crate, uint rpcId, params byte[] payload)
    {
        var w = new BufferWriter();
        w.WriteByte(8);
        w.WritePacked(crate.NetworkObjectId);
        w.WritePacked(0u);
        w.WriteUInt32(rpcId);
        w.WritePacked(0u);
        w.WriteBytes(payload);
        return w.ToArray();
    }

    [Fact]
    public void A_call_without_a_payload_that_brings_bytes_is_refused_before_it_runs_and_logged_once_per_window()
    {
        var (raw, crate) = HostWithRawClient();
        // Bare takes no value, so the single payload byte is enough to have it refused.
        for (int i = 0; i < 50; i++) raw.Send(0, Call(crate, Crate.Bare, 0x2A), true);
        world.Frames(2);
        Assert.Empty(crate.Calls);
        var lines = world.Warnings.Where(w => w.StartsWith("[NetworkManager] Dropped a message from client 1")).ToArray();
        Assert.Single(lines);

        // Moving the clock a whole window on lets the next bad message be logged. Of the first 50,
        // one was logged and 49 were counted, which is the number the new line must carry.
        world.Host.Clock.Advance(PeerWarnings.WindowSeconds);
        raw.Send(0, Call(crate, Crate.Bare, 0x2A), true);
        // A well-formed call sent after the bad ones still runs, so the sender was not cut off for
        // them.
        raw.Send(0, Call(crate, Crate.Bare), true);
        world.Frames(2);
        Assert.EndsWith("(49 more like it were held back)", world.Warnings.Last(w => w.StartsWith("[NetworkManager] Dropped")));
        Assert.Equal(new[] { "bare from 1" }, crate.Calls);
    }

    public static TheoryData<string, byte[]> UnreadablePayloads()
    {
        // The rows derive from a correctly written "hi": one byte too many, one too few, and none.
        // A reader that ignored leftovers would let the first row through.
        var w = new BufferWriter();
        w.WriteString("hi");
        byte[] text = w.ToArray();
        return new()
        {
            { "a byte after the value", [.. text, 7] },
            { "the value cut short", text[..^1] },
            { "nothing at all", [] },
        };
    }

    /// <summary>
    /// The test class is built anew for each row, so an earlier row's warning cannot hold back this
    /// one's.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadablePayloads))]
    public void A_call_whose_payload_is_not_exactly_its_value_is_dropped_before_its_body_runs(string what, byte[] payload)
    {
        var (raw, crate) = HostWithRawClient();
        raw.Send(0, Call(crate, Crate.ToServer, payload), true);
        world.Frames(2);
        Assert.Empty(crate.Calls);
        Assert.True(world.Warnings.Contains($"[NetworkManager] Dropped call {Crate.ToServer} of Crate from client 1: its payload does not read."), what);
    }

    (NetworkManager client, InProcessTransport server) ClientOfRawServer() => world.ClientOfRawServer();

    /// <summary>
    /// Each row gives the messages in sending order, then the id and connected state expected
    /// afterwards. The second welcome carries a different id, which must not replace 1. In the last
    /// row the malformed welcome is refused, so the ready that follows has nothing to build on and
    /// the id stays 0.
    /// </summary>
    public static TheoryData<string, byte[][], ulong, bool> ServerSequences() => new()
    {
        // The packed id 2 is client 1.
        { "one welcome, then ready", new[] { new byte[] { 1, 2 }, new byte[] { 2 } }, 1, true },
        { "a second welcome", new[] { new byte[] { 1, 2 }, new byte[] { 2 }, new byte[] { 1, 6 } }, 1, true },
        { "ready before any welcome", new[] { new byte[] { 2 } }, 0, false },
        { "a welcome with bytes after the id", new[] { new byte[] { 1, 2, 9 }, new byte[] { 2 } }, 0, false },
    };

    [Theory]
    [MemberData(nameof(ServerSequences))]
    public void A_client_takes_one_welcome_and_is_ready_only_after_it(string what, byte[][] messages, ulong id, bool connected)
    {
        var (client, server) = ClientOfRawServer();
        foreach (var m in messages) server.Send(1, m, true);
        world.Frames(2);
        Assert.True(id == client.LocalClientId, $"{what}: id {client.LocalClientId}");
        Assert.True(connected == client.IsConnectedClient, what);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Unknown_spawn_keys_are_remembered_only_up_to_a_bound_and_logged_once()
    {
        var (client, server) = ClientOfRawServer();
        // Welcome, then ready: the client has to be let in before the spawns.
        server.Send(1, new byte[] { 1, 2 }, true);
        server.Send(1, new byte[] { 2 }, true);
        // Both the object id and the key differ in each message, so all 500 are new misses.
        // Without a bound the count would reach 500, so the check means something only while
        // MaxMissingTemplates is lower.
        for (int i = 0; i < 500; i++)
        {
            var w = new BufferWriter();
            w.WriteByte(3);
            w.WritePacked((ulong)(i + 1));
            w.WriteString($"nothing-{i}");
            w.WritePacked(0UL);
            w.WriteBool(false);
            w.WriteBool(true);
            for (int v = 0; v < 10; v++) w.WriteSingle(v == 6 ? 1 : 0);   // position, rotation (w = 1), scale
            w.WritePacked(0u);
            server.Send(1, w.ToArray(), true);
        }
        world.Frames(2);
        Assert.Empty(client.SpawnedObjects);
        Assert.Equal(NetworkManager.MaxMissingTemplates, client.MissingTemplateCount);
        Assert.Single(world.Warnings, w => w.StartsWith("[NetworkManager] No template"));
    }

    [Fact]
    public void A_client_the_server_never_lets_in_gives_up_in_real_time_and_reports_the_loss()
    {
        var (client, _) = ClientOfRawServer();
        var lost = new List<ulong>();
        client.OnClientDisconnectCallback += lost.Add;
        // The limit is in frames: 10 seconds at 60 frames each is 600, and 120 spare frames make
        // 720.
        world.Host.RunUntil(() => !client.IsListening, (int)(NetworkManager.DefaultJoinTimeoutSeconds * 60) + 120, "the client to give up");
        Assert.Single(lost);
        Assert.Equal("The host did not let this client in within 10 seconds.", client.DisconnectReason);
        Assert.Single(world.Warnings, w => w == "[NetworkManager] " + client.DisconnectReason);
    }
}

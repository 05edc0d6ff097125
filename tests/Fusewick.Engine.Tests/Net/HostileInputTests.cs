/*
 * Checks that a network manager drops malformed messages, leaves game state as it was, logs no
 * errors and keeps its warnings few. In the first half a real host faces a bare transport acting
 * as client; in the second a real client faces a bare server transport. Static helpers write
 * messages field by field, the tests send them and run frames so that they are received, then look
 * at the warnings, the errors and a crate's values. Warning counts depend on the test world's
 * clock, because repeats are held back within a time window.
 */
using System.Numerics;
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

/// <summary>Forged, random and cut messages into the receive path of both sides.</summary>
public class HostileInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so each has its own world,
    /// clock and warning list.
    /// </summary>
    readonly NetWorld world = new();
    public void Dispose() => world.Dispose();

    (NetworkManager host, InProcessTransport clientLink, Crate crate) HostWithRawClient()
    {
        var host = world.StartedHost();
        var crate = world.SpawnCrate();
        // This 3 and the "keep" below are the marks by which later tests see that no forged write
        // got through.
        crate.Score.Value = 3;
        crate.Names.Add("keep");
        // A bare transport plays the client: it sends whatever bytes the test makes.
        var raw = new InProcessTransport { Network = world.Network, Listener = new RecordingListener() };
        Assert.True(raw.StartClient());
        world.Frames(2);
        // Id 0 is the host itself and 1 the raw client, so a test can rely on the connection being
        // complete when this returns.
        Assert.Equal(new ulong[] { 0, 1 }, host.ConnectedClientsIds);
        return (host, raw, crate);
    }

    /// <summary>
    /// Writes a call in the layout the host reads: type byte, object, behaviour, call id, a packed
    /// zero, then the arguments. Without a payload the message ends after the zero.
    /// </summary>
    static byte[] RpcRequest(ulong objectId, uint behaviour, uint rpcId, Action<BufferWriter>? payload = null)
    {
        var w = new BufferWriter();
        w.WriteByte(8);
        w.WritePacked(objectId);
        w.WritePacked(behaviour);
        w.WriteUInt32(rpcId);
        w.WritePacked(0u);
        payload?.Invoke(w);
        return w.ToArray();
    }

    /// <summary>
    /// Addresses one variable of one behaviour. The caller writes the delta because its form
    /// depends on the variable: a packed number for index 0, a bool for index 3.
    /// </summary>
    static byte[] VariableWrite(ulong objectId, uint behaviour, uint variable, Action<BufferWriter> delta)
    {
        var w = new BufferWriter();
        w.WriteByte(9);
        w.WritePacked(objectId);
        w.WritePacked(behaviour);
        w.WritePacked(variable);
        delta(w);
        return w.ToArray();
    }

    [Fact]
    public void A_well_formed_call_from_a_raw_client_runs_with_its_transport_id()
    {
        var (_, raw, crate) = HostWithRawClient();
        // Shows that the helper's layout is accepted, so drops in other tests are due to what they
        // spoil. The message names no sender; the 1 in "from 1" comes from the connection.
        raw.Send(0, RpcRequest(crate.NetworkObjectId, 0, Crate.ToServer, w => w.WriteString("hi")), true);
        world.Frames(1);
        Assert.Equal(new[] { "server hi from 1" }, crate.Calls);
    }

    [Fact]
    public void Every_cut_of_a_call_is_dropped_with_a_warning_and_runs_nothing()
    {
        var (_, raw, crate) = HostWithRawClient();
        var full = RpcRequest(crate.NetworkObjectId, 0, Crate.ToServer, w => w.WriteString("cut the red cable"));
        // Runs over each proper prefix, from the type byte alone to one byte short of the whole.
        for (int cut = 1; cut < full.Length; cut++)
        {
            // Counted anew for each cut, so the check is for exactly one new warning per message,
            // not for a total.
            int before = world.Warnings.Length;
            world.Host.Clock.Advance(PeerWarnings.WindowSeconds);   // each cut in a fresh warning window
            raw.Send(0, full.AsSpan(0, cut), true);
            world.Frames(1);
            Assert.True(world.Warnings.Length == before + 1, $"cut at {cut} gave no single warning");
        }
        Assert.Empty(crate.Calls);
        Assert.Contains(world.Warnings, w => w.StartsWith("[NetworkManager] Dropped"));
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>
    /// A static source has no world to ask, so the rows assume that the crate is object 1; the test
    /// that uses them asserts this before sending.
    /// </summary>
    public static TheoryData<string, byte[]> Forgeries() => new()
    {
        { "a server value", VariableWrite(1, 0, 0, w => w.WritePacked(99)) },
        { "a server list", VariableWrite(1, 0, 1, w => { w.WriteByte(0); w.WriteString("forged"); }) },
        { "an owner value of the host's object", VariableWrite(1, 0, 3, w => w.WriteBool(true)) },
        { "a variable that does not exist", VariableWrite(1, 0, 17, w => w.WriteBool(true)) },
        { "an undeclared call", RpcRequest(1, 0, 12345) },
        { "a call on a missing object", RpcRequest(77, 0, Crate.ToServer, w => w.WriteString("x")) },
        { "a call on a missing behaviour", RpcRequest(1, 4, Crate.ToServer, w => w.WriteString("x")) },
        { "a spawn from a client", new byte[] { 3, 2, 0 } },
        { "a welcome from a client", new byte[] { 1, 4 } },
        { "an unknown type", new byte[] { 200 } },
        { "too many named targets", new byte[] { 8, 2, 0, 104, 0, 0, 0, 0x81, 0x01 } },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Forged_messages_change_nothing_and_are_logged(string what, byte[] message)
    {
        var (_, raw, crate) = HostWithRawClient();
        // With another id the rows aimed at object 1 would be dropped for a missing object, and
        // their own checks would go untested.
        Assert.Equal(1UL, crate.NetworkObjectId);
        raw.Send(0, message, true);
        world.Frames(1);
        Assert.True(world.Warnings.Any(w => w.StartsWith("[NetworkManager] Dropped")), $"{what}: no warning");
        Assert.Equal(3, crate.Score.Value);
        Assert.Equal(new[] { "keep" }, crate.Names);
        Assert.False(crate.Muted.Value);
        Assert.Empty(crate.Calls);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void An_oversized_message_is_dropped_before_it_is_read()
    {
        var (_, raw, crate) = HostWithRawClient();
        // The payload alone reaches the limit, so the header in front pushes the message over it.
        // The address is valid, and the warning must speak of bytes to show that size was the
        // cause.
        var big = RpcRequest(1, 0, Crate.ToServer, w => w.WriteBytes(new byte[NetworkManager.MaxMessageBytes]));
        raw.Send(0, big, true);
        world.Frames(1);
        Assert.Contains(world.Warnings, w => w.Contains("Dropped") && w.Contains("bytes"));
        Assert.Empty(crate.Calls);
    }

    [Fact]
    public void A_client_that_keeps_rejoining_with_bad_messages_is_warned_about_once_per_kind_in_a_window()
    {
        var (host, raw, crate) = HostWithRawClient();
        double start = world.Host.Clock.Now;
        // Sixty rejoins within two seconds, each under a new id, each with the same three bad messages.
        for (int round = 0; round < 60; round++)
        {
            // The first round uses the connection made by the setup; later rounds have to connect
            // again after the shutdown.
            if (round > 0) Assert.True(raw.StartClient());
            world.Frames(1);
            raw.Send(0, new byte[] { 200 }, true);
            raw.Send(0, RpcRequest(crate.NetworkObjectId, 0, 12345), true);
            raw.Send(0, VariableWrite(crate.NetworkObjectId, 0, 0, w => w.WritePacked(99)), true);
            raw.Shutdown();
            world.Frames(1);
        }
        // Sixty rounds of two frames make 120 frames. The time is checked because the limit on
        // warnings below is meant for a single window.
        Assert.True(world.Host.Clock.Now - start <= 2.01, $"the rejoins took {world.Host.Clock.Now - start:0.00} s");
        Assert.Equal(new ulong[] { 0 }, host.ConnectedClientsIds);
        // 180 bad messages may give at most three warnings, one per kind. Counting per client id
        // would let each rejoin start afresh and warn again.
        Assert.True(world.Warnings.Length <= 3, string.Join(Environment.NewLine, world.Warnings));
        Assert.Equal(3, crate.Score.Value);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Thousands_of_random_messages_never_break_the_host()
    {
        var (host, raw, crate) = HostWithRawClient();
        // The fixed seed gives the same messages on each run, so a failure can be repeated.
        var rng = new Random(2026);
        for (int i = 0; i < 3000; i++)
        {
            // The upper bound is exclusive: lengths run from 1 to 47, so there is a type byte in
            // every message.
            var bytes = new byte[rng.Next(1, 48)];
            rng.NextBytes(bytes);
            // Bias towards the types the server reads, aimed at the live object, to get past the first checks.
            if (i % 2 == 0) { bytes[0] = (byte)(8 + rng.Next(2)); if (bytes.Length > 1) bytes[1] = 2; if (bytes.Length > 2) bytes[2] = 0; }
            // The last argument varies here as well, where the other tests pass true.
            raw.Send(0, bytes, rng.Next(2) == 0);
            if (i % 50 == 0) world.Frames(1);
        }
        // The last frame in the loop runs at i = 2950, which leaves 49 messages to take in.
        world.Frames(2);
        Assert.True(host.IsListening);
        Assert.Empty(world.Host.Errors);
        Assert.Equal(3, crate.Score.Value);
        Assert.Equal(new[] { "keep" }, crate.Names);
        Assert.False(crate.Muted.Value);
    }

    // The client side: a bare server transport speaks to a real client manager.

    static byte[] Spawn(ulong id, uint namesCount = 1, string key = "Crate", Vector3? position = null)
    {
        // Builds a spawn of one crate. Each optional parameter changes one field and leaves the
        // rest well formed, so a refusal can be put down to that field.
        var w = new BufferWriter();
        w.WriteByte(3);
        w.WritePacked(id);
        w.WriteString(key);
        w.WritePacked(0UL);
        w.WriteBool(false);
        w.WriteBool(true);
        w.WriteVector3(position ?? new Vector3(1, 2, 3));
        w.WriteQuaternion(Quaternion.Identity);
        w.WriteVector3(Vector3.One);
        w.WritePacked(1u);        // one behaviour
        w.WritePacked(4u);        // its four variables
        // A variable goes out as a true flag, its length and its bytes. The body is written to its
        // own buffer first because the length has to come before it.
        void Blob(Action<BufferWriter> body)
        {
            var b = new BufferWriter();
            body(b);
            w.WriteBool(true);
            w.WritePacked((uint)b.Length);
            w.WriteBytes(b.WrittenSpan);
        }
        Blob(b => b.WritePacked(5));
        // The count is written apart from the single entry that follows, so a namesCount of 2
        // claims more than the message carries.
        Blob(b => { b.WritePacked(namesCount); b.WriteString("a"); });
        Blob(b => b.WritePacked(0u));
        Blob(b => b.WriteBool(false));
        return w.ToArray();
    }

    (NetworkManager client, InProcessTransport server) ClientOfRawServer()
    {
        // The world's helper of the same name supplies the pair; this one adds the two messages
        // that complete the connection and checks that the client accepted them.
        var (client, server) = world.ClientOfRawServer();
        server.Send(1, new byte[] { 1, 2 }, true);   // welcome: you are client 1
        server.Send(1, new byte[] { 2 }, true);      // ready
        world.Frames(1);
        Assert.True(client.IsConnectedClient);
        return (client, server);
    }

    [Fact]
    public void A_cut_spawn_creates_nothing_and_the_whole_one_spawns()
    {
        var (client, server) = ClientOfRawServer();
        var full = Spawn(1);
        for (int cut = 1; cut < full.Length; cut++)
        {
            server.Send(1, full.AsSpan(0, cut), true);
            world.Frames(1);
            Assert.Empty(client.SpawnedObjects);
        }
        world.Frames(1);
        // Searches the scene, not the manager's list, so a crate that was created but not
        // registered would be found too.
        Assert.Empty(EngineObject.FindObjectsOfType<Crate>());
        Assert.Empty(world.Host.Errors);

        // The whole message uses the same id as the cut ones, so it also shows that they left
        // neither the id taken nor the connection broken.
        server.Send(1, full, true);
        world.Frames(1);
        var copy = client.SpawnedObjects[1].GetComponent<Crate>()!;
        Assert.Equal(5, copy.Score.Value);
        Assert.Equal(new[] { "a" }, copy.Names);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void A_spawn_claiming_a_huge_list_is_refused()
    {
        var (client, server) = ClientOfRawServer();
        server.Send(1, Spawn(1, namesCount: 5000), true);
        world.Frames(1);
        // Both refusals are of one kind; without moving the clock past the window the second would
        // not be logged and the count would be 1.
        world.Host.Clock.Advance(PeerWarnings.WindowSeconds);
        server.Send(1, Spawn(2, namesCount: 2), true);   // says two, carries one
        world.Frames(2);
        Assert.Empty(client.SpawnedObjects);
        Assert.Equal(2, world.Warnings.Count(w => w.Contains("spawn of \"Crate\" refused")));
    }

    public static TheoryData<string, byte[]> ServerForgeries() => new()
    {
        { "a template key holding a NUL", Spawn(1, key: "Cr\0ate") },
        { "a template key of wildcards", Spawn(1, key: "*") },
        { "a spawn at no place", Spawn(1, position: new Vector3(float.NaN, 0, 0)) },
        { "a spawn at infinity", Spawn(1, position: new Vector3(0, float.PositiveInfinity, 0)) },
    };

    /// <summary>What a server sends is input like any other: a thousand bad ones are one warning, never an error.</summary>
    [Theory]
    [MemberData(nameof(ServerForgeries))]
    public void A_servers_bad_spawn_is_refused_with_one_warning_however_often_it_comes(string what, byte[] message)
    {
        var (client, server) = ClientOfRawServer();
        for (int i = 0; i < 1000; i++)
        {
            server.Send(1, message, true);
            // Runs a frame after the first message and then after every hundred, so repeats arrive
            // both within a frame and across frames.
            if (i % 100 == 0) world.Frames(1);
        }
        world.Frames(2);
        Assert.Empty(client.SpawnedObjects);
        Assert.Empty(world.Host.Errors);
        // Exactly one warning for 1000 messages: none would hide the problem, and more would let
        // the server fill the log.
        Assert.True(world.Warnings.Length == 1, $"{what}: {string.Join(" | ", world.Warnings)}");
        Assert.StartsWith("[NetworkManager] ", world.Warnings[0]);
    }

    [Fact]
    public void A_value_from_the_server_that_makes_the_game_throw_is_one_warning_line_not_an_error_each_time()
    {
        var (client, server) = ClientOfRawServer();
        server.Send(1, Spawn(1), true);
        world.Frames(1);
        var copy = client.SpawnedObjects[1].GetComponent<Crate>()!;
        // A listener that takes the sign of what came, as a module placing a tile does.
        copy.Score.OnValueChanged += (_, bits) => _ = MathF.Sign(BitConverter.Int32BitsToSingle(bits));
        // Score holds an int, so the NaN travels as its bit pattern. The listener turns it back
        // into a float, and MathF.Sign throws an ArithmeticException on NaN.
        var nan = VariableWrite(1, 0, 0, w => w.WritePacked(BitConverter.SingleToInt32Bits(float.NaN)));
        for (int i = 0; i < 1000; i++)
        {
            server.Send(1, nan, true);
            if (i % 100 == 0) world.Frames(1);
        }
        world.Frames(2);

        Assert.Empty(world.Host.Errors);
        // Single fails on none as well as on several, and hands back the one line for the checks
        // below.
        var line = Assert.Single(world.Warnings);
        Assert.StartsWith("[NetworkManager] Dropped a message from client 0: it failed in ", line);
        Assert.Contains("(ArithmeticException: ", line);
        // The exception has to be reduced to one line, without a stack trace spread over the log.
        Assert.DoesNotContain('\n', line);
        Assert.True(client.IsListening);
    }

    [Fact]
    public void A_client_that_keeps_rejoining_a_hostile_server_warns_once_per_kind_in_a_window()
    {
        var (client, server) = ClientOfRawServer();
        double start = world.Host.Clock.Now;
        // The bare server addresses its peer by transport id, which goes up with each rejoin, so
        // the test counts along. The welcome bytes stay the same in each round.
        ulong id = 1;
        // Sixty rejoins within two seconds, each met by the same four bad messages.
        for (int round = 0; round < 60; round++)
        {
            if (round > 0)
            {
                Assert.True(client.StartClient());
                id++;
                server.Send(id, new byte[] { 1, 2 }, true);
                server.Send(id, new byte[] { 2 }, true);
            }
            server.Send(id, Spawn(7, key: "Cr\0ate"), true);
            server.Send(id, new byte[] { 200 }, true);
            server.Send(id, new byte[] { 5, 0x80 }, true);
            server.Send(id, new byte[] { 1, 3 }, true);
            world.Frames(1);
            // The server ends the connection and the next frame lets the client notice; it must
            // have stopped before StartClient is called again.
            server.DisconnectPeer(id);
            world.Frames(1);
            Assert.False(client.IsListening);
        }
        Assert.True(world.Host.Clock.Now - start <= 2.01, $"the rejoins took {world.Host.Clock.Now - start:0.00} s");
        Assert.Empty(world.Host.Errors);
        // 60 rounds of four bad messages are 240 in all, and one warning per kind leaves at most
        // four.
        Assert.True(world.Warnings.Length <= 4, string.Join(Environment.NewLine, world.Warnings));
    }

    [Fact]
    public void Random_messages_from_a_server_never_throw_out_of_the_client()
    {
        var (client, server) = ClientOfRawServer();
        // A valid spawn first, so that random messages have a live object they may hit.
        server.Send(1, Spawn(1), true);
        var rng = new Random(99);
        for (int i = 0; i < 3000; i++)
        {
            var bytes = new byte[rng.Next(1, 40)];
            rng.NextBytes(bytes);
            // Every third message gets a type from 3 to 9, so that more of them get past the check
            // of the type.
            if (i % 3 == 0) bytes[0] = (byte)(3 + rng.Next(7));
            server.Send(1, bytes, true);
            if (i % 50 == 0) world.Frames(1);
        }
        world.Frames(2);
        Assert.Empty(world.Host.Errors);
        // Either end is accepted: the client is still listening, or it has stopped and recorded a
        // reason.
        Assert.True(client.IsListening || client.DisconnectReason is not null);
    }
}

/*
 * Checks both transports through the same listener interface, with RecordingListener turning
 * callbacks into strings that can be compared in order. The in-process tests put a server and its
 * clients on one InProcessNetwork, where events wait in a queue until the receiving side calls
 * Poll. The UDP tests use real loopback sockets, whose delivery takes time, so they poll
 * repeatedly through PumpUntil. On both, a client addresses the server as peer 0 and the server
 * numbers its clients from 1.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

sealed class RecordingListener : ITransportListener
{
    public readonly List<string> Events = new();
    public void OnTransportConnected(ulong peerId) => Events.Add($"connected {peerId}");
    public void OnTransportDisconnected(ulong peerId) => Events.Add($"disconnected {peerId}");
    /// <summary>
    /// The data is a span that cannot be stored in a list, so its bytes are turned into hex text
    /// during the callback.
    /// </summary>
    public void OnTransportData(ulong peerId, ReadOnlySpan<byte> data, bool reliable)
        => Events.Add($"data {peerId} {Convert.ToHexString(data)} {(reliable ? "reliable" : "unreliable")}");
}

public class InProcessTransportTests
{
    readonly InProcessNetwork network = new();
    readonly RecordingListener serverEvents = new();
    readonly InProcessTransport server;

    /// <summary>
    /// Runs before each test, since xUnit creates a new instance per test, so numbering starts
    /// again from 1.
    /// </summary>
    public InProcessTransportTests()
    {
        server = new InProcessTransport { Network = network, Listener = serverEvents };
        Assert.True(server.StartServer());
    }

    InProcessTransport Client(RecordingListener events)
    {
        var c = new InProcessTransport { Network = network, Listener = events };
        Assert.True(c.StartClient());
        return c;
    }

    [Fact]
    public void Clients_are_numbered_from_one_and_messages_arrive_only_when_polled()
    {
        var aEvents = new RecordingListener();
        var bEvents = new RecordingListener();
        var a = Client(aEvents);
        var b = Client(bEvents);
        a.Send(0, new byte[] { 1, 2 }, reliable: true);
        b.Send(0, new byte[] { 3 }, reliable: false);
        server.Send(2, new byte[] { 9 }, reliable: true);
        // Two connects and two sends are already waiting, yet the listener hears nothing before
        // Poll.
        Assert.Empty(serverEvents.Events);

        server.Poll();
        a.Poll();
        b.Poll();
        Assert.Equal(new[] { "connected 1", "connected 2", "data 1 0102 reliable", "data 2 03 unreliable" }, serverEvents.Events);
        Assert.Equal(new[] { "connected 0" }, aEvents.Events);
        Assert.Equal(new[] { "connected 0", "data 0 09 reliable" }, bEvents.Events);
    }

    [Fact]
    public void A_message_sent_while_polling_waits_for_the_next_poll()
    {
        // The echo replaces the recording listener before the client connects, so it answers the
        // client's message from inside the server's own Poll.
        var echo = new EchoListener(server);
        server.Listener = echo;
        var cEvents = new RecordingListener();
        var c = Client(cEvents);
        c.Send(0, new byte[] { 5 }, true);
        server.Poll();
        // The nested Poll inside the handler must not deliver the same message twice; the reply
        // waits until the client polls.
        Assert.Equal(1, echo.Count);
        c.Poll();
        Assert.Equal(new[] { "connected 0", "data 0 05 reliable" }, cEvents.Events);
    }

    sealed class EchoListener(InProcessTransport t) : ITransportListener
    {
        public int Count;
        public void OnTransportConnected(ulong peerId) { }
        public void OnTransportDisconnected(ulong peerId) { }
        public void OnTransportData(ulong peerId, ReadOnlySpan<byte> data, bool reliable)
        {
            Count++;
            t.Send(peerId, data, reliable);
            t.Poll();  // re-entrant poll must not loop on what this handler queued elsewhere
        }
    }

    [Fact]
    public void Disconnects_reach_the_other_side()
    {
        var aEvents = new RecordingListener();
        var bEvents = new RecordingListener();
        var a = Client(aEvents);
        var b = Client(bEvents);
        // The server has not polled yet, so it later sees both connects before the two
        // disconnects, in the order they happened. Closing peer 2 from the server side is reported
        // to both ends. Client a is not polled, so its list lacks even its own connect.
        a.Shutdown();
        server.DisconnectPeer(2);
        server.Poll();
        b.Poll();
        Assert.Equal(new[] { "connected 1", "connected 2", "disconnected 1", "disconnected 2" }, serverEvents.Events);
        Assert.Equal(new[] { "connected 0", "disconnected 0" }, bEvents.Events);
        Assert.Empty(aEvents.Events);   // its own shutdown reports nothing

        var cEvents = new RecordingListener();
        var c = Client(cEvents);
        server.Shutdown();
        c.Poll();
        Assert.Equal(new[] { "connected 0", "disconnected 0" }, cEvents.Events);
        c.Send(0, new byte[] { 1 }, true);   // after the server went: nowhere to go, no throw
    }

    [Fact]
    public void A_client_without_a_server_is_told_it_is_disconnected()
    {
        var events = new RecordingListener();
        // This network has no server. StartClient still returns true, and the failure arrives at
        // the next Poll as a disconnect with no connect before it.
        var c = new InProcessTransport { Network = new InProcessNetwork(), Listener = events };
        Assert.True(c.StartClient());
        c.Poll();
        Assert.Equal(new[] { "disconnected 0" }, events.Events);
    }

    [Fact]
    public void Two_servers_of_one_name_cannot_run_on_one_network()
    {
        // Both servers use the default name. The first holds it until its Shutdown, after which
        // the second may start.
        var second = new InProcessTransport { Network = network };
        Assert.False(second.StartServer());
        server.Shutdown();
        Assert.True(second.StartServer());
    }

    [Fact]
    public void A_lone_server_needs_no_network()
    {
        var alone = new InProcessTransport();
        Assert.True(alone.StartServer());
        Assert.True(alone.IsServer);
        // Peer 1 does not exist, so the message goes nowhere and must not throw.
        alone.Send(1, new byte[] { 1 }, true);
        alone.Poll();
        alone.Shutdown();
        Assert.False(alone.IsRunning);
    }
}

public class UdpTransportTests
{
    /// <summary>
    /// Polls the given transports every 2 ms or so until the condition holds, and throws after 30
    /// seconds so that a lost event fails the test instead of hanging it. A transport that is not
    /// passed in makes no progress.
    /// </summary>
    static void PumpUntil(Func<bool> done, params ITransport[] transports)
    {
        var until = Environment.TickCount64 + 30000; // generous: a loaded machine delays loopback delivery
        while (!done())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("UDP loopback did not converge");
            foreach (var t in transports) t.Poll();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Host_and_client_talk_over_loopback()
    {
        var serverEvents = new RecordingListener();
        var clientEvents = new RecordingListener();
        var server = new UdpTransport { Port = 0, Listener = serverEvents };
        var client = new UdpTransport { Listener = clientEvents };
        try
        {
            Assert.True(server.StartServer());
            Assert.NotEqual(0, server.LocalPort);
            // The server asked for port 0, so its real port is known only after StartServer; the
            // client has to be set up after that.
            client.SetConnectionData("127.0.0.1", (ushort)server.LocalPort, "127.0.0.1");
            Assert.True(client.StartClient());
            // Both ends must have seen the connection before either sends.
            PumpUntil(() => serverEvents.Events.Contains("connected 1") && clientEvents.Events.Contains("connected 0"), server, client);

            client.Send(0, new byte[] { 0xAB, 0xCD }, reliable: true);
            server.Send(1, new byte[] { 0x01 }, reliable: false);
            PumpUntil(() => serverEvents.Events.Contains("data 1 ABCD reliable") && clientEvents.Events.Contains("data 0 01 unreliable"), server, client);

            client.Shutdown();
            // The client is already closed, so only the server still needs polling.
            PumpUntil(() => serverEvents.Events.Contains("disconnected 1"), server);
        }
        finally
        {
            // Runs after a failed assertion too, so no socket stays open for later tests. On the
            // normal path it is the client's second Shutdown, which must be harmless.
            client.Shutdown();
            server.Shutdown();
        }
    }

    [Fact]
    public void Defaults_are_the_local_address_and_port_7777()
    {
        var t = new UdpTransport();
        Assert.Equal("127.0.0.1", t.Address);
        Assert.Equal(7777, t.Port);
        Assert.Equal("127.0.0.1", t.ListenAddress);
    }

    [Fact]
    public void A_bad_listen_address_refuses_to_start()
    {
        var t = new UdpTransport { ListenAddress = "not an address", Port = 0 };
        // An address that cannot be used gives false, not an exception, and leaves nothing
        // running.
        Assert.False(t.StartServer());
        Assert.False(t.IsRunning);
    }
}

/*
 * Carries transport messages over UDP and translates between the library's peer objects and the
 * numeric ids of ITransport. A start method opens a manager, and Poll pumps its events, which come
 * back through the explicit listener methods and go on to Listener. On a server a request passes
 * OnConnectionRequest, waits in pending and gets its id in OnPeerConnected; a client's one peer
 * has id 0. The maps idsByPeer and peersById must mirror each other: Remember fills both,
 * OnPeerDisconnected removes from both and Shutdown clears both.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Fusewick.Engine.Net;

/// <summary>
/// UDP through LiteNetLib. Reliable messages go reliable-ordered, the others plain unreliable.
/// A connection request carries only the transport's key, so other programs on the network cannot
/// join; approval happens above, in the network manager.
/// </summary>
public class UdpTransport : NetworkTransport, ILiteNetEventListener
{
    public const string DefaultAddress = "127.0.0.1";
    public const ushort DefaultPort = 7777;
    public const int MaxPeers = 16;
    public const string DefaultConnectionKey = "Fusewick";

    LiteNetManager? net;
    readonly Dictionary<LiteNetPeer, ulong> idsByPeer = new();
    readonly Dictionary<ulong, LiteNetPeer> peersById = new();
    // Accepted but not yet reported connected: they count against the limit too.
    readonly HashSet<LiteNetPeer> pending = new();
    PeerWarnings? refusals;
    /// <summary>
    /// Starts at 1 because 0 means the server, and carries on across restarts, so an id from an
    /// earlier session does not come to mean a new peer.
    /// </summary>
    ulong nextPeerId = 1;

    /// <summary>Where a client connects.</summary>
    public string Address { get; set; } = DefaultAddress;
    /// <summary>The server's port; 0 lets a server take any free one (see <see cref="LocalPort"/>).</summary>
    public ushort Port { get; set; } = DefaultPort;
    /// <summary>The address a server binds to.</summary>
    public string ListenAddress { get; set; } = DefaultAddress;
    /// <summary>Seconds without traffic before a peer counts as gone.</summary>
    public float DisconnectTimeoutSeconds { get; set; } = 5f;
    /// <summary>The key a client sends and a server requires; a request without it is refused.</summary>
    public string ConnectionKey { get; set; } = DefaultConnectionKey;

    public override bool IsRunning { get; protected set; }
    public override bool IsServer { get; protected set; }
    /// <summary>
    /// Gives 0 while stopped. When Port is 0, this is where the port the system chose can be read.
    /// </summary>
    public int LocalPort => net?.LocalPort ?? 0;

    /// <summary>
    /// Leaving out listenAddress puts it back to the loopback default instead of keeping the
    /// earlier value. The three settings are read by the start methods, so a running transport does
    /// not notice the change.
    /// </summary>
    public void SetConnectionData(string address, ushort port, string? listenAddress = null)
    {
        Address = address;
        Port = port;
        ListenAddress = listenAddress ?? DefaultAddress;
    }

    /// <summary>
    /// The timeout is turned into milliseconds (5 becomes 5000) and read here once, so changing it
    /// later affects the next start only. With AutoRecycle the library takes the packet reader back
    /// after the receive callback, so its bytes must not be kept.
    /// </summary>
    LiteNetManager Create() => new(this)
    {
        IPv6Enabled = false,
        AutoRecycle = true,
        DisconnectTimeout = (int)(DisconnectTimeoutSeconds * 1000),
    };

    public override bool StartServer()
    {
        if (IsRunning) return false;
        // Accepts a literal IPv4 address only, since IPv6 is off in Create; a host name such as
        // "localhost" does not parse and is refused.
        if (!IPAddress.TryParse(ListenAddress, out var listen) || listen.AddressFamily != AddressFamily.InterNetwork)
        {
            Log.Warning($"[UdpTransport] Listen address \"{ListenAddress}\" is not an IPv4 address.");
            return false;
        }
        var m = Create();
        if (!m.Start(listen, IPAddress.IPv6Any, Port))
        {
            Log.Warning($"[UdpTransport] Could not listen on {ListenAddress}:{Port}.");
            return false;
        }
        // State changes only after the socket is open, so a failed start leaves the transport
        // stopped and free to try again.
        net = m;
        IsRunning = true;
        IsServer = true;
        return true;
    }

    public override bool StartClient()
    {
        if (IsRunning) return false;
        if (!IPAddress.TryParse(Address, out var address))
        {
            Log.Warning($"[UdpTransport] Address \"{Address}\" is not an IP address.");
            return false;
        }
        var m = Create();
        if (!m.Start())
        {
            Log.Warning("[UdpTransport] Could not open a client socket.");
            return false;
        }
        net = m;
        IsRunning = true;
        IsServer = false;
        var peer = m.Connect(new IPEndPoint(address, Port), ConnectionKey);
        // The peer is stored while still connecting. If the attempt fails, OnPeerDisconnected can
        // then find id 0 and report it; an unknown peer would be passed over in silence.
        if (peer is not null) Remember(peer, ITransport.ServerPeerId);
        return true;
    }

    void Remember(LiteNetPeer peer, ulong id)
    {
        idsByPeer[peer] = id;
        peersById[id] = peer;
    }

    public override void Send(ulong peerId, ReadOnlySpan<byte> data, bool reliable)
    {
        // Being in the map does not mean being connected: a client's server peer is there from
        // Connect onward. Messages sent before the connection stands are dropped, not queued.
        if (!IsRunning || !peersById.TryGetValue(peerId, out var peer) || peer.ConnectionState != ConnectionState.Connected) return;
        // The library splits a large reliable-ordered message into fragments but throws for an
        // unreliable one that does not fit a packet. Such a message may be lost anyway, so it is
        // dropped with a warning.
        try
        {
            peer.Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        }
        catch (TooBigPacketException)
        {
            Log.Warning($"[UdpTransport] Dropped an unreliable message of {data.Length} bytes: larger than one packet.");
        }
    }

    /// <summary>
    /// The address without the port, so a device that reconnects from another local port keeps its
    /// origin.
    /// </summary>
    public override string? OriginOf(ulong peerId) => IsServer && peersById.TryGetValue(peerId, out var peer) ? peer.Address.ToString() : null;

    /// <summary>
    /// The maps are left alone here; the entry goes, and the listener is told, when the library's
    /// disconnect event arrives in a poll.
    /// </summary>
    public override void DisconnectPeer(ulong peerId)
    {
        if (!IsRunning || !peersById.TryGetValue(peerId, out var peer)) return;
        net?.DisconnectPeer(peer);
    }

    public override void Poll() => net?.PollEvents();

    public override void Shutdown()
    {
        if (!IsRunning) return;
        // The running flag and net are cleared before Stop, so a callback raised while stopping
        // finds the transport stopped and reports nothing to the listener.
        IsRunning = false;
        IsServer = false;
        var m = net;
        net = null;
        m?.Stop(true);
        idsByPeer.Clear();
        peersById.Clear();
        pending.Clear();
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        // Peers still pending count as well: with 14 connected and 2 accepted, the next request is
        // rejected. Otherwise a burst of requests between two polls could pass the limit.
        if (!IsServer || peersById.Count + pending.Count >= MaxPeers)
        {
            request.Reject();
            return;
        }
        // On a wrong key this rejects the request itself and returns null, so no Reject call is
        // needed below.
        var peer = request.AcceptIfKey(ConnectionKey);
        if (peer is not null)
        {
            pending.Add(peer);
            return;
        }
        refusals ??= new PeerWarnings(() => (GameObject.world ?? World.Current).Time.RealtimeSinceStartup);
        // A refused caller has no peer id, so all refusals share ulong.MaxValue, which ids counted
        // up from 1 do not reach in practice.
        refusals.Warn(ulong.MaxValue, "key", $"[UdpTransport] Refused a connection from {request.RemoteEndPoint}: it did not give the game's key.");
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        pending.Remove(peer);
        if (!IsRunning) return;
        ulong id;
        if (IsServer)
        {
            id = nextPeerId++;
            Remember(peer, id);
        }
        else
        {
            id = ITransport.ServerPeerId;
            Remember(peer, id);
        }
        Listener?.OnTransportConnected(id);
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        pending.Remove(peer);
        // A peer that was accepted but never connected has no id and is not reported. Both maps
        // are cleaned before the listener is called, so inside the handler OriginOf already gives
        // null and Send does nothing.
        if (!idsByPeer.Remove(peer, out var id)) return;
        peersById.Remove(id);
        if (IsRunning) Listener?.OnTransportDisconnected(id);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        if (!IsRunning || !idsByPeer.TryGetValue(peer, out var id)) return;
        // RawData is the whole receive buffer; the message is the part from Position on. The span
        // points into that buffer, so a listener must copy what it wants to keep.
        var span = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        Listener?.OnTransportData(id, span, method != DeliveryMethod.Unreliable);
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        => Log.Warning($"[UdpTransport] Socket error {socketError} with {endPoint}.");

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}

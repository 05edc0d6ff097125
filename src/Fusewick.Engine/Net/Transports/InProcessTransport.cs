/*
 * Passes messages between transports in one process by writing straight into the receiver's inbox
 * queue. A server registers its name on an InProcessNetwork; a client looks that name up, gets an
 * id from the server's Accept, and from then on each side holds a reference to the other.
 * Connects, disconnects and data wait in the inbox until its owner calls Poll, the one place a
 * listener is called. Client and server must be given the same network object before the client
 * starts, because a client without one finds no host.
 */
namespace Fusewick.Engine.Net;

/// <summary>
/// The place where in-process transports find each other. One device playing alone needs none
/// (a server without a network gets a private one); tests share one between several managers.
/// </summary>
public sealed class InProcessNetwork
{
    readonly Dictionary<string, InProcessTransport> servers = new();

    internal bool TryRegister(string name, InProcessTransport server) => servers.TryAdd(name, server);

    /// <summary>
    /// The name is freed only when this very server holds it, so a transport cannot drop a
    /// registration that belongs to another.
    /// </summary>
    internal void Unregister(string name, InProcessTransport server)
    {
        if (servers.TryGetValue(name, out var s) && ReferenceEquals(s, server)) servers.Remove(name);
    }

    internal InProcessTransport? Find(string name) => servers.GetValueOrDefault(name);
}

/// <summary>
/// The single-device transport: host and clients in one process, messages copied into the
/// receiver's queue and delivered on the main thread when the receiver polls.
/// </summary>
public class InProcessTransport : NetworkTransport
{
    enum Kind { Connected, Disconnected, Data }
    readonly record struct Pending(Kind Kind, ulong PeerId, byte[]? Data, bool Reliable);

    readonly Queue<Pending> inbox = new();
    readonly Dictionary<ulong, InProcessTransport> clients = new();
    /// <summary>
    /// Counts up from 1 and is not reset by Shutdown, so one transport does not hand out an id
    /// twice: if peer 1 leaves, the next client becomes 2. Zero stays free for the server.
    /// </summary>
    ulong nextPeerId = 1;
    InProcessTransport? server;
    ulong idOnServer;
    InProcessNetwork? joined;

    /// <summary>Transports on the same network with the same name reach each other.</summary>
    public InProcessNetwork? Network { get; set; }
    public string ServerName { get; set; } = "local";

    public override bool IsRunning { get; protected set; }
    public override bool IsServer { get; protected set; }

    public override bool StartServer()
    {
        if (IsRunning) return false;
        var network = Network ??= new InProcessNetwork();
        if (!network.TryRegister(ServerName, this))
        {
            Log.Warning($"[InProcessTransport] A server named \"{ServerName}\" is already running.");
            return false;
        }
        // Remembered apart from Network, which can be reassigned while running; Shutdown must
        // unregister from the network that was really joined.
        joined = network;
        IsRunning = true;
        IsServer = true;
        return true;
    }

    /// <summary>
    /// A missing host is not a failed start: the method returns true and queues a disconnect for
    /// peer 0, so the caller learns of it from Poll, as it would with a real connection attempt.
    /// </summary>
    public override bool StartClient()
    {
        if (IsRunning) return false;
        IsRunning = true;
        IsServer = false;
        var host = Network?.Find(ServerName);
        if (host is null || !host.IsRunning)
        {
            inbox.Enqueue(new Pending(Kind.Disconnected, ITransport.ServerPeerId, null, true));
            return true;
        }
        server = host;
        // Accept puts the connected event into the host's inbox before this client can send
        // anything, so the host's listener hears of the id ahead of its data.
        idOnServer = host.Accept(this);
        inbox.Enqueue(new Pending(Kind.Connected, ITransport.ServerPeerId, null, true));
        return true;
    }

    ulong Accept(InProcessTransport client)
    {
        ulong id = nextPeerId++;
        clients[id] = client;
        inbox.Enqueue(new Pending(Kind.Connected, id, null, true));
        return id;
    }

    /// <summary>
    /// Each side is addressed as the receiver knows it: a client sees the server as peer 0, the
    /// server sees the client under idOnServer. The bytes are copied because the span ends with the
    /// call while the message waits for a later poll. An unknown peer id is ignored.
    /// </summary>
    public override void Send(ulong peerId, ReadOnlySpan<byte> data, bool reliable)
    {
        if (!IsRunning) return;
        if (IsServer)
        {
            if (clients.TryGetValue(peerId, out var client))
                client.inbox.Enqueue(new Pending(Kind.Data, ITransport.ServerPeerId, data.ToArray(), reliable));
        }
        else if (server is not null && peerId == ITransport.ServerPeerId)
        {
            server.inbox.Enqueue(new Pending(Kind.Data, idOnServer, data.ToArray(), reliable));
        }
    }

    // One client transport is one device, however often it joins.
    public override string? OriginOf(ulong peerId) => clients.TryGetValue(peerId, out var client) ? $"in-process {client.GetInstanceID()}" : null;

    public override void DisconnectPeer(ulong peerId)
    {
        if (!IsRunning) return;
        if (!IsServer)
        {
            if (peerId == ITransport.ServerPeerId) Shutdown();
            return;
        }
        if (!clients.Remove(peerId, out var client)) return;
        // Clears the client's server reference too, so a later Shutdown of that client does not
        // report the same departure back here.
        client.LoseServer();
        inbox.Enqueue(new Pending(Kind.Disconnected, peerId, null, true));
    }

    /// <summary>
    /// Called by the server on the client it drops. The client keeps running, and data already in
    /// its inbox is still delivered ahead of the disconnect.
    /// </summary>
    void LoseServer()
    {
        if (server is null) return;
        server = null;
        inbox.Enqueue(new Pending(Kind.Disconnected, ITransport.ServerPeerId, null, true));
    }

    void ClientLeft(ulong id)
    {
        if (clients.Remove(id)) inbox.Enqueue(new Pending(Kind.Disconnected, id, null, true));
    }

    /// <summary>
    /// With 3 events queued and handlers that cause 2 more, 3 are delivered now and 2 remain.
    /// IsRunning and the count are tested again on each turn because a handler may call Shutdown,
    /// which empties the inbox, and may even start again.
    /// </summary>
    public override void Poll()
    {
        // Only what was queued before this poll: a reply sent from inside a handler waits for the next frame.
        for (int n = inbox.Count; n > 0 && IsRunning && inbox.Count > 0; n--)
        {
            var p = inbox.Dequeue();
            var listener = Listener;
            // Without a listener the event is already dequeued and is lost, not kept for one set
            // later.
            if (listener is null) continue;
            switch (p.Kind)
            {
                case Kind.Connected: listener.OnTransportConnected(p.PeerId); break;
                case Kind.Disconnected: listener.OnTransportDisconnected(p.PeerId); break;
                case Kind.Data: listener.OnTransportData(p.PeerId, p.Data, p.Reliable); break;
            }
        }
    }

    public override void Shutdown()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (IsServer)
        {
            // LoseServer touches the client's own fields and inbox, not this dictionary, so the
            // loop may enumerate it.
            foreach (var c in clients.Values) c.LoseServer();
            clients.Clear();
            joined?.Unregister(ServerName, this);
            joined = null;
        }
        else
        {
            server?.ClientLeft(idOnServer);
            server = null;
        }
        // Drops events not yet delivered, so a later start does not report peers of the previous
        // session.
        inbox.Clear();
        IsServer = false;
    }
}

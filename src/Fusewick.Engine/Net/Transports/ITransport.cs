namespace Fusewick.Engine.Net;

/// <summary>What a transport reports; always called on the main thread from <see cref="ITransport.Poll"/>.</summary>
public interface ITransportListener
{
    void OnTransportConnected(ulong peerId);
    void OnTransportDisconnected(ulong peerId);
    /// <summary>The span is only valid during the call.</summary>
    void OnTransportData(ulong peerId, ReadOnlySpan<byte> data, bool reliable);
}

/// <summary>
/// Moves whole messages between this device and its peers. A server numbers its peers from 1;
/// a client has one peer, the server, with id <see cref="ServerPeerId"/>. Events are queued and
/// reported only from <see cref="Poll"/>, which the network manager calls once per frame.
/// </summary>
public interface ITransport
{
    public const ulong ServerPeerId = 0;

    ITransportListener? Listener { get; set; }
    bool IsRunning { get; }
    bool IsServer { get; }

    bool StartServer();
    /// <summary>Starts connecting; success or failure arrives later as a connected or disconnected event for peer 0.</summary>
    bool StartClient();
    void Send(ulong peerId, ReadOnlySpan<byte> data, bool reliable);
    void DisconnectPeer(ulong peerId);
    void Poll();
    /// <summary>Stops at once; nothing is reported afterwards.</summary>
    void Shutdown();
    /// <summary>
    /// On a server: where a peer connects from (its address), so a device that rejoins under a new id is
    /// known again; null where the transport cannot tell.
    /// </summary>
    string? OriginOf(ulong peerId) => null;
}

namespace Fusewick.Engine.Net;

/// <summary>Base of the transport components the network manager can use (one sits on the manager's object).</summary>
public abstract class NetworkTransport : Component, ITransport
{
    public ITransportListener? Listener { get; set; }
    public abstract bool IsRunning { get; protected set; }
    public abstract bool IsServer { get; protected set; }
    public abstract bool StartServer();
    public abstract bool StartClient();
    public abstract void Send(ulong peerId, ReadOnlySpan<byte> data, bool reliable);
    public abstract void DisconnectPeer(ulong peerId);
    public abstract void Poll();
    public abstract void Shutdown();
    public virtual string? OriginOf(ulong peerId) => null;
}

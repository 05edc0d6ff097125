namespace Fusewick.Engine.Net;

/// <summary>Who runs a remote call. The declaration fixes it; the sender never chooses.</summary>
public enum RpcTarget
{
    /// <summary>The host only.</summary>
    Server,
    /// <summary>Every peer, the sender included.</summary>
    Everyone,
    /// <summary>Every peer but the host.</summary>
    NotServer,
    /// <summary>Every peer but the object's owner.</summary>
    NotOwner,
    /// <summary>The peers named in the call.</summary>
    SpecifiedClients,
}

/// <summary>
/// One declared remote call of a networked behaviour: its fixed id, who runs it and how it goes.
/// Made by <see cref="NetworkBehaviour"/>'s Declare, which pairs the sender and the receiver of the
/// call from one declaration.
/// </summary>
public abstract class RpcDeclaration(NetworkBehaviour owner, uint id, RpcTarget target, bool reliable)
{
    internal NetworkBehaviour Owner => owner;
    public uint Id => id;
    public RpcTarget Target => target;
    public bool Reliable => reliable;

    /// <summary>A call without a payload: one that arrives with bytes is refused before its body runs.</summary>
    internal abstract bool WithoutPayload { get; }

    /// <summary>Reads the payload and runs the body; a payload that does not read is malformed.</summary>
    internal abstract void Run(BufferReader payload, ulong sender);
}

/// <summary>A declared call that carries nothing.</summary>
public sealed class RemoteCall : RpcDeclaration
{
    readonly Action<ulong> body;

    internal RemoteCall(NetworkBehaviour owner, uint id, RpcTarget target, bool reliable, Action<ulong> body)
        : base(owner, id, target, reliable) => this.body = body;

    internal override bool WithoutPayload => true;

    internal override void Run(BufferReader payload, ulong sender) => body(sender);

    /// <summary>Sends the call; see <see cref="NetworkBehaviour"/> for when it runs here.</summary>
    public void Send() => Owner.Transmit(this, 0, static (_, _) => { }, null);
}

/// <summary>A declared call whose payload is one value (a tuple for several), written and read by one codec.</summary>
public sealed class RemoteCall<T> : RpcDeclaration
{
    readonly INetworkCodec<T> codec;
    readonly Action<T, ulong> body;
    readonly Action<ulong>? unreadable;

    internal RemoteCall(NetworkBehaviour owner, uint id, RpcTarget target, bool reliable, INetworkCodec<T> codec,
        Action<T, ulong> body, Action<ulong>? unreadable)
        : base(owner, id, target, reliable) => (this.codec, this.body, this.unreadable) = (codec, body, unreadable);

    internal override bool WithoutPayload => false;

    // The whole payload is the value: bytes left after it make the call as unreadable as too few.
    internal override void Run(BufferReader payload, ulong sender)
    {
        if (codec.TryRead(payload, out var value) && payload.IsAtEnd)
        {
            body(value, sender);
            return;
        }
        if (unreadable is null) throw new MalformedMessageException("its payload does not read");
        unreadable(sender);
    }

    /// <summary>Sends the call with this payload; see <see cref="NetworkBehaviour"/> for when it runs here.</summary>
    public void Send(T value) => SendTo(value, null);

    /// <summary>Sends a <see cref="RpcTarget.SpecifiedClients"/> call to the peers named.</summary>
    public void Send(T value, IReadOnlyList<ulong> clientIds) => SendTo(value, clientIds);

    void SendTo(T value, IReadOnlyList<ulong>? clientIds)
        => Owner.Transmit(this, (codec, value), static (w, s) => s.codec.Write(w, s.value), clientIds);
}

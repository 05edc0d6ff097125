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

/// <summary>The body of a remote call: reads its payload and learns who sent it.</summary>
public delegate void RpcHandler(BufferReader payload, ulong senderClientId);

/// <summary>One declared remote call of a networked behaviour; one declared without a payload refuses any.</summary>
public sealed record RpcDeclaration(uint Id, RpcTarget Target, RpcHandler Handler, bool Reliable, bool WithoutPayload = false);

namespace Fusewick.Engine.Net;

/// <summary>A peer asking to join. Requests carry no payload; <see cref="Payload"/> is always empty.</summary>
public sealed class ConnectionApprovalRequest
{
    public ulong ClientId { get; init; }
    public byte[] Payload { get; init; } = Array.Empty<byte>();
}

/// <summary>Filled by the approval callback; a request stays refused unless <see cref="Approved"/> is set.</summary>
public sealed class ConnectionApprovalResponse
{
    public bool Approved { get; set; }
    public string? Reason { get; set; }
}

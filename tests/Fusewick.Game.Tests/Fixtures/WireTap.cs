using Fusewick.Engine.Net;

namespace Fusewick.Game.Tests.Fixtures;

/// <summary>A peer's transport that keeps every call it asks the host to run: the call's id, its payload and how it goes.</summary>
internal sealed class WireTap : InProcessTransport
{
    const byte CallRequest = 8;

    public readonly record struct SentCall(uint Id, byte[] Payload, bool Reliable);

    public readonly List<SentCall> Calls = new();

    public override void Send(ulong peerId, ReadOnlySpan<byte> data, bool reliable)
    {
        if (data.Length > 0 && data[0] == CallRequest) Calls.Add(Read(data.ToArray(), reliable));
        base.Send(peerId, data, reliable);
    }

    // Object, behaviour, call id, the named targets, then the payload to the end.
    static SentCall Read(byte[] message, bool reliable)
    {
        var r = new BufferReader(message);
        uint id = 0, targets = 0;
        Assert.True(r.TryReadByte(out _) && r.TryReadPackedUInt64(out _) && r.TryReadPackedUInt32(out _)
            && r.TryReadUInt32(out id) && r.TryReadPackedUInt32(out targets));
        for (uint i = 0; i < targets; i++) Assert.True(r.TryReadPackedUInt64(out _));
        return new SentCall(id, message[r.Position..], reliable);
    }
}

/*
 * Carries remote calls and variable changes between peers, with the server in the middle. A
 * client's SendRpc goes to the server, where ReceiveRpcRequest checks it and Deliver relays it to
 * the targets; those clients run it through ReceiveRpc, and every local run ends in Invoke.
 * Variable changes leave through SendVariableDelta and arrive in ReceiveVariable, which on the
 * server checks write permission and relays before applying. Receive is the entry point for
 * incoming bytes: it sorts them by message type and role, and turns exceptions thrown by the
 * handlers into a dropped message with a warning. Writers and the reader are reused per thread, so
 * each must be taken and given back in pairs.
 */
namespace Fusewick.Engine.Net;

// Remote calls and replicated values: sending, relaying through the server, and the receive path.
public sealed partial class NetworkManager
{
    /// <summary>
    /// Decides for one client at a time and is used on both sides, so sender and server agree on
    /// who runs a call. A missing id list matches nobody, and an unknown target value reaches no
    /// one.
    /// </summary>
    static bool IsTarget(RpcTarget target, ulong client, ulong owner, IReadOnlyList<ulong>? ids) => target switch
    {
        RpcTarget.Server => client == ServerClientId,
        RpcTarget.Everyone => true,
        RpcTarget.NotServer => client != ServerClientId,
        RpcTarget.NotOwner => client != owner,
        RpcTarget.SpecifiedClients => ids is not null && ids.Contains(client),
        _ => false,
    };

    /// <summary>
    /// On the server the call goes straight to Deliver. A client sends a request and, if it is a
    /// target itself, also runs the call at once without waiting for the server. An id list is
    /// dropped unless the declaration names specified clients.
    /// </summary>
    internal void SendRpc(NetworkBehaviour behaviour, RpcDeclaration rpc, ReadOnlyMemory<byte> payload, IReadOnlyList<ulong>? ids)
    {
        var obj = behaviour.NetworkObjectOrNull!;
        if (rpc.Target != RpcTarget.SpecifiedClients) ids = null;
        if (IsServer)
        {
            Deliver(obj, behaviour, rpc, payload, LocalClientId, ids);
            return;
        }
        // A client sends everything through the server, which runs or passes it on.
        var w = RentMessage(MessageType.RpcRequest);
        w.WritePacked(obj.NetworkObjectId);
        w.WritePacked((uint)behaviour.behaviourIndex);
        w.WriteUInt32(rpc.Id);
        var named = ids ?? Array.Empty<ulong>();
        // The count must equal the number of ids the loop below writes, as the payload follows
        // without a mark of its own. Ids past MaxSpecifiedClients are cut off, because the server
        // refuses a larger count.
        w.WritePacked((uint)Math.Min(named.Count, MaxSpecifiedClients));
        for (int i = 0; i < named.Count && i < MaxSpecifiedClients; i++) w.WritePacked(named[i]);
        w.WriteBytes(payload.Span);
        SendTo(ITransport.ServerPeerId, w, rpc.Reliable);
        ReturnMessage(w);
        // Deliver skips the sender, so this local run is the only one the calling client gets.
        if (IsTarget(rpc.Target, LocalClientId, obj.OwnerClientId, ids)) Invoke(behaviour, rpc, payload, LocalClientId, inline: true);
    }

    /// <summary>On the server: passes the call to every remote target but its sender, then runs it here if the host is a target.</summary>
    void Deliver(NetworkObject obj, NetworkBehaviour behaviour, RpcDeclaration rpc, ReadOnlyMemory<byte> payload, ulong sender, IReadOnlyList<ulong>? ids)
    {
        // Built at the first remote target and reused for the rest, so a call for the server alone
        // encodes nothing. Example: clients 3 and 5 are connected and 3 makes an Everyone call; 3
        // has run it already, 5 gets the message, and the server runs it last.
        BufferWriter? message = null;
        var peers = HostAndClients();
        for (int i = 1; i < peers.Length; i++)
        {
            ulong client = peers[i];
            if (client == sender || !IsTarget(rpc.Target, client, obj.OwnerClientId, ids)) continue;
            if (message is null)
            {
                message = RentMessage(MessageType.Rpc);
                message.WritePacked(obj.NetworkObjectId);
                message.WritePacked((uint)behaviour.behaviourIndex);
                message.WriteUInt32(rpc.Id);
                message.WritePacked(sender);
                message.WriteBytes(payload.Span);
            }
            SendTo(client, message, rpc.Reliable);
        }
        // Given back before the body runs, so that a call made from inside that body can use the
        // same writer.
        if (message is not null) ReturnMessage(message);
        if (IsTarget(rpc.Target, ServerClientId, obj.OwnerClientId, ids))
            Invoke(behaviour, rpc, payload, sender, inline: sender == LocalClientId);
    }

    /// <summary>
    /// Runs the declaration's body on this peer. With inline true the body belongs to a call made
    /// by local code, and its ordinary exceptions go on to that caller; with inline false they are
    /// caught and logged against the sender. A malformed payload is caught in both cases.
    /// </summary>
    void Invoke(NetworkBehaviour behaviour, RpcDeclaration rpc, ReadOnlyMemory<byte> payload, ulong sender, bool inline)
    {
        if (behaviour.IsDestroyed) return;
        string name = behaviour.GetType().Name;
        // A call without a payload is refused whole when bytes come with it, before its body runs.
        if (rpc.WithoutPayload && payload.Length > 0)
        {
            WarnAbout(sender, $"call {rpc.Id} payload", $"[NetworkManager] Dropped call {rpc.Id} of {name} from client {sender}: it carries no payload, {payload.Length} bytes came.");
            return;
        }
        // A declaration reads its payload before its body runs, so one reader serves every call run here;
        // a call run from inside another's body gets its own.
        var reader = spareReader ?? new BufferReader(payload);
        // Emptying the slot marks the reader as taken. A nested Invoke then finds null and makes
        // its own, instead of resetting the one still being read.
        spareReader = null;
        reader.Reset(payload);
        // Kept and put back in the finally block, so after a nested call on the same behaviour the
        // outer call is again the running one, even when the inner one threw.
        var outer = behaviour.runningRpc;
        behaviour.runningRpc = rpc;
        try
        {
            rpc.Run(reader, sender);
        }
        catch (MalformedMessageException e)
        {
            WarnAbout(sender, $"call {rpc.Id}", $"[NetworkManager] Dropped call {rpc.Id} of {name} from client {sender}: {e.Message}.");
        }
        catch (Exception e) when (!inline)
        {
            // What a peer sent made the call fail: bad input like any other, said once and counted.
            WarnAbout(sender, $"call {rpc.Id} failure", $"[NetworkManager] Dropped call {rpc.Id} of {name} from client {sender}: it {Failure(e)}.");
        }
        finally
        {
            behaviour.runningRpc = outer;
            spareReader = reader;
        }
    }

    /// <summary>
    /// Null until the first call on a thread, and while a call is running there.
    /// </summary>
    [ProcessWide("a scratch reader of this thread, reset before each use")]
    [ThreadStatic] static BufferReader? spareReader;

    /// <summary>
    /// Sends one change to whoever should have it: from a client only to the server, from the
    /// server to each client that may read the variable, except exceptClient. Always reliable,
    /// since a lost delta would leave the receiver with a stale value.
    /// </summary>
    internal void SendVariableDelta(NetworkVariableBase v, ReadOnlySpan<byte> delta, ulong? exceptClient)
    {
        var obj = v.Behaviour!.NetworkObjectOrNull!;
        var message = WriteVariable(v, delta);
        if (!IsServer) SendTo(ITransport.ServerPeerId, message, true);
        else
        {
            var peers = HostAndClients();
            for (int i = 1; i < peers.Length; i++)
                if (peers[i] != exceptClient && CanRead(v, obj, peers[i])) SendTo(peers[i], message, true);
        }
        ReturnMessage(message);
    }

    /// <summary>
    /// Writes object id, behaviour index and variable index, then the delta with no length: it runs
    /// to the end of the message, which ReceiveVariable checks. The writer comes from RentMessage.
    /// </summary>
    static BufferWriter WriteVariable(NetworkVariableBase v, ReadOnlySpan<byte> delta)
    {
        var w = RentMessage(MessageType.Variable);
        w.WritePacked(v.Behaviour!.NetworkObjectOrNull!.NetworkObjectId);
        w.WritePacked((uint)v.Behaviour.behaviourIndex);
        w.WritePacked((uint)v.Index);
        w.WriteBytes(delta);
        return w;
    }

    /// <summary>
    /// Role decides what is accepted: the server takes only calls and variable changes from
    /// connected clients, a client takes messages only from the server's peer. Others are ignored
    /// without a warning.
    /// </summary>
    void Receive(ulong peer, ReadOnlySpan<byte> span)
    {
        if (span.Length == 0 || span.Length > MaxMessageBytes)
        {
            Drop(peer, "size", $"a message of {span.Length} bytes");
            return;
        }
        // The span is copied because call payloads and spawn blobs are handed on as Memory, which
        // cannot point into a span.
        var data = span.ToArray();
        var r = new BufferReader(data);
        // Cannot fail, as an empty message was turned away above.
        r.TryReadByte(out byte raw);
        var type = (MessageType)raw;
        try
        {
            if (IsServer)
            {
                if (!connectedClients.Contains(peer)) return;
                switch (type)
                {
                    case MessageType.RpcRequest: ReceiveRpcRequest(peer, r, data); break;
                    case MessageType.Variable: ReceiveVariable(peer, r, data); break;
                    default: Drop(peer, $"type {raw}", $"message type {raw} is not for the server"); break;
                }
                return;
            }
            if (peer != ITransport.ServerPeerId) return;
            switch (type)
            {
                case MessageType.Welcome:
                    // The id is given once; a second welcome would change who this client is mid-session.
                    if (welcomed) throw new MalformedMessageException("a second welcome");
                    // A client that took the server's id would count itself as the server in
                    // IsTarget and in the ownership hooks.
                    if (!r.TryReadPackedUInt64(out ulong id) || id == ServerClientId || !r.IsAtEnd) throw new MalformedMessageException("bad welcome");
                    LocalClientId = id;
                    welcomed = true;
                    break;
                case MessageType.Ready:
                    if (!welcomed) throw new MalformedMessageException("ready before the welcome");
                    // A repeated ready is harmless: the connected callback is raised only the
                    // first time.
                    if (IsConnectedClient) break;
                    IsConnectedClient = true;
                    Raise(OnClientConnectedCallback, LocalClientId);
                    break;
                case MessageType.Spawn: ReceiveSpawn(r, data); break;
                case MessageType.Despawn: ReceiveDespawn(r); break;
                case MessageType.Ownership: ReceiveOwnership(r); break;
                case MessageType.Parent: ReceiveParent(r); break;
                case MessageType.Rpc: ReceiveRpc(r, data); break;
                case MessageType.Variable: ReceiveVariable(peer, r, data); break;
                default: Drop(peer, $"type {raw}", $"unknown message type {raw}"); break;
            }
        }
        catch (MalformedMessageException e)
        {
            Drop(peer, $"type {raw}", e.Message);
        }
        catch (Exception e)
        {
            // Stops a failing handler from throwing out of Receive into whoever passed the bytes
            // in.
            Drop(peer, $"type {raw} failure", "it " + Failure(e));
        }
    }

    void Drop(ulong peer, string kind, string why) => WarnAbout(peer, kind, $"[NetworkManager] Dropped a message from client {peer}: {why}.");

    /// <summary>
    /// One line for what a peer's message made fail: the exception and the first method of ours it
    /// passed through, not its whole trace, as a peer can make it fail as often as it likes.
    /// </summary>
    static string Failure(Exception e)
    {
        // Line breaks in the exception's message would split the one log line.
        string message = e.Message.ReplaceLineEndings(" ");
        string where = "";
        foreach (var frame in new System.Diagnostics.StackTrace(e, false).GetFrames())
        {
            if (frame.GetMethod() is not { DeclaringType: { } type } method || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) continue;
            where = $" in {type.Name}.{method.Name}";
            break;
        }
        return $"failed{where} ({e.GetType().Name}: {message})";
    }

    /// <summary>
    /// Resolves the address shared by calls and variable changes. It throws for an unknown or
    /// destroyed object or behaviour, so callers get a live one and need no null check.
    /// </summary>
    NetworkBehaviour FindBehaviour(ulong objectId, uint index)
    {
        if (!spawned.TryGetValue(objectId, out var obj) || obj.IsDestroyed) throw new MalformedMessageException($"unknown object {objectId}");
        if (index >= obj.behaviours.Length || obj.behaviours[index].IsDestroyed) throw new MalformedMessageException($"object {objectId} has no behaviour {index}");
        return obj.behaviours[index];
    }

    /// <summary>
    /// Server side of a client's call. The target ids are read even when the declaration does not
    /// use them, because the payload starts only after them; they are then replaced by null.
    /// </summary>
    void ReceiveRpcRequest(ulong sender, BufferReader r, byte[] data)
    {
        if (!(r.TryReadPackedUInt64(out ulong objectId) && r.TryReadPackedUInt32(out uint index) && r.TryReadUInt32(out uint rpcId)
              && r.TryReadPackedUInt32(out uint count) && count <= MaxSpecifiedClients))
            throw new MalformedMessageException("bad call header");
        var ids = new ulong[count];
        for (int i = 0; i < count; i++)
            if (!r.TryReadPackedUInt64(out ids[i])) throw new MalformedMessageException("bad call targets");
        var behaviour = FindBehaviour(objectId, index);
        // The server's own declaration decides the target and reliability; the sender is the transport's peer.
        var rpc = behaviour.FindRpc(rpcId) ?? throw new MalformedMessageException($"{behaviour.GetType().Name} has no call {rpcId}");
        if (rpc.WithoutPayload && !r.IsAtEnd) throw new MalformedMessageException($"call {rpcId} of {behaviour.GetType().Name} carries no payload");
        // The payload is what is left of the message after the header, passed on without decoding.
        // Only Invoke reads it, if the server is a target too.
        Deliver(behaviour.NetworkObjectOrNull!, behaviour, rpc, data.AsMemory(r.Position), sender,
            rpc.Target == RpcTarget.SpecifiedClients ? ids : null);
    }

    /// <summary>
    /// Client side of a relayed call. The sender id is taken from the message, where Deliver wrote
    /// it, because the transport's peer is always the server here.
    /// </summary>
    void ReceiveRpc(BufferReader r, byte[] data)
    {
        if (!(r.TryReadPackedUInt64(out ulong objectId) && r.TryReadPackedUInt32(out uint index) && r.TryReadUInt32(out uint rpcId)
              && r.TryReadPackedUInt64(out ulong sender)))
            throw new MalformedMessageException("bad call header");
        var behaviour = FindBehaviour(objectId, index);
        var rpc = behaviour.FindRpc(rpcId) ?? throw new MalformedMessageException($"{behaviour.GetType().Name} has no call {rpcId}");
        Invoke(behaviour, rpc, data.AsMemory(r.Position), sender, inline: false);
    }

    /// <summary>
    /// Serves both roles. The delta is decoded in full and must end with the message before
    /// anything is relayed or applied, so a bad change reaches neither this peer's value nor the
    /// other clients.
    /// </summary>
    void ReceiveVariable(ulong peer, BufferReader r, byte[] data)
    {
        if (!(r.TryReadPackedUInt64(out ulong objectId) && r.TryReadPackedUInt32(out uint index) && r.TryReadPackedUInt32(out uint varIndex)))
            throw new MalformedMessageException("bad variable header");
        var behaviour = FindBehaviour(objectId, index);
        var vars = behaviour.Variables;
        if (varIndex >= vars.Length) throw new MalformedMessageException($"{behaviour.GetType().Name} has no variable {varIndex}");
        var v = vars[varIndex];
        var obj = behaviour.NetworkObjectOrNull!;
        // Clients skip this test, since what they receive comes from the server. On the server
        // only the current owner may write, and only a variable with Owner write permission.
        if (IsServer && (v.WritePermission != NetworkVariableWritePermission.Owner || obj.OwnerClientId != peer))
            throw new MalformedMessageException($"client {peer} may not write {v.Describe()}");
        // Remembers where the delta starts, as decoding moves the reader to the end and the relay
        // needs the same bytes.
        int start = r.Position;
        if (!v.TryReadDelta(r, out var apply) || !r.IsAtEnd) throw new MalformedMessageException($"bad change of {v.Describe()}");
        // The writer already has the value, so it is left out. Relaying before applying means that
        // anything sent during apply goes out after this change.
        if (IsServer) SendVariableDelta(v, data.AsSpan(start), exceptClient: peer);
        apply();
    }
}

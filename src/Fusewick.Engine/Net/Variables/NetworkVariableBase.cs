namespace Fusewick.Engine.Net;

public enum NetworkVariableReadPermission { Everyone, Owner }
public enum NetworkVariableWritePermission { Server, Owner }

/// <summary>
/// A value kept equal on every peer that may read it. Writes on the permitted peer are sent at once,
/// in order with remote calls; a peer that joins later gets the full state with the object.
/// Before the object is spawned any write is local.
/// </summary>
public abstract class NetworkVariableBase
{
    protected NetworkVariableBase(NetworkVariableReadPermission read, NetworkVariableWritePermission write)
    {
        ReadPermission = read;
        WritePermission = write;
    }

    public NetworkVariableReadPermission ReadPermission { get; }
    public NetworkVariableWritePermission WritePermission { get; }
    /// <summary>The field name it is registered under.</summary>
    public string Name { get; private set; } = "";

    internal NetworkBehaviour? Behaviour { get; private set; }
    internal int Index { get; private set; }

    internal void Bind(NetworkBehaviour behaviour, int index, string name)
    {
        Behaviour = behaviour;
        Index = index;
        Name = name;
    }

    NetworkManager? LiveManager(out NetworkObject? obj)
    {
        obj = Behaviour?.NetworkObjectOrNull;
        if (obj is null || !obj.IsSpawned) return null;
        var m = obj.Manager;
        return m != null && m.IsListening ? m : null;
    }

    /// <summary>Whether this peer may change the value now; a refused write is logged and ignored.</summary>
    protected bool CanWrite()
    {
        var m = LiveManager(out var obj);
        if (m is null) return true;
        bool ok = WritePermission == NetworkVariableWritePermission.Server ? m.IsServer : obj!.OwnerClientId == m.LocalClientId;
        if (!ok) Log.Warning($"[NetworkVariable] {Describe()} may not be written by client {m.LocalClientId}; the change was ignored.");
        return ok;
    }

    /// <summary>Sends a change made on this peer to the peers that read it.</summary>
    protected void Replicate(Action<BufferWriter> writeDelta)
    {
        var m = LiveManager(out _);
        if (m is null) return;
        var w = new BufferWriter();
        writeDelta(w);
        m.SendVariableDelta(this, w.WrittenSpan, exceptClient: null);
    }

    /// <summary>Parses a whole collection; only when it parsed does the returned action put it in place.</summary>
    protected static bool TryReadReplacing<TAll>(BufferReader reader, TryReadValue<TAll> readAll, Action<TAll> replace, out Action apply)
    {
        apply = () => { };
        if (!readAll(reader, out var values)) return false;
        apply = () => replace(values);
        return true;
    }

    internal string Describe() => Behaviour is null ? $"\"{Name}\"" : $"\"{Name}\" of {Behaviour.GetType().Name}";

    internal abstract void WriteFull(BufferWriter writer);
    /// <summary>The full state as a delta, for a peer that becomes able to read it.</summary>
    internal abstract void WriteFullDelta(BufferWriter writer);
    /// <summary>Parses everything first; the returned action applies it. Nothing changes when parsing fails.</summary>
    internal abstract bool TryReadFull(BufferReader reader, out Action apply);
    internal abstract bool TryReadDelta(BufferReader reader, out Action apply);
    /// <summary>A fresh, unbound copy with the same value and no subscribers (for copied objects).</summary>
    internal abstract NetworkVariableBase CopyForClone();
}

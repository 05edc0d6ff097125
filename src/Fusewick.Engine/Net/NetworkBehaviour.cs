using System.Reflection;

namespace Fusewick.Engine.Net;

/// <summary>
/// A behaviour on a networked object. It declares each of its remote calls once with Declare (usually
/// in Awake): id, delivery, payload type and body; the handle Declare gives back sends the call. Its
/// replicated values are its fields of a <see cref="NetworkVariableBase"/> type, registered under their
/// field names in declaration order.
/// </summary>
public abstract class NetworkBehaviour : Behaviour
{
    Dictionary<uint, RpcDeclaration>? rpcs;
    NetworkVariableBase[]? variables;
    NetworkObject? networkObject;
    internal int behaviourIndex = -1;
    /// <summary>The call whose body runs now, so a refusal can name it.</summary>
    internal RpcDeclaration? runningRpc;

    public NetworkObject NetworkObject
        => NetworkObjectOrNull ?? throw new InvalidOperationException($"{GetType().Name} on \"{GameObject.Name}\" has no NetworkObject above it");

    internal NetworkObject? NetworkObjectOrNull
    {
        get
        {
            if (networkObject is null || networkObject.IsDestroyed) networkObject = IsDestroyed ? null : GetComponentInParent<NetworkObject>(true);
            return networkObject;
        }
    }

    /// <summary>The manager this object is spawned with, else the world's manager.</summary>
    public NetworkManager? NetworkManager
    {
        get
        {
            var m = NetworkObjectOrNull?.Manager ?? NetworkManager.Singleton;
            return m != null ? m : null;
        }
    }

    public bool IsServer => NetworkManager?.IsServer ?? false;
    public bool IsClient => NetworkManager?.IsClient ?? false;
    public bool IsHost => NetworkManager?.IsHost ?? false;
    public bool IsSpawned => NetworkObjectOrNull?.IsSpawned ?? false;
    public bool IsOwner => NetworkObjectOrNull?.IsOwner ?? false;
    public ulong OwnerClientId => NetworkObjectOrNull?.OwnerClientId ?? NetworkManager.ServerClientId;
    public ulong NetworkObjectId => NetworkObjectOrNull?.NetworkObjectId ?? 0;

    public virtual void OnNetworkSpawn() { }
    public virtual void OnNetworkDespawn() { }
    public virtual void OnGainedOwnership() { }
    public virtual void OnLostOwnership() { }
    public virtual void OnNetworkObjectParentChanged(NetworkObject? parent) { }

    /// <summary>
    /// Declares a remote call without a payload by its fixed id: the handle it gives back sends the call,
    /// and the body runs on each target with the sender's client id. One that arrives with bytes is
    /// refused before its body runs.
    /// </summary>
    protected RemoteCall Declare(uint id, RpcTarget target, Action<ulong> body, bool reliable = true)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Add(new RemoteCall(this, id, target, reliable, body));
    }

    /// <summary>
    /// Declares a remote call whose payload is one value (a tuple for several), written and read by
    /// <paramref name="codec"/>, else by the replicated values' codec of its type. A payload that does not
    /// read as that value, or has bytes after it, never reaches the body: it is dropped with a warning, or
    /// handed to <paramref name="unreadable"/> when the behaviour reports such payloads in its own words.
    /// </summary>
    protected RemoteCall<T> Declare<T>(uint id, RpcTarget target, Action<T, ulong> body, INetworkCodec<T>? codec = null,
        bool reliable = true, Action<ulong>? unreadable = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Add(new RemoteCall<T>(this, id, target, reliable, codec ?? NetworkCodec.For<T>(), body, unreadable));
    }

    TCall Add<TCall>(TCall call) where TCall : RpcDeclaration
    {
        rpcs ??= new();
        if (!rpcs.TryAdd(call.Id, call)) throw new ArgumentException($"{GetType().Name} declares remote call {call.Id} twice");
        return call;
    }

    /// <summary>Calls that carry the server's state count only when the server sent them; others are refused with a warning.</summary>
    protected bool FromServer(ulong sender, string? what = null)
    {
        if (sender == NetworkManager.ServerClientId) return true;
        RefuseCall(sender, what, "only the host sends it");
        return false;
    }

    /// <summary>Calls about a player object count only from its owner (or the host).</summary>
    protected bool FromOwner(ulong sender, string? what = null)
    {
        if (sender == NetworkManager.ServerClientId || sender == OwnerClientId) return true;
        RefuseCall(sender, what, "only the owner sends it");
        return false;
    }

    /// <summary>
    /// Logs that a call from a peer was refused, naming the call whose body runs; a peer that repeats it
    /// gets one line in a while, not one per message.
    /// </summary>
    protected void RefuseCall(ulong sender, string? what, string why)
    {
        string call = what ?? (runningRpc is { } rpc ? $"call {rpc.Id}" : "a call");
        LogRefusal(sender, $"{GetType().Name} {call}", $"[{GetType().Name}] Ignored {call} from client {sender}: {why}.");
    }

    /// <summary>Logs a refused call in the words given, once per sender and kind in a while.</summary>
    protected void LogRefusal(ulong sender, string kind, string line)
    {
        var m = NetworkManager;
        if (m is null) Log.Warning(line);
        else m.WarnAbout(sender, kind, line);
    }

    /// <summary>
    /// Sends a declared call. With no manager, or one that is not listening, nothing happens on either
    /// side. When this peer is one of the targets the body runs now, before this returns.
    /// </summary>
    internal void Transmit<TState>(RpcDeclaration rpc, TState state, Action<BufferWriter, TState> write, IReadOnlyList<ulong>? clientIds)
    {
        var m = NetworkManager;
        if (m is null || !m.IsListening) return;
        var obj = NetworkObjectOrNull;
        if (obj is null || !obj.IsSpawned)
        {
            Log.Warning($"[NetworkBehaviour] {GetType().Name} on \"{SafeName}\" sent call {rpc.Id} before it was spawned; dropped.");
            return;
        }
        // The payload is read or copied before the send returns, so one writer serves every call;
        // a call sent from inside another's body gets its own.
        var w = spareWriter ?? new BufferWriter();
        spareWriter = null;
        w.Clear();
        try
        {
            write(w, state);
            obj.Manager!.SendRpc(this, rpc, w.WrittenMemory, clientIds);
        }
        finally { spareWriter = w; }
    }

    [ProcessWide("a scratch writer of this thread, emptied before each use")]
    [ThreadStatic] static BufferWriter? spareWriter;

    internal RpcDeclaration? FindRpc(uint id) => rpcs is not null && rpcs.TryGetValue(id, out var r) ? r : null;

    internal string SafeName => IsDestroyed ? "?" : GameObject.Name;

    /// <summary>The replicated values, found once: fields of this type and its bases, base fields first.</summary>
    internal NetworkVariableBase[] Variables
    {
        get
        {
            if (variables is not null) return variables;
            var found = new List<NetworkVariableBase>();
            var chain = new List<Type>();
            for (var t = GetType(); t is not null && t != typeof(NetworkBehaviour); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            foreach (var t in chain)
            {
                var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => typeof(NetworkVariableBase).IsAssignableFrom(f.FieldType))
                    .OrderBy(f => f.MetadataToken);
                foreach (var f in fields)
                {
                    var v = (NetworkVariableBase?)f.GetValue(this)
                        ?? throw new InvalidOperationException($"{t.Name}.{FieldName(f)} is not created before the object is spawned");
                    v.Bind(this, found.Count, FieldName(f));
                    found.Add(v);
                }
            }
            variables = found.ToArray();
            return variables;
        }
    }

    // A property's backing field is named "<Name>k__BackingField".
    static string FieldName(FieldInfo f)
    {
        var n = f.Name;
        return n.StartsWith('<') && n.IndexOf('>') is var end and > 1 ? n[1..end] : n;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        rpcs = null;
        variables = null;
        networkObject = null;
        behaviourIndex = -1;
        runningRpc = null;
        // Copies share nothing replicated with the original: each variable field gets its own copy, and
        // the calls the original declared are the original's until the copy's Awake declares its own.
        for (var t = GetType(); t is not null && t != typeof(NetworkBehaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(NetworkVariableBase).IsAssignableFrom(f.FieldType) && f.GetValue(this) is NetworkVariableBase v)
                    f.SetValue(this, v.CopyForClone());
                else if (typeof(RpcDeclaration).IsAssignableFrom(f.FieldType)) f.SetValue(this, null);
            }
    }
}

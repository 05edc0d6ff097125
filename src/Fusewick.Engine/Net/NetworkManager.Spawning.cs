/*
 * Keeps the table of spawned objects and changes it on the server, telling the clients as it goes.
 * SpawnObject, DespawnObject, ChangeOwnership and SetParent check the request, change local state,
 * send a message to each connected client and run the behaviours' hooks. The Write methods encode
 * those messages in exactly the field order the client's receive methods read, so the two must
 * change together. SendInitialState replays the whole table for a client that joins later. Objects
 * destroyed by other means are found by SweepDestroyed and taken out through
 * OnSpawnedObjectDestroyed.
 */
namespace Fusewick.Engine.Net;

// Spawning, despawning, ownership and parents, on the server and on the clients' copies.
public sealed partial class NetworkManager
{
    /// <summary>
    /// Spawned objects by network id, on server and clients alike. Entries leave through Forget,
    /// which also clears IsSpawned, so the two stay in step.
    /// </summary>
    readonly Dictionary<ulong, NetworkObject> spawned = new();
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts at 1 because 0 means "no parent" on the wire, and only counts up, so a late message
    /// for a despawned object cannot hit a newer one.
    /// </summary>
    ulong nextObjectId = 1;

    /// <summary>
    /// Makes a template spawnable: copies on the other peers are made from the template registered
    /// under the same key. Unregistered keys are looked up as resource paths.
    /// </summary>
    public void RegisterTemplate(GameObject template, string? key = null)
    {
        var obj = template.GetComponent<NetworkObject>()
            ?? throw new ArgumentException($"Template \"{template.Name}\" has no NetworkObject");
        key ??= template.Name;
        obj.TemplateKey = key;
        // Registering a key again replaces the earlier template.
        templates[key] = template;
        // Lets a key that failed before be found by the next spawn that uses it.
        missingTemplates.Remove(key);
    }

    /// <summary>
    /// A registered template wins over a resource with the same key. Null means neither exists.
    /// </summary>
    GameObject? ResolveTemplate(string key)
    {
        if (templates.TryGetValue(key, out var t) && t != null) return t;
        var resources = OwnWorld.Resources;
        return resources.Exists(key) ? resources.Load<GameObject>(key) : null;
    }

    /// <summary>
    /// Runs on the server. Every refusal comes before the first change, so a rejected object is
    /// left as it was. The order after that matters: identity and indices first, since WriteSpawn
    /// encodes them, then the messages, then the hooks.
    /// </summary>
    internal void SpawnObject(NetworkObject obj, ulong owner, bool isPlayer, bool destroyWithScene)
    {
        if (obj.IsDestroyed) return;
        if (obj.IsSpawned)
        {
            Log.Warning($"[NetworkObject] \"{obj.SafeName}\" is already spawned.");
            return;
        }
        if (obj.GameObject.IsTemplate)
        {
            Log.Error($"[NetworkObject] \"{obj.SafeName}\" is a template; spawn a copy of it.");
            return;
        }
        if (owner != ServerClientId && !connectedClients.Contains(owner))
        {
            Log.Error($"[NetworkObject] Cannot give \"{obj.SafeName}\" to client {owner}: no such client.");
            return;
        }
        var behaviours = obj.GameObject.GetComponentsInChildren<NetworkBehaviour>(true);
        foreach (var b in behaviours) _ = b.Variables;   // a missing variable fails here, before anything changed

        obj.manager = this;
        obj.NetworkObjectId = nextObjectId++;
        obj.OwnerClientId = owner;
        obj.IsPlayerObject = isPlayer;
        obj.DestroyWithScene = destroyWithScene;
        // An object without a key goes by its own name, so clients need a template or resource of
        // that name.
        obj.TemplateKey ??= obj.GameObject.Name;
        obj.behaviours = behaviours;
        for (int i = 0; i < behaviours.Length; i++) behaviours[i].behaviourIndex = i;
        // Only a root is kept across scene loads here; a child goes where its parent goes.
        if (!destroyWithScene && obj.Transform.Parent is null) DontDestroyOnLoad(obj.GameObject);
        spawned[obj.NetworkObjectId] = obj;

        // Works on a snapshot, so the loop holds even if the set of clients changes during a send.
        foreach (var client in connectedClients.ToArray())
        {
            SendTo(client, WriteSpawn(obj, client), true);
            // Sent after the spawn, because the client refuses a parent message for an object it
            // does not know.
            if (NetworkParentOf(obj) is not null) SendTo(client, WriteParent(obj), true);
        }
        // Set after the spawn messages have gone to the transport, so whatever a hook sends
        // follows them.
        obj.IsSpawned = true;
        // The server's own code spawned it: a failing spawn hook is that code's error and reaches it.
        foreach (var b in behaviours) b.OnNetworkSpawn();
    }

    /// <summary>
    /// Hooks run first, while the object still counts as spawned and can be looked up. Forget comes
    /// before Destroy, so the destruction finds IsSpawned false in OnSpawnedObjectDestroyed and no
    /// second despawn is sent.
    /// </summary>
    internal void DespawnObject(NetworkObject obj, bool destroy)
    {
        if (!obj.IsSpawned) return;
        NotifyDespawn(obj);
        var w = Message(MessageType.Despawn);
        w.WritePacked(obj.NetworkObjectId);
        foreach (var client in connectedClients.ToArray()) SendTo(client, w, true);
        Forget(obj);
        if (destroy && !obj.IsDestroyed) Destroy(obj.GameObject);
    }

    /// <summary>
    /// Passes destroy false because the object is already going. A client only cleans up its own
    /// table and sends nothing.
    /// </summary>
    internal void OnSpawnedObjectDestroyed(NetworkObject obj)
    {
        if (!obj.IsSpawned) return;
        if (IsServer) DespawnObject(obj, destroy: false);
        else
        {
            NotifyDespawn(obj);
            Forget(obj);
        }
    }

    void SweepDestroyed()
    {
        if (spawned.Count == 0) return;
        // Runs every frame: look first, copy only when something died.
        bool any = false;
        foreach (var obj in spawned.Values)
            if (obj.IsDestroyed) { any = true; break; }
        if (!any) return;
        // Copied to an array because each call removes an entry from spawned, which must not
        // happen while it is being enumerated.
        foreach (var obj in spawned.Values.Where(o => o.IsDestroyed).ToArray()) OnSpawnedObjectDestroyed(obj);
    }

    /// <summary>
    /// Empties the table on this peer and sends no messages.
    /// </summary>
    void DespawnAllLocally()
    {
        foreach (var obj in spawned.Values.ToArray())
        {
            NotifyDespawn(obj);
            Forget(obj);
            if (!obj.IsDestroyed) Destroy(obj.GameObject);
        }
        spawned.Clear();
    }

    /// <summary>
    /// Each hook has its own try, so one that throws does not keep the other behaviours from being
    /// told or the caller from finishing the removal.
    /// </summary>
    static void NotifyDespawn(NetworkObject obj)
    {
        foreach (var b in obj.behaviours)
        {
            try { b.OnNetworkDespawn(); }
            catch (Exception e) { Log.Error($"[NetworkManager] OnNetworkDespawn of {b.GetType().Name} failed: {e}"); }
        }
    }

    void Forget(NetworkObject obj)
    {
        spawned.Remove(obj.NetworkObjectId);
        obj.IsSpawned = false;
    }

    /// <summary>
    /// Server side of a change of owner. Naming the current owner again does nothing. Clients hear
    /// of the new owner first, and the values only an owner may read follow.
    /// </summary>
    internal void ChangeOwnership(NetworkObject obj, ulong newOwner)
    {
        if (newOwner != ServerClientId && !connectedClients.Contains(newOwner))
        {
            Log.Error($"[NetworkObject] Cannot give \"{obj.SafeName}\" to client {newOwner}: no such client.");
            return;
        }
        ulong previous = obj.OwnerClientId;
        if (previous == newOwner) return;
        obj.OwnerClientId = newOwner;
        var w = Message(MessageType.Ownership);
        w.WritePacked(obj.NetworkObjectId);
        w.WritePacked(newOwner);
        foreach (var client in connectedClients.ToArray()) SendTo(client, w, true);
        if (newOwner != ServerClientId) SendOwnerOnlyState(obj, newOwner);
        NotifyOwnership(obj, previous, newOwner);
    }

    /// <summary>
    /// Runs on every peer, but only the one that lost or gained the object has hooks to call.
    /// Example: going from client 3 to client 5 calls OnLostOwnership on 3, OnGainedOwnership on 5
    /// and nothing elsewhere. Callers pass two different ids, so at most one hook runs per
    /// behaviour.
    /// </summary>
    void NotifyOwnership(NetworkObject obj, ulong previous, ulong current)
    {
        foreach (var b in obj.behaviours)
        {
            try
            {
                if (previous == LocalClientId) b.OnLostOwnership();
                if (current == LocalClientId) b.OnGainedOwnership();
            }
            catch (Exception e) { Log.Error($"[NetworkManager] Ownership hook of {b.GetType().Name} failed: {e}"); }
        }
    }

    /// <summary>
    /// The spawn message left these variables out for a client that was not the owner, so the new
    /// owner needs the whole value. It is sent as a full delta, which arrives by the same path as
    /// an ordinary change.
    /// </summary>
    void SendOwnerOnlyState(NetworkObject obj, ulong client)
    {
        foreach (var b in obj.behaviours)
            foreach (var v in b.Variables)
            {
                if (v.ReadPermission != NetworkVariableReadPermission.Owner) continue;
                var delta = new BufferWriter();
                v.WriteFullDelta(delta);
                SendTo(client, WriteVariable(v, delta.WrittenSpan), true);
            }
    }

    /// <summary>The spawned object whose tree holds this object's parent transform, if any.</summary>
    static NetworkObject? NetworkParentOf(NetworkObject obj)
    {
        // The search starts at the parent, as starting at the object would find the object itself.
        var parent = obj.Transform.Parent;
        var p = parent?.GetComponentInParent<NetworkObject>(true);
        return p is not null && p.IsSpawned ? p : null;
    }

    /// <summary>
    /// Returns false, with nothing changed, if the parent is not inside a spawned object of this
    /// manager or lies within the object's own tree. A null parent makes the object a root.
    /// </summary>
    internal bool SetParent(NetworkObject obj, Transform? parent, bool worldPositionStays)
    {
        NetworkObject? parentObj = null;
        if (parent is not null)
        {
            parentObj = parent.GetComponentInParent<NetworkObject>(true);
            if (parentObj is null || !parentObj.IsSpawned || parentObj.Manager != this)
            {
                Log.Warning($"[NetworkObject] \"{obj.SafeName}\" can only be parented inside a spawned networked object.");
                return false;
            }
            if (parent == obj.Transform || parent.IsChildOf(obj.Transform))
            {
                Log.Warning($"[NetworkObject] \"{obj.SafeName}\" cannot be parented under itself.");
                return false;
            }
        }
        obj.Transform.SetParent(parent, worldPositionStays);
        if (parent is null && !obj.DestroyWithScene) DontDestroyOnLoad(obj.GameObject);
        // WriteParent reads the pose after the move, so clients get the resulting local pose and
        // need not know about worldPositionStays.
        foreach (var client in connectedClients.ToArray()) SendTo(client, WriteParent(obj), true);
        NotifyParent(obj, parentObj);
        return true;
    }

    static void NotifyParent(NetworkObject obj, NetworkObject? parent)
    {
        foreach (var b in obj.behaviours)
        {
            try { b.OnNetworkObjectParentChanged(parent); }
            catch (Exception e) { Log.Error($"[NetworkManager] Parent hook of {b.GetType().Name} failed: {e}"); }
        }
    }

    // Encoding.

    static BufferWriter Message(MessageType type)
    {
        var w = new BufferWriter();
        w.WriteByte((byte)type);
        return w;
    }

    // A message the transport copies as it sends: its writer is handed back and built into again.
    // One is kept; a send made while another is being built gets its own.
    [ProcessWide("a scratch writer of this thread, emptied before each use")]
    [ThreadStatic] static BufferWriter? spareMessage;

    static BufferWriter RentMessage(MessageType type)
    {
        var w = spareMessage ?? new BufferWriter();
        // Taking the writer out of the slot is what gives a nested send its own.
        spareMessage = null;
        w.Clear();
        w.WriteByte((byte)type);
        return w;
    }

    /// <summary>
    /// The caller must not touch the writer afterwards, as the next RentMessage on this thread
    /// clears it.
    /// </summary>
    static void ReturnMessage(BufferWriter w) => spareMessage = w;

    /// <summary>
    /// With Owner permission the answer depends on the current owner, so it must be asked again
    /// after ownership changes.
    /// </summary>
    static bool CanRead(NetworkVariableBase v, NetworkObject obj, ulong client)
        => v.ReadPermission == NetworkVariableReadPermission.Everyone || obj.OwnerClientId == client;

    /// <summary>
    /// Encoded separately for each client, because what it may read differs. An unreadable variable
    /// still takes one false flag, which keeps the positions aligned with the client's variables.
    /// </summary>
    static BufferWriter WriteSpawn(NetworkObject obj, ulong client)
    {
        var w = Message(MessageType.Spawn);
        w.WritePacked(obj.NetworkObjectId);
        w.WriteString(obj.TemplateKey);
        w.WritePacked(obj.OwnerClientId);
        w.WriteBool(obj.IsPlayerObject);
        w.WriteBool(obj.DestroyWithScene);
        var t = obj.Transform;
        // A parented object is placed by the parent message that follows; the root pose is its world pose.
        w.WriteVector3(t.Parent is null ? t.LocalPosition : t.Position);
        w.WriteQuaternion(t.Parent is null ? t.LocalRotation : t.Rotation);
        w.WriteVector3(t.LocalScale);
        w.WritePacked((uint)obj.behaviours.Length);
        // Each value is written here first, since its length has to stand in front of its bytes.
        // One buffer is cleared and reused for all of them.
        var blob = new BufferWriter();
        foreach (var b in obj.behaviours)
        {
            var vars = b.Variables;
            w.WritePacked((uint)vars.Length);
            foreach (var v in vars)
            {
                bool readable = CanRead(v, obj, client);
                w.WriteBool(readable);
                if (!readable) continue;
                blob.Clear();
                v.WriteFull(blob);
                w.WritePacked((uint)blob.Length);
                w.WriteBytes(blob.WrittenSpan);
            }
        }
        return w;
    }

    /// <summary>
    /// Names the parent transform by the nearest spawned object above it and the child indices
    /// leading down from there. Without such an object it writes id 0 and an empty path.
    /// </summary>
    static BufferWriter WriteParent(NetworkObject obj)
    {
        var w = Message(MessageType.Parent);
        w.WritePacked(obj.NetworkObjectId);
        var parentObj = NetworkParentOf(obj);
        w.WritePacked(parentObj?.NetworkObjectId ?? 0UL);
        var path = new List<int>();
        if (parentObj is not null)
            for (var t = obj.Transform.Parent!; t != parentObj.Transform; t = t.Parent!) path.Add(t.GetSiblingIndex());
        path.Reverse();
        w.WritePacked((uint)path.Count);
        foreach (int i in path) w.WritePacked(i);
        var tr = obj.Transform;
        w.WriteVector3(tr.LocalPosition);
        w.WriteQuaternion(tr.LocalRotation);
        w.WriteVector3(tr.LocalScale);
        return w;
    }

    /// <summary>
    /// The welcome goes first, as a client refuses ready without it. Spawns follow in id order, and
    /// parents only once all objects are out, because an object may have been moved under one with
    /// a higher id. Ready comes last, so the client raises its connected callback with the world
    /// already in place.
    /// </summary>
    void SendInitialState(ulong client)
    {
        var welcome = Message(MessageType.Welcome);
        welcome.WritePacked(client);
        SendTo(client, welcome, true);
        var objects = spawned.Values.OrderBy(o => o.NetworkObjectId).ToArray();
        foreach (var obj in objects) SendTo(client, WriteSpawn(obj, client), true);
        foreach (var obj in objects)
            if (NetworkParentOf(obj) is not null) SendTo(client, WriteParent(obj), true);
        SendTo(client, Message(MessageType.Ready), true);
    }

    /// <summary>
    /// Without a transport the message is silently not sent.
    /// </summary>
    void SendTo(ulong peer, BufferWriter message, bool reliable) => transport?.Send(peer, message.WrittenSpan, reliable);
}

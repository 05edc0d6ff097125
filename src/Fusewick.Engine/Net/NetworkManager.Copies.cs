/*
 * Turns the server's spawn, despawn, ownership and parent messages into changes on this client.
 * Receive hands each message to one of the handlers here, which read the fields in the order the
 * matching writer put them and throw MalformedMessageException on anything out of range. All of
 * them work on the shared spawned table: ReceiveSpawn adds an entry, the ownership and parent
 * handlers need one to exist, and ReceiveDespawn removes it. Input is checked before the object
 * tree or the table is changed for good, so a refused message leaves no half-made copy behind.
 */
namespace Fusewick.Engine.Net;

// A client's side of spawning: copies made from templates, their state, owner and parent as the server sends them.
public sealed partial class NetworkManager
{
    /// <summary>How many unknown template keys a client remembers.</summary>
    public const int MaxMissingTemplates = 64;
    /// <summary>
    /// Keys that ResolveTemplate could not find. A key stays until RegisterTemplate removes it;
    /// once 64 are held, further unknown keys are looked up each time they arrive.
    /// </summary>
    readonly HashSet<string> missingTemplates = new(StringComparer.Ordinal);
    internal int MissingTemplateCount => missingTemplates.Count;

    /// <summary>
    /// Reads the whole message first, then makes the copy, checks its shape against the message,
    /// decodes every value, and only then applies them. An unknown template is a warning and a
    /// return, not a malformed message, so later ownership or parent messages for that id are
    /// refused as an unknown object.
    /// </summary>
    void ReceiveSpawn(BufferReader r, byte[] data)
    {
        if (!(r.TryReadPackedUInt64(out ulong id) && r.TryReadString(out string key, 512) && r.TryReadPackedUInt64(out ulong owner)
              && r.TryReadBool(out bool isPlayer) && r.TryReadBool(out bool destroyWithScene)
              && r.TryReadVector3(out var position) && r.TryReadQuaternion(out var rotation) && r.TryReadVector3(out var scale)
              && r.TryReadPackedUInt32(out uint behaviourCount) && behaviourCount <= 256))
            throw new MalformedMessageException("bad spawn header");
        // A key names a template or a content path: control characters make it neither.
        if (key.AsSpan().ContainsAnyInRange('\0', '\u001f')) throw new MalformedMessageException("bad template key");
        // Floats off the wire can be NaN or infinite, and such a pose would pass into the
        // transform unchanged.
        if (!IsFinite(position) || !IsFinite(rotation) || !IsFinite(scale)) throw new MalformedMessageException("spawn pose is not a number");
        // One array per behaviour, in the order WriteSpawn visited them. A null entry is a
        // variable this client may not read; it is skipped below and keeps the value the template
        // gave it.
        var blobs = new List<ReadOnlyMemory<byte>?[]>();
        for (uint i = 0; i < behaviourCount; i++)
        {
            if (!r.TryReadPackedUInt32(out uint varCount) || varCount > 256) throw new MalformedMessageException("bad variable count");
            var vars = new ReadOnlyMemory<byte>?[varCount];
            for (int v = 0; v < varCount; v++)
            {
                if (!r.TryReadBool(out bool present)) throw new MalformedMessageException("bad variable entry");
                if (!present) continue;
                if (!r.TryReadPackedUInt32(out uint length) || length > r.Remaining) throw new MalformedMessageException("bad variable length");
                // A view into data, not a copy; Receive allocates that array anew for each
                // message, so nothing overwrites it. The reader does not move here, hence the read
                // on the next line that steps over the bytes.
                vars[v] = data.AsMemory(r.Position, (int)length);
                r.TryReadBytes((int)length, out _);
            }
            blobs.Add(vars);
        }
        // Id 0 stands for "no parent" in a parent message, so no object may carry it.
        if (id == 0 || spawned.ContainsKey(id)) throw new MalformedMessageException($"object {id} is already spawned");

        var template = missingTemplates.Contains(key) ? null : ResolveTemplate(key);
        if (template is null)
        {
            // Remembered so a repeated key costs no new look-up; bounded, as the keys come from the wire.
            if (missingTemplates.Count < MaxMissingTemplates) missingTemplates.Add(key);
            WarnAbout(ITransport.ServerPeerId, "missing template", $"[NetworkManager] No template \"{key}\" for spawned object {id}; it is missing on this peer.");
            return;
        }
        var go = Instantiate(template);
        var obj = go.GetComponent<NetworkObject>();
        // Inactive children are included, as in SpawnObject. Position in this array is the
        // behaviour's index on the wire, so both sides must collect in the same way.
        var behaviours = go.GetComponentsInChildren<NetworkBehaviour>(true);
        string? problem = obj is null ? "it has no NetworkObject" : behaviours.Length != blobs.Count ? "its behaviours differ from the host's" : null;
        // Decoding only gathers actions. If the third of five variables is bad, the first two have
        // not been applied either.
        var applies = new List<Action>();
        for (int i = 0; problem is null && i < behaviours.Length; i++)
        {
            var vars = behaviours[i].Variables;
            if (vars.Length != blobs[i].Length) { problem = $"the variables of {behaviours[i].GetType().Name} differ from the host's"; break; }
            for (int v = 0; v < vars.Length; v++)
            {
                if (blobs[i][v] is not { } blob) continue;
                var vr = new BufferReader(blob);
                // The blob must be used up exactly: bytes left over mean the two sides disagree
                // about the variable's type or layout.
                if (!vars[v].TryReadFull(vr, out var apply) || !vr.IsAtEnd) { problem = $"bad state of {vars[v].Describe()}"; break; }
                applies.Add(apply);
            }
        }
        if (problem is not null)
        {
            // The copy is not in spawned yet, so destroying it is all the undoing needed.
            DestroyImmediate(go);
            throw new MalformedMessageException($"spawn of \"{key}\" refused: {problem}");
        }

        foreach (var apply in applies) apply();
        var t = go.Transform;
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale;
        obj!.manager = this;
        obj.NetworkObjectId = id;
        obj.OwnerClientId = owner;
        obj.IsPlayerObject = isPlayer;
        obj.DestroyWithScene = destroyWithScene;
        obj.TemplateKey = key;
        obj.behaviours = behaviours;
        for (int i = 0; i < behaviours.Length; i++) behaviours[i].behaviourIndex = i;
        if (!destroyWithScene) DontDestroyOnLoad(go);
        // Registered and marked as spawned before the hooks run, so that a hook can already find
        // the object and use its id, owner and variables.
        spawned[id] = obj;
        obj.IsSpawned = true;
        foreach (var b in behaviours)
        {
            // The state it starts from came from the server.
            try { b.OnNetworkSpawn(); }
            catch (Exception e)
            {
                WarnAbout(ITransport.ServerPeerId, $"spawn of {b.GetType().Name}",
                    $"[NetworkManager] OnNetworkSpawn of {b.GetType().Name} on spawned \"{key}\" {Failure(e)}.");
            }
        }
    }

    static bool IsFinite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool IsFinite(System.Numerics.Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// An unknown id is ignored rather than refused. Forget runs before Destroy, so
    /// OnSpawnedObjectDestroyed finds IsSpawned false and does not notify a second time.
    /// </summary>
    void ReceiveDespawn(BufferReader r)
    {
        if (!r.TryReadPackedUInt64(out ulong id)) throw new MalformedMessageException("bad despawn");
        if (!spawned.TryGetValue(id, out var obj)) return;   // already gone with a despawned parent
        NotifyDespawn(obj);
        Forget(obj);
        if (!obj.IsDestroyed) Destroy(obj.GameObject);
    }

    void ReceiveOwnership(BufferReader r)
    {
        if (!(r.TryReadPackedUInt64(out ulong id) && r.TryReadPackedUInt64(out ulong owner))) throw new MalformedMessageException("bad ownership");
        if (!spawned.TryGetValue(id, out var obj)) throw new MalformedMessageException($"unknown object {id}");
        ulong previous = obj.OwnerClientId;
        obj.OwnerClientId = owner;
        // A message that repeats the current owner fires no hooks.
        if (previous != owner) NotifyOwnership(obj, previous, owner);
    }

    /// <summary>
    /// Follows the child indices in path down from the parent object's root: path 2, 0 means child
    /// 2 of the root, then child 0 of that. An empty path is the root itself, and parent id 0
    /// detaches the object, leaving the path unused.
    /// </summary>
    void ReceiveParent(BufferReader r)
    {
        if (!(r.TryReadPackedUInt64(out ulong id) && r.TryReadPackedUInt64(out ulong parentId) && r.TryReadPackedUInt32(out uint depth) && depth <= 64))
            throw new MalformedMessageException("bad parent");
        var path = new int[depth];
        for (int i = 0; i < depth; i++)
            if (!r.TryReadPackedInt32(out path[i])) throw new MalformedMessageException("bad parent path");
        if (!(r.TryReadVector3(out var position) && r.TryReadQuaternion(out var rotation) && r.TryReadVector3(out var scale)))
            throw new MalformedMessageException("bad parent pose");
        if (!IsFinite(position) || !IsFinite(rotation) || !IsFinite(scale)) throw new MalformedMessageException("parent pose is not a number");
        if (!spawned.TryGetValue(id, out var obj)) throw new MalformedMessageException($"unknown object {id}");
        NetworkObject? parentObj = null;
        Transform? target = null;
        if (parentId != 0)
        {
            if (!spawned.TryGetValue(parentId, out parentObj)) throw new MalformedMessageException($"unknown parent {parentId}");
            target = parentObj.Transform;
            foreach (int index in path)
            {
                if (index < 0 || index >= target.ChildCount) throw new MalformedMessageException("parent path leaves the tree");
                target = target.GetChild(index);
            }
            // Hanging a transform below itself would close the tree into a loop.
            if (target == obj.Transform || target.IsChildOf(obj.Transform)) throw new MalformedMessageException("parent inside itself");
        }
        var t = obj.Transform;
        // The world pose need not be kept, because the local pose sent by the server is set right
        // after.
        t.SetParent(target, false);
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale;
        if (target is null && !obj.DestroyWithScene) DontDestroyOnLoad(obj.GameObject);
        NotifyParent(obj, parentObj);
    }
}

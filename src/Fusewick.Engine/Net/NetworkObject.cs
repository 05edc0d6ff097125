namespace Fusewick.Engine.Net;

/// <summary>
/// Makes an object tree networked: the server spawns it, every peer gets a copy made from the same
/// template, and its <see cref="NetworkBehaviour"/>s (in hierarchy order) carry calls and replicated values.
/// </summary>
public sealed class NetworkObject : Behaviour
{
    internal NetworkManager? manager;
    internal NetworkBehaviour[] behaviours = Array.Empty<NetworkBehaviour>();

    /// <summary>The template this object is copied from on other peers; set when a template is registered.</summary>
    public string? TemplateKey { get; internal set; }
    public ulong NetworkObjectId { get; internal set; }
    public ulong OwnerClientId { get; internal set; }
    public bool IsSpawned { get; internal set; }
    public bool IsPlayerObject { get; internal set; }
    /// <summary>False: the object survives scene loads while spawned.</summary>
    public bool DestroyWithScene { get; set; }

    /// <summary>The manager it is spawned with, else the world's manager.</summary>
    public NetworkManager? NetworkManager => Manager ?? NetworkManager.Singleton;
    internal NetworkManager? Manager => manager != null ? manager : null;

    public bool IsOwner => IsSpawned && Manager is { } m && OwnerClientId == m.LocalClientId;
    public bool IsOwnedByServer => OwnerClientId == NetworkManager.ServerClientId;

    internal string SafeName => IsDestroyed ? $"object {NetworkObjectId}" : GameObject.Name;

    NetworkManager? ServerManager(string what)
    {
        var m = NetworkManager;
        if (m is null || !m.IsListening || !m.IsServer)
        {
            Log.Error($"[NetworkObject] {what} \"{SafeName}\": only a listening server can do this.");
            return null;
        }
        return m;
    }

    public void Spawn(bool destroyWithScene = false) => ServerManager("Spawn")?.SpawnObject(this, NetworkManager.ServerClientId, false, destroyWithScene);

    public void SpawnWithOwnership(ulong clientId, bool destroyWithScene = false)
        => ServerManager("Spawn")?.SpawnObject(this, clientId, false, destroyWithScene);

    public void SpawnAsPlayerObject(ulong clientId, bool destroyWithScene = false)
        => ServerManager("Spawn")?.SpawnObject(this, clientId, true, destroyWithScene);

    /// <summary>Despawns on every peer; the copies elsewhere are destroyed, this one only when <paramref name="destroy"/>.</summary>
    public void Despawn(bool destroy = true)
    {
        if (!IsSpawned)
        {
            Log.Warning($"[NetworkObject] Despawn \"{SafeName}\": it is not spawned.");
            return;
        }
        ServerManager("Despawn")?.DespawnObject(this, destroy);
    }

    public void ChangeOwnership(ulong newOwnerClientId)
    {
        if (!IsSpawned) { Log.Warning($"[NetworkObject] ChangeOwnership \"{SafeName}\": it is not spawned."); return; }
        ServerManager("ChangeOwnership")?.ChangeOwnership(this, newOwnerClientId);
    }

    public void RemoveOwnership() => ChangeOwnership(NetworkManager.ServerClientId);

    /// <summary>
    /// Re-parents on every peer. The parent is nothing (the scene root) or a transform inside a spawned
    /// networked object. Only the server may do it, and only while this object is spawned.
    /// </summary>
    public bool TrySetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (!IsSpawned) { Log.Warning($"[NetworkObject] TrySetParent \"{SafeName}\": it is not spawned."); return false; }
        var m = ServerManager("TrySetParent");
        return m is not null && m.SetParent(this, parent, worldPositionStays);
    }

    public bool TrySetParent(NetworkObject? parent, bool worldPositionStays = true) => TrySetParent(parent?.Transform, worldPositionStays);
    public bool TryRemoveParent(bool worldPositionStays = true) => TrySetParent((Transform?)null, worldPositionStays);

    protected override void OnDestroy()
    {
        if (IsSpawned) Manager?.OnSpawnedObjectDestroyed(this);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        manager = null;
        behaviours = Array.Empty<NetworkBehaviour>();
        NetworkObjectId = 0;
        OwnerClientId = 0;
        IsSpawned = false;
        IsPlayerObject = false;
    }
}

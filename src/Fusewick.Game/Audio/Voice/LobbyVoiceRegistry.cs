using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Audio;

/// <summary>
/// The host's table of lobby voice objects, kept in step with the game state. Lobby voice is
/// switched off, so nothing is ever added and every despawn finds an empty table.
/// </summary>
public static class LobbyVoiceRegistry
{
    public const bool VoiceChatEnabled = false;

    static readonly Dictionary<ulong, NetworkObject> serverVoiceChat = new();
    static int spawnScheduleGeneration;

    static LobbyVoiceRegistry()
    {
        World.Created += _ =>
        {
            serverVoiceChat.Clear();
            spawnScheduleGeneration = 0;
        };
    }

    public static int SpawnScheduleGeneration => spawnScheduleGeneration;

    public static void SyncWithGameState(GameState prev, GameState next)
    {
        spawnScheduleGeneration++;
        DespawnAll();
    }

    public static void DespawnAll()
    {
        var manager = NetworkManager.Singleton;
        if (manager == null || !manager.IsServer)
        {
            serverVoiceChat.Clear();
            return;
        }
        foreach (var id in serverVoiceChat.Keys.ToArray()) DespawnForPlayer(id);
    }

    public static void DespawnForPlayer(ulong networkId)
    {
        var manager = NetworkManager.Singleton;
        if (manager == null || !manager.IsServer) return;
        if (!serverVoiceChat.Remove(networkId, out var voice)) return;
        if (voice != null && voice.IsSpawned) voice.Despawn(destroy: true);
    }

    public static bool ShouldKeepVoiceChatAlive(GameState state) => false;
}

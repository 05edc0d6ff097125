using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;
using CableColor = Fusewick.BombCableModule.CableColor;

namespace Fusewick.Game.Tests.Mission;

/// <summary>Plays a mission the way a player would on the one device: lobby, start, cuts, report.</summary>
internal static class MissionDriver
{
    public static GameWorld HostLobby(this GameWorld world)
    {
        world.StartAtLaunch();
        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
        Assert.NotNull(LobbyHandler.Handler);
        return world;
    }

    /// <summary>What the lobby page's Start does on the one device: the host seat is Deaf and ready, the level loads.</summary>
    public static void StartLevel(this GameWorld world, int levelIndex, Action<MissionData>? adjust = null)
    {
        var lobby = LobbyHandler.Handler!;
        lobby.PlayerRoleServerRpc(Player.PlayerRole.DEAF);
        if (!lobby.GetPlayerFromId(0).ready) lobby.PlayerReadyServerRpc();
        Assert.True(MissionHandler.TryPrepareLevel(levelIndex));
        adjust?.Invoke(MissionHandler.Mission);
        lobby.SetSelectedLevelServerRpc(levelIndex);
        lobby.LobbyLoadMissionClientRpc();
    }

    public static Bomb RunToMission(this GameWorld world)
    {
        world.RunUntilState(GameState.Mission, 120);
        return (Bomb)MissionHandler.Handler!.Bomb!;
    }

    public static BombCableModule Cable(this Bomb bomb, int i = 0) => bomb.ActiveModules.OfType<BombCableModule>().ElementAt(i);

    public static CableColor Answer(this BombCableModule module)
    {
        Assert.True(module.TryGetCorrectCableColor(out var answer));
        return answer;
    }

    public static IEnumerable<BombCableModule.CablePair> VisibleWrongCables(this BombCableModule module)
    {
        var answer = module.Answer();
        return module.Cables.Where(p => p.color != answer && p.normal != null && p.normal.GameObject.ActiveInHierarchy);
    }

    /// <summary>The Blind player's press: a ray from above onto the cable's uncut part, then the interaction.</summary>
    public static void Cut(this BombCableModule module, CableColor color)
    {
        var pair = module.Cables.First(p => p.color == color);
        Cut(module, pair);
    }

    public static void Cut(this BombCableModule module, BombCableModule.CablePair pair)
    {
        var target = pair.normal!.Position;
        Assert.True(Physics.Raycast(target + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 5f), "the ray should hit the cable");
        Assert.True(hit.Transform == pair.normal, $"the ray hit {hit.Transform.GameObject.Name}, not the cable");
        Assert.True(module.CanInteract(PlayerRole.Blind));
        module.InteractionStarted(hit);
    }

    /// <summary>A hit on the cable's uncut part without a ray, for presses the player could no longer make.</summary>
    public static RaycastHit HitOn(BombCableModule.CablePair pair) =>
        new(pair.normal!.Position, Vector3.UnitY, 0.1f, pair.normal.GetComponent<Collider>()!);

    public static void CutRight(this BombCableModule module) => module.Cut(module.Answer());

    public static bool Played(this Component emitter, string key) =>
        emitter.GameObject.GetComponentsInChildren<Transform>(true).Any(t => t.GameObject.Name == "Sound_" + key);

    public static int SpawnedCount => NetworkManager.Singleton?.SpawnedObjects.Count ?? 0;
}

using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Modules;

/// <summary>A mission on the one device with the modules a test names, and the Blind player's press.</summary>
internal static class ModuleWorld
{
    /// <summary>Hosts, starts level 1 with these module templates in place of its own, and runs to the Mission state.</summary>
    public static Bomb MissionWith(this GameWorld world, ushort health, params string[] templates)
    {
        world.HostLobby();
        world.StartLevel(0, data =>
        {
            data.Health = health;
            data.Modules = templates.Select(t => Resources.Load<GameObject>(t)!).ToArray();
        });
        return world.RunToMission();
    }

    public static T Module<T>(this Bomb bomb) where T : BombModule => bomb.GetComponentsInChildren<T>().Single();

    /// <summary>A ray from above onto the part, as the Blind player's pointer would cast it, then the press.</summary>
    public static void Press(this BombModule module, Transform part)
    {
        var top = part.Position + new Vector3(0, 0.5f, 0);
        Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var hit, 5f), $"the ray should hit {part.GameObject.Name}");
        Assert.True(hit.Transform == part, $"the ray hit {hit.Transform.GameObject.Name}, not {part.GameObject.Name}");
        Assert.True(module.CanInteract(PlayerRole.Blind), "the module should be operable");
        module.InteractionStarted(hit);
    }

    /// <summary>A press on a part without a ray, for parts a ray cannot reach cleanly.</summary>
    public static void PressDirect(this BombModule module, Transform part)
    {
        var collider = part.GetComponent<Collider>() ?? part.GetComponentInChildren<Collider>(true)!;
        module.InteractionStarted(new RaycastHit(part.Position, Vector3.UnitY, 0.1f, collider));
    }

    /// <summary>One module copied from its template and spawned with a seed, outside any bomb.</summary>
    public static T SpawnLoose<T>(string template, int seed) where T : BombModule
    {
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        var module = copy.GetComponent<T>()!;
        module.moduleSeed = seed;
        copy.GetComponent<NetworkObject>()!.Spawn();
        return module;
    }
}

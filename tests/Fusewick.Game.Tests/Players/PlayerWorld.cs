using System.Numerics;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Players;

/// <summary>A running level-1 mission with the three role players, driven by keys and mouse.</summary>
internal sealed class PlayerWorld : IDisposable
{
    public readonly GameWorld World = new(0.05f);
    public Bomb Bomb = null!;

    /// <summary>Level 1, or level 1 with these module templates in place of its own.</summary>
    public PlayerWorld(ushort health = 3, string[]? modules = null)
    {
        World.HostLobby();
        World.StartLevel(0, m =>
        {
            m.Length = 600;
            m.Health = health;
            if (modules is not null) m.Modules = modules.Select(t => Resources.Load<GameObject>(t)!).ToArray();
        });
        Bomb = World.RunToMission();
        World.RunFrames(2);
    }

    public HeadlessHost Host => World.Host;
    public InputState Input => InputSystem.Of(Host.World).Pending;
    public SinglePlayerRoleSwitcher Switcher => MissionHandler.Handler!.GetComponent<SinglePlayerRoleSwitcher>()!;
    public PlayerBase Player(PlayerRole role) => Switcher.Players.Single(p => p.Role == role);
    public PlayerBase Active => Switcher.GetActivePlayer()!;

    public void Tap(Key key)
    {
        // Down and up each need their own frame, or the press would be gone before it was read. A
        // tap therefore costs 0.1 s of game time.
        Input.SetKey(key, true);
        Host.RunFrame();
        Input.SetKey(key, false);
        Host.RunFrame();
    }

    public void Press(MouseButton button, bool down)
    {
        Input.SetMouseButton(button, down);
        Host.RunFrame();
    }

    /// <summary>Switches to the Blind player, looks at the bomb and focuses it.</summary>
    public PlayerBlind FocusBlind() => FocusBlind(World, Bomb);

    /// <summary>In a running mission: switches to the Blind player by F3, looks at the bomb and focuses it with the right button.</summary>
    public static PlayerBlind FocusBlind(GameWorld world, Bomb bomb)
    {
        var input = InputSystem.Of(world.Host.World).Pending;
        void Tap(Action<bool> set)
        {
            set(true);
            world.Host.RunFrame();
            set(false);
            world.Host.RunFrame();
        }
        Tap(down => input.SetKey(Key.F3, down));
        var blind = (PlayerBlind)MissionHandler.Handler!.GetComponent<SinglePlayerRoleSwitcher>()!.Players.Single(p => p.Role == PlayerRole.Blind);
        LookAt(blind.Controller!, bomb.Transform.Position + new Vector3(0, 0.07f, 0));
        Tap(down => input.SetMouseButton(MouseButton.Right, down));
        world.Host.RunFrames(8);
        Assert.True(blind.IsFocused);
        return blind;
    }

    /// <summary>Turns a player's camera onto a world point through its look.</summary>
    public static void LookAt(PlayerController c, Vector3 target) => c.LookAt(target);

    public void Dispose() => World.Dispose();
}

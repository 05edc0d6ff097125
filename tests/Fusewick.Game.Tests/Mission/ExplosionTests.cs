/*
 * Sets off the bomb in a hosted game and watches the blast while its animation plays. Blow does
 * the shared setup: it starts a level, picks a seat, cuts a wrong cable and returns once the
 * animator is in "Explode". One test then samples light and camera until "Idle" and compares them
 * with their resting values, and the other follows the debris until "Explode" ends. The caller
 * owns the returned world and must dispose it.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Mission;

/// <summary>The bomb goes off: the room is lit by the blast and shaken, and left as it was once the blast is over.</summary>
public class ExplosionTests
{
    /// <summary>Goes off from <paramref name="seat"/>; <paramref name="cameraAtRest"/> is where that seat's camera sat before.</summary>
    static GameWorld Blow(Key seat, out Explosion explosion, out Animator animator, out Vector3 cameraAtRest)
    {
        var world = new GameWorld().HostLobby();
        // With a single point of health, the one wrong cut below is enough to set off the bomb.
        world.StartLevel(0, data => data.Health = 1);
        var bomb = world.RunToMission();
        world.Tap(seat);
        world.RunFrames(2);
        // Read after the seat change has had two frames and before the cut, so it is the chosen
        // player's camera, not yet shaken.
        cameraAtRest = SinglePlayerMode.ActivePlayer!.Camera!.Transform.LocalPosition;
        var cable = bomb.Cable();
        cable.Cut(cable.VisibleWrongCables().First());
        // Locals are needed here because a lambda cannot capture an out parameter; the out values
        // are assigned from them after the wait.
        var blast = EngineObject.FindObjectOfType<Explosion>()!;
        var clip = blast.GetComponent<Animator>()!;
        world.Host.RunUntil(() => clip.IsInState(0, "Explode"), 200, "the explosion");
        explosion = blast;
        animator = clip;
        return world;
    }

    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.F2)]
    [InlineData(Key.F3)]
    public void The_blast_lights_and_shakes_the_room_then_leaves_the_light_and_the_cameras_as_they_were(Key seat)
    {
        using var world = Blow(seat, out _, out var animator, out var rest);
        var camera = SinglePlayerMode.ActivePlayer!.Camera!.Transform;

        var brightest = 0f;
        bool shook = false;
        // The sampling sits inside the wait's condition because the flash and the shake are over
        // by the time it ends. It keeps the highest red seen and remembers any camera offset above
        // 0.005.
        world.Host.RunUntil(() =>
        {
            var light = Shader.GetGlobalColor("_LightColor");
            brightest = MathF.Max(brightest, light.R);
            shook |= Vector3.Distance(camera.LocalPosition, rest) > 0.005f;
            return animator.IsInState(0, "Idle");
        }, 200, "the blast to end");

        Assert.True(brightest > RoomLighting.KeyColor.R * 2f, $"the flash peaked at {brightest}");
        Assert.True(shook, "the camera shook");
        world.RunFrames(2);
        // Compared without a tolerance: the camera must return to its exact place, since a small
        // leftover would add up over repeated blasts.
        Assert.Equal(rest, camera.LocalPosition);
        Assert.Equal(RoomLighting.KeyColor, Shader.GetGlobalColor("_LightColor"));
        Assert.Equal(RoomLighting.Ambient, Shader.GetGlobalColor("_AmbientColor"));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Thrown_pieces_stay_inside_the_van_and_come_down_onto_its_floor()
    {
        using var world = Blow(Key.F1, out var explosion, out var animator, out _);
        var pieces = explosion.Transform.GetComponentsInChildren<Transform>(true).Where(t => t.GameObject.Name.StartsWith("Debris", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(pieces);

        var last = new Vector3[pieces.Length];
        // Positions are stored only while "Explode" plays. The check returns before reading once
        // the state has changed, so the array keeps the last positions of the blast itself.
        world.Host.RunUntil(() =>
        {
            if (!animator.IsInState(0, "Explode")) return true;
            for (int i = 0; i < pieces.Length; i++)
            {
                var p = pieces[i].Position;
                Assert.InRange(p.Y, 0f, 2f);
                // The absolute value covers both sides, so z may run from -1.6 to 1.6.
                Assert.InRange(MathF.Abs(p.Z), 0f, 1.6f);
                last[i] = p;
            }
            return false;
        }, 200, "the blast to end");

        // Each piece must end within 0.1 of height 0, so one still in the air when the blast ends
        // fails.
        Assert.All(last, p => Assert.InRange(p.Y, 0f, 0.1f));
    }
}

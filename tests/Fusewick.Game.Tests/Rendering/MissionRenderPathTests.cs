using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Rendering;

/// <summary>
/// A mission on the one device, seen from each seat: the render path draws the scene once, under
/// the seat's camera, keeps the manual pages' pictures, and allocates nothing frame after frame.
/// </summary>
public class MissionRenderPathTests
{
    // Five seconds of the mission: the clock ticks, is sent, logged, sounded and laid out again five times.
    const int SteadyFrames = 300;

    static GameWorld Mission(int levelIndex, Key seat)
    {
        var world = new GameWorld();
        world.HostLobby();
        world.StartLevel(levelIndex, m => m.Length = 600);
        world.RunToMission();
        world.RunFrames(5);
        world.Tap(seat);
        world.RunFrames(60);
        return world;
    }

    [Theory]
    [InlineData(0, Key.F1)]
    [InlineData(0, Key.F2)]
    [InlineData(0, Key.F3)]
    [InlineData(7, Key.F1)]
    [InlineData(7, Key.F3)]
    public void A_steady_mission_steps_records_and_builds_without_allocating_and_keeps_the_pages(int levelIndex, Key seat)
    {
        using var world = Mission(levelIndex, seat);
        var render = new HeadlessRenderPath();
        // Past the first ticks: the first clock texts, sound objects and buffers are made there.
        for (int i = 0; i < 150; i++)
        {
            world.Host.RunFrame();
            render.Frame(world.Host.World);
        }
        render.Builds.Clear();
        var bomb = (Bomb)MissionHandler.Handler!.Bomb!;
        uint timer = bomb.Timer;
        // The host's own record of log lines would grow with each tick line; the lines are still formatted and sent.
        world.Host.KeepsInfoLines = false;

        // Every frame, the ones where the clock changes included: the game's step and the drawing.
        // Counted a frame at a time, so a failure says which frames allocated and in which half.
        var stepped = new long[SteadyFrames];
        var drawn = new long[SteadyFrames];
        for (int i = 0; i < SteadyFrames; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            world.Host.RunFrame();
            long mid = GC.GetAllocatedBytesForCurrentThread();
            render.Frame(world.Host.World);
            stepped[i] = mid - start;
            drawn[i] = GC.GetAllocatedBytesForCurrentThread() - mid;
        }
        world.Host.KeepsInfoLines = true;

        // The runtime's process-wide cast cache grows, on whichever thread misses it next, once the
        // test runner's own threads have filled it: that can land on any frame, a few times a
        // process. So one second (one clock tick) may allocate once; a fault allocates every second.
        var allocating = Enumerable.Range(0, SteadyFrames).Where(i => stepped[i] + drawn[i] != 0).ToArray();
        int secondsAllocating = allocating.Select(i => i / 60).Distinct().Count();
        Assert.True(secondsAllocating <= 1, $"{secondsAllocating} of {SteadyFrames / 60} seconds allocated; by frame (step/draw): " +
            string.Join(", ", allocating.Select(i => $"{i}: {stepped[i]}/{drawn[i]}")));
        Assert.Equal(timer - SteadyFrames / 60, bomb.Timer);
        Assert.Equal(BombScreen.FormatTimer((int)bomb.Timer), bomb.Screen!.TimerText);
        Assert.DoesNotContain(render.Builds.Keys, name => name.StartsWith("Manual Page", StringComparison.Ordinal));
        // The bomb screen is drawn again when its clock or lights change, not every frame.
        Assert.InRange(render.Builds.GetValueOrDefault("Bomb Screen"), SteadyFrames / 60 - 1, SteadyFrames / 10);
        if (seat == Key.F3) Assert.True(render.PassesRecorded > 0, "the Blind passes were recorded");
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_stand_in_mission_camera_stays_the_main_camera_but_only_the_seat_camera_is_drawn()
    {
        using var world = Mission(0, Key.F2);
        var render = new HeadlessRenderPath();
        render.Frame(world.Host.World);

        var drawn = Assert.Single(render.Cameras.Drawn);
        Assert.Same(SinglePlayerMode.ActivePlayer!.Camera, drawn);
        Assert.Contains(render.Cameras.Rendering, c => c.GameObject.Name == "Mission Camera");
        Assert.Equal("Mission Camera", Camera.Main!.GameObject.Name);
    }
}

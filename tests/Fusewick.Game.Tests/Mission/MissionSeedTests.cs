/*
 * Checks that a mission follows from its seed: the same seed must give the same sockets, module
 * seeds and cables. Layout turns a spawned mission into text so that two worlds can be compared,
 * and ReplayYellowHiding repeats a cable module's random draws to predict which colour it hides.
 * Other tests spawn single modules from the template with seeds of their own. A seed has to be set
 * before the spawn that uses it.
 */
using Fusewick.Engine;
using Fusewick.Utility;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Mission;

public class MissionSeedTests
{
    /// <summary>Spawns level 6 (four modules) with a fixed mission seed and describes what came out.</summary>
    static string Layout(int seed)
    {
        using var world = new GameWorld().HostLobby();
        Assert.True(MissionHandler.TryPrepareLevel(5));
        MissionHandler.Create();
        var handler = MissionHandler.Handler!;
        // Create has already given the handler a seed from the world's chance, so the fixed one
        // must replace it before the bomb and modules are spawned.
        handler.Seed = seed;
        handler.SpawnBombAndModules();
        world.RunFrames(1);

        var bomb = (Bomb)handler.Bomb!;
        var sockets = bomb.SocketsContainer!;
        return string.Join(" | ", bomb.ActiveModules.Select(m =>
        {
            // The socket is found by position, as the one nearest to the module, so the text also
            // shows a module that landed in another place.
            var socket = sockets.Children.OrderBy(s => System.Numerics.Vector3.Distance(s.Position, m.Transform.Position)).First();
            var text = $"{socket.GameObject.Name} {m.GetType().Name} seed={m.moduleSeed}";
            if (m is not BombCableModule cable) return text;
            var order = string.Join(",", cable.Cables.Select(p => p.index));
            var shown = string.Join(",", cable.Cables.Where(p => p.normal!.GameObject.ActiveSelf).Select(p => p.color));
            return $"{text} count={cable.CableCount} light={cable.GetLightbulbColorName()} order={order} shown={shown}";
        }));
    }

    [Fact]
    public void The_same_mission_seed_gives_the_same_sockets_seeds_and_cables()
    {
        var first = Layout(20240611);
        var second = Layout(20240611);
        Assert.Equal(first, second);
        // The key joins the first two words of each part, so four distinct keys mean that no two
        // of the four modules begin with the same pair.
        Assert.Equal(4, first.Split(" | ").Select(m => m.Split(' ')[0] + m.Split(' ')[1]).Distinct().Count());
        Assert.Contains("BombCalculatorModule", first);
        Assert.NotEqual(first, Layout(7));
    }

    /// <summary>
    /// The colour a three-cable module with a yellow light hides, replayed from its seed: after the
    /// count, the light and the shuffle's three draws, values are drawn until one is not red.
    /// </summary>
    static (BombCableModule.CableColor Hidden, int Redraws) ReplayYellowHiding(int seed)
    {
        var random = new SeededRandom(seed);
        // These results are thrown away; the calls just move the generator on. Their number, order
        // and ranges must match the module's own draws, or the colour read afterwards is a
        // different one.
        random.Next(3, 5);
        random.Next(0, 4);
        // Runs for i = 4, 3 and 2, which are the three draws of a shuffle of four cables.
        for (int i = 4; i >= 2; i--) random.Next(i);
        int redraws = 0, v;
        while ((v = random.Next(0, 4)) == (int)BombCableModule.CableColor.RED) redraws++;
        return ((BombCableModule.CableColor)v, redraws);
    }

    [Fact]
    public void The_hidden_cable_is_never_the_answer_and_a_yellow_light_redraws_past_red()
    {
        using var world = new GameWorld().HostLobby();
        var template = Resources.Load<GameObject>(Fusewick.Content.Mission.CableModuleTemplate.Path)!;
        var counts = new HashSet<int>();
        var lights = new HashSet<string>();
        int yellowThree = 0, redrawn = 0;
        for (int seed = 0; seed < 320; seed++)
        {
            var copy = EngineObject.Instantiate(template);
            var module = copy.GetComponent<BombCableModule>()!;
            // The seed goes in before Spawn, since the cables are read right after it without
            // running a frame.
            module.moduleSeed = seed;
            copy.GetComponent<Engine.Net.NetworkObject>()!.Spawn();

            var answer = module.Answer();
            var shown = module.Cables.Where(p => p.normal!.GameObject.ActiveSelf).ToArray();
            var hidden = module.Cables.Where(p => !p.normal!.GameObject.ActiveSelf).Select(p => p.color).ToArray();
            // All four cables stay in the list whatever the count, so a count of 3 means one
            // inactive cable and a count of 4 means none.
            Assert.Equal(module.CableCount, shown.Length);
            Assert.Contains(shown, p => p.color == answer);
            if (module.CableCount == 3)
            {
                bool yellow = ModuleColors.Same(module.LightbulbColor, ModuleColors.Yellow);
                // Red goes, except under a yellow light, where red is the answer and a drawn colour goes instead.
                var (replayed, redraws) = yellow ? ReplayYellowHiding(seed) : (BombCableModule.CableColor.RED, 0);
                // Assert.Single also returns the one hidden colour, so this line checks both that
                // exactly one cable is hidden and which one it is.
                Assert.Equal(replayed, Assert.Single(hidden));
                if (yellow)
                {
                    Assert.Equal(BombCableModule.CableColor.RED, answer);
                    yellowThree++;
                    if (redraws > 0) redrawn++;
                }
            }
            counts.Add(module.CableCount);
            lights.Add(module.GetLightbulbColorName());
            // Despawning ends each round, so spawned modules do not pile up over the 320 seeds.
            copy.GetComponent<Engine.Net.NetworkObject>()!.Despawn();
        }
        Assert.Equal(new HashSet<int> { 3, 4 }, counts);
        Assert.Equal(4, lights.Count);
        // These floors keep the yellow checks from passing without having run. With even draws,
        // half the seeds give three cables and a quarter of those a yellow light, about 40 of 320;
        // about 10 of these would draw red first.
        Assert.True(yellowThree >= 20, $"only {yellowThree} seeds reach three cables under a yellow light");
        Assert.True(redrawn >= 3, $"only {redrawn} of them draw red first and draw again");
    }

    [Fact]
    public void A_shuffle_keeps_each_cable_with_its_cut_twin()
    {
        using var world = new GameWorld().HostLobby();
        var template = Resources.Load<GameObject>(Fusewick.Content.Mission.CableModuleTemplate.Path)!;
        var copy = EngineObject.Instantiate(template);
        var module = copy.GetComponent<BombCableModule>()!;
        module.moduleSeed = 99;
        copy.GetComponent<Engine.Net.NetworkObject>()!.Spawn();

        // Four distinct places show that the shuffle put no two cables on the same spot; the
        // hidden ones are counted too.
        var xs = module.Cables.Select(p => p.normal!.LocalPosition.X).ToArray();
        Assert.Equal(4, xs.Distinct().Count());
        Assert.All(module.Cables, p => Assert.Equal(p.normal!.Position, p.cut!.Position));
    }

    [Fact]
    public void Fresh_test_worlds_draw_the_same_missions_and_a_second_mission_differs()
    {
        // A test must go the same way every run: the mission seed comes from the world's chance,
        // which a headless world seeds.
        static (int, int) Seeds()
        {
            using var world = new GameWorld().HostLobby();
            Assert.True(MissionHandler.TryPrepareLevel(5));
            int first = MissionHandler.Create()!.Seed;
            // The first mission is disposed and a frame is run before the next Create, so the
            // second seed belongs to a new handler in the same world.
            MissionHandler.Dispose();
            world.RunFrames(1);
            return (first, MissionHandler.Create()!.Seed);
        }

        var (first, second) = Seeds();
        // The second call builds another world, and its pair must match in order: the chance
        // starts afresh with each world, but not with each mission.
        Assert.Equal((first, second), Seeds());
        Assert.NotEqual(first, second);
    }
}

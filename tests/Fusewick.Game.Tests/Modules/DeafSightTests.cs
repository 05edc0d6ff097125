/*
 * Plays each level in a hosted world, looks through the Deaf player's zoomed camera and measures
 * what it gets to see of the modules. Seat starts the level and aims the camera, MarksOf and
 * Lights pick out what to check by the module's type, and Deals supplies the socket arrangements.
 * One test draws sight lines to nine points of a mark, one measures marks in pixels, and one
 * compares a light's colour with what is drawn just outside its outline. Failures are gathered and
 * asserted at the end, so a single run names them together. Two of the tests move modules about,
 * so each case builds and disposes its own Seat.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;
using Fusewick.Game.Tests.Players;
using Fusewick.Utility;

namespace Fusewick.Game.Tests.Modules;

/// <summary>
/// From the Deaf player's seat, every mark the Deaf player reads (digits, the result line, bulbs,
/// lights, step lamps, symbol tiles and their frame) is in plain sight and big enough to read at the
/// zoom, whichever socket each module of levels 1 to 8 is dealt.
/// </summary>
public class DeafSightTests
{
    /// <summary>
    /// In pixels of the 1280 by 720 picture at full zoom, which Seat asserts; at another size or
    /// field of view the number would mean something else.
    /// </summary>
    public const float LeastMarkHeight = 14f;

    /// <summary>
    /// Zero-based, as StartLevel takes them: 0 is level 1 and 7 is level 8.
    /// </summary>
    public static TheoryData<int> Levels() => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>
    /// A module type without a case below yields its step lamps alone, so a new kind of module
    /// needs a case here before its own marks are checked. With framesToo false the symbol frames
    /// are left out.
    /// </summary>
    static IEnumerable<Mark> MarksOf(BombModule module, bool framesToo = true)
    {
        string who = module.GameObject.Name.Replace("(Clone)", "");
        MeshRenderer R(Transform t) => t.GetComponent<MeshRenderer>()!;
        // The lamp's child 0 is the part that lights; the children after it are its surround.
        for (int i = 0; i < module.StepLeds.Length; i++)
            yield return Mark.Of($"{who} step lamp {i + 1}", R(module.StepLeds[i].GetChild(0)));
        switch (module)
        {
            case BombCableModule cable:
                yield return Mark.Of(who + " bulb", R(cable.Lightbulb!));
                // A pair that shows nothing, or whose shown transform has no renderer, is passed
                // over and does not fail the test.
                foreach (var pair in cable.Cables)
                    if (pair.GetVisibleTransform() is { } shown && shown.GetComponent<MeshRenderer>() is { } r)
                        yield return Mark.Of(who + " " + shown.Name, r);
                break;
            case BombCalculatorModule calculator:
                yield return Mark.Of(who + " bulb", R(calculator.Lightbulb!));
                var cells = calculator.Label!.Cells;
                for (int i = 0; i < cells.Length; i++)
                {
                    // A cell's box: its segments' extent, lit or not.
                    var segments = cells[i].GetComponentsInChildren<MeshRenderer>(true);
                    // Worked out in the cell's own frame from position and scale alone, which
                    // holds for segments that are unrotated direct children of the cell. A segment
                    // at 2 with a half-width of 3 and a scale of 0.5 spans 0.5 to 3.5.
                    var min = segments.Select(s => s.Transform.LocalPosition - s.Mesh!.Bounds.Extents * s.Transform.LocalScale).Aggregate(Vector3.Min);
                    var max = segments.Select(s => s.Transform.LocalPosition + s.Mesh!.Bounds.Extents * s.Transform.LocalScale).Aggregate(Vector3.Max);
                    // The cells run row after row, the sum first. With 8 cells to a row, index 9
                    // is past the first row and 9 % 8 + 1 names it digit 2 of the result line.
                    string line = i < calculator.Label.CellsPerRow ? "sum" : "result line";
                    yield return new Mark($"{who} {line} digit {i % calculator.Label.CellsPerRow + 1}", cells[i], (min + max) / 2f, max - min);
                }
                break;
            case BombColorSwitchModule colourSwitch:
                for (int i = 0; i < colourSwitch.Lights.Length; i++) yield return Mark.Of($"{who} light {i + 1}", R(colourSwitch.Lights[i]));
                break;
            case BombDirectionModule direction:
                yield return Mark.Of(who + " bulb", R(direction.Lightbulb!));
                break;
            case BombSymbolModule symbols:
                // Symbols that are switched off are not on the plate, so they give no mark.
                foreach (var symbol in symbols.PossibleSymbols.Where(s => s.ActiveSelf))
                {
                    var tile = symbol.Transform.GetChild(0);
                    var face = Mark.Of($"{who} tile {symbol.Name}", R(tile));
                    yield return face;
                    // The frame is read as a whole, the tile with its lit border round it; its lower bar
                    // meets the plate, so it is in sight where its tile is.
                    if (!framesToo) continue;
                    var bars = tile.Find(BombSymbolModule.ChosenFrameName)!.GetComponentsInChildren<MeshRenderer>(true);
                    // The longest bar gives the frame's outer side. It serves for both X and Z
                    // below, so the frame is taken as square, with the tile's centre and
                    // thickness. Bars are fetched even when switched off, so an unlit frame is
                    // measured too.
                    float outer = bars.Max(b => b.Mesh!.Bounds.Size.X * b.Transform.LocalScale.X);
                    yield return new Mark($"{who} {symbol.Name} frame", tile, face.Centre, new Vector3(outer, face.Size.Y, outer));
                }
                break;
        }
    }

    /// <summary>Each way of dealing the level's modules onto the bomb's sockets, one module to a socket.</summary>
    static IEnumerable<int[]> Deals(int modules, int sockets)
    {
        // Zero modules have one deal, the empty one. The recursion grows every longer deal from
        // it, so yielding nothing here would leave no deals at all.
        if (modules == 0)
        {
            yield return [];
            yield break;
        }
        // The index in a deal is the module and the value its socket. Two modules on three sockets
        // give [0,1], [0,2], [1,0], [1,2], [2,0] and [2,1]; more modules than sockets give none.
        foreach (var rest in Deals(modules - 1, sockets))
            for (int s = 0; s < sockets; s++)
                if (!rest.Contains(s)) yield return [.. rest, s];
    }

    /// <summary>
    /// Owns the world it starts, so a test must dispose it. The constructor returns only once the
    /// camera is aimed and zoomed.
    /// </summary>
    sealed class Seat : IDisposable
    {
        public readonly GameWorld World = new(0.05f);
        public readonly Fusewick.Bomb Bomb;
        public readonly Camera Camera;

        public Seat(int level)
        {
            World.HostLobby();
            World.StartLevel(level, m => m.Length = 600);
            Bomb = World.RunToMission();
            World.RunFrames(4);
            // Single throws unless exactly one player has the Deaf role, so the camera can't be
            // taken from the wrong seat.
            var deaf = MissionHandler.Handler!.GetComponent<SinglePlayerRoleSwitcher>()!.Players.Single(p => p.Role == PlayerRole.Deaf).Controller!;
            PlayerWorld.LookAt(deaf, Bomb.Transform.Position);
            // The frames that follow let the zoom run its course; the field of view is asserted
            // after them, so a zoom still on its way fails here and not as a puzzling pixel height
            // later.
            deaf.Zoom(true);
            World.RunFrames(10);
            Camera = deaf.Camera!;
            Assert.Equal(PlayerController.ZoomedFieldOfView, Camera.FieldOfView, 2);
            Assert.Equal((1280, 720), (Camera.PixelWidth, Camera.PixelHeight));
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Puts the modules through every deal and, in each, asks for every mark which of its nine
    /// sight points are blocked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_mark_the_Deaf_player_reads_is_in_plain_sight_in_every_deal_of_the_sockets(int level)
    {
        using var seat = new Seat(level);
        // Fixed as an array because its order ties a module to its entry in each deal.
        var modules = seat.Bomb.ActiveModules.ToArray();
        // Positions are copied out before anything moves, and modules are then placed by world
        // position without changing their parents.
        var sockets = seat.Bomb.SocketsContainer!.GetAllChildren().Select(s => s.Position).ToArray();
        // Any tile may be the chosen one: every frame is lit, as the worst case for what stands behind.
        foreach (var symbols in modules.OfType<BombSymbolModule>())
            foreach (var symbol in symbols.PossibleSymbols)
                symbol.Transform.GetChild(0).Find(BombSymbolModule.ChosenFrameName)!.GameObject.SetActive(true);
        // Collected once, after the frames are lit. The renderers travel with their modules, so
        // the same list serves every deal.
        var boxes = seat.Bomb.GetComponentsInChildren<MeshRenderer>().ToList();
        var eye = seat.Camera.Transform.Position;
        var hidden = new SortedSet<string>();
        foreach (var deal in Deals(modules.Length, sockets.Length))
        {
            // Every module has to be in place before a mark is tested, since any of the others may
            // be what blocks it.
            for (int i = 0; i < modules.Length; i++) modules[i].Transform.Position = sockets[deal[i]];
            for (int m = 0; m < modules.Length; m++)
                foreach (var mark in MarksOf(modules[m], framesToo: false))
                {
                    // Results keep the order of SightPoints, so index 4 is the middle of the 3 by
                    // 3 grid. The mark itself, whatever hangs under it and objects named as
                    // sockets don't count as blockers.
                    var blockers = mark.SightPoints()
                        .Select(p => Sight.Blocker(eye, p, boxes, r => r.Transform == mark.Frame || r.Transform.IsChildOf(mark.Frame) || r.GameObject.Name.EndsWith("Socket")))
                        .ToArray();
                    // A neighbour may clip a corner of a mark, never its middle nor more than a corner and an edge's middle.
                    int count = blockers.Count(b => b is not null);
                    // With the middle clear, two hidden points pass and three fail: "xx......." is
                    // let through, "xx.x....." is not. A hidden middle fails even when it is the
                    // only one.
                    if (blockers[4] is null && count <= 2) continue;
                    var blocker = blockers[4] ?? blockers.First(b => b is not null)!;
                    // The set drops repeated texts, so deals that hide a mark in the same way are
                    // reported once. A blocker with no module above it belongs to the case and has
                    // no socket to name.
                    hidden.Add($"{mark.Name} in socket {deal[m] + 1}: {count}/9 [{string.Join("", blockers.Select(b => b is null ? '.' : 'x'))}] {(blockers[4] is null ? "" : "middle ")}behind {blocker.GameObject.Name} of {blocker.GetComponentInParent<BombModule>()?.GameObject.Name ?? "the case"} {(blocker.GetComponentInParent<BombModule>() is { } bm ? "in socket " + (deal[Array.IndexOf(modules, bm)] + 1) : "")}");
                }
        }
        Assert.True(hidden.Count == 0, "hidden from the Deaf seat:\n" + string.Join("\n", hidden));
    }

    /// <summary>
    /// Measures the modules where the level dealt them, without trying other sockets, and takes in
    /// the symbol frames that the sight test leaves out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_mark_the_Deaf_player_reads_stands_at_least_14_px_tall_at_the_zoom(int level)
    {
        using var seat = new Seat(level);
        var small = new List<string>();
        foreach (var module in seat.Bomb.ActiveModules)
            foreach (var mark in MarksOf(module))
            {
                float h = mark.ScreenHeight(seat.Camera);
                if (h < LeastMarkHeight) small.Add($"{mark.Name}: {h:0.0} px");
            }
        Assert.True(small.Count == 0, "too small at the Deaf zoom:\n" + string.Join("\n", small));
    }

    /// <summary>Each bulb and step lamp with the colours it can show: a bulb white until given one of the four, a lamp white or green.</summary>
    static IEnumerable<(string Name, MeshRenderer Light, Color[] Shows, Func<Color, bool> Show)> Lights(BombModule module)
    {
        string who = module.GameObject.Name.Replace("(Clone)", "");
        // Modules without a bulb, such as the symbol module, get an empty array and are checked by
        // their step lamps only.
        Transform[] bulbs = module switch
        {
            BombCableModule m => [m.Lightbulb!],
            BombCalculatorModule m => [m.Lightbulb!],
            BombDirectionModule m => [m.Lightbulb!],
            BombColorSwitchModule m => m.Lights,
            _ => [],
        };
        Color[] bulbColours = [Color.White, .. ModuleColors.LightPalette];
        // Show really recolours the bulb and returns whether that worked, so it must be called
        // before the surround is looked at. The cable module's bulb goes through a different call
        // from the others.
        foreach (var bulb in bulbs)
            yield return ($"{who} {bulb.Name}", bulb.GetComponent<MeshRenderer>()!, bulbColours,
                c => module is BombCableModule ? ModuleLight.ApplyMainColor(bulb, c) : ModuleLight.Apply(bulb, c));
        // Lamps are not switched: the colours are read from the two materials and Show just
        // answers true. That is enough because the lamp's own renderer is left out of what the
        // probes can hit.
        Color[] lampColours = [module.LedWhiteMaterial!.Color, module.LedGreenMaterial!.Color];
        foreach (var lamp in module.StepLeds)
            yield return ($"{who} {lamp.Name}", lamp.GetChild(0).GetComponent<MeshRenderer>()!, lampColours, _ => true);
    }

    /// <summary>
    /// For each light, colour and socket, sends eight rays just past the light's outline and
    /// compares the colour with the first thing each ray meets.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_bulb_and_lamp_stands_out_from_what_is_seen_round_it_from_the_Deaf_seat_in_every_socket(int level)
    {
        const float leastContrast = 4.5f;
        using var seat = new Seat(level);
        var camera = seat.Camera;
        var sockets = seat.Bomb.SocketsContainer!.GetAllChildren().Select(s => s.Position).ToArray();
        var bomb = seat.Bomb.GetComponentsInChildren<MeshRenderer>();
        var faint = new SortedSet<string>();
        foreach (var module in seat.Bomb.ActiveModules)
        {
            // The module alone in each socket: a neighbour standing before a light is the other sight test's to find.
            var own = module.GetComponentsInChildren<MeshRenderer>();
            // Only renderers outside any module, so the other modules can stay where they are
            // while this one is put into their sockets.
            var rest = bomb.Where(r => r.GetComponentInParent<BombModule>() is null).ToArray();
            for (int s = 0; s < sockets.Length; s++)
            {
                module.Transform.Position = sockets[s];
                foreach (var (name, light, shows, show) in Lights(module))
                {
                    // The light's outline on the screen, from its mesh's corners; each probe lies just outside it.
                    var drawn = light.Mesh!.Vertices.Select(v => camera.WorldToScreenPoint(light.Transform.TransformPoint(v))).Select(p => new Vector2(p.X, p.Y)).ToArray();
                    var centre = drawn.Aggregate(Vector2.Add) / drawn.Length;
                    foreach (var colour in shows)
                    {
                        // The assertion also does the recolouring, so it has to run before the
                        // probes.
                        Assert.True(show(colour));
                        for (int k = 0; k < 8; k++)
                        {
                            var towards = new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f));
                            // The outline's farthest extent in this direction, not a fixed radius.
                            // For a square of half-side 10 it is 10 straight across and about 14.1
                            // on the diagonal, so the probes land at 11.5 and 15.6 pixels.
                            float reach = drawn.Max(p => Vector2.Dot(p - centre, towards));
                            var ray = camera.ScreenPointToRay(centre + towards * (reach + 1.5f));
                            // The module's own parts are asked first and the case only if none of
                            // them is hit, whichever is nearer. The light is left out so that a
                            // ray grazing its box does not compare it with itself.
                            var seen = Sight.Nearest(ray.Origin, ray.Direction, own.Where(r => r != light)) ?? Sight.Nearest(ray.Origin, ray.Direction, rest);
                            // A ray that meets nothing counts as ratio 0, which is below the
                            // limit, so it is reported as a failure.
                            float ratio = seen is null ? 0f : ModuleColors.Contrast(colour, seen.SharedMaterial!.Color);
                            if (ratio < leastContrast)
                                faint.Add($"{name} in ({colour.R:0.##}, {colour.G:0.##}, {colour.B:0.##}) in socket {s + 1}, {k * 45}° round: {ratio:0.00}:1 against {seen?.GameObject.Name ?? "nothing of the bomb"}");
                        }
                    }
                }
            }
        }
        Assert.True(faint.Count == 0, "lights too faint against what is seen round them:\n" + string.Join("\n", faint));
    }
}

/*
 * Projects module parts through the players' own cameras and compares the resulting screen points,
 * so a part built mirrored, upside down or edge-on fails. A test builds a Level7, which hosts,
 * starts the level and runs to the mission, then asks it for the Deaf camera aimed at the bomb or
 * the focused Blind camera. On turns a transform into a screen point, and the checks use order,
 * angles and distances rather than exact pixels. Where a manual page describes directions to the
 * players, the test also asserts the page's wording, so text and geometry have to change together.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;
using Fusewick.Game.Tests.Players;

namespace Fusewick.Game.Tests.Modules;

/// <summary>
/// What each player reads off the modules comes out the right way round from their own view: the
/// Deaf player from the seat, the Blind player focused on the bomb.
/// </summary>
public class ModuleOrientationTests
{
    sealed class Level7 : IDisposable
    {
        public readonly GameWorld World = new(0.05f);
        public readonly Fusewick.Bomb Bomb;

        /// <summary>
        /// Index 6 is the seventh level, as indexes count from zero. The bomb comes from
        /// RunToMission, so hosting and starting must be done first.
        /// </summary>
        public Level7()
        {
            World.HostLobby();
            World.StartLevel(6, m => m.Length = 600);
            Bomb = World.RunToMission();
            World.RunFrames(2);
        }

        /// <summary>
        /// Works only once a mission handler exists, hence after RunToMission. Single throws unless
        /// exactly one player has the role.
        /// </summary>
        PlayerBase Player(PlayerRole role) => MissionHandler.Handler!.GetComponent<SinglePlayerRoleSwitcher>()!.Players.Single(p => p.Role == role);

        /// <summary>
        /// Single also asserts that the level carries exactly one module of this type; a second one
        /// would make every caller fail.
        /// </summary>
        public T Module<T>() where T : BombModule => Bomb.ActiveModules.OfType<T>().Single();

        /// <summary>
        /// Aims the Deaf player's controller at the bomb, then runs a frame before handing out the
        /// camera, so that per-frame updates can follow the new aim.
        /// </summary>
        public Camera DeafLookingAtBomb()
        {
            var c = Player(PlayerRole.Deaf).Controller!;
            PlayerWorld.LookAt(c, Bomb.Transform.Position);
            World.RunFrames(1);
            return c.Camera!;
        }

        public Camera BlindFocused() => PlayerWorld.FocusBlind(World, Bomb).Controller!.Camera!;

        public void Dispose() => World.Dispose();
    }

    // Screen points grow rightwards and upwards.
    static Vector2 On(Camera camera, Transform t)
    {
        // Depth is dropped, so On says nothing about which of two parts is nearer to the camera.
        var p = camera.WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_Deaf_player_reads_the_calculator_display_upright()
    {
        using var w = new Level7();
        var camera = w.DeafLookingAtBomb();
        var cells = w.Module<BombCalculatorModule>().Label!.Cells;
        // Five cells to a row: the sum on the first row, the typed answer below it.
        for (int i = 0; i < 4; i++) Assert.True(On(camera, cells[i]).X < On(camera, cells[i + 1]).X, $"cell {i} is not left of cell {i + 1}");
        Assert.True(On(camera, cells[5]).Y < On(camera, cells[0]).Y, "the second row is not below the first");
        var first = cells[0];
        // In the usual seven-segment naming a is the top bar, d the bottom, b the upper right and
        // f the upper left. Both axes are needed: a mirrored digit would still have its top
        // segment at the top.
        Assert.True(On(camera, first.Find("a")!).Y > On(camera, first.Find("d")!).Y, "a digit's top segment is not at its top");
        Assert.True(On(camera, first.Find("b")!).X > On(camera, first.Find("f")!).X, "a digit's right segments are not on its right");

        // Seen nearly face on, not edge-on.
        var label = w.Module<BombCalculatorModule>().Label!.Transform;
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.75
        // lets the display lean about 41 degrees away from the camera.
        var toCamera = Vector3.Normalize(camera.Transform.Position - label.Position);
        Assert.True(Vector3.Dot(label.Up, toCamera) > 0.75f, $"the display is seen at {Vector3.Dot(label.Up, toCamera)}");
    }

    /// <summary>
    /// Moves each module through every slot of the bomb and tests the sight line from the Deaf
    /// camera to each step lamp against the module's own bulbs, treating a bulb as a sphere.
    /// </summary>
    [Fact]
    public void From_the_Deaf_seat_no_lightbulb_hides_a_step_lamp_in_any_slot()
    {
        using var w = new Level7();
        var camera = w.DeafLookingAtBomb();
        var eye = camera.Transform.Position;
        var modules = w.Bomb.ActiveModules;
        // ToArray copies the positions before any module moves. A lazy query would be read again
        // for each module, while the loop is shifting them.
        var slots = modules.Select(m => m.Transform.Position).ToArray();
        foreach (var module in modules)
        {
            var home = module.Transform.Position;
            // The renderers are collected once, but their bounds are read inside the slot loop,
            // after the module has moved.
            var bulbs = module.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Light")).ToArray();
            Assert.NotEmpty(module.StepLeds);
            foreach (var slot in slots)
            {
                module.Transform.Position = slot;
                foreach (var lamp in module.StepLeds)
                {
                    var target = lamp.Position;
                    float lampHalf = lamp.GetChild(0).GetComponent<MeshRenderer>()!.Bounds.Extents.X;
                    foreach (var bulb in bulbs)
                    {
                        var centre = bulb.Bounds.Center;
                        float radius = bulb.Bounds.Extents.X;
                        // The nearest point of the sight line to the bulb's centre, short of the lamp.
                        var along = target - eye;
                        // Projects the bulb's centre onto the sight line as a fraction of its
                        // length. With the lamp 2 away and a bulb 1.5 along and 0.1 aside, t is
                        // 1.5 * 2 / 4 = 0.75 and the miss is 0.1. Clamping keeps the point between
                        // eye and lamp.
                        float t = Math.Clamp(Vector3.Dot(centre - eye, along) / along.LengthSquared(), 0f, 1f);
                        float miss = Vector3.Distance(eye + along * t, centre);
                        // At t = 1 the bulb is level with the lamp or beyond it and cannot hide
                        // it. Otherwise the line must clear the bulb's radius plus half the lamp's
                        // width, so that the whole lamp stays visible and not just its centre.
                        Assert.True(t >= 1f || miss > radius + lampHalf,
                            $"{module.GameObject.Name} at {slot}: {bulb.GameObject.Name} hides {lamp.GameObject.Name} (misses by {miss:0.0000})");
                    }
                }
            }
            // Back to its own slot, so the bomb is as it was when the next module is tried.
            module.Transform.Position = home;
        }
    }

    [Fact]
    public void The_Deaf_player_sees_the_colour_switch_lights_from_light_1_on_the_left()
    {
        using var w = new Level7();
        var camera = w.DeafLookingAtBomb();
        var lights = w.Module<BombColorSwitchModule>().Lights;
        for (int i = 0; i < lights.Length - 1; i++)
            Assert.True(On(camera, lights[i]).X < On(camera, lights[i + 1]).X, $"light {i + 1} is not left of light {i + 2}");
    }

    [Fact]
    public void The_Deaf_player_sees_the_symbols_upright()
    {
        using var w = new Level7();
        var camera = w.DeafLookingAtBomb();
        // Searches all possible symbols, not the drawn ones, so the tee and the ell can be
        // measured whichever symbols the module happens to show.
        Transform Ink(string name) => w.Module<BombSymbolModule>().PossibleSymbols.Single(s => s.Name == "Symbol " + name).Transform.Find("Tile/Ink")!;
        var tee = Ink("Tee");
        // The tee's bar is its first stroke, the stem hangs below it.
        Assert.True(On(camera, tee.GetChild(0)).Y > On(camera, tee.GetChild(1)).Y, "the tee stands on its head");
        var ell = Ink("Ell");
        // The ell's upright is on its left.
        Assert.True(On(camera, ell.GetChild(0)).X < On(camera, ell.GetChild(1)).X, "the ell is mirrored");

        // Its tile stands facing the seat, not lying flat.
        var tile = tee.Parent!;
        // The ink's parent is the Tile of the path in Ink. Its up axis is taken as the direction
        // its face points, with the same limit of about 41 degrees as the calculator display.
        var toCamera = Vector3.Normalize(camera.Transform.Position - tile.Position);
        Assert.True(Vector3.Dot(tile.Up, toCamera) > 0.75f, $"the tile is seen at {Vector3.Dot(tile.Up, toCamera)}");
    }

    [Fact]
    public void The_focused_Blind_player_finds_the_direction_buttons_where_they_point()
    {
        // The page tells the players that up, down, left and right are the directions the Blind
        // player sees when focused on the bomb. The rest of the test holds the buttons to that.
        Assert.Contains("上下左右是盲人对准炸弹时看到的方向", DirectionManualPage.WhoseDirections);
        using var w = new Level7();
        var camera = w.BlindFocused();
        var module = w.Module<BombDirectionModule>().Transform;
        var centre = On(camera, module);
        Vector2 Offset(string name) => On(camera, module.Find(name + " Button")!) - centre;
        // The sideways part must be smaller than the upward one, which keeps the button within 45
        // degrees of straight up: an offset of (3, 10) passes, (12, 10) does not. The other three
        // directions follow the same rule.
        Assert.True(Offset("Up").Y > 0 && MathF.Abs(Offset("Up").X) < Offset("Up").Y, $"up is at {Offset("Up")}");
        Assert.True(Offset("Down").Y < 0 && MathF.Abs(Offset("Down").X) < -Offset("Down").Y, $"down is at {Offset("Down")}");
        Assert.True(Offset("Right").X > 0 && MathF.Abs(Offset("Right").Y) < Offset("Right").X, $"right is at {Offset("Right")}");
        Assert.True(Offset("Left").X < 0 && MathF.Abs(Offset("Left").Y) < -Offset("Left").X, $"left is at {Offset("Left")}");
    }

    [Fact]
    public void The_focused_Blind_player_finds_the_switch_digits_from_D1_at_the_top()
    {
        using var w = new Level7();
        var camera = w.BlindFocused();
        var cells = w.Module<BombColorSwitchModule>().Brailles;
        for (int i = 0; i < cells.Length - 1; i++)
            Assert.True(On(camera, cells[i].Transform).Y > On(camera, cells[i + 1].Transform).Y, $"digit {i + 1} is not above digit {i + 2}");
    }

    [Fact]
    public void The_colour_switch_page_counts_one_to_four_the_way_each_seat_sees_the_module()
    {
        using var w = new Level7();
        var m = w.Module<BombColorSwitchModule>();
        // Entry i holds the light, digit and switch of number i + 1, in that order; the part index
        // below counts along it.
        Transform[][] columns = Enumerable.Range(0, 4).Select(i => new[] { m.Lights[i], m.Brailles[i].Transform, m.Switches[i] }).ToArray();

        // The Deaf player: lights, digits and switches each 1 to 4 from left to right (seen slanting, the rows do not line up in columns).
        Assert.Contains("从左往右数 1 到 4", ColorSwitchManualPage.DeafSeatOrder);
        var deaf = w.DeafLookingAtBomb();
        for (int i = 0; i < 3; i++)
            for (int part = 0; part < 3; part++)
                Assert.True(On(deaf, columns[i][part]).X < On(deaf, columns[i + 1][part]).X, $"from the Deaf seat, part {part} of {i + 1} is not left of {i + 2}");
        // The focused Blind player: 1 to 4 from top to bottom, each row light, digit, switch from left to right.
        Assert.Contains("1 到 4 从上往下数，每一行从左往右是灯 n、数字 Dn、开关 n", ColorSwitchManualPage.BlindSeatOrder);
        var blind = w.BlindFocused();
        for (int i = 0; i < 3; i++)
            for (int part = 0; part < 3; part++)
                Assert.True(On(blind, columns[i][part]).Y > On(blind, columns[i + 1][part]).Y, $"focused, part {part} of {i + 1} is not above {i + 2}");
        // What is a column of parts for the Deaf player is a row for the focused Blind player, so
        // the same arrays are now read from left to right.
        foreach (var row in columns)
        {
            Assert.True(On(blind, row[0]).X < On(blind, row[1]).X, "focused, a light is not left of its digit");
            Assert.True(On(blind, row[1]).X < On(blind, row[2]).X, "focused, a digit is not left of its switch");
        }
    }

    [Fact]
    public void The_cover_says_how_the_focused_Blind_view_lies_against_the_Deaf_seat()
    {
        // The note says that the Deaf player's left is the Blind player's top, and the Deaf
        // player's front is the Blind player's left.
        Assert.Contains("聋人看到的左边是盲人的上边，聋人看到的前边是盲人的左边", ManualCoverPage.SeatsNote);
        using var w = new Level7();
        var module = w.Bomb.ActiveModules[0].Transform;
        var centre = module.Position;
        // The two points are named for where the Deaf seat should see them. The checks on the Deaf
        // camera prove the names before the Blind view relies on them.
        var left = centre + module.Right * 0.05f;
        var near = centre + module.Forward * 0.05f;
        Vector2 At(Camera c, Vector3 p) { var s = c.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }

        var deaf = w.DeafLookingAtBomb();
        Assert.True(At(deaf, left).X < At(deaf, centre).X, "the module's +x is not on the Deaf player's left");
        // Nearness is measured as distance to the camera, since a screen point would not show it
        // directly.
        Assert.True(Vector3.Distance(deaf.Transform.Position, near) < Vector3.Distance(deaf.Transform.Position, centre), "the module's +z is not nearer the Deaf seat");

        var blind = w.BlindFocused();
        var up = At(blind, left) - At(blind, centre);
        // The factor 2 keeps the direction within about 27 degrees of straight up: (4, 10) passes,
        // while (6, 10) fails because 10 is not above 12.
        Assert.True(up.Y > 2f * MathF.Abs(up.X), $"the Deaf player's left is not the focused Blind player's top: {up}");
        var side = At(blind, near) - At(blind, centre);
        Assert.True(-side.X > 2f * MathF.Abs(side.Y), $"the Deaf player's near side is not the focused Blind player's left: {side}");
    }
}

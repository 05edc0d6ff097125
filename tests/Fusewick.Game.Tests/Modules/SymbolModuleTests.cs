/*
 * Tests the symbol puzzle in three layers: the rule table alone, the module in a one-device
 * mission, and the module shared by a server and a client. The right button is found the same way
 * throughout: the chosen symbol's place in PossibleSymbols gives the table row, Step gives the
 * column, and the entry is an index into Buttons. A right press advances Step and draws new
 * symbols, so the answer has to be worked out again before each press. In the two-device tests
 * calls travel as messages, and frames must run on the host before their effect can be checked.
 */
using System.Numerics;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Modules;

public class SymbolRulesTests
{
    /// <summary>
    /// Row 4 is followed through all four steps, giving buttons 2, 1, 0, 0; the other rows are spot
    /// checks that include the first and the last row.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 2)]
    [InlineData(4, 1, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(4, 3, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(7, 1, 1)]
    [InlineData(9, 3, 0)]
    [InlineData(2, 2, 1)]
    public void Each_symbol_and_step_names_one_button(int row, int step, int button)
    {
        Assert.True(SymbolRules.TryGetButton(row, step, out var b));
        Assert.Equal(button, b);
    }

    /// <summary>
    /// Rows run from 0 to 9 and steps from 0 to 3. Each case leaves the range on one side while the
    /// other argument stays valid. Step 4 is also what a module reaches after its last right press,
    /// so it must be refused rather than read past the row.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(-1, 0)]
    [InlineData(3, 4)]
    [InlineData(3, -1)]
    public void Rows_and_steps_outside_the_table_name_no_button(int row, int step)
        => Assert.False(SymbolRules.TryGetButton(row, step, out _));

    /// <summary>
    /// Guards the shape that other code relies on when it indexes Table directly: full rows,
    /// entries that fit three buttons, and one name for each row.
    /// </summary>
    [Fact]
    public void Every_row_has_a_button_per_step_and_only_three_buttons()
    {
        Assert.Equal(10, SymbolRules.Table.Length);
        Assert.All(SymbolRules.Table, row => Assert.Equal(SymbolRules.MaxSteps, row.Length));
        Assert.All(SymbolRules.Table.SelectMany(r => r), b => Assert.InRange(b, 0, 2));
        Assert.Equal(SymbolRules.Table.Length, SymbolRules.SymbolNames.Length);
    }
}

public class SymbolModuleTests
{
    /// <summary>
    /// symbolChosenIndex counts within the drawn symbols, not within the table. If the chosen one
    /// is PossibleSymbols[4], the row is 4 whatever its place in the draw.
    /// </summary>
    static int Row(BombSymbolModule m) => m.PossibleSymbols.IndexOf(m.SpawnedSymbols[m.symbolChosenIndex]);
    /// <summary>
    /// Reads the module's present state, so call it anew after each press. For row 4 at step 0 the
    /// table holds 2, which gives Buttons[2].
    /// </summary>
    static Transform Expected(BombSymbolModule m) => m.Buttons[SymbolRules.Table[Row(m)][m.Step]];
    /// <summary>
    /// A lazy query: each enumeration reads the active flags afresh, so a stored result would
    /// follow later draws.
    /// </summary>
    static IEnumerable<GameObject> Shown(BombSymbolModule m) => m.PossibleSymbols.Where(s => s.ActiveSelf);

    [Fact]
    public void Four_right_presses_disarm_and_each_shows_four_new_symbols()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, SymbolModuleTemplate.Path);
        var m = bomb.Module<BombSymbolModule>();
        // Sorted by name on both sides, because the draw order need not match the order in
        // PossibleSymbols.
        Assert.Equal(m.SpawnedSymbols.OrderBy(s => s.Name), Shown(m).OrderBy(s => s.Name));
        var knob = m.Knob!.Position;
        foreach (var s in Shown(m))
        {
            var offset = s.Transform.Position - knob;
            // Seen from above each symbol lies 0.1 from the knob, equal to three decimals; its
            // height is checked separately.
            Assert.Equal(0.1f, new Vector2(offset.X, offset.Z).Length(), 3);
            Assert.Equal(-BombSymbolModule.SymbolDrop, offset.Y, 3);
        }

        for (int step = 1; step <= SymbolModuleTemplate.Steps; step++)
        {
            // Keeps the old list itself, so NotSame proves that a press assigns a new list. The
            // names may repeat between draws and would prove nothing.
            var before = m.SpawnedSymbols;
            m.Press(Expected(m));
            Assert.Equal((uint)step, m.Step);
            Assert.NotSame(before, m.SpawnedSymbols);
            Assert.Equal(4, Shown(m).Count());
            Assert.Equal(m.SpawnedSymbols.OrderBy(s => s.Name), Shown(m).OrderBy(s => s.Name));
        }
        // The last right press still draws four symbols, as the loop has checked. With a single
        // module on the bomb, finishing it also defuses the bomb, at full health.
        Assert.False(m.Active);
        Assert.Equal(BombEnd.Defused, bomb.End);
        Assert.Equal(3, bomb.Health);
    }

    /// <summary>
    /// ActiveInHierarchy leaves out a frame that is switched on under a hidden symbol.
    /// </summary>
    static IEnumerable<GameObject> Framed(BombSymbolModule m) =>
        m.PossibleSymbols.Where(s => s.Transform.Find("Tile/" + BombSymbolModule.ChosenFrameName)!.GameObject.ActiveInHierarchy);

    static IEnumerable<MeshRenderer> FrameOf(GameObject symbol) =>
        symbol.Transform.Find("Tile/" + BombSymbolModule.ChosenFrameName)!.GameObject.GetComponentsInChildren<MeshRenderer>(true);

    [Fact]
    public void The_frame_marks_exactly_the_chosen_symbol_after_every_draw_for_the_Deaf_player_and_never_for_the_Blind()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(9, SymbolModuleTemplate.Path, SymbolModuleTemplate.Path);
        var switcher = EngineObject.FindObjectOfType<SinglePlayerRoleSwitcher>()!;
        var modules = bomb.GetComponentsInChildren<BombSymbolModule>();
        var chosen = new HashSet<string>();

        // Checks the frame's place, then what each role's view draws. Two frames run after each
        // role switch before IsDrawn is read, because drawing depends on the active role.
        void AssertMarked(BombSymbolModule m, string when)
        {
            var symbol = m.SpawnedSymbols[m.symbolChosenIndex];
            Assert.True(Assert.Single(Framed(m)) == symbol, $"{when}: the frame is not on the chosen {symbol.Name}");
            Assert.Same(symbol, m.FramedSymbol);
            // The symbol's name and its index together identify a choice; the set counts the
            // distinct ones for the check at the end.
            chosen.Add(symbol.Name + m.symbolChosenIndex);
            switcher.SetActiveRole(PlayerRole.Deaf);
            world.RunFrames(2);
            Assert.All(FrameOf(symbol), r => Assert.True(r.IsDrawn, $"{when}: the Deaf view does not draw the frame"));
            switcher.SetActiveRole(PlayerRole.Blind);
            world.RunFrames(2);
            Assert.All(FrameOf(symbol), r => Assert.False(r.IsDrawn, $"{when}: the Blind view draws the frame"));
        }

        foreach (var m in modules)
        {
            AssertMarked(m, "at spawn");
            // A wrong press keeps the choice and its frame; every right one draws anew and moves the frame.
            m.Press(m.Buttons.First(b => b != Expected(m)));
            AssertMarked(m, "after a mistake");
            for (int step = 1; step <= SymbolModuleTemplate.Steps; step++)
            {
                m.Press(Expected(m));
                AssertMarked(m, $"after right press {step}");
            }
        }
        // Checking after a mistake adds nothing new, since the choice is kept. The bound is loose
        // because draws may repeat a choice by chance.
        Assert.True(chosen.Count > 3, "the choice should move between draws");
        Assert.Equal(BombEnd.Defused, bomb.End);
    }

    [Fact]
    public void Tiles_stand_on_the_plate_inside_the_circle_between_the_buttons()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(9, SymbolModuleTemplate.Path);
        var m = bomb.Module<BombSymbolModule>();
        // Each pass measures the symbols on show and then presses the right button to get the next
        // draw.
        for (int draw = 0; draw < SymbolModuleTemplate.Steps; draw++)
        {
            // Measured in the module's own space, so the module's place and turn on the bomb do
            // not affect the radius.
            var knob = m.Transform.InverseTransformPoint(m.Knob!.Position);
            foreach (var s in Shown(m))
            {
                var tile = s.Transform.Find("Tile")!.GameObject.GetComponent<MeshRenderer>()!;
                // Bounds are boxes along the world axes, so the comparisons with the plate and the
                // buttons are made in world space.
                var box = tile.Bounds;
                var plate = m.Transform.Find("Plate")!.GameObject.GetComponent<MeshRenderer>()!.Bounds;
                // Inside the plate seen from above, resting on its top.
                Assert.True(box.Min.X >= plate.Min.X && box.Max.X <= plate.Max.X && box.Min.Z >= plate.Min.Z && box.Max.Z <= plate.Max.Z, $"{s.Name} hangs off the plate");
                Assert.Equal(plate.Max.Y, box.Min.Y, 3);
                foreach (var b in m.Buttons)
                {
                    var button = b.GameObject.GetComponent<MeshRenderer>()!.Bounds;
                    // Two boxes are apart when a gap separates them on X or on Z: 0 to 2 and 3 to
                    // 4 on X are apart because 2 < 3. Height is ignored, so a tile above a button
                    // would fail too, and so would one that just touches.
                    bool apart = box.Max.X < button.Min.X || button.Max.X < box.Min.X || box.Max.Z < button.Min.Z || button.Max.Z < box.Min.Z;
                    Assert.True(apart, $"{s.Name} stands in {b.GameObject.Name}");
                }
                var offset = m.Transform.InverseTransformPoint(s.Transform.Find("Tile")!.Position) - knob;
                Assert.Equal(BombSymbolModule.TileSlotRadius, new System.Numerics.Vector2(offset.X, offset.Z).Length(), 3);
            }
            m.Press(Expected(m));
        }
    }

    [Fact]
    public void A_wrong_press_costs_a_point_and_keeps_the_symbols_and_the_choice()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, SymbolModuleTemplate.Path);
        var m = bomb.Module<BombSymbolModule>();
        // Moves to step 1 first, so that the 0 checked after the mistake shows a reset and not a
        // step that never moved.
        m.Press(Expected(m));
        var shown = m.SpawnedSymbols;
        int chosen = m.symbolChosenIndex;

        m.Press(m.Buttons.First(b => b != Expected(m)));
        Assert.Equal(0u, m.Step);
        Assert.Equal(2, bomb.Health);
        Assert.Same(shown, m.SpawnedSymbols);
        Assert.Equal(chosen, m.symbolChosenIndex);

        // After the reset the hint must point at the button for step 0 of the same symbol, which
        // is what Expected now gives.
        var targets = new List<Transform>();
        Assert.True(m.TryGetRadarHintTargets(targets));
        Assert.Equal(Expected(m), Assert.Single(targets));
    }

    [Fact]
    public void Four_turns_of_the_knob_bring_it_back_and_never_change_the_answer()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, SymbolModuleTemplate.Path);
        var m = bomb.Module<BombSymbolModule>();
        var start = m.Knob!.LocalRotation;
        var answer = Expected(m);
        for (int i = 1; i <= 4; i++)
        {
            m.Press(m.Knob);
            // The direction counts 1, 2, 3 and wraps to 0 on the fourth turn.
            Assert.Equal(i % 4, m.knobCurrentDirection);
            Assert.Same(answer, Expected(m));
        }
        // For equal unit quaternions the dot product is 1; the small margin absorbs rounding
        // gathered over four turns.
        Assert.True(Quaternion.Dot(start, m.Knob.LocalRotation) > 0.9999f);
        Assert.Equal(0u, m.Step);
        Assert.Equal(3, bomb.Health);
    }

    /// <summary>
    /// Builds a module from the seed in a world of its own and returns button order, symbols and
    /// choice as one string, so two set-ups can be compared directly.
    /// </summary>
    static string SetUp(int seed)
    {
        using var world = new GameWorld().HostLobby();
        var m = ModuleWorld.SpawnLoose<BombSymbolModule>(SymbolModuleTemplate.Path, seed);
        var template = Resources.Load<GameObject>(SymbolModuleTemplate.Path)!.GetComponent<BombSymbolModule>()!;
        var places = template.Buttons.Select(b => b.LocalPosition).ToArray();
        // Both sides are sorted by position, so the buttons may swap places but none may be lost,
        // doubled or moved to a new spot.
        Assert.Equal(places.OrderBy(p => p.X).ThenBy(p => p.Z), m.Buttons.Select(b => b.LocalPosition).OrderBy(p => p.X).ThenBy(p => p.Z));
        return $"{string.Join(",", m.buttonsIndexes)} {string.Join(",", m.SpawnedSymbols.Select(s => s.Name))} {m.symbolChosenIndex}";
    }

    [Fact]
    public void The_same_seed_places_the_same_buttons_symbols_and_choice()
    {
        Assert.Equal(SetUp(9), SetUp(9));
        // Eight seeds must give at least five different set-ups. Without this a module that
        // ignored its seed would pass the check above.
        Assert.True(Enumerable.Range(0, 8).Select(SetUp).Distinct().Count() > 4);
    }

    [Fact]
    public void Lamps_lost_from_the_template_are_rebuilt_from_the_model()
    {
        using var world = new GameWorld().HostLobby();
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(SymbolModuleTemplate.Path)!);
        var m = copy.GetComponent<BombSymbolModule>()!;
        // The lamps and materials are removed before Spawn, so the spawn has to find them missing
        // and rebuild them.
        m.StepLeds = [];
        m.LedWhiteMaterial = null;
        m.LedGreenMaterial = null;
        copy.GetComponent<NetworkObject>()!.Spawn();

        // Order counts here as well as presence: the lamps must come back as 1 to 4.
        Assert.Equal(new[] { "Module LED_1", "Module LED_2", "Module LED_3", "Module LED_4" }, m.StepLeds.Select(l => l.GameObject.Name));
        Assert.Equal(new Color(0, 1, 0, 1), m.LedGreenMaterial!.GetColor("_BaseColor"));
        Assert.Equal(Color.White, m.LedWhiteMaterial!.GetColor("_Color"));
        Assert.Contains(world.Host.LogLines, l => l.Text == "[BombSymbolModule] Rebuilt missing StepLeds from child object names.");
    }
}

/// <summary>The symbol module between two devices.</summary>
public sealed class SymbolWireTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets a fresh pair of peers, and
    /// Dispose closes it afterwards.
    /// </summary>
    readonly TwoPeers<BombSymbolModule> peers = new(SymbolModuleTemplate.Path, 33);
    BombSymbolModule Server => peers.ServerModule;
    BombSymbolModule Client => peers.ClientModule;

    /// <summary>
    /// A text picture of what a player can see: active symbols with their positions, button
    /// positions and the framed symbol. Equal strings mean that two peers look alike, or that
    /// nothing has changed on one of them.
    /// </summary>
    static string Layout(BombSymbolModule m) =>
        string.Join(";", m.PossibleSymbols.Where(s => s.ActiveSelf).Select(s => $"{s.Name}@{s.Transform.Position}"))
        + "|" + string.Join(";", m.Buttons.Select(b => b.Position.ToString())) + "|" + m.FramedSymbol?.Name;

    /// <summary>
    /// Worked out from the server's module, as the client's has no drawn list or choice to start
    /// from.
    /// </summary>
    int Expected() => SymbolRules.Table[Server.PossibleSymbols.IndexOf(Server.SpawnedSymbols[Server.symbolChosenIndex])][Server.Step];

    [Fact]
    public void The_peer_shows_the_same_symbols_and_buttons_but_not_the_choice()
    {
        Assert.Equal(Layout(Server), Layout(Client));
        // Each peer has its own objects, so they are compared by their place in PossibleSymbols
        // and not by reference.
        Assert.Equal(Server.PossibleSymbols.IndexOf(Server.FramedSymbol!), Client.PossibleSymbols.IndexOf(Client.FramedSymbol!));
        Assert.Empty(Client.SpawnedSymbols);
        Assert.False(Client.TryGetRadarHintTargets(new List<Transform>()));
    }

    [Fact]
    public void Indexes_places_and_angles_out_of_range_or_from_the_peer_change_nothing()
    {
        // The messages cover symbol indexes outside 0 to 9, a button index past 2, an angle and a
        // position that are not finite, and calls made by the client that only the server may
        // make. The layouts on both sides and the error list must stay as they were.
        var layout = Layout(Client);
        Server.SpawnSymbolClientRpc(10, 1f);
        Server.SpawnSymbolClientRpc(-1, 1f);
        Server.SpawnSymbolClientRpc(0, float.NaN);
        Server.PositionButtonClientRpc(3, Vector3.Zero);
        Server.PositionButtonClientRpc(0, new Vector3(float.PositiveInfinity, 0, 0));
        Client.DestorySymbolsClientRpc();
        Client.PositionButtonClientRpc(0, Vector3.Zero);
        Client.MarkChosenSymbolClientRpc(0);
        Server.MarkChosenSymbolClientRpc(10);
        peers.Host.RunFrames(3);
        Assert.Equal(layout, Layout(Client));
        Assert.Equal(layout, Layout(Server));
        Assert.Empty(peers.Host.Errors);
    }

    [Fact]
    public void A_module_the_server_blew_up_to_a_runaway_scale_takes_its_symbols_without_failing()
    {
        // A spawn or parent message may carry any finite scale; one this large overflows the
        // module's axes, so a tile has nothing to be placed by.
        Client.Transform.LocalScale = new Vector3(1e30f);
        for (int i = 0; i < 20; i++) Server.SpawnSymbolClientRpc(0, 1f);
        peers.Host.RunFrames(3);
        // The symbol must still be switched on although it cannot be placed, and the call must end
        // in neither an error nor a dropped message.
        Assert.True(Client.PossibleSymbols[0].ActiveSelf);
        Assert.Empty(peers.Host.Errors);
        Assert.DoesNotContain(peers.Host.Warnings, w => w.Contains("Dropped"));
    }

    [Fact]
    public void Presses_count_only_from_the_blind_player_and_only_for_a_button()
    {
        // This is the right answer, so only the sender's role can be the reason that Step stays at
        // 0.
        Client.CheckInteractionServerRpc(Expected());
        peers.Host.RunFrames(3);
        Assert.Equal(0u, Server.Step);

        peers.MakeClientBlind();
        // Now the role is right but 3 and -1 name no button. They must be ignored, not counted as
        // mistakes, so no damage is recorded.
        Client.CheckInteractionServerRpc(3);
        Client.CheckInteractionServerRpc(-1);
        peers.Host.RunFrames(3);
        Assert.Equal(0, peers.Damages);

        Client.CheckInteractionServerRpc(Expected());
        peers.Host.RunFrames(3);
        Assert.Equal(1u, Server.Step);
        Assert.Equal(1u, Client.Step);
        // The one-device path clears the old symbols only where it runs; the new ones reach every peer.
        Assert.All(Server.SpawnedSymbols, s => Assert.True(Client.PossibleSymbols[Server.PossibleSymbols.IndexOf(s)].ActiveSelf));
        // The frame follows the new choice on the peer too, which never learns the choice itself.
        Assert.Equal(Server.PossibleSymbols.IndexOf(Server.SpawnedSymbols[Server.symbolChosenIndex]), Client.PossibleSymbols.IndexOf(Client.FramedSymbol!));
        // The client keeps -1 as its index even after a new draw: it is told which symbol to
        // frame, not which one was chosen.
        Assert.Equal(-1, Client.symbolChosenIndex);
    }

    public void Dispose() => peers.Dispose();
}

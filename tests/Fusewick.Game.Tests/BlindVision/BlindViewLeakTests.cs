/*
 * Plays headless missions in the Blind seat, changes lights, displays and symbols through the
 * modules' own methods, and asserts after a change that the bomb's renderers still wear only the
 * blinded materials. A test builds one Mission, which owns the world and the role switcher, and
 * must call Play before it judges a view, because the checks read whatever the renderers wear at
 * that moment. Tests of the sighted side then switch to Deaf and compare the bulbs' materials with
 * the colours the modules hold. The last test covers the white overlay instead, which is a
 * rendering layer bit and not a material.
 */
using System.Globalization;
using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Modules;
using Fusewick.Graphics;

namespace Fusewick.Game.Tests.BlindVision;

/// <summary>
/// What the Blind player sees carries nothing another role must tell it: after every light, display
/// or symbol change made while it plays, its view shows only the blinded shades and no relayable mark,
/// and the sighted roles see the change once they look again.
/// </summary>
public sealed class BlindViewLeakTests
{
    /// <summary>
    /// The long test fetches these four kinds from one mission, so a module it drives has to be
    /// listed here.
    /// </summary>
    static readonly string[] Modules = [CalculatorModuleTemplate.Path, DirectionModuleTemplate.Path, SymbolModuleTemplate.Path, ColorSwitchModuleTemplate.Path];

    sealed class Mission : IDisposable
    {
        public readonly GameWorld World = new();
        public readonly Fusewick.Bomb Bomb;
        public readonly Blindeds Swap;
        readonly SinglePlayerRoleSwitcher switcher;
        /// <summary>
        /// Recorded before any role is taken, so that a later write into the shared blinded
        /// materials can be noticed.
        /// </summary>
        readonly Color blinded, permaBlinded;

        public Mission(params string[] modules)
        {
            Bomb = World.MissionWith(20, modules);
            // These frames run before the lookups below, whose results are used without a null
            // check.
            World.RunFrames(40);
            Swap = EngineObject.FindObjectOfType<Blindeds>()!;
            blinded = Swap.BlindedMaterial!.Color;
            permaBlinded = Swap.PermaBlindedMaterial!.Color;
            switcher = EngineObject.FindObjectOfType<SinglePlayerRoleSwitcher>()!;
        }

        public T Module<T>() where T : BombModule => Bomb.Module<T>();

        /// <summary>
        /// Switches the seat and runs six frames, so that callers can inspect the renderers
        /// straight after it returns.
        /// </summary>
        public void Play(PlayerRole role)
        {
            switcher.SetActiveRole(role);
            World.RunFrames(6);
        }

        /// <summary>Every renderer of the bomb the Blind view draws wears an untouched blinded material, and no relayable mark is drawn.</summary>
        public void AssertBlindViewCarriesNothingToRelay(string after)
        {
            // The loop below compares materials by reference only, so a blinded material
            // recoloured in place would pass it. Comparing with the recorded colours closes that
            // gap.
            Assert.Equal(blinded, Swap.BlindedMaterial!.Color);
            Assert.Equal(permaBlinded, Swap.PermaBlindedMaterial!.Color);
            // Inactive children are included, so a hidden renderer that wears a telling material
            // fails before anything shows it.
            foreach (var renderer in Bomb.GetComponentsInChildren<MeshRenderer>(true))
            {
                string name = Path(renderer.Transform);
                // A mark is judged by its renderer being off, whatever material it wears. The
                // search upwards counts inactive parents too, or a renderer below a switched-off
                // mark would be held to the material rule.
                if (renderer.GetComponentInParent<SightedMark>(includeInactive: true) is not null)
                {
                    Assert.False(renderer.Enabled, $"after {after}, the Blind view draws the mark {name}");
                    continue;
                }
                // Each material slot is checked, and by identity: a copy with the same colour
                // fails, since a copy could be tinted on its own later.
                foreach (var material in renderer.SharedMaterials)
                    Assert.True(ReferenceEquals(material, Swap.BlindedMaterial) || ReferenceEquals(material, Swap.PermaBlindedMaterial),
                        $"after {after}, {name} shows {material?.Name} in the Blind view");
            }
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Names an object from the root down, such as "…/Case/Up Cover/Screen", so that a failure
    /// message tells which renderer leaked.
    /// </summary>
    static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>
    /// Reads what the renderer wears now, so it gives the light's own colour only in a sighted
    /// view. In the Blind view the same slot holds a blinded material.
    /// </summary>
    static Color BulbColour(Transform bulb) => bulb.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor("_BaseColor");

    /// <summary>
    /// Single throws unless exactly one key carries the digit, so a wrong keypad fails here and not
    /// as a wrong answer later.
    /// </summary>
    static Transform Key(BombCalculatorModule m, int digit) => m.Buttons.Single(b => b.GetComponent<BrailleKey>()!.Number.Value == digit);

    [Fact]
    public void Lights_displays_and_symbols_changed_while_the_Blind_player_plays_show_only_to_the_sighted_roles()
    {
        using var w = new Mission(Modules);
        // The role is taken before any module is touched, so each change below lands while the
        // blinded materials are on.
        w.Play(PlayerRole.Blind);
        w.AssertBlindViewCarriesNothingToRelay("taking the Blind role");

        var calculator = w.Module<BombCalculatorModule>();
        // Padding keeps both key presses valid for a small result: 7 becomes "07", so the keys 0
        // and 7 are pressed. Only the first two characters are typed.
        var digits = calculator.res.ToString("00", CultureInfo.InvariantCulture);
        calculator.Press(Key(calculator, digits[0] - '0'));
        w.AssertBlindViewCarriesNothingToRelay("typing a digit");
        calculator.Press(Key(calculator, digits[1] - '0'));
        // Proves that the second digit completed the calculation. Otherwise the next check would
        // pass without any light having changed.
        Assert.True(calculator.hasCalculated);
        w.AssertBlindViewCarriesNothingToRelay("the calculator's light coming on");

        var direction = w.Module<BombDirectionModule>();
        var firstLight = direction.color;
        direction.Press(direction.Buttons[0]);
        w.World.RunFrames(120);
        // The redraw must have picked another colour, or the check after it would prove nothing.
        Assert.False(ModuleColors.Same(firstLight, direction.color));
        w.AssertBlindViewCarriesNothingToRelay("the direction module's redraw");

        var symbols = w.Module<BombSymbolModule>();
        // The chosen symbol's place in PossibleSymbols selects the table row and the current step
        // selects the column. The number found there is the index of the right button.
        var answer = symbols.Buttons[SymbolRules.Table[symbols.PossibleSymbols.IndexOf(symbols.SpawnedSymbols[symbols.symbolChosenIndex])][symbols.Step]];
        symbols.Press(answer);
        Assert.Equal(1u, symbols.Step);
        w.AssertBlindViewCarriesNothingToRelay("the symbols' redraw");

        var switches = w.Module<BombColorSwitchModule>();
        switches.PressDirect(switches.Switches[0]);
        switches.Press(switches.EnterButton!);
        w.AssertBlindViewCarriesNothingToRelay("the colour switch's enter");

        // Back in the Deaf seat, every change shows in its own colours.
        w.Play(PlayerRole.Deaf);
        // The expected colours come from the modules' own state and the actual ones from the
        // renderers, so a change that was swallowed while the blinded materials were on shows up
        // as a mismatch.
        Assert.Equal(calculator.color, BulbColour(calculator.Lightbulb!));
        Assert.Equal(direction.color, BulbColour(direction.Lightbulb!));
        // Light i is compared with entry i of the chosen pattern, so the order of Lights matters.
        Assert.All(switches.Lights.Select((light, i) => (light, i)),
            l => Assert.Equal(ColorSwitchRules.Patterns[switches.chosenCombination][l.i], BulbColour(l.light)));
        Assert.Same(symbols.SpawnedSymbols[symbols.symbolChosenIndex], symbols.FramedSymbol);
        Assert.All(calculator.Label!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Enabled));
        Assert.Empty(w.World.Host.Errors);
    }

    /// <summary>
    /// Light and Shown have to know each kind listed here. Light ignores an unknown module, and
    /// Shown casts whatever is neither cable nor calculator to the direction module.
    /// </summary>
    public static TheoryData<string> LitKinds => new() { CableModuleTemplate.Path, CalculatorModuleTemplate.Path, DirectionModuleTemplate.Path };

    /// <summary>The light as the host's own sync sets it, and the colour the bulb shows in the sighted view.</summary>
    static void Light(BombModule module, Color colour)
    {
        switch (module)
        {
            case BombCableModule cable: cable.LightSyncRpc(colour); break;
            case BombCalculatorModule calculator: calculator.LightSyncRpc(colour); break;
            case BombDirectionModule direction: direction.SyncLightbulbColorClientRpc(colour); break;
        }
    }

    static Color Shown(BombModule module) => module switch
    {
        BombCableModule cable => cable.Lightbulb!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color,
        BombCalculatorModule calculator => BulbColour(calculator.Lightbulb!),
        _ => BulbColour(((BombDirectionModule)module).Lightbulb!),
    };

    [Theory]
    [MemberData(nameof(LitKinds))]
    public void Two_modules_of_one_kind_lit_while_the_Blind_player_plays_each_show_their_own_light_to_the_sighted_roles(string template)
    {
        // The same template twice gives two modules of one kind, which is where a material shared
        // between them would show.
        using var w = new Mission(template, template);
        var modules = w.Bomb.GetComponentsInChildren<BombModule>();
        Assert.Equal(2, modules.Length);
        // The second round uses new colours, so a bulb that merely kept its colour from the first
        // round fails.
        Color[][] rounds = [[ModuleColors.Green, ModuleColors.Yellow], [ModuleColors.Red, ModuleColors.Blue]];

        foreach (var lights in rounds)
        {
            w.Play(PlayerRole.Blind);
            // Both modules are lit before either is read. With one shared material, the first
            // round would leave yellow on both bulbs, and module 1 would fail against green.
            for (int i = 0; i < modules.Length; i++) Light(modules[i], lights[i]);
            w.AssertBlindViewCarriesNothingToRelay("lighting both modules");

            w.Play(PlayerRole.Deaf);
            for (int i = 0; i < modules.Length; i++)
                Assert.True(lights[i] == Shown(modules[i]), $"module {i + 1} shows {Shown(modules[i])} for {lights[i]}");
        }

        // Lit while the Deaf player looks, each bulb still keeps its own colour.
        for (int i = 0; i < modules.Length; i++) Light(modules[i], rounds[0][i]);
        for (int i = 0; i < modules.Length; i++) Assert.Equal(rounds[0][i], Shown(modules[i]));
    }

    [Fact]
    public void The_cable_light_and_a_cut_show_no_colour_in_the_Blind_view()
    {
        using var w = new Mission(CableModuleTemplate.Path);
        var cable = w.Module<BombCableModule>();
        w.Play(PlayerRole.Blind);
        w.AssertBlindViewCarriesNothingToRelay("taking the Blind role");
        // Takes a cable whose normal object is active in the hierarchy, so that the press lands on
        // one that is showing.
        var visible = cable.Cables.First(c => c.normal != null && c.normal.GameObject.ActiveInHierarchy);
        cable.Press(visible.normal!);
        w.AssertBlindViewCarriesNothingToRelay("a cut");
        // A light set while the Blind player plays (as a peer's sync would) reaches the Deaf view, not the Blind one.
        cable.LightSyncRpc(ModuleColors.Blue);
        w.AssertBlindViewCarriesNothingToRelay("a light sync");
        w.Play(PlayerRole.Deaf);
        Assert.Equal(ModuleColors.Blue, cable.Lightbulb!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void A_mistake_blinks_the_screen_white_and_the_blast_shows_white_in_the_Blind_view()
    {
        using var w = new Mission(SymbolModuleTemplate.Path);
        w.Play(PlayerRole.Blind);
        var screen = w.Bomb.Transform.Find("Case/Up Cover/Screen")!.GameObject.GetComponent<MeshRenderer>()!;
        // Tests the overlay bit alone, whatever other layers the renderer is on.
        bool White(Renderer r) => (r.RenderingLayerMask & RenderingLayers.WhiteOverlay) != 0;
        Assert.False(White(screen));

        var symbols = w.Module<BombSymbolModule>();
        // Column 0 is the first step, so this is the button the module expects now, and pressing
        // any other one is a mistake.
        var right = symbols.Buttons[SymbolRules.Table[symbols.PossibleSymbols.IndexOf(symbols.SpawnedSymbols[symbols.symbolChosenIndex])][0]];
        symbols.Press(symbols.Buttons.First(b => b != right));
        int whiteFrames = 0, blinks = 0;
        bool was = false;
        for (int frame = 0; frame < 90; frame++)
        {
            w.World.RunFrames(1);
            bool now = White(screen);
            // The overlay bit has to follow the screen's flash state frame by frame, not just
            // reach the right number of blinks.
            Assert.Equal(w.Bomb.Screen!.FlashVisible, now);
            if (now) whiteFrames++;
            // Counts only the change from dark to white: the frames off, on, on, off, on make two
            // blinks.
            if (now && !was) blinks++;
            was = now;
        }
        Assert.Equal(3, blinks);
        Assert.False(White(screen));

        // The blast is drawn by the white overlay as well as in its own colours.
        var blast = EngineObject.FindObjectOfType<Explosion>()!.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        // Assert.All passes on an empty list, so the blast must first be shown to have renderers.
        Assert.NotEmpty(blast);
        Assert.All(blast, r => Assert.True(White(r)));
    }
}

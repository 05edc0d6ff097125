/*
 * Checks the braille cells and the Blind player's highlight from the digit pattern up to the
 * pointer. A loose module on a hosted world is enough to test which dots a cell makes, while the
 * pointing and highlight tests need a running mission with modules placed on a bomb. The pointing
 * test casts real rays down onto the cells; the highlight test hands transforms straight to the
 * modules' IBlindHighlightProvider.
 */
using System.Numerics;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Modules;

/// <summary>The parts the modules are made of: braille cells and the Blind player's highlight.</summary>
public class ModulePartsTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Anything_outside_one_to_nine_reads_as_zero(int i)
    {
        // Comparing with ZERO alone would still pass if ZERO itself changed, so the next line pins
        // the pattern's value as well.
        Assert.Equal(BrailleNumber.ZERO.Pattern, BrailleNumber.Of(i).Pattern);
        Assert.Equal(7, BrailleNumber.Of(i).Pattern);
    }

    [Fact]
    public void A_cell_holds_only_the_dots_of_its_current_digit()
    {
        // SpawnLoose spawns a network object, so the lobby is hosted first.
        using var world = new GameWorld().HostLobby();
        var m = ModuleWorld.SpawnLoose<BombDirectionModule>(DirectionModuleTemplate.Path, 1);
        var cell = m.BrailleDot!;
        cell.GenerateNumber(BrailleNumber.Of(7));
        Assert.Equal(4, cell.generatedDots.Count);
        // Going from four dots to one shows that the old dots are replaced; a cell that only added
        // would now hold five.
        cell.GenerateNumber(BrailleNumber.Of(1));
        var dot = Assert.Single(cell.generatedDots);
        float g = cell.DotGap;
        // The dot sits half a gap from the cell's centre on both axes: with a gap of 2 it is at
        // (1, 0, -1).
        Assert.Equal(new Vector3(g / 2f, 0, -g / 2f), dot.Transform.LocalPosition);
        Assert.Equal(RenderingLayers.Detail, dot.GetComponent<MeshRenderer>()!.RenderingLayerMask & RenderingLayers.Detail);
        Assert.False(cell.DotOriginal!.ActiveSelf);
        // The list was checked above; after a frame the scene itself must hold a single dot too,
        // with no leftovers from the seven.
        world.RunFrames(1);
        Assert.Single(cell.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name.StartsWith("Dot "));
    }

    [Fact]
    public void Pointing_anywhere_on_a_braille_cell_reads_that_cell_and_not_its_neighbour()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, ColorSwitchModuleTemplate.Path, DirectionModuleTemplate.Path);
        world.RunFrames(1);
        var cells = bomb.Module<BombColorSwitchModule>().Brailles.Append(bomb.Module<BombDirectionModule>().BrailleDot!);
        foreach (var cell in cells)
        {
            var t = cell.Transform;
            // The dark pad under the dots reaches half its side out from the centre.
            float reach = 0.9f * ModuleParts.BraillePadSide / 2f * cell.DotGap * t.LocalScale.X;
            // The centre, the four sides and two opposite corners, as multiples of reach. The
            // factor 0.9 in reach keeps the points just inside the pad's edge.
            foreach (var (x, z) in new[] { (0f, 0f), (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f), (1f, 1f), (-1f, -1f) })
            {
                // The axes are normalised because reach already includes the cell's scale, which
                // must not count twice.
                var at = t.Position + Vector3.Normalize(t.Right) * (x * reach) + Vector3.Normalize(t.Forward) * (z * reach);
                Assert.True(Physics.Raycast(at + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 5f), $"nothing above {t.GameObject.Name}");
                Assert.True(hit.Transform == t, $"pointing at {t.GameObject.Name} ({x}, {z}) reads {hit.Transform.GameObject.Name}");
            }
        }
    }

    [Fact]
    public void The_pointer_lights_the_part_under_it_and_no_button_stays_white_once_pressed()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, CalculatorModuleTemplate.Path, ColorSwitchModuleTemplate.Path, DirectionModuleTemplate.Path, SymbolModuleTemplate.Path);
        (IBlindHighlightProvider provider, Transform part)[] parts =
        [
            (bomb.Module<BombCalculatorModule>(), bomb.Module<BombCalculatorModule>().Buttons[3]),
            (bomb.Module<BombColorSwitchModule>(), bomb.Module<BombColorSwitchModule>().Switches[2]),
            (bomb.Module<BombColorSwitchModule>(), bomb.Module<BombColorSwitchModule>().EnterButton!),
            (bomb.Module<BombDirectionModule>(), bomb.Module<BombDirectionModule>().Buttons[1]),
            (bomb.Module<BombSymbolModule>(), bomb.Module<BombSymbolModule>().Buttons[0]),
            (bomb.Module<BombSymbolModule>(), bomb.Module<BombSymbolModule>().Knob!),
        ];
        foreach (var (provider, part) in parts)
        {
            var renderers = new List<MeshRenderer>();
            // Uses a child where there is one, so the provider has to find its way from the piece
            // that was hit up to the whole part.
            var hit = part.ChildCount > 0 ? part.GetChild(0) : part;
            Assert.True(provider.TryCollectBlindHighlightRenderers(hit, false, renderers), part.GameObject.Name);
            // The list must match in order and include inactive renderers, which is what the
            // argument true asks for.
            Assert.Equal(part.GameObject.GetComponentsInChildren<MeshRenderer>(true), renderers);
            // A pressed symbol button would hide its pips under the white, so it does not stay lit either.
            Assert.False(provider.TryCollectBlindHighlightRenderers(hit, true, new List<MeshRenderer>()), part.GameObject.Name);
        }
        // The plate belongs to the module but is not a control, so pointing at it must light
        // nothing.
        var plate = bomb.Module<BombCalculatorModule>().Transform.Find("Plate")!;
        Assert.False(((IBlindHighlightProvider)bomb.Module<BombCalculatorModule>()).TryCollectBlindHighlightRenderers(plate, false, new List<MeshRenderer>()));
    }
}

/*
 * Compares material colours through ModuleColors.Contrast, with no camera or sight lines involved.
 * The first test pins the ratio to known values, which the other two rely on. Those two load one
 * module template into a fresh GameWorld, take its bulbs or step lamps and set each colour they
 * can show against the parts drawn round them. Faint pairs are gathered and asserted once per
 * template.
 */
using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Modules;

/// <summary>
/// Every colour a module's bulb or step lamp can show stands out from the surround it is seen
/// against, by at least the 4.5:1 contrast the guidelines for legible marks ask.
/// </summary>
public class LightContrastTests
{
    const float LeastContrast = 4.5f;

    /// <summary>
    /// A new module template is tested only once it is listed here, and its bulbs only once BulbsOf
    /// has a case for it.
    /// </summary>
    public static TheoryData<string> Templates() => new()
    {
        CableModuleTemplate.Path, CalculatorModuleTemplate.Path, ColorSwitchModuleTemplate.Path, DirectionModuleTemplate.Path, SymbolModuleTemplate.Path,
    };

    static Transform[] BulbsOf(BombModule module) => module switch
    {
        BombCableModule m => [m.Lightbulb!],
        BombCalculatorModule m => [m.Lightbulb!],
        BombDirectionModule m => [m.Lightbulb!],
        BombColorSwitchModule m => m.Lights,
        _ => [],
    };

    /// <summary>
    /// Reads the renderer's current material, so it gives a bulb's colour as last applied.
    /// </summary>
    static Color ColorOf(Transform t) => t.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    [Fact]
    public void The_contrast_ratio_matches_the_guidelines_known_pairs()
    {
        // The ratio is (lighter + 0.05) / (darker + 0.05) on relative luminance: 1.05 / 0.05 = 21
        // for white on black, the highest there is.
        Assert.Equal(21f, ModuleColors.Contrast(new Color(0, 0, 0), new Color(1, 1, 1)), 2);
        Assert.Equal(1f, ModuleColors.Contrast(ModuleColors.Red, ModuleColors.Red), 3);
        // Pure red has luminance 0.2126, and 0.2626 / 0.05 is 5.25.
        Assert.Equal(5.25f, ModuleColors.Contrast(ModuleColors.Red, new Color(0, 0, 0)), 2);
        // Pure blue has luminance 0.0722, and 1.05 / 0.1222 is 8.59.
        Assert.Equal(8.59f, ModuleColors.Contrast(ModuleColors.Blue, new Color(1, 1, 1)), 2);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_bulb_colour_stands_out_from_the_bulbs_surround(string template)
    {
        using var world = new GameWorld();
        var module = EngineObject.Instantiate(Resources.Load<GameObject>(template)!).GetComponent<BombModule>()!;
        var faint = new List<string>();
        // White is how a bulb shows before it is given a colour.
        Color[] colours = [Color.White, .. ModuleColors.LightPalette];
        foreach (var bulb in BulbsOf(module))
        {
            var surround = Enumerable.Range(0, bulb.ChildCount).Select(bulb.GetChild).Where(c => c.Name.StartsWith(ModuleLight.BezelName, StringComparison.Ordinal)).ToArray();
            // Without this an empty surround would skip the comparison loop and pass unchecked.
            Assert.True(surround.Length >= 2, $"{template} {bulb.Name} has no socket and halo to be seen against");
            foreach (var colour in colours)
            {
                Assert.True(module is BombCableModule ? ModuleLight.ApplyMainColor(bulb, colour) : ModuleLight.Apply(bulb, colour));
                // Read back from the bulb, so the ratio below is about a colour it really shows.
                Assert.True(ModuleColors.Same(colour, ColorOf(bulb)));
                foreach (var part in surround)
                {
                    // Each part is held to the limit by itself; a dark halo does not make up for a
                    // pale socket.
                    float ratio = ModuleColors.Contrast(colour, ColorOf(part));
                    if (ratio < LeastContrast) faint.Add($"{bulb.Name} in {colour} on its {part.Name}: {ratio:0.00}:1");
                }
            }
        }
        Assert.True(faint.Count == 0, template + ":\n" + string.Join("\n", faint));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_step_lamp_lit_or_not_stands_out_from_its_housing(string template)
    {
        using var world = new GameWorld();
        var module = EngineObject.Instantiate(Resources.Load<GameObject>(template)!).GetComponent<BombModule>()!;
        var faint = new List<string>();
        foreach (var lamp in module.StepLeds)
        {
            // Child 0 is the lamp and the rest its surround, so three children leave at least two
            // to compare with. The loop below starts at 1 for the same reason.
            Assert.True(lamp.ChildCount >= 3, $"{template} {lamp.Name} has no pad and halo to be seen against");
            foreach (var shown in new[] { module.LedWhiteMaterial!.Color, module.LedGreenMaterial!.Color })
                for (int i = 1; i < lamp.ChildCount; i++)
                {
                    float ratio = ModuleColors.Contrast(shown, ColorOf(lamp.GetChild(i)));
                    if (ratio < LeastContrast) faint.Add($"{lamp.Name} in {shown} on its {lamp.GetChild(i).Name}: {ratio:0.00}:1");
                }
        }
        Assert.True(faint.Count == 0, template + ":\n" + string.Join("\n", faint));
    }
}

using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Mission;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Graphics;

namespace Fusewick.Content.Modules;

/// <summary>
/// The calculator: a two-line digit display, ten braille keys in two rows, a lightbulb that comes
/// on after the sum is typed, and two step lamps.
/// </summary>
public static class CalculatorModuleTemplate
{
    public const string Path = "Calculator Module";

    // Keys sit in a flattened keypad so their travel (0.03 in local y) is a short press on the plate.
    const float KeypadSquash = 0.25f;
    const float DisplayTilt = 40f;
    const float DisplayDepth = 0.064f;
    const float PlinthHeight = 0.008f;

    public static GameObject Build(ResourceRegistry resources)
    {
        var (root, module) = ModuleParts.Root<BombCalculatorModule>(resources, Path, AudioResources.CalculatorModuleSounds, 2);

        var t = root.Transform;
        ModuleParts.Plate(t);

        // On the bomb the module's +z faces the Deaf player's seat. Lying flat, the digits were seen so
        // edge-on from there that they ran together: the display leans towards the seat from its near edge.
        // It stands on a plinth, so the result line clears the tiles of a symbol module in front.
        Parts.Box("Display Plinth", t, new Vector3(-0.015f, 0.02f + PlinthHeight / 2f, 0.07f), new Vector3(0.13f, PlinthHeight, 0.03f), Parts.Lit(new Color(0.2f, 0.2f, 0.22f)));
        var stand = Parts.Node("Display Stand", t, new Vector3(-0.015f, 0.02f + PlinthHeight, 0.084f));
        stand.Transform.LocalEulerAngles = new Vector3(DisplayTilt, 0f, 0f);
        Parts.Box("Display", stand.Transform, new Vector3(0f, 0.002f, -DisplayDepth / 2f), new Vector3(0.13f, 0.004f, DisplayDepth), Parts.Unlit(new Color(0.08f, 0.12f, 0.08f)));
        var display = Parts.Node("Label", stand.Transform, new Vector3(0f, 0.005f, -DisplayDepth / 2f));
        // Turned half round, the digits read upright from that seat.
        display.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var label = display.AddComponent<SegmentDisplay>();
        // The sum is the Deaf player's to read out: the Blind view does not draw its digits.
        display.AddComponent<SightedMark>();
        var segment = Parts.Unlit(new Color(0.35f, 1f, 0.45f));
        var cells = new List<Transform>();
        for (int row = 0; row < 2; row++)
            for (int column = 0; column < 5; column++)
                cells.Add(ModuleParts.DigitCell(display.Transform, $"Cell {row}-{column}",
                    new Vector3(-0.052f + column * 0.026f, 0, 0.016f - row * 0.032f), 0.017f, 0.023f, segment));
        label.Cells = cells.ToArray();
        label.CellsPerRow = 5;
        module.Label = label;

        var keypad = Parts.Node("Keypad", t, new Vector3(0, 0.02f, 0));
        keypad.Transform.LocalScale = new Vector3(1, KeypadSquash, 1);
        var keyMaterial = Parts.Lit(new Color(0.82f, 0.8f, 0.74f));
        for (int i = 0; i < 10; i++)
        {
            int row = i / 5, column = i % 5;
            var key = Parts.Box("Key " + i, keypad.Transform, new Vector3(-0.064f + column * 0.032f, BombCalculatorModule.KeyUpY, -0.012f - row * 0.04f),
                new Vector3(0.024f, 0.04f, 0.028f), keyMaterial, collider: true);
            key.AddComponent<BrailleKey>();
            module.Buttons.Add(key.Transform);
        }

        // The lamps stand low at the front edge and the bulb, taller, well behind them: seen over the lamps, not hidden by them.
        // Tall enough that the bulb is seen above the lamps' halos, against its own.
        const float bulbY = 0.052f, postTop = bulbY - 0.012f * 0.8f - 0.004f;
        Parts.Box("Lightbulb Post", t, new Vector3(0.08f, (0.02f + postTop) / 2f, 0.03f), new Vector3(0.012f, postTop - 0.02f, 0.012f), Parts.Lit(new Color(0.15f, 0.15f, 0.15f)));
        module.Lightbulb = ModuleParts.Lightbulb(t, "Lightbulb", new Vector3(0.08f, bulbY, 0.03f));
        ModuleParts.StepLamps(module, t, new Vector3(0.064f, ModuleParts.LampY, ModuleParts.LampZ), new Vector3(0.088f, ModuleParts.LampY, ModuleParts.LampZ));
        return root;
    }
}

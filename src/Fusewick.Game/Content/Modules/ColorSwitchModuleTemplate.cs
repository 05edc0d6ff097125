using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Mission;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Content.Modules;

/// <summary>
/// The colour switch: four lights in a row, a braille cell under each, a toggle switch under each
/// cell, an enter button and one step lamp.
/// </summary>
public static class ColorSwitchModuleTemplate
{
    public const string Path = "Colour Switch Module";

    // Light and digit 1 come first where the players read from: the Deaf player's left, the focused Blind player's top.
    [ProcessWide("a constant layout table")]
    static readonly float[] ColumnX = [0.07f, 0.03f, -0.01f, -0.05f];
    const float LeverHeight = 0.03f;

    public static GameObject Build(ResourceRegistry resources)
    {
        var (root, module) = ModuleParts.Root<BombColorSwitchModule>(resources, Path, AudioResources.ColourSwitchModuleSounds, 1);

        var t = root.Transform;
        ModuleParts.Plate(t);
        var lights = new Transform[4];
        var cells = new BrailleObject[4];
        var leverMaterial = Parts.Lit(new Color(0.75f, 0.75f, 0.78f));
        var baseMaterial = Parts.Lit(new Color(0.15f, 0.15f, 0.16f));
        for (int i = 0; i < 4; i++)
        {
            float x = ColumnX[i];
            lights[i] = ModuleParts.Lightbulb(t, "Light " + (i + 1), new Vector3(x, 0.038f, 0.062f), 0.011f);
            // Nearer the switches than the lights: seen from off the camera's axis, the tall lights lean over the cells beside them.
            cells[i] = ModuleParts.BrailleCell(t, "Braille " + (i + 1), new Vector3(x, 0.026f, 0.019f));

            Parts.Box("Switch Base " + (i + 1), t, new Vector3(x, 0.023f, -0.02f), new Vector3(0.022f, 0.006f, 0.014f), baseMaterial);
            // The lever turns about its foot, so its collider sits above the pivot.
            var lever = Parts.Node("Switch " + (i + 1), t, new Vector3(x, 0.026f, -0.02f));
            var box = lever.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.01f, LeverHeight, 0.01f);
            box.Center = new Vector3(0, LeverHeight / 2f, 0);
            Parts.Box("Lever", lever.Transform, new Vector3(0, LeverHeight / 2f, 0), new Vector3(0.006f, LeverHeight, 0.006f), leverMaterial);
            module.Switches.Add(lever.Transform);
        }
        module.Lights = lights;
        module.Brailles = cells;

        var enter = Parts.Box("Enter Button", t, new Vector3(-0.01f, BombColorSwitchModule.EnterUpY, -0.064f), new Vector3(0.07f, 0.012f, 0.024f),
            Parts.Lit(new Color(0.2f, 0.55f, 0.25f)), collider: true);
        module.EnterButton = enter.Transform;
        ModuleParts.StepLamps(module, t, new Vector3(-0.084f, ModuleParts.LampY, ModuleParts.LampZ));
        return root;
    }
}

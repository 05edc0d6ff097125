using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Mission;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Content.Modules;

/// <summary>
/// The direction module: four arrow buttons around a flipping plate that carries one braille cell,
/// a lightbulb, and three step lamps.
/// </summary>
public static class DirectionModuleTemplate
{
    public const string Path = "Direction Module";
    public const int Steps = 3;
    const float Reach = 0.055f;
    /// <summary>The lamps stand on a low rail: on the plate, a symbol module's tiles in front hid the first of them.</summary>
    const float LampY = ModuleParts.LampY + 0.008f;

    // In Direction order: up, right, down, left, as the focused Blind player sees them (the module's
    // +x is the top of that view, its -z the right).
    [ProcessWide("a constant layout table")]
    static readonly Vector3[] ButtonPlaces =
    [
        new(Reach, 0, 0),
        new(0, 0, -Reach),
        new(-Reach, 0, 0),
        new(0, 0, Reach),
    ];

    public static GameObject Build(ResourceRegistry resources)
    {
        var (root, module) = ModuleParts.Root<BombDirectionModule>(resources, Path, AudioResources.DirectionModuleSounds, Steps);

        var t = root.Transform;
        ModuleParts.Plate(t);
        Parts.Box("Plate Stand", t, new Vector3(0, 0.026f, 0), new Vector3(0.03f, 0.012f, 0.03f), Parts.Lit(new Color(0.18f, 0.18f, 0.2f)));
        var container = Parts.Node("Braille Container", t, new Vector3(0, 0.042f, 0));
        Parts.Box("Braille Plate", container.Transform, Vector3.Zero, new Vector3(0.04f, 0.004f, 0.04f), Parts.Lit(new Color(0.62f, 0.58f, 0.5f)));
        module.BrailleContainer = container.Transform;
        module.BrailleDot = ModuleParts.BrailleCell(container.Transform, "Braille Dot", new Vector3(0, 0.005f, 0));

        var buttonMaterial = Parts.Lit(new Color(0.25f, 0.3f, 0.55f));
        var arrowMaterial = Parts.Lit(new Color(0.9f, 0.9f, 0.9f));
        string[] names = ["Up", "Right", "Down", "Left"];
        for (int i = 0; i < 4; i++)
        {
            var place = ButtonPlaces[i] with { Y = BombDirectionModule.ButtonUpY };
            var button = Parts.Box(names[i] + " Button", t, place, new Vector3(0.026f, 0.012f, 0.026f), buttonMaterial, collider: true);
            // A pip on the outer edge shows which way the button points.
            var outward = Vector3.Normalize(ButtonPlaces[i]) * 0.008f;
            Parts.Box("Arrow", button.Transform, new Vector3(outward.X, 0.0065f, outward.Z), new Vector3(0.008f, 0.002f, 0.008f), arrowMaterial);
            module.Buttons.Add(button.Transform);
        }

        // The lamps along the front edge, nearest the seat, towards the corner a module in front leaves in sight.
        Parts.Box("Lamp Rail", t, new Vector3(0.065f, (0.02f + LampY - ModuleParts.LampSize.Y / 2f) / 2f, ModuleParts.LampZ), new Vector3(0.07f, LampY - ModuleParts.LampSize.Y / 2f - 0.02f, 0.024f), Parts.Lit(new Color(0.18f, 0.18f, 0.2f)));
        module.Lightbulb = ModuleParts.Lightbulb(t, "Lightbulb", new Vector3(-0.066f, 0.034f, 0.066f));
        ModuleParts.StepLamps(module, t, new Vector3(0.048f, LampY, ModuleParts.LampZ), new Vector3(0.068f, LampY, ModuleParts.LampZ), new Vector3(0.088f, LampY, ModuleParts.LampZ));
        return root;
    }
}

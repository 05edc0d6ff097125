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
        Parts.Box("Braille Plate", container.Transform, Vector3.Zero, new Vector3(0.036f, 0.004f, 0.036f), Parts.Lit(new Color(0.62f, 0.58f, 0.5f)));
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

        module.Lightbulb = ModuleParts.Lightbulb(t, "Lightbulb", new Vector3(-0.066f, 0.034f, 0.066f));
        ModuleParts.StepLamps(module, t, new Vector3(0.042f, 0.026f, -0.074f), new Vector3(0.058f, 0.026f, -0.074f), new Vector3(0.074f, 0.026f, -0.074f));
        return root;
    }
}

using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Content.Mission;

/// <summary>
/// The cable module: a plate with four coloured cables (each with a cut twin, hidden until cut),
/// a lightbulb whose colour is the puzzle's clue, and one step lamp.
/// </summary>
public static class CableModuleTemplate
{
    public const string Path = "Cable Module";

    public const float Size = 0.18f;
    [ProcessWide("a constant layout table")]
    static readonly float[] CableX = [-0.054f, -0.018f, 0.018f, 0.054f];
    const float CableLength = 0.11f;
    const float CableThickness = 0.012f;

    [ProcessWide("a constant layout table")]
    static readonly (string name, Color color)[] Cables =
    [
        ("Red Cable", new Color(0.85f, 0.08f, 0.08f)),
        ("Blue Cable", new Color(0.1f, 0.25f, 0.9f)),
        ("Green Cable", new Color(0.1f, 0.75f, 0.2f)),
        ("Yellow Cable", new Color(0.95f, 0.85f, 0.1f)),
    ];

    public static GameObject Build(ResourceRegistry resources)
    {
        var (root, module) = Modules.ModuleParts.Root<BombCableModule>(resources, Path, AudioResources.CableModuleSounds, 1);

        var t = root.Transform;
        Parts.Box("Plate", t, new Vector3(0, 0.01f, 0), new Vector3(Size, 0.02f, Size), Parts.Lit(new Color(0.32f, 0.34f, 0.36f)));
        Parts.Box("Frame", t, new Vector3(0, 0.022f, 0.07f), new Vector3(Size - 0.02f, 0.006f, 0.02f), Parts.Lit(new Color(0.2f, 0.2f, 0.22f)));
        Parts.Box("Frame Back", t, new Vector3(0, 0.022f, -0.07f), new Vector3(Size - 0.02f, 0.006f, 0.02f), Parts.Lit(new Color(0.2f, 0.2f, 0.22f)));

        for (int i = 0; i < Cables.Length; i++)
        {
            var (name, color) = Cables[i];
            var material = Parts.Lit(color);
            var position = new Vector3(CableX[i], 0.03f, 0);
            Parts.Box(name, t, position, new Vector3(CableThickness, CableThickness, CableLength), material, collider: true);

            // The cut twin: two stubs with a gap, at the same pivot so a shuffle moves both together.
            var cut = Parts.Node(name + " Cut", t, position);
            float stub = CableLength * 0.36f;
            Parts.Box("Stub A", cut.Transform, new Vector3(0, 0, (CableLength - stub) / 2f), new Vector3(CableThickness, CableThickness, stub), material, collider: true);
            Parts.Box("Stub B", cut.Transform, new Vector3(0, -0.004f, -(CableLength - stub) / 2f), new Vector3(CableThickness, CableThickness, stub), material, collider: true);
            cut.SetActive(false);
        }

        // The bulb and the lamp sit on the front frame, nearest the Deaf player's seat and beside the
        // cables' ends: behind the cables they were half hidden. The taller bulb goes on the side the
        // seat looks away from, where it stands before no cable.
        module.Lightbulb = Modules.ModuleParts.Lightbulb(t, "Lightbulb", new Vector3(0.077f, 0.036f, 0.078f));
        Modules.ModuleParts.StepLamps(module, t, new Vector3(-0.082f, Modules.ModuleParts.LampY, 0.078f));
        return root;
    }
}

using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Mission;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Content.Modules;

/// <summary>
/// The symbol module: a knob in the middle, ten symbol tiles (hidden until shown around the knob),
/// three buttons marked with one, two and three pips, and four step lamps.
/// </summary>
public static class SymbolModuleTemplate
{
    public const string Path = "Symbol Module";
    public const int Steps = 4;
    const float PlateSize = 0.2f;
    const float Tile = 0.024f;

    static readonly Vector3[] ButtonPlaces =
    [
        new(0.044f, 0.028f, 0.044f),
        new(-0.044f, 0.028f, 0.044f),
        new(-0.044f, 0.028f, -0.044f),
    ];

    public static GameObject Build(ResourceRegistry resources)
    {
        var (root, module) = ModuleParts.Root<BombSymbolModule>(resources, Path, AudioResources.SymbolModuleSounds, Steps);

        var t = root.Transform;
        Parts.Box("Plate", t, new Vector3(0, 0.01f, 0), new Vector3(PlateSize, 0.02f, PlateSize), Parts.Lit(ModuleParts.PlateColor));

        var knob = Parts.Cylinder("Knob", t, new Vector3(0, 0.032f, 0), 0.022f, 0.022f, Parts.Lit(new Color(0.2f, 0.2f, 0.22f)));
        Colliders.AddBox(knob, new Vector3(0.044f, 0.022f, 0.044f));
        Parts.Box("Pointer", knob.Transform, new Vector3(0, 0.0115f, 0.012f), new Vector3(0.004f, 0.002f, 0.018f), Parts.Unlit(new Color(0.95f, 0.95f, 0.9f)));
        module.Knob = knob.Transform;

        var ink = Parts.Unlit(new Color(0.08f, 0.08f, 0.1f));
        var tileMaterial = Parts.Lit(new Color(0.92f, 0.9f, 0.82f));
        for (int i = 0; i < SymbolRules.SymbolNames.Length; i++)
        {
            var symbol = Parts.Box("Symbol " + SymbolRules.SymbolNames[i], t, new Vector3(0, 0.022f, 0), new Vector3(Tile, 0.004f, Tile), tileMaterial);
            DrawSymbol(i, symbol.Transform, ink);
            // Drawn with its top at +z, which faces the Deaf player's seat: turned half round it reads as in the manual.
            symbol.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            symbol.SetActive(false);
            module.PossibleSymbols.Add(symbol);
        }

        var buttonMaterial = Parts.Lit(new Color(0.6f, 0.2f, 0.18f));
        var pipMaterial = Parts.Unlit(new Color(0.95f, 0.95f, 0.95f));
        for (int i = 0; i < ButtonPlaces.Length; i++)
        {
            var button = Parts.Box("Button " + (i + 1), t, ButtonPlaces[i], new Vector3(0.026f, 0.01f, 0.026f), buttonMaterial, collider: true);
            for (int p = 0; p <= i; p++)
                Parts.Box("Pip", button.Transform, new Vector3(-0.007f * i + 0.014f * p, 0.0055f, 0), new Vector3(0.004f, 0.002f, 0.004f), pipMaterial);
            module.Buttons.Add(button.Transform);
        }

        ModuleParts.StepLamps(module, t,
            new Vector3(0.036f, 0.026f, -0.036f), new Vector3(0.052f, 0.026f, -0.036f),
            new Vector3(0.036f, 0.026f, -0.052f), new Vector3(0.052f, 0.026f, -0.052f));
        return root;
    }

    /// <summary>Each symbol's marks, drawn in ink on its tile, in the rule table's row order.</summary>
    static void DrawSymbol(int row, Transform tile, Material ink)
    {
        const float y = 0.0025f, w = 0.004f, l = 0.016f;
        void Mark(float x, float z, float sx, float sz) => Parts.Box("Mark", tile, new Vector3(x, y, z), new Vector3(sx, 0.001f, sz), ink);
        void Spot(float x, float z, float r) => Parts.Cylinder("Spot", tile, new Vector3(x, y, z), r, 0.001f, ink);
        switch (row)
        {
            case 0: Spot(0, 0, 0.004f); break;
            case 1: Mark(0, 0, l, w); break;
            case 2: Mark(0, 0, l, w); Mark(0, 0, w, l); break;
            case 3:
                Mark(0, 0, l, w);
                Mark(0, 0, w, l);
                tile.GetChild(tile.ChildCount - 1).LocalEulerAngles = new Vector3(0, 45, 0);
                tile.GetChild(tile.ChildCount - 2).LocalEulerAngles = new Vector3(0, 45, 0);
                break;
            case 4: Mark(0, 0.006f, l, w); Mark(0, -0.002f, w, 0.012f); break;
            case 5: Mark(-0.006f, 0, w, l); Mark(0, -0.006f, l, w); break;
            case 6: Spot(-0.005f, 0, 0.003f); Spot(0.005f, 0, 0.003f); break;
            case 7: Spot(0, 0.005f, 0.003f); Spot(-0.005f, -0.004f, 0.003f); Spot(0.005f, -0.004f, 0.003f); break;
            case 8: Mark(0, 0.006f, l, w); Mark(-0.006f, -0.002f, w, 0.012f); Mark(0.006f, -0.002f, w, 0.012f); break;
            default: Spot(0, 0, 0.007f); break;
        }
    }
}

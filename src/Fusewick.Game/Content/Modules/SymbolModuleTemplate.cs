using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Mission;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Graphics;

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
    const float PlateTop = 0.02f;
    /// <summary>The tile's side: big enough that its ink reads from the Deaf player's seat at full zoom.</summary>
    public const float Tile = 0.042f;
    const float TileThickness = 0.004f;
    /// <summary>
    /// How far the tiles lean back from standing upright, facing the Deaf player's seat at the module's +z:
    /// low enough that a module's back tile hides little of the front tile of the module behind it.
    /// </summary>
    const float TileLean = 52f;
    /// <summary>The frame lies on the tile's margin, inside its edges, so it stands no higher than the tile.</summary>
    const float FrameWidth = 0.0045f;
    /// <summary>A deep orange: the bright one stood out from the tile's cream face by less than 2:1.</summary>
    public static readonly Color FrameColor = new(0.72f, 0.13f, 0f);

    /// <summary>A pip's side, and the pips' spacing in a row: more than a pip's width of space between two, so two are not taken for three.</summary>
    public const float PipSize = 0.0035f;
    public const float PipSpacing = 0.0125f;

    [ProcessWide("a constant layout table")]
    static readonly Vector3[] ButtonPlaces =
    [
        new(0.058f, 0.028f, -0.058f),
        new(-0.058f, 0.028f, -0.058f),
        new(-0.058f, 0.028f, 0.058f),
    ];

    public static GameObject Build(ResourceRegistry resources)
    {
        var (root, module) = ModuleParts.Root<BombSymbolModule>(resources, Path, AudioResources.SymbolModuleSounds, Steps);

        var t = root.Transform;
        Parts.Box("Plate", t, new Vector3(0, PlateTop / 2f, 0), new Vector3(PlateSize, PlateTop, PlateSize), Parts.Lit(ModuleParts.PlateColor));

        // Low, so the tile beyond it stands clear of it from the Deaf player's seat.
        var knob = Parts.Cylinder("Knob", t, new Vector3(0, 0.026f, 0), 0.022f, 0.012f, Parts.Lit(new Color(0.2f, 0.2f, 0.22f)));
        Colliders.AddBox(knob, new Vector3(0.044f, 0.012f, 0.044f));
        Parts.Box("Pointer", knob.Transform, new Vector3(0, 0.0065f, 0.012f), new Vector3(0.004f, 0.002f, 0.018f), Parts.Unlit(new Color(0.95f, 0.95f, 0.9f)));
        module.Knob = knob.Transform;

        var ink = Parts.Unlit(new Color(0.06f, 0.06f, 0.08f));
        // Unlit, so a tile's face reads the same whichever way the room's light falls on it.
        var tileMaterial = Parts.Unlit(new Color(0.95f, 0.93f, 0.85f));
        var frameMaterial = Parts.Unlit(FrameColor);
        for (int i = 0; i < SymbolRules.SymbolNames.Length; i++)
        {
            // The symbol object is only its place on the circle; its first child is the tile the module stands on the plate.
            var symbol = Parts.Node("Symbol " + SymbolRules.SymbolNames[i], t, new Vector3(0, 0.022f, 0));
            var tile = StandingTile(symbol.Transform, tileMaterial);
            DrawSymbol(i, tile, ink);
            ChosenFrame(tile, frameMaterial);
            symbol.SetActive(false);
            module.PossibleSymbols.Add(symbol);
        }

        var buttonMaterial = Parts.Lit(new Color(0.6f, 0.2f, 0.18f));
        var pipMaterial = Parts.Unlit(new Color(0.98f, 0.98f, 0.98f));
        for (int i = 0; i < ButtonPlaces.Length; i++)
        {
            var button = Parts.Box("Button " + (i + 1), t, ButtonPlaces[i], new Vector3(0.036f, 0.012f, 0.036f), buttonMaterial, collider: true);
            for (int p = 0; p <= i; p++)
                // Raised enough that the Blind player makes them out too: the pips are how the others name a button.
                Parts.Box("Pip", button.Transform, new Vector3(PipSpacing * (p - i / 2f), 0.0075f, 0), new Vector3(PipSize, 0.004f, PipSize), pipMaterial);
            module.Buttons.Add(button.Transform);
        }

        // Along the edge nearest the Deaf player's seat, where no tile hides them, two each side of the front tile.
        ModuleParts.StepLamps(module, t,
            new Vector3(0.088f, ModuleParts.LampY, 0.088f), new Vector3(0.058f, ModuleParts.LampY, 0.088f),
            new Vector3(-0.054f, ModuleParts.LampY, 0.088f), new Vector3(-0.084f, ModuleParts.LampY, 0.088f));
        return root;
    }

    /// <summary>
    /// A tile standing on the plate, leaning back a little so that its face looks towards the Deaf
    /// player's seat; its marks are drawn on its face, top up as seen from there.
    /// </summary>
    static Transform StandingTile(Transform symbol, Material material)
    {
        float lean = TileLean * MathF.PI / 180f;
        // Its lower edge rests on the plate: the symbol's place is 0.002 above the plate top.
        float lift = PlateTop - 0.022f + Tile / 2f * MathF.Cos(lean) + TileThickness / 2f * MathF.Sin(lean);
        var tile = Parts.Box("Tile", symbol, new Vector3(0, lift, 0), new Vector3(Tile, TileThickness, Tile), material);
        // Drawn flat with its top at +z; turned half round and stood up, that top is up and the face looks to +z.
        tile.Transform.LocalEulerAngles = new Vector3(-(90f - TileLean), 180f, 0f);
        return tile.Transform;
    }

    /// <summary>The lit frame round the chosen symbol's tile; the module shows it on one tile at a time.</summary>
    static void ChosenFrame(Transform tile, Material material)
    {
        var frame = Parts.Node(BombSymbolModule.ChosenFrameName, tile, Vector3.Zero);
        frame.AddComponent<SightedMark>();
        float y = TileThickness / 2f + 0.0005f, edge = (Tile - FrameWidth) / 2f, inner = Tile - 2f * FrameWidth;
        Parts.Box("Top", frame.Transform, new Vector3(0, y, edge), new Vector3(Tile, 0.001f, FrameWidth), material);
        Parts.Box("Bottom", frame.Transform, new Vector3(0, y, -edge), new Vector3(Tile, 0.001f, FrameWidth), material);
        Parts.Box("Left", frame.Transform, new Vector3(-edge, y, 0), new Vector3(FrameWidth, 0.001f, inner), material);
        Parts.Box("Right", frame.Transform, new Vector3(edge, y, 0), new Vector3(FrameWidth, 0.001f, inner), material);
        frame.SetActive(false);
    }

    /// <summary>Each symbol's strokes, drawn in ink on its tile's face as the manual prints them.</summary>
    static void DrawSymbol(int row, Transform tile, Material material)
    {
        var ink = Parts.Node("Ink", tile, Vector3.Zero);
        // The ink is what the Deaf player reads out; the Blind player must not make it out.
        ink.AddComponent<SightedMark>();
        float unit = Tile / SymbolRules.TileUnits, half = SymbolRules.TileUnits / 2f, y = TileThickness / 2f + 0.0005f;
        foreach (var stroke in SymbolRules.Strokes[row])
        {
            var centre = new Vector3((stroke.X + stroke.W / 2f - half) * unit, y, (half - stroke.Y - stroke.H / 2f) * unit);
            var mark = Parts.Box("Stroke", ink.Transform, centre, new Vector3(stroke.W * unit, 0.001f, stroke.H * unit), material);
            mark.Transform.LocalEulerAngles = new Vector3(0f, stroke.Turn, 0f);
        }
    }
}

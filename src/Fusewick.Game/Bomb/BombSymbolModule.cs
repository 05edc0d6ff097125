using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>
/// A knob, four symbols shown around it out of ten, and three buttons shuffled once: the server
/// secretly picks one shown symbol, and the button to press follows from that symbol and the step
/// (<see cref="SymbolRules"/>). Every right press shows four new symbols with a new secret pick.
/// </summary>
public class BombSymbolModule : BombModule, IBlindHighlightProvider, IRadarHintProvider
{
    RemoteCall<(int Button, Vector3 Position)> positionButton = null!;
    RemoteCall<(int Symbol, float Angle)> spawnSymbol = null!;
    RemoteCall destroySymbols = null!;
    RemoteCall<int> checkInteraction = null!;
    RemoteCall turnSpinnyThing = null!;
    RemoteCall tryRotateKnob = null!;
    RemoteCall<int> markChosenSymbol = null!;

    public const float SymbolRadius = 0.1f;
    public const float SymbolDrop = 0.004f;
    /// <summary>How far from the knob a symbol's tile stands: inside the circle, so that it sits on the plate.</summary>
    public const float TileSlotRadius = 0.072f;
    /// <summary>The child of a symbol's tile that frames it while it is the chosen one.</summary>
    public const string ChosenFrameName = "Chosen Frame";
    [ProcessWide("a constant table")]
    static readonly string[] LedNames = ["Module LED_1", "Module LED_2", "Module LED_3", "Module LED_4"];

    public Transform? Knob;
    public List<GameObject> PossibleSymbols = new();
    /// <summary>
    /// Rows follow the order of PossibleSymbols and columns the step. Each row is cloned, so
    /// changing one module's table leaves SymbolRules.Table and other modules alone.
    /// </summary>
    public int[][] SymbolInfoTable = SymbolRules.Table.Select(row => (int[])row.Clone()).ToArray();
    public List<Transform> Buttons = new();
    /// <summary>
    /// Entry i is the old place that button i moves to, not the button standing at place i.
    /// </summary>
    public int[] buttonsIndexes = [0, 1, 2];
    public int knobCurrentDirection;
    /// <summary>
    /// A position in SpawnedSymbols, not a row of the table. In this class only ChooseSymbol sets
    /// it, so a peer that never chooses keeps -1.
    /// </summary>
    public int symbolChosenIndex = -1;
    /// <summary>
    /// Holds the same objects as PossibleSymbols, which is why IndexOf can find their rows again.
    /// </summary>
    public List<GameObject> SpawnedSymbols = new();

    protected override void DeclareModuleCalls()
    {
        positionButton = Declare<(int Button, Vector3 Position)>(2284971095, RpcTarget.Everyone, (p, sender) =>
        {
            if (!FromServer(sender)) return;
            var (i, pos) = p;
            if (i >= 0 && i < Buttons.Count && Buttons[i] != null && float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z))
                Buttons[i].Position = pos;
        });
        spawnSymbol = Declare<(int Symbol, float Angle)>(1623813989, RpcTarget.Everyone, (p, sender) =>
        {
            if (!FromServer(sender)) return;
            if (p.Symbol >= 0 && p.Symbol < PossibleSymbols.Count && float.IsFinite(p.Angle)) PlaceSymbol(p.Symbol, p.Angle);
        });
        destroySymbols = Declare(2231387723, RpcTarget.Everyone, sender =>
        {
            if (FromServer(sender)) DestorySymbols();
        });
        checkInteraction = Declare<int>(227679501, RpcTarget.Server, (b, sender) =>
        {
            if (b >= 0 && b < Buttons.Count && SenderMayOperate(sender, "symbol press")) CheckInteraction(b);
        });
        turnSpinnyThing = Declare(2539842187, RpcTarget.Everyone, sender =>
        {
            if (SenderMayOperate(sender, "knob turn")) TurnSpinnyThing();
        });
        tryRotateKnob = Declare(2344538759, RpcTarget.Server, _ => { });
        markChosenSymbol = Declare<int>(1717490080, RpcTarget.Everyone, (row, sender) =>
        {
            if (FromServer(sender) && row >= -1 && row < PossibleSymbols.Count) MarkChosenSymbol(row);
        });
    }

    public override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();
        // All peers repair their lamps, but only the server goes on to set the puzzle.
        // GenerateSymbols must come before ChooseSymbol, which looks its pick up in the new list.
        EnsureSymbolSetup();
        if (!IsServer) return;
        ShuffleButtons();
        GenerateSymbols();
        ChooseSymbol();
    }

    /// <summary>The secret choice, and the frame that shows the sighted roles which symbol it is.</summary>
    void ChooseSymbol()
    {
        // The upper bound is exclusive, so the pick is 0 to 3, one for each shown symbol. If none
        // could be shown, ChosenRow gives -1 and no tile is framed.
        symbolChosenIndex = Random.Next(0, 4);
        MarkChosenSymbolClientRpc(ChosenRow());
    }

    public void PositionButtonClientRpc(int i, Vector3 pos) => positionButton.Send((i, pos));
    public void SpawnSymbolClientRpc(int index, float angle) => spawnSymbol.Send((index, angle));
    public void DestorySymbolsClientRpc() => destroySymbols.Send();
    public void CheckInteractionServerRpc(int buttonIndex) => checkInteraction.Send(buttonIndex);
    public void TurnSpinnyThingRpc() => turnSpinnyThing.Send();
    public void TryRotateKnobServerRpc() => tryRotateKnob.Send();
    public void MarkChosenSymbolClientRpc(int row) => markChosenSymbol.Send(row);

    /// <summary>The buttons keep their table indexes; only their places change, once.</summary>
    void ShuffleButtons()
    {
        if (Buttons.Count < SymbolRules.ButtonCount) return;
        var places = new Vector3[SymbolRules.ButtonCount];
        // All places are noted before the first button moves; reading them during the moves could
        // pick up a place already changed.
        for (int i = 0; i < places.Length; i++) places[i] = Buttons[i] != null ? Buttons[i].Position : Vector3.Zero;
        buttonsIndexes.Shuffle(Random);
        // With buttonsIndexes 2, 0, 1, button 0 goes to old place 2, button 1 to place 0 and
        // button 2 to place 1. A press still reports the index in Buttons, so the answer table
        // holds wherever a button stands.
        for (int i = 0; i < places.Length; i++) PositionButtonClientRpc(i, places[buttonsIndexes[i]]);
    }

    void GenerateSymbols()
    {
        if (PossibleSymbols.Count < SymbolRules.ShownSymbols)
        {
            Log.Warning($"[BombSymbolModule] Only {PossibleSymbols.Count} symbols to show four of; none shown.");
            // The list is emptied so that ChosenRow finds no row for a pick left from an earlier
            // round.
            SpawnedSymbols = new List<GameObject>();
            return;
        }
        SpawnedSymbols = PossibleSymbols.PickCombination(SymbolRules.ShownSymbols, Random);
        // The factor turns degrees into radians, so the four symbols stand at 90, 180, 270 and 360
        // degrees around the knob.
        for (int i = 0; i < SpawnedSymbols.Count; i++)
            SpawnSymbolClientRpc(PossibleSymbols.IndexOf(SpawnedSymbols[i]), (i + 1) * 0.017453292f * 90f);
    }

    void PlaceSymbol(int index, float angle)
    {
        var symbol = PossibleSymbols[index];
        if (symbol == null) return;
        symbol.SetActive(true);
        var knob = Knob != null ? Knob.Position : Transform.Position;
        // At 90 degrees the symbol stands 0.1 along world z from the knob and 0.01 below it.
        // Without a knob the module's own position is the centre.
        symbol.Transform.Position = new Vector3(knob.X + SymbolRadius * MathF.Cos(angle), knob.Y - SymbolDrop, knob.Z + SymbolRadius * MathF.Sin(angle));
        StandTile(symbol.Transform);
    }

    /// <summary>
    /// The circle's places follow the world's axes, which the module's own axes leave once the bomb
    /// has turned on its table: the tile stands in the plate's slot nearest its place, always the same
    /// four slots between the buttons, facing the Deaf player's seat.
    /// </summary>
    void StandTile(Transform symbol)
    {
        if (symbol.ChildCount == 0) return;
        var tile = symbol.GetChild(0);
        var knobLocal = Knob != null ? Transform.InverseTransformPoint(Knob.Position) : Vector3.Zero;
        var offset = Transform.InverseTransformPoint(symbol.Position) - knobLocal;
        // A pose from the server can overflow the module's axes: then there is no slot to stand the tile in.
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Z)) return;
        var slot = MathF.Abs(offset.X) >= MathF.Abs(offset.Z) ? new Vector3(MathF.Sign(offset.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(offset.Z));
        var place = Transform.TransformPoint(knobLocal + slot * TileSlotRadius);
        tile.Position = new Vector3(place.X, tile.Position.Y, place.Z);
    }

    /// <summary>Frames the tile of the symbol in row <paramref name="row"/> of the list and no other; -1 frames none.</summary>
    void MarkChosenSymbol(int row)
    {
        // Hidden symbols are visited too, so a frame left on from an earlier round does not come
        // back when that symbol is shown again.
        for (int i = 0; i < PossibleSymbols.Count; i++)
            if (ChosenFrame(PossibleSymbols[i]) is { } frame) frame.SetActive(i == row);
    }

    /// <summary>
    /// The tile is the symbol's first child and the frame is looked up under it. A symbol without a
    /// tile or frame gives null and is skipped by the callers.
    /// </summary>
    static GameObject? ChosenFrame(GameObject? symbol)
    {
        if (symbol == null || symbol.Transform.ChildCount == 0) return null;
        return symbol.Transform.GetChild(0).Find(ChosenFrameName)?.GameObject;
    }

    /// <summary>The symbol whose tile the frame is on now, or none; what the Deaf player sees.</summary>
    public GameObject? FramedSymbol => PossibleSymbols.FirstOrDefault(s => s != null && s.ActiveInHierarchy && ChosenFrame(s) is { ActiveSelf: true });

    /// <summary>
    /// The symbols are only hidden, not removed: the list must keep them, since later rounds draw
    /// from it and PlaceSymbol switches them on again.
    /// </summary>
    void DestorySymbols()
    {
        foreach (var symbol in PossibleSymbols)
            if (symbol != null) symbol.SetActive(false);
    }

    public override void InteractionStarted(RaycastHit hit)
    {
        var target = hit.Transform;
        if (Knob != null && target == Knob)
        {
            if (SinglePlayerMode.Enabled) TurnSpinnyThing();
            else
            {
                TurnSpinnyThingRpc();
                TryRotateKnobServerRpc();
            }
        }
        // IndexOf gives -1 for anything that is not a button, the knob included, and such a hit
        // ends here.
        int buttonIndex = Buttons.IndexOf(target);
        if (buttonIndex < 0) return;
        if (SinglePlayerMode.Enabled) CheckInteraction(buttonIndex);
        else CheckInteractionServerRpc(buttonIndex);
    }

    void TurnSpinnyThing()
    {
        // Counts quarter turns and wraps: 3 goes back to 0, so the knob steps from 270 degrees to
        // 0.
        knobCurrentDirection = (knobCurrentDirection + 1) % 4;
        if (Knob != null) Knob.LocalEulerAngles = new Vector3(0f, 90f * knobCurrentDirection, 0f);
    }

    /// <summary>
    /// If the picked symbol is the eighth in PossibleSymbols, the result is 7, whichever of the
    /// four places it stands in. A pick outside the list gives -1.
    /// </summary>
    int ChosenRow() =>
        symbolChosenIndex >= 0 && symbolChosenIndex < SpawnedSymbols.Count ? PossibleSymbols.IndexOf(SpawnedSymbols[symbolChosenIndex]) : -1;

    void CheckInteraction(int buttonIndex)
    {
        int row = ChosenRow();
        // Limited before the cast, so a very large step cannot wrap to a negative column.
        int step = (int)Math.Min(Step, int.MaxValue);
        bool known = SymbolRules.TryGetButton(row, step, out var expected);
        // SymbolRules only decides whether this row and step have an answer; the answer itself
        // comes from this module's table, so a changed table counts. Without an answer, any button
        // is a failure.
        if (known) expected = SymbolInfoTable[row][step];
        Log.Info(row.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info(expected.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (known && buttonIndex == expected)
        {
            StepSuccess();
            if (SinglePlayerMode.Enabled) DestorySymbols();
            else DestorySymbolsClientRpc();
            // The old symbols are hidden before the new ones are placed, since DestorySymbols
            // switches all of them off and would hide a new one too.
            GenerateSymbols();
            ChooseSymbol();
        }
        else StepFail();
    }

    /// <summary>Rebuilds the step lamps and their materials from the model when the template lacks them.</summary>
    void EnsureSymbolSetup()
    {
        // Only what is missing gets rebuilt, so calling this again costs little and replaces
        // nothing already set. A lamp name not found in the model leaves a null entry in the
        // array.
        if (StepLeds is null || StepLeds.Length == 0)
        {
            StepLeds = LedNames.Select(n => FindByName(Transform, n)).ToArray()!;
            Log.Info("[BombSymbolModule] Rebuilt missing StepLeds from child object names.");
        }
        if (LedWhiteMaterial is not null && LedGreenMaterial is not null) return;
        var first = FindByName(Transform, LedNames[0]);
        if (first == null || first.ChildCount == 0) return;
        // The first lamp's first child lends its material as the pattern for both colours; without
        // it the materials stay as they were.
        var source = first.GetChild(0).GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
        if (source is null) return;
        LedWhiteMaterial ??= Tinted(source, Color.White);
        LedGreenMaterial ??= Tinted(source, new Color(0f, 1f, 0f, 1f));
        Log.Info("[BombSymbolModule] Rebuilt missing LED materials from existing child renderer material.");
    }

    static Material Tinted(Material source, Color tint)
    {
        var copy = new Material(source);
        foreach (var property in new[] { ShaderNames.Color, ShaderNames.BaseColor, ShaderNames.EmissionColor })
            if (copy.HasProperty(property)) copy.SetColor(property, tint);
        return copy;
    }

    static Transform? FindByName(Transform root, string name)
    {
        // Searches depth first, starting with the root itself, and returns the first match; null
        // means that no object below has the name.
        if (root.GameObject.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindByName(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The lamps again, after repairing them if the model lost them.</summary>
    public new void RefreshRoleDependentVisuals()
    {
        // This method hides the base one rather than overriding it, so a call through a BombModule
        // reference does not come here. The repair comes first so that UpdateStepLeds finds the
        // rebuilt lamps.
        EnsureSymbolSetup();
        UpdateStepLeds();
    }

    /// <summary>
    /// A pressed button does not stay white: white hides its pips, and the pips are how the others
    /// name the button the Blind player must press next.
    /// </summary>
    public bool TryCollectBlindHighlightRenderers(Transform hitTransform, bool persistent, List<MeshRenderer> renderers) =>
        !persistent && (BlindHighlightUtility.TryAddMatchingTransform(hitTransform, Knob, renderers)
        || BlindHighlightUtility.TryAddMatchingTransform(hitTransform, Buttons, renderers));

    public bool TryGetRadarHintTargets(List<Transform> targets)
    {
        // A peer that has made no pick still holds -1 and is turned away here, so a hint comes
        // only from where ChooseSymbol has run.
        if (targets is null || !Active || SpawnedSymbols is null || symbolChosenIndex < 0 || symbolChosenIndex >= SpawnedSymbols.Count)
        {
            Radar($"Rejected active={Active} targetsNull={targets is null} spawned={RadarHintDebug.Count(SpawnedSymbols)} symbolChosenIndex={symbolChosenIndex} step={Step} buttons={RadarHintDebug.Count(Buttons)}");
            return false;
        }
        var chosen = SpawnedSymbols[symbolChosenIndex];
        int row = PossibleSymbols.IndexOf(chosen);
        int step = (int)Math.Min(Step, int.MaxValue);
        // The row and step are checked against this module's table before it is read: in a row of
        // three entries, step 3 is already a miss.
        if (row < 0 || row >= SymbolInfoTable.Length || step >= SymbolInfoTable[row].Length)
        {
            Radar($"Answer table miss symbolIndex={row} stepIndex={step} chosenSymbol={RadarHintDebug.Name(chosen)} possibleSymbols={PossibleSymbols.Count} tableRows={SymbolInfoTable.Length}");
            return false;
        }
        int expected = SymbolInfoTable[row][step];
        if (expected >= 0 && expected < Buttons.Count && Buttons[expected] != null)
        {
            // At most one target is added, the button CheckInteraction would accept now, and true
            // is returned only in that case; what the list already held stays.
            targets.Add(Buttons[expected]);
            Radar($"Answer symbolIndex={row} chosenSymbol={RadarHintDebug.Name(chosen)} stepIndex={step} buttonIndex={expected} target={Transform.PathOf(Buttons[expected])}");
            return true;
        }
        Radar($"Answer button missing symbolIndex={row} stepIndex={step} buttonIndex={expected} buttons={Buttons.Count}");
        return false;
    }

    void Radar(string text) => RadarHintDebug.Log(this, "Symbol", text);
}

/*
 * Runs the cable puzzle from set-up to judgement. On spawn the server draws the cable count and
 * the light, then sends calls that shuffle the cables, share the light and, when only three are to
 * show, hide one. A player's hit goes to InteractionStarted, which finds the pair and either cuts
 * and checks directly or sends both steps as calls. Check then compares the cut colour with the
 * answer CableRules gives for LightbulbColor and CableCount. EnsurePairs must have filled Cables
 * before the array is walked, and a cable is identified by CablePair.index because its slot can
 * change.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>
/// Three or four coloured cables and a coloured light: the Blind player cuts one, and the right
/// colour follows from the light and the number of cables shown (<see cref="CableRules"/>).
/// </summary>
public partial class BombCableModule : BombModule, IBlindHighlightProvider, IRadarHintProvider
{
    /// <summary>
    /// DeclareModuleCalls assigns these calls; sending one before it has run would hit a null
    /// reference.
    /// </summary>
    RemoteCall shuffleCables = null!;
    RemoteCall<int[]?> shuffleCablesSync = null!;
    RemoteCall<Color> lightSync = null!;
    RemoteCall<CableColor> excessCable = null!;
    RemoteCall<CableColor> check = null!;
    RemoteCall<int> cutCableSync = null!;

    /// <summary>One cable: its number in the unshuffled order, its colour, its uncut and cut objects.</summary>
    public sealed class CablePair
    {
        /// <summary>
        /// Row in CableNames, given by EnsurePairs and untouched by shuffling, so peers can name a
        /// cable by it even when their arrays are in different orders.
        /// </summary>
        public int index;
        public CableColor color;
        public Transform? normal;
        public Transform? cut;

        public bool Equals(CablePair? other) => other is not null && other.index == index;
        /// <summary>
        /// A hit on a child object counts as a hit on the cable, and a missing uncut part matches
        /// nothing.
        /// </summary>
        public bool Is(Transform? t) => t != null && normal != null && (t == normal || t.IsChildOf(normal));
        public bool IsAnyPart(Transform? t) => Is(t) || (t != null && cut != null && (t == cut || t.IsChildOf(cut)));
        /// <summary>
        /// Moving, hiding and cutting skip a pair when this is false, because they use both parts
        /// without further null checks.
        /// </summary>
        public bool HasBothParts => normal != null && cut != null;

        /// <summary>
        /// Prefers an active cut part, then an active uncut one. With neither active it still
        /// returns whichever part exists, so a result that is not null does not prove the cable can
        /// be seen; TryGetRadarHintTargets tests that again.
        /// </summary>
        public Transform? GetVisibleTransform()
        {
            if (cut != null && cut.GameObject.ActiveInHierarchy) return cut;
            if (normal != null && normal.GameObject.ActiveInHierarchy) return normal;
            return cut != null ? cut : normal;
        }
    }

    /// <summary>
    /// Row order matters, since the row number becomes CablePair.index and travels between peers.
    /// The names must equal those of the child objects, apart from spaces at the ends, or the pair
    /// lacks that part.
    /// </summary>
    [ProcessWide("a constant table")]
    static readonly (CableColor color, string normal, string cut)[] CableNames =
    [
        (CableColor.RED, "Red Cable", "Red Cable Cut"),
        (CableColor.BLUE, "Blue Cable", "Blue Cable Cut"),
        (CableColor.GREEN, "Green Cable", "Green Cable Cut"),
        (CableColor.YELLOW, "Yellow Cable", "Yellow Cable Cut"),
    ];

    public Transform? Lightbulb;
    public Color LightbulbColor;
    /// <summary>
    /// Starts in CableNames order. ShuffleCables reorders it on the server, while ApplyCableOrder
    /// moves the objects and leaves the array as it is.
    /// </summary>
    public CablePair[] Cables = [];
    public int CableCount;
    public List<System.Numerics.Vector3> CablePositions = new();

    /// <summary>
    /// Ties each call to a handler that tests the sender before it changes the module. Set-up calls
    /// must come from the server, whereas check and cutCableSync ask SenderMayOperate because they
    /// carry a player's action.
    /// </summary>
    protected override void DeclareModuleCalls()
    {
        // Only the server's own set-up may reorder the cables.
        shuffleCables = Declare(4026405525, RpcTarget.Server, sender =>
        {
            if (FromServer(sender, "a cable shuffle")) ShuffleCables();
        });
        shuffleCablesSync = Declare(1305582483, RpcTarget.NotServer, (order, sender) =>
        {
            if (FromServer(sender)) ApplyCableOrder(order);
        }, NetworkCodec.Int32Array(maxCount: 16));
        lightSync = Declare<Color>(3546069240, RpcTarget.Everyone, (color, sender) =>
        {
            if (FromServer(sender) && ModuleColors.IsFinite(color)) ApplyLight(color);
        });
        excessCable = Declare<CableColor>(630869669, RpcTarget.Everyone, (color, sender) =>
        {
            // An enum variable can hold a number that has no name, so the colour is tested before
            // use.
            if (FromServer(sender) && CableRules.IsDefined(color)) HideCable(color);
        });
        check = Declare<CableColor>(1405973690, RpcTarget.Server, (color, sender) =>
        {
            if (CableRules.IsDefined(color) && SenderMayOperate(sender, "cable check")) Check(color);
        });
        cutCableSync = Declare<int>(647029408, RpcTarget.Everyone, (index, sender) =>
        {
            // The index needs no range test here: CutCable compares it with each pair's own index,
            // and an unknown number matches nothing.
            if (SenderMayOperate(sender, "cable cut")) CutCable(index);
        });
    }

    /// <summary>
    /// Each peer builds its pairs, but only the server draws the puzzle. Count and light are stored
    /// before the calls go out, since Check later reads both on the server.
    /// </summary>
    public override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();
        EnsurePairs();
        if (!IsServer) return;
        // The upper bound is exclusive, so this gives 3 or 4. With 4 nothing has to be hidden and
        // the method ends early below.
        CableCount = Random.Next(3, 5);
        LightbulbColor = ModuleColors.LightPalette.PickRandom(Random);
        ShuffleCablesServerRpc();
        LightSyncRpc(LightbulbColor);
        if (CableCount != 3) return;
        var hidden = CableColor.RED;
        if (ModuleColors.Same(LightbulbColor, ModuleColors.Yellow))
        {
            // With a yellow light red is the answer, so another colour goes.
            int v;
            // Draws 0 to 3 again until the result is not 0, which leaves blue, green or yellow to
            // hide.
            do v = Random.Next(0, 4); while (v == (int)CableColor.RED);
            hidden = (CableColor)v;
        }
        ExcessCableClientRpc(hidden);
    }

    /// <summary>
    /// Builds the pairs once. The early return also protects the shuffled order, which a rebuild
    /// would set back to CableNames order.
    /// </summary>
    void EnsurePairs()
    {
        if (Cables is { Length: > 0 }) return;
        var pairs = new CablePair[CableNames.Length];
        for (int i = 0; i < CableNames.Length; i++)
        {
            var (color, normalName, cutName) = CableNames[i];
            var normal = FindByName(Transform, normalName);
            var cut = FindByName(Transform, cutName);
            // A pair with a missing part is still stored, so that slot i keeps index i; the
            // HasBothParts tests pass over it later.
            if (normal is null || cut is null)
                Log.Warning($"[BombCableModule] Missing cable child for {normalName} / {cutName}.");
            pairs[i] = new CablePair { index = i, color = color, normal = normal, cut = cut };
        }
        Cables = pairs;
        Log.Info("[BombCableModule] Rebuilt missing cable pairs from child object names.");
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first object whose
    /// trimmed name matches exactly, or null.
    /// </summary>
    static Transform? FindByName(Transform root, string name)
    {
        if (root.GameObject.Name.Trim() == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindByName(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Reads the places from the uncut parts in slot order, so it has to run before anything moves.
    /// A pair without an uncut part adds no entry, so the list can be shorter than Cables, and the
    /// loops that use it test both lengths.
    /// </summary>
    void RecordPositions()
    {
        CablePositions.Clear();
        foreach (var pair in Cables)
            if (pair.normal != null) CablePositions.Add(pair.normal.Position);
    }

    /// <summary>
    /// Records the places, shuffles the array, then puts the cable in slot p at place p. If the
    /// shuffled indices are 2, 0, 3, 1, green moves to the first place, red to the second, and the
    /// same four numbers are sent to the other peers.
    /// </summary>
    void ShuffleCables()
    {
        EnsurePairs();
        RecordPositions();
        Cables.Shuffle(Random);
        for (int p = 0; p < CablePositions.Count && p < Cables.Length; p++)
        {
            var pair = Cables[p];
            if (!pair.HasBothParts) continue;
            pair.normal!.Position = CablePositions[p];
            // The cut part moves along with the uncut one, so that a later cut appears where the
            // cable was.
            pair.cut!.Position = CablePositions[p];
        }
        var order = new int[4];
        for (int p = 0; p < order.Length && p < Cables.Length; p++) order[p] = Cables[p].index;
        ShuffleCablesSyncRpc(order);
    }

    /// <summary>A peer that never shuffled puts the cables where the server's order says.</summary>
    void ApplyCableOrder(int[]? order)
    {
        // The order refers to starting places, so these are recorded before the first cable moves.
        // Cables must still be in CableNames order on this peer, because an entry of the order is
        // used directly as a slot.
        EnsurePairs();
        RecordPositions();
        if (order is null) return;
        for (int p = 0; p < CablePositions.Count && p < order.Length; p++)
        {
            int idx = order[p];
            // A number outside the array skips that one entry; the rest of the order still
            // applies.
            if (idx < 0 || idx >= Cables.Length) continue;
            var pair = Cables[idx];
            if (!pair.HasBothParts) continue;
            pair.normal!.Position = CablePositions[p];
            pair.cut!.Position = CablePositions[p];
        }
    }

    public void LightSyncRpc(Color color) => lightSync.Send(color);

    void ApplyLight(Color color)
    {
        // Stored as well as shown, because the answer is worked out from this field and not from
        // the lamp.
        LightbulbColor = color;
        ModuleLight.ApplyMainColor(Lightbulb, color);
    }

    /// <summary>
    /// The pair stays in Cables with both parts inactive. InteractionStarted then refuses it, and
    /// the radar hint does not offer it.
    /// </summary>
    void HideCable(CableColor color)
    {
        EnsurePairs();
        foreach (var pair in Cables)
        {
            if (pair.color != color || !pair.HasBothParts) continue;
            pair.normal!.GameObject.SetActive(false);
            pair.cut!.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Turns a hit into a cut and a check. The sound plays on this path, not in CutCable, so peers
    /// that only receive the cut do not play it from there.
    /// </summary>
    public override void InteractionStarted(RaycastHit hit)
    {
        EnsurePairs();
        var target = hit.Transform;
        CablePair? chosen = null;
        foreach (var pair in Cables)
            if (pair.Is(target)) chosen = pair;
        // A cut or hidden cable has no uncut part to cut again.
        if (chosen is not null && (chosen.normal == null || !chosen.normal.GameObject.ActiveInHierarchy)) chosen = null;
        if (chosen is null)
        {
            Log.Warning("[BombCableModule] Interaction hit did not match a cable pair: " + Transform.PathOf(target));
            return;
        }
        // Single player calls the methods directly; otherwise the cut goes to everyone and the
        // colour goes to the server for judgement.
        if (SinglePlayerMode.Enabled)
        {
            CutCable(chosen.index);
            Play("Cut");
            Check(chosen.color);
        }
        else
        {
            Play("Cut");
            CutCableSyncRpc(chosen.index);
            CheckRpc(chosen.color);
        }
    }

    /// <summary>Has the server shuffle the cables.</summary>
    public void ShuffleCablesServerRpc() => shuffleCables.Send();

    /// <summary>Shows a cut on every peer.</summary>
    public void CutCableSyncRpc(int index) => cutCableSync.Send(index);

    /// <summary>Asks the server to judge a cut.</summary>
    public void CheckRpc(CableColor color) => check.Send(color);

    /// <summary>Hides both parts of every cable of a colour on every peer.</summary>
    public void ExcessCableClientRpc(CableColor color) => excessCable.Send(color);

    /// <summary>Tells the other peers where each cable went; entry p is the cable now at position p.</summary>
    public void ShuffleCablesSyncRpc(int[]? order) => shuffleCablesSync.Send(order);

    /// <summary>
    /// Looks for the index field and not the array slot, since a shuffled array has them in
    /// different orders. Cutting the same cable again leaves its parts in the same state.
    /// </summary>
    void CutCable(int index)
    {
        EnsurePairs();
        foreach (var pair in Cables)
        {
            if (pair.index != index || !pair.HasBothParts) continue;
            pair.normal!.GameObject.SetActive(false);
            pair.cut!.GameObject.SetActive(true);
            Log.Info($"[BombCableModule] Cut cable index={index}, normal='{Transform.PathOf(pair.normal)}', cut='{Transform.PathOf(pair.cut)}'.");
        }
    }

    /// <summary>
    /// When the rules give no answer, the cut counts as neither a success nor a mistake.
    /// </summary>
    void Check(CableColor color)
    {
        if (!TryGetCorrectCableColor(out var answer)) return;
        if (color == answer) StepSuccess();
        else StepFail();
    }

    /// <summary>
    /// OnNetworkSpawn sets CableCount on the server only, which is why the networked check is
    /// judged there.
    /// </summary>
    public bool TryGetCorrectCableColor(out CableColor color) => CableRules.TryGetAnswer(LightbulbColor, CableCount, out color);

    /// <summary>
    /// The count and light name are filled in even when the result is false; the cable name is then
    /// empty.
    /// </summary>
    public bool TryGetTutorialInfo(out int cableCount, out string lightColorName, out string correctCableColorName)
    {
        cableCount = CableCount;
        lightColorName = CableRules.GetColorName(LightbulbColor);
        correctCableColorName = "";
        if (cableCount <= 0 || lightColorName.Length == 0 || !TryGetCorrectCableColor(out var answer)) return false;
        correctCableColorName = CableRules.GetCableColorName(answer);
        return correctCableColorName.Length > 0;
    }

    public int GetCableCount() => CableCount;
    public Color GetLightbulbColor() => LightbulbColor;
    public string GetLightbulbColorName() => CableRules.GetColorName(LightbulbColor);
    public string GetCorrectCableColorName() => TryGetCorrectCableColor(out var c) ? CableRules.GetCableColorName(c) : "";

    /// <summary>
    /// A persistent highlight takes the part now showing, while a brief one takes the object that
    /// was hit. If the first choice yields no renderers, the visible part is tried. The result
    /// looks at the whole list, so entries already in it count too.
    /// </summary>
    public bool TryCollectBlindHighlightRenderers(Transform hitTransform, bool persistent, List<MeshRenderer> renderers)
    {
        EnsurePairs();
        if (hitTransform == null || Cables is null) return false;
        CablePair? pair = null;
        foreach (var p in Cables)
            if (p.IsAnyPart(hitTransform)) { pair = p; break; }
        if (pair is null) return false;
        var root = persistent ? pair.GetVisibleTransform() : hitTransform;
        if (!BlindHighlightUtility.TryAddRenderersForRoot(root, renderers))
            BlindHighlightUtility.TryAddRenderersForRoot(pair.GetVisibleTransform(), renderers);
        return renderers.Count > 0;
    }

    /// <summary>
    /// Adds at most one target, the visible part of a cable in the answer's colour. False means
    /// that nothing was added.
    /// </summary>
    public bool TryGetRadarHintTargets(List<Transform> targets)
    {
        EnsurePairs();
        if (targets is null || !Active || Cables is null)
        {
            RadarLog($"Rejected active={Active} targetsNull={targets is null} cables={Cables?.Length ?? 0} cableCount={CableCount} light={RadarHintDebug.ColorName(LightbulbColor)}");
            return false;
        }
        if (!TryGetCorrectCableColor(out var answer))
        {
            RadarLog($"No answer for light={RadarHintDebug.ColorName(LightbulbColor)} cableCount={CableCount}");
            return false;
        }
        bool found = false;
        foreach (var pair in Cables)
        {
            if (pair.color != answer) continue;
            found = true;
            var visible = pair.GetVisibleTransform();
            // GetVisibleTransform can return an inactive part, so a hidden cable is ruled out here
            // and the search goes on.
            if (visible != null && visible.GameObject.ActiveInHierarchy)
            {
                targets.Add(visible);
                RadarLog($"Answer color={answer} cableIndex={pair.index} target={Transform.PathOf(visible)}");
                return true;
            }
            RadarLog($"Matching cable not visible color={answer} cableIndex={pair.index} visible={visible?.GameObject.Name ?? "null"} normal={pair.normal?.GameObject.Name ?? "null"} cut={pair.cut?.GameObject.Name ?? "null"}");
        }
        RadarLog($"No target for answer color={answer} foundMatchingColor={found} cableSlots={Cables.Length}");
        return false;
    }

    void RadarLog(string message) => RadarHintDebug.Log(this, "Cable", message);
}

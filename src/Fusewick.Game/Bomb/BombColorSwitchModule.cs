/*
 * Draws one light pattern and four braille digits, then compares four switch states with the
 * positions the rule derives from them. InitializePuzzle does the drawing once, behind the
 * initialized flag, and passes the result to the other peers as digits and finished colours.
 * Presses enter through InteractionStarted; in single player they run the local methods directly,
 * otherwise they travel as remote calls. A switch call flips the state on every peer, while the
 * enter check runs on the server against its own copy of states. The switch order in Switches,
 * states and the rule's result must agree, because all three are read by the same index.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick;

/// <summary>
/// Four coloured lights, four braille digits, four toggle switches and an enter button: the lights'
/// pattern says which rule turns the digits into switch positions (<see cref="ColorSwitchRules"/>).
/// </summary>
public class BombColorSwitchModule : BombModule, IBlindHighlightProvider, IRadarHintProvider
{
    /// <summary>
    /// The five calls are null until DeclareModuleCalls runs from the base's Awake, so nothing may
    /// be sent before that.
    /// </summary>
    RemoteCall<int[]?> syncBrailles = null!;
    RemoteCall<(int Light, Color Color)> syncLightColor = null!;
    RemoteCall buttonAnimation = null!;
    RemoteCall<int> switchCall = null!;
    RemoteCall check = null!;

    public const float EnterUpY = 0.03f;
    public const float EnterDownY = 0.018f;
    static readonly Vector3 SwitchOnAngles = new(0f, 0f, -90f);

    /// <summary>A light pattern given by the object template in place of a default one.</summary>
    public sealed class SwitchLightCombination
    {
        public Color[] light = [];
    }

    public Transform? EnterButton;
    public Transform[] Lights = [];
    public List<Transform> Switches = new();
    public BrailleObject[] Brailles = [];
    public List<SwitchLightCombination> Combinations = new();
    /// <summary>
    /// The rule reads this array, not the braille displays, so a digit counts even where its
    /// display is missing.
    /// </summary>
    public int[] brailleNumbers = new int[4];
    /// <summary>
    /// Selects both the colours shown and the rule applied. InitializePuzzle sets it; the light
    /// call carries the resulting colours, not this index.
    /// </summary>
    public int chosenCombination;
    public bool[] states = new bool[4];
    public bool initialized;

    [ProcessWide("a constant table")]
    public static readonly Color[][] DefaultCombinations = ColorSwitchRules.Patterns;

    protected override void DeclareModuleCalls()
    {
        syncBrailles = Declare(2356744105, RpcTarget.NotServer, (numbers, sender) =>
        {
            if (!FromServer(sender)) return;
            // One digit outside 0 to 9 drops the whole message, so a half-valid set is never
            // applied. An empty array passes the test but changes nothing, since ApplyBrailles
            // then loops zero times.
            if (numbers is not null && numbers.All(n => n is >= 0 and <= 9)) ApplyBrailles(numbers);
        }, NetworkCodec.Int32Array(maxCount: 16));
        syncLightColor = Declare<(int Light, Color Color)>(164462170, RpcTarget.NotServer, (l, sender) =>
        {
            if (!FromServer(sender)) return;
            // The light index needs no test here because ApplyLight ignores one outside Lights.
            if (ModuleColors.IsLight(l.Color)) ApplyLight(l.Light, l.Color);
        });
        buttonAnimation = Declare(3979461191, RpcTarget.Everyone, sender =>
        {
            if (SenderMayOperate(sender, "enter animation")) ButtonAnimation();
        });
        switchCall = Declare<int>(416756559, RpcTarget.Everyone, (i, sender) =>
        {
            // Switch indexes both states and Switches without a check of its own, so the index
            // must fit the shorter of the two before it gets there.
            if (i < 0 || i >= Math.Min(states.Length, Switches.Count)) return;
            if (SenderMayOperate(sender, "switch")) Switch(i);
        });
        check = Declare(1870254094, RpcTarget.Server, sender =>
        {
            if (SenderMayOperate(sender, "switch check")) Check();
        });
    }

    public override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();
        if (IsServer) InitializePuzzle();
    }

    public void SyncBraillesClientRpc(int[]? numbers) => syncBrailles.Send(numbers);
    public void SyncLightColorClientRpc(int index, Color color) => syncLightColor.Send((index, color));
    public void ButtonAnimationClientRpc() => buttonAnimation.Send();
    public void SwitchRpc(int i) => switchCall.Send(i);
    public void CheckRpc() => check.Send();

    public int GetCombinationCount() => DefaultCombinations.Length;

    /// <summary>
    /// A template colour wins when both indexes exist in Combinations. Otherwise the default table
    /// answers with both indexes clamped, so an index of -1 reads the first colour and one past the
    /// end reads the last.
    /// </summary>
    public Color GetCombinationColor(int combination, int index)
    {
        if (combination >= 0 && combination < Combinations.Count && Combinations[combination] is { } own
            && index >= 0 && index < own.light.Length)
            return own.light[index];
        var pattern = DefaultCombinations[Math.Clamp(combination, 0, DefaultCombinations.Length - 1)];
        return pattern[Math.Clamp(index, 0, pattern.Length - 1)];
    }

    void InitializePuzzle()
    {
        if (initialized) return;
        // Set before the draw, so every later call returns at once and the puzzle stays the same
        // for the module's life.
        initialized = true;
        chosenCombination = Random.Next(0, 3);
        // A copy of the pool, because drawn entries are removed from it and the shared table must
        // stay whole. Removal also means no entry is drawn twice; the pool needs at least as many
        // entries as there are digits.
        var pool = new List<int>(ColorSwitchRules.DigitPool);
        for (int i = 0; i < brailleNumbers.Length; i++)
        {
            int at = Random.Next(0, pool.Count);
            brailleNumbers[i] = pool[at];
            pool.RemoveAt(at);
        }
        var numbers = (int[])brailleNumbers.Clone();
        // The call below targets the peers that are not the server, so the server has to show the
        // digits itself. SetLights pairs its local and remote steps for the same reason.
        ApplyBrailles(numbers);
        SyncBraillesClientRpc(numbers);
        SetLights();
    }

    void ApplyBrailles(int[]? numbers)
    {
        if (numbers is null || Brailles is null) return;
        // The shortest of the three lengths bounds the loop: six numbers for four displays and
        // four stored digits apply only the first four.
        int n = Math.Min(numbers.Length, Math.Min(Brailles.Length, brailleNumbers.Length));
        for (int i = 0; i < n; i++)
        {
            brailleNumbers[i] = numbers[i];
            if (Brailles[i] != null) Brailles[i].GenerateNumber(BrailleNumber.Of(numbers[i]));
        }
    }

    void SetLights()
    {
        if (chosenCombination < 0 || chosenCombination >= GetCombinationCount() || Lights is null) return;
        for (int i = 0; i < Math.Min(Lights.Length, 4); i++)
        {
            var color = GetCombinationColor(chosenCombination, i);
            ApplyLight(i, color);
            SyncLightColorClientRpc(i, color);
        }
    }

    void ApplyLight(int index, Color color)
    {
        if (index < 0 || index >= Lights.Length) return;
        ModuleLight.Apply(Lights[index], color);
    }

    public override void InteractionStarted(RaycastHit hit)
    {
        // Makes sure the server has a puzzle before the first press is handled; afterwards the
        // flag skips it.
        if (IsServer && !initialized) InitializePuzzle();
        var target = hit.Transform;
        if (EnterButton != null && target == EnterButton)
        {
            Play("Press");
            if (SinglePlayerMode.Enabled)
            {
                ButtonAnimation();
                Check();
            }
            else
            {
                ButtonAnimationClientRpc();
                CheckRpc();
            }
            return;
        }
        // Anything that is not a listed switch gives -1 and is ignored, as is a switch with no
        // matching entry in states.
        int i = Switches.IndexOf(target);
        if (i < 0 || i >= states.Length) return;
        Play("Switch");
        if (SinglePlayerMode.Enabled) Switch(i);
        else SwitchRpc(i);
    }

    void Switch(int i)
    {
        AnswerChanged();
        // The state flips even when the lever is missing, and the angle is set from the state
        // rather than turned by a step, so the two can't drift apart.
        states[i] = !states[i];
        var lever = Switches[i];
        if (lever != null) lever.LocalEulerAngles = states[i] ? SwitchOnAngles : Vector3.Zero;
    }

    void ButtonAnimation()
    {
        if (EnterButton != null) ModuleMotion.PressLocalY(EnterButton, EnterUpY, EnterDownY, 0.2f);
    }

    /// <summary>Judges the switches against the rule; they stay where they are either way.</summary>
    public void Check()
    {
        // A check can arrive by remote call without InteractionStarted having run on the server,
        // so the puzzle is ensured here too.
        if (!initialized) InitializePuzzle();
        var target = GetTargetStates();
        // All positions must match: three right out of four is still a failure. A failure resets
        // the step count and reports damage, but the digits and lights stay, so the next try faces
        // the same puzzle.
        bool right = true;
        for (int i = 0; i < target.Length; i++)
            if (states[i] != target[i]) right = false;
        if (right) StepSuccess();
        else StepFail();
    }

    public bool[] GetTargetStates() => ColorSwitchRules.TargetStates(chosenCombination, brailleNumbers);

    public bool TryCollectBlindHighlightRenderers(Transform hitTransform, bool persistent, List<MeshRenderer> renderers)
    {
        // Parts are offered only for the momentary highlight under the hit, not for a persistent
        // one.
        if (persistent) return false;
        return BlindHighlightUtility.TryAddMatchingTransform(hitTransform, EnterButton, renderers)
            || BlindHighlightUtility.TryAddMatchingTransform(hitTransform, Switches, renderers);
    }

    public bool TryGetRadarHintTargets(List<Transform> targets)
    {
        if (targets is null || !Active)
        {
            Radar($"Rejected active={Active} targetsNull={targets is null} initialized={initialized} switches={RadarHintDebug.Count(Switches)} brailles={RadarHintDebug.IntArray(brailleNumbers)} chosenCombination={chosenCombination}");
            return false;
        }
        if (!initialized)
        {
            Radar("Puzzle was not initialized; initializing before answer lookup.");
            InitializePuzzle();
        }
        var target = GetTargetStates();
        int added = 0;
        for (int i = 0; i < Math.Min(target.Length, Math.Min(states.Length, Switches.Count)); i++)
        {
            // Only switches that still need flipping are hinted. With states 1,0,0,1 and target
            // 1,1,0,0, the switches at index 1 and 3 are added.
            if (states[i] == target[i] || Switches[i] == null) continue;
            targets.Add(Switches[i]);
            added++;
            Radar($"Answer switchIndex={i} current={(states[i] ? 1 : 0)} target={(target[i] ? 1 : 0)} targetPath={Transform.PathOf(Switches[i])}");
        }
        if (added == 0)
            Radar($"No changed switches current={RadarHintDebug.BoolArray(states)} target={RadarHintDebug.BoolArray(target)} brailles={RadarHintDebug.IntArray(brailleNumbers)} chosenCombination={chosenCombination} switches={Switches.Count}");
        else
            Radar($"Targets added={added} current={RadarHintDebug.BoolArray(states)} target={RadarHintDebug.BoolArray(target)} brailles={RadarHintDebug.IntArray(brailleNumbers)} chosenCombination={chosenCombination}");
        // False when nothing differs any more; the enter button is not offered as the remaining
        // step.
        return added > 0;
    }

    void Radar(string text) => RadarHintDebug.Log(this, "Switch", text);
}

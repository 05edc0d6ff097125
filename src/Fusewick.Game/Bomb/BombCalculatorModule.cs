/*
 * Runs a two-step calculator puzzle. On spawn the server draws the sum, gives each key a different
 * digit and then has all peers shuffle their keys. InteractionStarted reads the digit of the
 * pressed key and uses Step to choose between FirstStepCheck, which gathers two digits and
 * compares them with res, and SecondStepCheck, which compares one key with the answer for color
 * and res. Outside single player both checks run on the server, which holds the drawn sum, and the
 * display and light are sent back to the peers.
 */
using System.Globalization;
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>
/// Ten braille keys and a display with a sum or a difference: the Blind player types the two-digit
/// result, a light comes on, and one key chosen by the light and the result's parity finishes the
/// module (<see cref="CalculatorRules"/>).
/// </summary>
public class BombCalculatorModule : BombModule, IBlindHighlightProvider, IRadarHintProvider
{
    /// <summary>
    /// DeclareModuleCalls assigns these calls, so nothing may be sent before it has run.
    /// </summary>
    RemoteCall shuffleButtons = null!;
    RemoteCall<(int Key, int Digit)> syncKeyNumber = null!;
    RemoteCall writeLabel = null!;
    RemoteCall<(int A, int B, int Operation, int Digit, int Number)> writeLabelSync = null!;
    RemoteCall<Color> lightSync = null!;
    RemoteCall<int> firstStepCheck = null!;
    RemoteCall<int> secondStepCheck = null!;
    RemoteCall<int> buttonAnimation = null!;

    public const float KeyUpY = 0.03f;
    public const float KeyDownY = 0f;

    /// <summary>
    /// Slot numbers go over the network with the digits, so peers need the same order until the
    /// shuffle.
    /// </summary>
    public List<Transform> Buttons = new();
    public Transform? Lightbulb;
    public SegmentDisplay? Label;
    public int numA;
    public int numB;
    public int operation;
    /// <summary>
    /// Worked out in OnNetworkSpawn on the server only; both steps are judged against it.
    /// </summary>
    public int res;
    public Color color;
    /// <summary>
    /// Number of digits typed so far: 0 or 1 while typing, and 2 once the result has been accepted.
    /// </summary>
    public int pendingDigit;
    public int pendingNumber;
    /// <summary>
    /// Set when the typed number equals res. From then on color holds a drawn light, and further
    /// first-step digits are ignored.
    /// </summary>
    public bool hasCalculated;
    public List<Vector3> ButtonPositions = new();

    /// <summary>
    /// Handlers test ranges and the sender before acting. The key slot must be tested here because
    /// KeyAt and ButtonAnimation index Buttons without a check of their own.
    /// </summary>
    protected override void DeclareModuleCalls()
    {
        shuffleButtons = Declare(3037813421, RpcTarget.Everyone, sender =>
        {
            if (FromServer(sender, "a key shuffle")) ShuffleButtons();
        });
        syncKeyNumber = Declare<(int Key, int Digit)>(3444455580, RpcTarget.Everyone, (k, sender) =>
        {
            if (k.Key < 0 || k.Key >= Buttons.Count || k.Digit is < 0 or > 9 || !FromServer(sender, "a key digit")) return;
            KeyAt(k.Key)?.SetupKey(k.Digit);
        });
        writeLabel = Declare(487227200, RpcTarget.Server, sender =>
        {
            if (FromServer(sender, "a display update")) WriteLabel();
        });
        // The display shows the host's sum; another peer's copy would lead the readers astray.
        writeLabelSync = Declare<(int A, int B, int Operation, int Digit, int Number)>(2264304062, RpcTarget.NotServer, (l, sender) =>
        {
            if (CalculatorRules.IsLabelInRange(l.A, l.B, l.Operation, l.Digit, l.Number) && FromServer(sender, "a display update"))
                SetLabel(l.A, l.B, l.Operation, l.Digit, l.Number);
        });
        // The light decides the second answer on the server, so only the server may set it.
        lightSync = Declare<Color>(1205099639, RpcTarget.Everyone, (c, sender) =>
        {
            if (!ModuleColors.IsLight(c) || !FromServer(sender, "a light")) return;
            color = c;
            ModuleLight.Apply(Lightbulb, c);
        });
        firstStepCheck = Declare<int>(2528759016, RpcTarget.Server, (num, sender) =>
        {
            // A single digit is required because FirstStepCheck appends it as one decimal place.
            if (num is >= 0 and <= 9 && SenderMayOperate(sender, "calculator digit")) FirstStepCheck(num);
        });
        secondStepCheck = Declare<int>(1726558328, RpcTarget.Server, (num, sender) =>
        {
            if (num is >= 0 and <= 9 && SenderMayOperate(sender, "calculator key")) SecondStepCheck(num);
        });
        buttonAnimation = Declare<int>(2731698443, RpcTarget.Everyone, (index, sender) =>
        {
            if (index >= 0 && index < Buttons.Count && SenderMayOperate(sender, "key animation")) ButtonAnimation(index);
        });
    }

    /// <summary>
    /// Only the server draws. The digits are sent before the shuffle call, because each one is
    /// addressed by a slot that no longer means the same key on all peers once they have shuffled.
    /// </summary>
    public override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();
        if (!IsServer) return;
        // The upper bound is exclusive, so 1 is added to let the maximum itself be drawn;
        // operation likewise becomes 0 or 1.
        numA = Random.Next(CalculatorRules.MinA, CalculatorRules.MaxA + 1);
        numB = Random.Next(CalculatorRules.MinB, CalculatorRules.MaxB + 1);
        operation = Random.Next(0, 2);
        res = CalculatorRules.Calculate(numA, numB, operation);
        WriteLabelRpc();

        var pool = Enumerable.Range(0, 10).ToList();
        for (int i = 0; i < Buttons.Count && pool.Count > 0; i++)
        {
            // Drawing from a shrinking pool keeps the digits distinct. If 7 is drawn first, the
            // next key chooses among the other nine, and ten keys use up each digit once.
            int number = pool[Random.Next(0, pool.Count)];
            KeyAt(i)?.SetupKey(number);
            pool.Remove(number);
            SyncKeyNumberRpc(i, number);
        }
        ShuffleButtonsClientRpc();
    }

    public void WriteLabelRpc() => writeLabel.Send();
    public void WriteLabelSyncRpc(int a, int b, int o, int digit, int number) => writeLabelSync.Send((a, b, o, digit, number));
    public void SyncKeyNumberRpc(int index, int number) => syncKeyNumber.Send((index, number));
    public void ShuffleButtonsClientRpc() => shuffleButtons.Send();
    public void LightSyncRpc(Color c) => lightSync.Send(c);
    public void FirstStepCheckRpc(int num) => firstStepCheck.Send(num);
    public void SecondStepCheckRpc(int num) => secondStepCheck.Send(num);
    public void ButtonAnimationClientRpc(int index) => buttonAnimation.Send(index);

    /// <summary>
    /// The index must lie within Buttons. The result is null when the key or its BrailleKey
    /// component is missing.
    /// </summary>
    BrailleKey? KeyAt(int index)
    {
        var key = Buttons[index];
        return key != null ? key.GameObject.GetComponent<BrailleKey>() : null;
    }

    /// <summary>
    /// The sync call skips the server, so the server's own display is set directly first.
    /// </summary>
    void WriteLabel()
    {
        SetLabel(numA, numB, operation, pendingDigit, pendingNumber);
        WriteLabelSyncRpc(numA, numB, operation, pendingDigit, pendingNumber);
    }

    void SetLabel(int a, int b, int o, int digit, int number)
    {
        if (Label != null) Label.Text = CalculatorRules.FormatLabel(a, b, o, digit, number);
    }

    /// <summary>
    /// Each peer shuffles with its own generator, so with several devices the keys may sit in
    /// different places; every key's digit is the same everywhere.
    /// </summary>
    void ShuffleButtons()
    {
        // Only the starting places count: the first record is kept.
        if (ButtonPositions.Count < Buttons.Count)
        {
            ButtonPositions.Clear();
            // A missing key still takes up an entry, which keeps place i lined up with slot i.
            foreach (var key in Buttons) ButtonPositions.Add(key != null ? key.Position : Vector3.Zero);
        }
        // The list is shuffled first and the keys are then moved to match it, so slot i sits at
        // recorded place i. Digits belong to the key objects and move with them.
        Buttons.Shuffle(Random);
        for (int i = 0; i < Buttons.Count; i++)
            if (Buttons[i] != null) Buttons[i].Position = ButtonPositions[i];
    }

    public override void InteractionStarted(RaycastHit hit)
    {
        var target = hit.Transform;
        // Only the key's own transform matches; a hit on anything else is ignored.
        int index = Buttons.IndexOf(target);
        if (index < 0) return;
        var key = KeyAt(index);
        if (key == null) return;
        int num = key.Number.Value;
        Play("Press");
        if (SinglePlayerMode.Enabled) ButtonAnimation(index);
        else ButtonAnimationClientRpc(index);
        // Step 0 is still typing the result; any other step treats the press as the final key.
        if (Step != 0)
        {
            if (SinglePlayerMode.Enabled) SecondStepCheck(num);
            else SecondStepCheckRpc(num);
        }
        else if (SinglePlayerMode.Enabled) FirstStepCheck(num);
        else FirstStepCheckRpc(num);
    }

    void ButtonAnimation(int index)
    {
        var key = Buttons[index];
        if (key != null) ModuleMotion.PressLocalY(key, KeyUpY, KeyDownY, 0.2f);
    }

    /// <summary>
    /// Builds the number one decimal digit at a time. For a result of 42, pressing 4 gives
    /// pendingDigit 1 and pendingNumber 4, and pressing 2 gives 42, which matches. A result of 7
    /// has to be typed as 0 and then 7, since the comparison waits for the second digit.
    /// </summary>
    void FirstStepCheck(int num)
    {
        // A digit sent before the sender learned of the new step can still arrive here, and must
        // not alter the accepted number.
        if (hasCalculated) return;
        AnswerChanged();
        int previous = pendingDigit;
        pendingDigit = previous + 1;
        pendingNumber = pendingNumber * 10 + num;
        // The count before this press was 1, so this is the second digit and the number is
        // complete.
        if (previous == 1)
        {
            if (pendingNumber == res)
            {
                hasCalculated = true;
                // The light is drawn and stored before StepSuccess, so the second answer can
                // already be worked out when the step advances.
                color = ModuleColors.LightPalette[Random.Next(0, 4)];
                Log.Info($"[BombCalculatorModule] Light {color}");
                Play("Press");
                ModuleLight.Apply(Lightbulb, color);
                StepSuccess();
                LightSyncRpc(color);
            }
            else
            {
                StepFail();
                // Typing starts again from nothing, and the display is rewritten to show that; the
                // sum itself stays the same.
                pendingDigit = 0;
                pendingNumber = 0;
                WriteLabel();
            }
        }
        WriteLabel();
    }

    /// <summary>
    /// The answer is worked out afresh from color and res for each press, so a mistake leaves
    /// nothing to reset.
    /// </summary>
    void SecondStepCheck(int num)
    {
        if (num == GetSecondStepAnswer()) StepSuccess();
        else StepFail();
    }

    /// <summary>A mistake keeps the step: in step 2 the light and the result stay.</summary>
    protected override void StepFail()
    {
        // The base method is not called. Clearing wrongly typed digits is left to FirstStepCheck.
        SyncStep();
        Play("Damage");
        ReportDamage();
    }

    public override void ForceRefreshLightbulbColor()
    {
        // Until the result is found color has not been drawn, so there is no light to restore.
        if (hasCalculated) ModuleLight.Apply(Lightbulb, color);
    }

    public int Calculate(int a, int b, int o) => CalculatorRules.Calculate(a, b, o);

    public int GetSecondStepAnswer() => CalculatorRules.SecondStepAnswer(color, res);

    /// <summary>
    /// Highlights only the key being hit; a persistent request adds nothing and returns false.
    /// </summary>
    public bool TryCollectBlindHighlightRenderers(Transform hitTransform, bool persistent, List<MeshRenderer> renderers) =>
        !persistent && BlindHighlightUtility.TryAddMatchingTransform(hitTransform, Buttons, renderers);

    /// <summary>
    /// Offers the one key to press next: the answer key in the second step, otherwise the next
    /// digit of the result. False means no target was added.
    /// </summary>
    public bool TryGetRadarHintTargets(List<Transform> targets)
    {
        if (targets is null || !Active || Buttons is null)
        {
            Radar($"Rejected active={Active} targetsNull={targets is null} buttons={RadarHintDebug.Count(Buttons)} step={Step} res={res} pendingDigit={pendingDigit} pendingNumber={pendingNumber} hasCalculated={hasCalculated} color={RadarHintDebug.ColorName(color)}");
            return false;
        }
        if (Step != 0)
        {
            int answer = GetSecondStepAnswer();
            bool found = TryAddButtonForNumber(answer, targets);
            Radar($"Second-step res={res} color={RadarHintDebug.ColorName(color)} answer={answer} result={found} target={LastTarget(targets, found)}");
            return found;
        }
        // Two places are forced so that a result of 7 reads 07, matching the way it must be typed.
        // With 42, pendingDigit 0 picks 4 and pendingDigit 1 picks 2; at 2 no digit is left and
        // the hint is refused.
        var text = res.ToString("00", CultureInfo.InvariantCulture);
        if (pendingDigit >= text.Length)
        {
            Radar($"No first-step digit pendingDigit={pendingDigit} answer={text} pendingNumber={pendingNumber}");
            return false;
        }
        int digit = text[Math.Max(pendingDigit, 0)] - '0';
        bool added = TryAddButtonForNumber(digit, targets);
        Radar($"First-step answer={text} pendingDigit={pendingDigit} digit={digit} result={added} target={LastTarget(targets, added)}");
        return added;
    }

    /// <summary>
    /// Searches by the digit on the key and not by slot, since shuffling breaks any link between
    /// the two. A negative number means there is no key to show.
    /// </summary>
    bool TryAddButtonForNumber(int number, List<Transform> targets)
    {
        if (number < 0)
        {
            Radar($"Invalid button number={number}");
            return false;
        }
        foreach (var key in Buttons)
        {
            if (key == null) continue;
            var braille = key.GameObject.GetComponent<BrailleKey>();
            if (braille == null || braille.Number.Value != number) continue;
            targets.Add(key);
            return true;
        }
        Radar($"Button not found number={number} buttons={Buttons.Count}");
        return false;
    }

    /// <summary>
    /// TryAddButtonForNumber appends its key, so the last entry is the new one; the list is not
    /// read when nothing was added, as it may be empty.
    /// </summary>
    static string LastTarget(List<Transform> targets, bool added) => added ? Transform.PathOf(targets[^1]) : "null";

    void Radar(string text) => RadarHintDebug.Log(this, "Calculator", text);
}

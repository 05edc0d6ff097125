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
    const uint ShuffleButtonsRpcId = 3037813421;
    const uint SyncKeyNumberRpcId = 3444455580;
    const uint WriteLabelRpcId = 487227200;
    const uint WriteLabelSyncRpcId = 2264304062;
    const uint LightSyncRpcId = 1205099639;
    const uint FirstStepCheckRpcId = 2528759016;
    const uint SecondStepCheckRpcId = 1726558328;
    const uint ButtonAnimationRpcId = 2731698443;

    public const float KeyUpY = 0.03f;
    public const float KeyDownY = 0f;

    public List<Transform> Buttons = new();
    public Transform? Lightbulb;
    public SegmentDisplay? Label;
    public int numA;
    public int numB;
    public int operation;
    public int res;
    public Color color;
    public int pendingDigit;
    public int pendingNumber;
    public bool hasCalculated;
    public List<Vector3> ButtonPositions = new();

    protected override void RegisterModuleRpcs()
    {
        RegisterRpc(ShuffleButtonsRpcId, RpcTarget.Everyone, sender =>
        {
            if (FromServer(sender, "a key shuffle")) ShuffleButtons();
        });
        RegisterRpc(SyncKeyNumberRpcId, RpcTarget.Everyone, (r, sender) =>
        {
            if (!r.TryReadPackedInt32(out var index) || !r.TryReadPackedInt32(out var number) || !r.IsAtEnd) return;
            if (index < 0 || index >= Buttons.Count || number is < 0 or > 9 || !FromServer(sender, "a key digit")) return;
            KeyAt(index)?.SetupKey(number);
        });
        RegisterRpc(WriteLabelRpcId, RpcTarget.Server, sender =>
        {
            if (FromServer(sender, "a display update")) WriteLabel();
        });
        // The display shows the host's sum; another peer's copy would lead the readers astray.
        RegisterRpc(WriteLabelSyncRpcId, RpcTarget.NotServer, (r, sender) =>
        {
            if (!r.TryReadPackedInt32(out var a) || !r.TryReadPackedInt32(out var b) || !r.TryReadPackedInt32(out var o)
                || !r.TryReadPackedInt32(out var digit) || !r.TryReadPackedInt32(out var number) || !r.IsAtEnd) return;
            if (CalculatorRules.IsLabelInRange(a, b, o, digit, number) && FromServer(sender, "a display update")) SetLabel(a, b, o, digit, number);
        });
        // The light decides the second answer on the server, so only the server may set it.
        RegisterRpc(LightSyncRpcId, RpcTarget.Everyone, (r, sender) =>
        {
            if (!r.TryReadColor(out var c) || !r.IsAtEnd || !ModuleColors.IsLight(c) || !FromServer(sender, "a light")) return;
            color = c;
            ModuleLight.Apply(Lightbulb, c);
        });
        RegisterRpc(FirstStepCheckRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (r.TryReadPackedInt32(out var num) && r.IsAtEnd && num is >= 0 and <= 9 && SenderMayOperate(sender, "calculator digit")) FirstStepCheck(num);
        });
        RegisterRpc(SecondStepCheckRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (r.TryReadPackedInt32(out var num) && r.IsAtEnd && num is >= 0 and <= 9 && SenderMayOperate(sender, "calculator key")) SecondStepCheck(num);
        });
        RegisterRpc(ButtonAnimationRpcId, RpcTarget.Everyone, (r, sender) =>
        {
            if (r.TryReadPackedInt32(out var index) && r.IsAtEnd && index >= 0 && index < Buttons.Count && SenderMayOperate(sender, "key animation"))
                ButtonAnimation(index);
        });
    }

    public override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();
        if (!IsServer) return;
        numA = Random.Next(CalculatorRules.MinA, CalculatorRules.MaxA + 1);
        numB = Random.Next(CalculatorRules.MinB, CalculatorRules.MaxB + 1);
        operation = Random.Next(0, 2);
        res = CalculatorRules.Calculate(numA, numB, operation);
        WriteLabelRpc();

        var pool = Enumerable.Range(0, 10).ToList();
        for (int i = 0; i < Buttons.Count && pool.Count > 0; i++)
        {
            int number = pool[Random.Next(0, pool.Count)];
            KeyAt(i)?.SetupKey(number);
            pool.Remove(number);
            SyncKeyNumberRpc(i, number);
        }
        ShuffleButtonsClientRpc();
    }

    public void WriteLabelRpc() => SendRpc(WriteLabelRpcId);
    public void WriteLabelSyncRpc(int a, int b, int o, int digit, int number) => SendRpc(WriteLabelSyncRpcId, w =>
    {
        w.WritePacked(a); w.WritePacked(b); w.WritePacked(o); w.WritePacked(digit); w.WritePacked(number);
    });
    public void SyncKeyNumberRpc(int index, int number) => SendRpc(SyncKeyNumberRpcId, w => { w.WritePacked(index); w.WritePacked(number); });
    public void ShuffleButtonsClientRpc() => SendRpc(ShuffleButtonsRpcId);
    public void LightSyncRpc(Color c) => SendRpc(LightSyncRpcId, w => w.WriteColor(c));
    public void FirstStepCheckRpc(int num) => SendRpc(FirstStepCheckRpcId, w => w.WritePacked(num));
    public void SecondStepCheckRpc(int num) => SendRpc(SecondStepCheckRpcId, w => w.WritePacked(num));
    public void ButtonAnimationClientRpc(int index) => SendRpc(ButtonAnimationRpcId, w => w.WritePacked(index));

    BrailleKey? KeyAt(int index)
    {
        var key = Buttons[index];
        return key != null ? key.GameObject.GetComponent<BrailleKey>() : null;
    }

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
            foreach (var key in Buttons) ButtonPositions.Add(key != null ? key.Position : Vector3.Zero);
        }
        Buttons.Shuffle(Random);
        for (int i = 0; i < Buttons.Count; i++)
            if (Buttons[i] != null) Buttons[i].Position = ButtonPositions[i];
    }

    public override void InteractionStarted(RaycastHit hit)
    {
        var target = hit.Transform;
        int index = Buttons.IndexOf(target);
        if (index < 0) return;
        var key = KeyAt(index);
        if (key == null) return;
        int num = key.Number.Value;
        Play("Press");
        if (SinglePlayerMode.Enabled) ButtonAnimation(index);
        else ButtonAnimationClientRpc(index);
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

    void FirstStepCheck(int num)
    {
        if (hasCalculated) return;
        AnswerChanged();
        int previous = pendingDigit;
        pendingDigit = previous + 1;
        pendingNumber = pendingNumber * 10 + num;
        if (previous == 1)
        {
            if (pendingNumber == res)
            {
                hasCalculated = true;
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
                pendingDigit = 0;
                pendingNumber = 0;
                WriteLabel();
            }
        }
        WriteLabel();
    }

    void SecondStepCheck(int num)
    {
        if (num == GetSecondStepAnswer()) StepSuccess();
        else StepFail();
    }

    /// <summary>A mistake keeps the step: in step 2 the light and the result stay.</summary>
    protected override void StepFail()
    {
        SyncStep();
        Play("Damage");
        ReportDamage();
    }

    public override void ForceRefreshLightbulbColor()
    {
        if (hasCalculated) ModuleLight.Apply(Lightbulb, color);
    }

    public int Calculate(int a, int b, int o) => CalculatorRules.Calculate(a, b, o);

    public int GetSecondStepAnswer() => CalculatorRules.SecondStepAnswer(color, res);

    public bool TryCollectBlindHighlightRenderers(Transform hitTransform, bool persistent, List<MeshRenderer> renderers) =>
        !persistent && BlindHighlightUtility.TryAddMatchingTransform(hitTransform, Buttons, renderers);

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

    static string LastTarget(List<Transform> targets, bool added) => added ? Transform.PathOf(targets[^1]) : "null";

    void Radar(string text) => RadarHintDebug.Log(this, "Calculator", text);
}

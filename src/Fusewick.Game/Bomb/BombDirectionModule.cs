using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>
/// Four direction buttons, a flipping plate with one braille digit and a coloured light: the right
/// button follows from the digit and the colour (<see cref="DirectionRules"/>). After every judged
/// press the plate turns away and comes back with a new digit and a new colour.
/// </summary>
public class BombDirectionModule : BombModule, IBlindHighlightProvider, IRadarHintProvider
{
    const uint ButtonAnimationRpcId = 3197051528;
    const uint SyncLightbulbColorRpcId = 2600024558;
    const uint SyncBrailleDotsRpcId = 2698567671;
    const uint TurnBraillePlateRpcId = 3818799151;
    const uint SetNumberRpcId = 3254886938;
    const uint HandleInteractionRpcId = 3408544805;

    public const float ButtonUpY = 0.04f;
    public const float ButtonDownY = 0.025f;
    public const float PlateTurnSeconds = 0.5f;

    /// <summary>A button's direction is its index in <see cref="Buttons"/>.</summary>
    public enum Direction
    {
        UP = 0,
        RIGHT = 1,
        DOWN = 2,
        LEFT = 3,
    }

    public Transform? BrailleContainer;
    public BrailleObject? BrailleDot;
    public Transform? Lightbulb;
    public List<Transform> Buttons = new();
    public float interactionCooldown = 1.5f;
    public float lastInteractionTime = float.NegativeInfinity;
    public float lastInteractionServerTime = float.NegativeInfinity;
    public Color color;
    public int number = -1;
    public int previousNumber;
    public Color previousColor;
    public int[] NUMS = (int[])DirectionRules.Digits.Clone();
    public Color[] COLORS = (Color[])DirectionRules.Colors.Clone();
    Tween? handler;
    bool changingAnswer;

    /// <summary>From the plate turning away after a judged press until the next digit and light are drawn.</summary>
    public bool IsChangingAnswer => changingAnswer;

    protected override void RegisterModuleRpcs()
    {
        RegisterRpc(ButtonAnimationRpcId, RpcTarget.Everyone, (r, sender) =>
        {
            if (r.TryReadPackedInt32(out var i) && r.IsAtEnd && i >= 0 && i < Buttons.Count && SenderMayOperate(sender, "direction animation")) ButtonAnimation(i);
        });
        RegisterRpc(SyncLightbulbColorRpcId, RpcTarget.Everyone, (r, sender) =>
        {
            if (!FromServer(sender) || !r.TryReadColor(out var c) || !r.IsAtEnd || !ModuleColors.IsLight(c)) return;
            color = c;
            ApplyLightbulbColor(c);
        });
        RegisterRpc(SyncBrailleDotsRpcId, RpcTarget.Everyone, (r, sender) =>
        {
            if (FromServer(sender) && r.TryReadPackedInt32(out var n) && r.IsAtEnd && n is >= 0 and <= 9 && BrailleDot != null)
                BrailleDot.GenerateNumber(BrailleNumber.Of(n));
        });
        RegisterRpc(TurnBraillePlateRpcId, RpcTarget.Everyone, (r, sender) =>
        {
            if (FromServer(sender) && r.TryReadBool(out var top) && r.IsAtEnd) TurnBraillePlate(top);
        });
        // Only the host's own plate routine asks for the next digit.
        RegisterRpc(SetNumberRpcId, RpcTarget.Server, sender =>
        {
            if (FromServer(sender)) SetNumber();
        });
        RegisterRpc(HandleInteractionRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (r.TryReadEnum<Direction>(out var clicked) && r.IsAtEnd && SenderMayOperate(sender, "direction press")) HandleInteraction(clicked);
        });
    }

    public override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();
        if (!IsServer) return;
        number = NUMS.PickRandom(Random);
        previousNumber = number;
        color = COLORS.PickRandom(Random);
        previousColor = color;
        ApplyLightbulbColor(color);
        SyncLightbulbColorClientRpc(color);
        SyncBrailleDotsClientRpc(number);
        TurnBraillePlateClientRpc(true);
    }

    public override void OnNetworkDespawn()
    {
        handler?.Kill();
        handler = null;
        base.OnNetworkDespawn();
    }

    public void ButtonAnimationClientRpc(int buttonIndex) => SendRpc(ButtonAnimationRpcId, w => w.WritePacked(buttonIndex));
    public void SyncLightbulbColorClientRpc(Color c) => SendRpc(SyncLightbulbColorRpcId, w => w.WriteColor(c));
    public void SyncBrailleDotsClientRpc(int n) => SendRpc(SyncBrailleDotsRpcId, w => w.WritePacked(n));
    public void TurnBraillePlateClientRpc(bool targetTop) => SendRpc(TurnBraillePlateRpcId, w => w.WriteBool(targetTop));
    public void SetNumberServerRpc() => SendRpc(SetNumberRpcId);
    public void HandleInteractionServerRpc(Direction clicked) => SendRpc(HandleInteractionRpcId, w => w.WriteEnum(clicked));

    public override void ForceRefreshLightbulbColor()
    {
        if (number >= 0) ApplyLightbulbColor(color);
    }

    public override void InteractionStarted(RaycastHit hit)
    {
        int index = Buttons.IndexOf(hit.Transform);
        if (index < 0) return;
        if (Time.GameTime - lastInteractionTime < interactionCooldown) return;
        lastInteractionTime = Time.GameTime;
        var clicked = (Direction)index;
        Play("Press");
        if (SinglePlayerMode.Enabled)
        {
            ButtonAnimation(index);
            HandleInteraction(clicked);
        }
        else
        {
            ButtonAnimationClientRpc(index);
            HandleInteractionServerRpc(clicked);
        }
    }

    void ButtonAnimation(int index)
    {
        var button = Buttons[index];
        if (button != null) ModuleMotion.PressLocalY(button, ButtonUpY, ButtonDownY, 0.2f);
    }

    void HandleInteraction(Direction clicked)
    {
        if (Time.GameTime - lastInteractionServerTime < interactionCooldown) return;
        lastInteractionServerTime = Time.GameTime;
        if (clicked is < Direction.UP or > Direction.LEFT) return;
        bool success = DirectionRules.TryGetAnswer(number, color, out var answer) && answer == clicked;
        ResolveStep(success);
    }

    void ResolveStep(bool success)
    {
        if (success)
        {
            StepSuccess();
            if (!Active) return;
        }
        else StepFail();
        if (SinglePlayerMode.Enabled) TurnBraillePlate(false);
        else TurnBraillePlateClientRpc(false);
    }

    /// <summary>A new motion replaces the handle; the one before it is left to finish.</summary>
    void TurnBraillePlate(bool targetTop)
    {
        if (BrailleContainer == null) return;
        changingAnswer = !targetTop;
        if (targetTop)
        {
            handler = ModuleMotion.TurnZ(BrailleContainer, 180f, 0f, PlateTurnSeconds);
            return;
        }
        // The pause is a tween bound to nothing, so the next digit comes when it completes.
        var pause = Tween.To(() => 0f, _ => { }, 1f, PlateTurnSeconds).OnComplete(() =>
        {
            if (SinglePlayerMode.Enabled) SetNumber();
            else if (IsHost) SetNumberServerRpc();
        });
        var sequence = Tween.Sequence().Append(ModuleMotion.TurnZ(BrailleContainer, 0f, 180f, PlateTurnSeconds)).Append(pause);
        sequence.SetLink(Transform);
        handler = sequence;
    }

    void SetNumber()
    {
        if (!Active) return;
        do number = NUMS.PickRandom(Random); while (number == previousNumber);
        previousNumber = number;
        do color = COLORS.PickRandom(Random); while (ModuleColors.Same(color, previousColor));
        previousColor = color;
        AnswerChanged();
        ApplyLightbulbColor(color);
        SyncLightbulbColorClientRpc(color);
        SyncBrailleDotsClientRpc(number);
        if (SinglePlayerMode.Enabled) TurnBraillePlate(true);
        else TurnBraillePlateClientRpc(true);
    }

    void ApplyLightbulbColor(Color lightColor) => ModuleLight.Apply(Lightbulb, lightColor);

    public bool TryCollectBlindHighlightRenderers(Transform hitTransform, bool persistent, List<MeshRenderer> renderers) =>
        !persistent && BlindHighlightUtility.TryAddMatchingTransform(hitTransform, Buttons, renderers);

    public bool TryGetRadarHintTargets(List<Transform> targets)
    {
        if (targets is null || !Active || Buttons is null || number < 0)
        {
            Radar($"Rejected active={Active} targetsNull={targets is null} buttons={RadarHintDebug.Count(Buttons)} number={number} color={RadarHintDebug.ColorName(color)} step={Step}");
            return false;
        }
        if (changingAnswer)
        {
            Radar($"Answer changing number={number} step={Step}");
            return false;
        }
        if (!DirectionRules.TryGetAnswer(number, color, out var answer))
        {
            Radar($"No answer number={number} color={RadarHintDebug.ColorName(color)} step={Step}");
            return false;
        }
        int index = (int)answer;
        if (index < Buttons.Count && Buttons[index] != null)
        {
            targets.Add(Buttons[index]);
            Radar($"Answer number={number} color={RadarHintDebug.ColorName(color)} direction={answer} target={Transform.PathOf(Buttons[index])}");
            return true;
        }
        Radar($"Answer target missing direction={answer} index={index} buttons={Buttons.Count}");
        return false;
    }

    void Radar(string text) => RadarHintDebug.Log(this, "Direction", text);
}

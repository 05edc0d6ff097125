/*
 * Runs a repeating question: a digit and a lamp colour are drawn, one of four buttons is judged
 * against them, and the plate turns away to return with a new pair. The server draws the first
 * pair on spawn. A press goes from InteractionStarted to HandleInteraction and ResolveStep, which
 * starts the turn; the end of the turn's pause leads to SetNumber, which draws again and turns the
 * plate back. Single player follows the same chain by direct calls, otherwise each hop is a remote
 * call. The chain ends when the module is no longer active.
 */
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
    RemoteCall<int> buttonAnimation = null!;
    RemoteCall<Color> syncLightbulbColor = null!;
    RemoteCall<int> syncBrailleDots = null!;
    RemoteCall<bool> turnBraillePlate = null!;
    RemoteCall setNumber = null!;
    RemoteCall<Direction> handleInteraction = null!;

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
    /// <summary>
    /// The default equals one full change of the plate: 0.5 s away, 0.5 s pause and 0.5 s back make
    /// 1.5 s. Changing PlateTurnSeconds alone breaks that match.
    /// </summary>
    public float interactionCooldown = 1.5f;
    /// <summary>
    /// Negative infinity lets the first press through, since the time elapsed is then infinite.
    /// </summary>
    public float lastInteractionTime = float.NegativeInfinity;
    /// <summary>
    /// Kept apart from lastInteractionTime because one press can pass both checks on the same peer.
    /// With a single shared stamp, InteractionStarted would set it and HandleInteraction would then
    /// reject that very press.
    /// </summary>
    public float lastInteractionServerTime = float.NegativeInfinity;
    public Color color;
    /// <summary>
    /// Below zero means no digit has been drawn yet, and lamp refreshes and radar hints are then
    /// refused. The digit call draws the dots without storing the value here.
    /// </summary>
    public int number = -1;
    public int previousNumber;
    public Color previousColor;
    /// <summary>
    /// Cloned so that a change to this module's digits or colours doesn't reach the shared rule
    /// tables.
    /// </summary>
    public int[] NUMS = (int[])DirectionRules.Digits.Clone();
    public Color[] COLORS = (Color[])DirectionRules.Colors.Clone();
    Tween? handler;
    bool changingAnswer;

    /// <summary>From the plate turning away after a judged press until the next digit and light are drawn.</summary>
    public bool IsChangingAnswer => changingAnswer;

    protected override void DeclareModuleCalls()
    {
        buttonAnimation = Declare<int>(3197051528, RpcTarget.Everyone, (i, sender) =>
        {
            // The index is tested before use because ButtonAnimation reads Buttons without a
            // check.
            if (i >= 0 && i < Buttons.Count && SenderMayOperate(sender, "direction animation")) ButtonAnimation(i);
        });
        syncLightbulbColor = Declare<Color>(2600024558, RpcTarget.Everyone, (c, sender) =>
        {
            if (!FromServer(sender) || !ModuleColors.IsLight(c)) return;
            // The colour is stored as well as shown, so ForceRefreshLightbulbColor can apply it
            // again later.
            color = c;
            ApplyLightbulbColor(c);
        });
        syncBrailleDots = Declare<int>(2698567671, RpcTarget.Everyone, (n, sender) =>
        {
            if (FromServer(sender) && n is >= 0 and <= 9 && BrailleDot != null) BrailleDot.GenerateNumber(BrailleNumber.Of(n));
        });
        turnBraillePlate = Declare<bool>(3818799151, RpcTarget.Everyone, (top, sender) =>
        {
            if (FromServer(sender)) TurnBraillePlate(top);
        });
        // Only the host's own plate routine asks for the next digit.
        setNumber = Declare(3254886938, RpcTarget.Server, sender =>
        {
            if (FromServer(sender)) SetNumber();
        });
        handleInteraction = Declare<Direction>(3408544805, RpcTarget.Server, (clicked, sender) =>
        {
            if (SenderMayOperate(sender, "direction press")) HandleInteraction(clicked);
        });
    }

    public override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();
        if (!IsServer) return;
        number = NUMS.PickRandom(Random);
        // The first pair is also remembered as the previous one, so the first redraw already has
        // to differ from it.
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
        // Only the newest motion is held, so this stops that one and not an earlier turn still
        // finishing.
        handler?.Kill();
        handler = null;
        base.OnNetworkDespawn();
    }

    public void ButtonAnimationClientRpc(int buttonIndex) => buttonAnimation.Send(buttonIndex);
    public void SyncLightbulbColorClientRpc(Color c) => syncLightbulbColor.Send(c);
    public void SyncBrailleDotsClientRpc(int n) => syncBrailleDots.Send(n);
    public void TurnBraillePlateClientRpc(bool targetTop) => turnBraillePlate.Send(targetTop);
    public void SetNumberServerRpc() => setNumber.Send();
    public void HandleInteractionServerRpc(Direction clicked) => handleInteraction.Send(clicked);

    public override void ForceRefreshLightbulbColor()
    {
        // Before the first draw the colour is only its default value, so the lamp is left alone.
        if (number >= 0) ApplyLightbulbColor(color);
    }

    public override void InteractionStarted(RaycastHit hit)
    {
        int index = Buttons.IndexOf(hit.Transform);
        if (index < 0) return;
        // Drops a press that comes too soon before it makes a sound, an animation or a call.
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
        // The judging side keeps its own cooldown, which covers presses from different peers.
        // After a press judged at 10.0 s, one at 11.4 s is dropped and one at 11.5 s is judged.
        if (Time.GameTime - lastInteractionServerTime < interactionCooldown) return;
        lastInteractionServerTime = Time.GameTime;
        if (clicked is < Direction.UP or > Direction.LEFT) return;
        // A digit and colour pair without an entry in the rules counts as a wrong press.
        bool success = DirectionRules.TryGetAnswer(number, color, out var answer) && answer == clicked;
        ResolveStep(success);
    }

    void ResolveStep(bool success)
    {
        if (success)
        {
            StepSuccess();
            // StepSuccess clears Active on the last step, and the plate then stays put. With
            // MaxStep 3, the first two right presses turn the plate and the third does not. A
            // wrong press always turns it.
            if (!Active) return;
        }
        else StepFail();
        if (SinglePlayerMode.Enabled) TurnBraillePlate(false);
        else TurnBraillePlateClientRpc(false);
    }

    /// <summary>A new motion replaces the handle; the one before it is left to finish.</summary>
    void TurnBraillePlate(bool targetTop)
    {
        // Without a container there is no pause either, so no next digit is requested.
        if (BrailleContainer == null) return;
        // Raised when the plate turns away and lowered as soon as the return starts, not when it
        // ends; by then the new pair is already set.
        changingAnswer = !targetTop;
        if (targetTop)
        {
            handler = ModuleMotion.TurnZ(BrailleContainer, 180f, 0f, PlateTurnSeconds);
            return;
        }
        // The pause is a tween bound to nothing, so the next digit comes when it completes.
        var pause = Tween.To(() => 0f, _ => { }, 1f, PlateTurnSeconds).OnComplete(() =>
        {
            // Every peer plays the turn, but only the host asks for the next digit, so each turn
            // gives one draw.
            if (SinglePlayerMode.Enabled) SetNumber();
            else if (IsHost) SetNumberServerRpc();
        });
        // The pause follows the turn, so the digit changes while the plate faces away.
        var sequence = Tween.Sequence().Append(ModuleMotion.TurnZ(BrailleContainer, 0f, 180f, PlateTurnSeconds)).Append(pause);
        sequence.SetLink(Transform);
        handler = sequence;
    }

    void SetNumber()
    {
        // The module can become inactive while the plate is away; no new question is drawn then.
        if (!Active) return;
        // Draws until the digit differs from the last one, and the colour likewise below, so both
        // visibly change each time. NUMS and COLORS must each hold at least two different values,
        // or the loop never ends.
        do number = NUMS.PickRandom(Random); while (number == previousNumber);
        previousNumber = number;
        do color = COLORS.PickRandom(Random); while (ModuleColors.Same(color, previousColor));
        previousColor = color;
        // Called once both halves of the pair are set, so a new AnswerVersion stands for a
        // complete question.
        AnswerChanged();
        ApplyLightbulbColor(color);
        SyncLightbulbColorClientRpc(color);
        // Unlike the lamp, the dots get no direct local update here; the call's handler draws
        // them. It is sent before the plate is told to turn back.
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
        // The digit and colour are still the pair already judged at this point, so a hint would
        // name a stale button.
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
        // The enum value doubles as the list index: DOWN is 2 and so points to Buttons[2].
        // Reordering either one changes the answers.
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

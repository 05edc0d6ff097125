/*
 * Tests how the interaction controller finds parts under a hit and turns input into action events,
 * using a hand-built Mute player with no mission. MutePlayer wires up that player, and Part stands
 * in for anything that can be pressed or looked at. A host must exist before any object is
 * created, so each test opens one first. Events are collected in a list through OnActionEvent,
 * then compared in order.
 */
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Players;

public class InteractionLookupTests
{
    /// <summary>
    /// Answers both the press and the look question from one field, so a single case can drive both
    /// look-ups.
    /// </summary>
    sealed class Part : Behaviour, IInteractable, ILookable
    {
        public PlayerRole Accepts = PlayerRole.Mute;
        public bool CanInteract(PlayerRole role) => role == Accepts;
        public void InteractionStarted(RaycastHit hit) { }
        public void InteractionCanceled() { }
        public bool CanLook(PlayerRole role) => role == Accepts;
        public void IMouseEnter() { }
        public void IMouseLeave() { }
    }

    const int ObjectsLayer = 8;

    static PlayerInteractionController MutePlayer()
    {
        var go = new GameObject("Mute");
        go.AddComponent<PlayerController>().PlayerRole = PlayerRole.Mute;
        var interaction = go.AddComponent<PlayerInteractionController>();
        interaction.Player = go.GetComponent<PlayerController>();
        // The mask holds one bit per layer: 1 << 8 is 256, which lets layer 8 through and leaves
        // out layer 0.
        interaction.ObjectsLayer = new LayerMask(1 << ObjectsLayer);
        return interaction;
    }

    [Theory]
    [InlineData(ObjectsLayer, PlayerRole.Mute, true)]
    [InlineData(0, PlayerRole.Mute, false)]
    [InlineData(ObjectsLayer, PlayerRole.Blind, false)]
    public void A_look_up_needs_the_hit_on_an_objects_layer_and_the_role_accepted_but_always_names_the_part(
        int hitLayer, PlayerRole accepts, bool found)
    {
        using var host = new HeadlessHost();
        var interaction = MutePlayer();
        var part = new GameObject("Book").AddComponent<Part>();
        part.Accepts = accepts;
        // The hit is a child without a part of its own: the nearest ancestor's part answers, the child's layer counts.
        var cover = new GameObject("Cover") { Layer = hitLayer };
        cover.Transform.SetParent(part.Transform);
        // The part itself sits on the accepted layer in every case. With the cover on layer 0 the
        // look-up must still fail, which proves that the layer of the hit object decides.
        part.GameObject.Layer = ObjectsLayer;

        Assert.Equal(found, interaction.TryGetInteractable(cover.Transform, out var interactable));
        // The out value is set even when the method returns false, so callers must go by the
        // return value and not by a null check.
        Assert.Same(part, interactable);
        Assert.Equal(found, interaction.TryGetLookable(cover.Transform, out var lookable));
        Assert.Same(part, lookable);
    }

    [Fact]
    public void Nothing_under_the_hit_finds_nothing()
    {
        using var host = new HeadlessHost();
        var interaction = MutePlayer();
        var wall = new GameObject("Wall") { Layer = ObjectsLayer };
        Assert.False(interaction.TryGetInteractable(wall.Transform, out var interactable));
        Assert.Null(interactable);
        Assert.False(interaction.TryGetInteractable(null, out _));
    }

    [Fact]
    public void Losing_control_releases_a_held_press_even_behind_the_pause_menu_and_blocked_triggers_raise_nothing()
    {
        using var host = new HeadlessHost();
        var interaction = MutePlayer();
        var seen = new List<(ActionType, ActionPhase)>();
        interaction.OnActionEvent += (type, phase, _) => seen.Add((type, phase));

        interaction.SetWorldInteractionBlocked(true);
        interaction.TriggerAction(ActionType.Interact, ActionPhase.Started, null);
        Assert.Empty(seen);
        interaction.SetInputActive(false);
        // The cancel comes although no start was ever raised, so listeners must accept a Canceled
        // without a matching Started.
        Assert.Equal(new[] { (ActionType.Interact, ActionPhase.Canceled) }, seen);

        interaction.SetWorldInteractionBlocked(false);
        // Input is still inactive here, yet a direct trigger gets through once the block is
        // lifted.
        interaction.TriggerAction(ActionType.Focus, ActionPhase.Started, null);
        Assert.Equal((ActionType.Focus, ActionPhase.Started), seen[^1]);
    }

    [Theory]
    [InlineData(Key.Digit1, "<Keyboard>/1")]
    [InlineData(Key.Digit3, "<Keyboard>/3")]
    public void A_number_key_raises_an_emote_carrying_the_key_that_fired(Key key, string path)
    {
        using var host = new HeadlessHost();
        var interaction = MutePlayer();
        var seen = new List<(ActionType Type, ActionPhase Phase, object? Data)>();
        interaction.OnActionEvent += (type, phase, data) => seen.Add((type, phase, data));
        // One frame passes with the key up, so the next one sees it go down.
        host.RunFrame();

        InputSystem.Of(host.World).Pending.SetKey(key, true);
        host.RunFrame();
        // Exactly one event may come from the frame with the key down, and its data is the control
        // itself, whose path tells the number keys apart.
        var emote = Assert.Single(seen);
        Assert.Equal((ActionType.Emote, ActionPhase.Started), (emote.Type, emote.Phase));
        Assert.Equal(path, Assert.IsType<InputControl>(emote.Data).Path);
    }
}

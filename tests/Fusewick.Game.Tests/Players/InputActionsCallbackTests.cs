/*
 * Drives the generated-style input maps through a headless host and records which callbacks
 * arrive. Recorder serves both the Game and the Player map, and the key helpers feed it through
 * Tap; a map must be enabled before its actions are pressed.
 */
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Players;

/// <summary>A callback instance on a map hears every phase of each of the map's actions, once, until it is taken off.</summary>
public class InputActionsCallbackTests
{
    /// <summary>
    /// Notes each callback as "name phase", such as "Pause Started", so one list comparison checks
    /// action, phase, order and count.
    /// </summary>
    sealed class Recorder : InputActions.IGameActions, InputActions.IPlayerActions
    {
        public readonly List<string> Heard = new();
        void Hear(InputActionContext c) => Heard.Add($"{c.Action.Name} {c.Phase}");
        public void OnPause(InputActionContext c) => Hear(c);
        public void OnLook(InputActionContext c) => Hear(c);
        public void OnInteract(InputActionContext c) => Hear(c);
        public void OnFocus(InputActionContext c) => Hear(c);
        public void OnEmote(InputActionContext c) => Hear(c);
        public void OnEmoteWheel(InputActionContext c) => Hear(c);
    }

    /// <summary>
    /// Press and release get a frame each; set in the same frame, the press would be overwritten
    /// before the input was read.
    /// </summary>
    static void Tap(HeadlessHost host, Action<InputState, bool> set)
    {
        var input = InputSystem.Of(host.World).Pending;
        set(input, true);
        host.RunFrame();
        set(input, false);
        host.RunFrame();
    }

    static void PressEscape(HeadlessHost host) => Tap(host, (i, down) => i.SetKey(Key.Escape, down));
    static void ClickRight(HeadlessHost host) => Tap(host, (i, down) => i.SetMouseButton(MouseButton.Right, down));

    [Fact]
    public void Pausing_reaches_an_instance_added_twice_once_per_phase_and_not_after_it_is_removed()
    {
        using var host = new HeadlessHost();
        using var actions = new InputActions();
        actions.Game.Enable();
        var player = new Recorder();
        actions.Game.AddCallbacks(player);
        actions.Game.AddCallbacks(player);

        PressEscape(host);
        // Added twice but heard once: a second registration would have given six entries.
        Assert.Equal(["Pause Started", "Pause Performed", "Pause Canceled"], player.Heard);

        // Emptied so that only callbacks arriving after the removal can fail the last check.
        player.Heard.Clear();
        actions.Game.RemoveCallbacks(player);
        PressEscape(host);
        Assert.Empty(player.Heard);
    }

    [Fact]
    public void Setting_the_player_map_callbacks_replaces_the_instances_before()
    {
        using var host = new HeadlessHost();
        using var actions = new InputActions();
        actions.Player.Enable();
        var first = new Recorder();
        var second = new Recorder();
        actions.Player.AddCallbacks(first);
        // Unlike AddCallbacks, this drops the instance registered just before.
        actions.Player.SetCallbacks(second);

        ClickRight(host);
        Assert.Empty(first.Heard);
        Assert.Equal(["Focus Started", "Focus Performed", "Focus Canceled"], second.Heard);
    }
}

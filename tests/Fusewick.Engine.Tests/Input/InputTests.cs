/*
 * Checks the input system from raw device state to action callbacks. A test writes key, button or
 * mouse changes to Pending, runs a frame so that the devices and enabled actions take them in, and
 * then reads the recorded events or the state of actions and devices. InputTests shares one host
 * within a test, while InputWorldTests creates its own hosts to check what belongs to a world and
 * what happens when it ends.
 */
using System.Numerics;
using Fusewick.Engine.Tests.Storage;

namespace Fusewick.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test starts with a fresh world
    /// and an empty event list.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly InputSystem input;
    readonly List<string> events = new();

    public InputTests() => input = InputSystem.Of(host.World);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Turns callbacks into text such as "started escape 1", so that order, control and value are
    /// compared together. The canceled line leaves out the control.
    /// </summary>
    InputAction Watch(InputAction action)
    {
        action.Started += c => events.Add($"started {c.Control?.Name} {c.ReadValue<float>()}");
        action.Performed += c => events.Add($"performed {c.Control?.Name} {c.ReadValue<float>()}");
        action.Canceled += c => events.Add($"canceled {c.ReadValue<float>()}");
        return action;
    }

    [Fact]
    public void A_key_press_starts_and_performs_and_its_release_cancels()
    {
        var map = new InputActionMap("Game");
        var pause = Watch(map.AddAction("Pause", InputActionType.Button, "<Keyboard>/escape"));
        map.Enable();

        // Writing to Pending raises no event by itself; the action reacts when the next frame
        // runs.
        input.Pending.SetKey(Key.Escape, true);
        host.RunFrame();
        // A button raises Started and Performed in the same frame, with a value of 1.
        Assert.Equal(new[] { "started escape 1", "performed escape 1" }, events);
        Assert.True(pause.WasPressedThisFrame());
        Assert.True(pause.Triggered);

        events.Clear();
        host.RunFrame();
        // Holding the key raises nothing more: IsPressed stays true for as long as it is down,
        // while WasPressedThisFrame covers only the frame of the press.
        Assert.Empty(events);
        Assert.True(pause.IsPressed());
        Assert.False(pause.WasPressedThisFrame());

        input.Pending.SetKey(Key.Escape, false);
        host.RunFrame();
        Assert.Equal(new[] { "canceled 0" }, events);
        Assert.True(pause.WasReleasedThisFrame());
        Assert.False(pause.IsPressed());
    }

    [Fact]
    public void A_tap_between_two_frames_is_not_lost()
    {
        var map = new InputActionMap("Player");
        Watch(map.AddAction("Interact", InputActionType.Button, "<Mouse>/leftButton"));
        map.Enable();

        input.Pending.SetMouseButton(MouseButton.Left, true);
        // Press and release are both written before a frame runs. If only the final state were
        // compared with the last frame, the press would vanish.
        input.Pending.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();

        Assert.Equal(new[] { "started leftButton 1", "performed leftButton 1", "canceled 0" }, events);
        // The press is still reported for this frame although the button is already up again.
        Assert.True(input.Mouse.WasPressedThisFrame(MouseButton.Left));
        Assert.False(input.Mouse.IsPressed(MouseButton.Left));
    }

    [Fact]
    public void The_context_names_the_key_that_fired()
    {
        var map = new InputActionMap("Player");
        Watch(map.AddAction("Emote", InputActionType.Button, "<Keyboard>/1", "<Keyboard>/2", "<Keyboard>/3"));
        map.Enable();

        input.Pending.SetKey(Key.Digit2, true);
        host.RunFrame();
        // The control name is the last part of the path, so Digit2 appears as 2, followed by the
        // value 1.
        Assert.Equal("started 2 1", events[0]);
    }

    [Fact]
    public void Disabling_a_map_while_held_cancels_and_re_enabling_waits_for_a_fresh_press()
    {
        var map = new InputActionMap("Player");
        var interact = Watch(map.AddAction("Interact", InputActionType.Button, "<Mouse>/leftButton"));
        map.Enable();
        input.Pending.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        events.Clear();

        map.Disable();
        // No frame has run since Disable, so the cancel must be raised inside that call.
        Assert.Equal(new[] { "canceled 0" }, events);
        Assert.False(interact.Enabled);
        Assert.Equal(0f, interact.ReadValue<float>());

        events.Clear();
        // The button is still down at this point. Enabling must not count that as a press; only
        // the release and new press below start the action again.
        map.Enable();
        host.RunFrame();
        Assert.Empty(events);

        input.Pending.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();
        input.Pending.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        Assert.Equal(new[] { "started leftButton 1", "performed leftButton 1" }, events);
    }

    [Fact]
    public void Disabling_an_idle_action_raises_nothing()
    {
        var map = new InputActionMap("Player");
        Watch(map.AddAction("Focus", InputActionType.Button, "<Mouse>/rightButton"));
        map.Enable();
        // A frame runs while the action is enabled but its button is up, so Disable has nothing to
        // cancel.
        host.RunFrame();
        map.Disable();
        Assert.Empty(events);
    }

    [Fact]
    public void Mouse_delta_drives_a_value_action_and_resets_each_frame()
    {
        var map = new InputActionMap("Player");
        var look = map.AddAction("Look", InputActionType.Value, "<Mouse>/delta");
        // Phase and value are read inside the callbacks, because the action's value changes again
        // in later frames.
        var seen = new List<(InputActionPhase, Vector2)>();
        look.Started += c => seen.Add((c.Phase, c.ReadValue<Vector2>()));
        look.Performed += c => seen.Add((c.Phase, c.ReadValue<Vector2>()));
        look.Canceled += c => seen.Add((c.Phase, c.ReadValue<Vector2>()));
        map.Enable();

        input.Pending.AddMouseDelta(new Vector2(2, 1));
        // Movements written before the same frame add up: (2, 1) + (1, 0) = (3, 1).
        input.Pending.AddMouseDelta(new Vector2(1, 0));
        host.RunFrame();
        Assert.Equal(new Vector2(3, 1), look.ReadValue<Vector2>());
        input.Pending.AddMouseDelta(new Vector2(-1, 0));
        host.RunFrame();
        // The frame before took in the movement of -1. This one has none, so the value falls back
        // to zero and the action is canceled.
        host.RunFrame();

        // The second movement gives only Performed: the value had not returned to zero in between,
        // so the action was still in progress.
        Assert.Equal(new[]
        {
            (InputActionPhase.Started, new Vector2(3, 1)),
            (InputActionPhase.Performed, new Vector2(3, 1)),
            (InputActionPhase.Performed, new Vector2(-1, 0)),
            (InputActionPhase.Canceled, Vector2.Zero),
        }, seen);
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
    }

    [Fact]
    public void Keyboard_edges_last_one_frame()
    {
        input.Pending.SetKey(Key.F1, true);
        host.RunFrame();
        Assert.True(input.Keyboard.WasPressedThisFrame(Key.F1));
        host.RunFrame();
        // The key is still down here, so only the press edge has expired, as the next check shows.
        Assert.False(input.Keyboard.WasPressedThisFrame(Key.F1));
        Assert.True(input.Keyboard.IsPressed(Key.F1));
        input.Pending.SetKey(Key.F1, false);
        host.RunFrame();
        Assert.True(input.Keyboard.WasReleasedThisFrame(Key.F1));
        Assert.False(input.Keyboard.IsPressed(Key.F1));
    }

    [Fact]
    public void Current_keyboard_is_absent_when_the_host_has_none()
    {
        // Presence is pending state too, and is read after a frame. Only the keyboard goes; the
        // mouse must remain.
        input.Pending.KeyboardPresent = false;
        host.RunFrame();
        Assert.Null(Keyboard.Current);
        Assert.NotNull(Mouse.Current);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        var map = new InputActionMap("Game");
        var pause = map.AddAction("Pause", InputActionType.Button, "<Keyboard>/escape");
        // Subscribed before the other callback on purpose: a plain event call would stop at this
        // exception and never reach the second one.
        pause.Started += _ => throw new InvalidOperationException("boom");
        var ran = false;
        pause.Started += _ => ran = true;
        map.Enable();
        input.Pending.SetKey(Key.Escape, true);
        host.RunFrame();
        Assert.True(ran);
        Assert.Contains(log.Errors, e => e.StartsWith("[InputAction] ") && e.Contains("boom"));
    }

    [Fact]
    public void A_button_cannot_be_read_as_a_vector()
    {
        var action = new InputAction("Pause", InputActionType.Button, "<Keyboard>/escape");
        // Throws although the action is not enabled and no key was pressed, so the mismatch does
        // not depend on input having arrived.
        Assert.Throws<InvalidOperationException>(() => action.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData("<Keyboard>/escape", InputControlKind.Key, Key.Escape)]
    [InlineData("<Keyboard>/1", InputControlKind.Key, Key.Digit1)]
    [InlineData("<Keyboard>/e", InputControlKind.Key, Key.E)]
    [InlineData("<Keyboard>/tab", InputControlKind.Key, Key.Tab)]
    [InlineData("<Keyboard>/leftShift", InputControlKind.Key, Key.LeftShift)]
    [InlineData("<Mouse>/delta", InputControlKind.MouseDelta, Key.None)]
    [InlineData("<Mouse>/rightButton", InputControlKind.MouseButton, Key.None)]
    public void Control_paths_parse(string path, InputControlKind kind, Key key)
    {
        var control = InputControl.Parse(path);
        // Mouse paths carry Key.None, and the digit 1 in a path stands for Digit1 rather than a
        // number.
        Assert.Equal(kind, control.Kind);
        Assert.Equal(key, control.Key);
        Assert.Equal(path, control.Path);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("<Keyboard>/nokey")]
    [InlineData("<Keyboard>/12")]
    [InlineData("<Gamepad>/buttonSouth")]
    public void Unknown_control_paths_are_an_error(string path)
    {
        // The cases are a path without a device, an unknown key, a number of two digits and a
        // device that is not supported.
        Assert.Throws<ArgumentException>(() => InputControl.Parse(path));
    }

    [Fact]
    public void Maps_and_assets_find_actions_by_name()
    {
        var asset = new InputActionAsset("InputActions");
        var player = asset.AddActionMap("Player");
        var look = player.AddAction("Look", InputActionType.Value, "<Mouse>/delta");
        // An action can be found by map and name or by its name alone, and the lower-case look
        // shows that the bare name ignores case.
        Assert.Same(look, asset.FindAction("Player/Look"));
        Assert.Same(look, asset.FindAction("look"));
        Assert.Same(look, player["Look"]);
        // A missing action gives null by default and throws only on request. Adding a second
        // action with a name already in the map is an error.
        Assert.Null(player.FindAction("Jump"));
        Assert.Throws<ArgumentException>(() => player.FindAction("Jump", throwIfNotFound: true));
        Assert.Throws<ArgumentException>(() => player.AddAction("Look"));
    }

    [Fact]
    public void Cursor_requests_are_kept_for_the_backend()
    {
        // The static Cursor acts on the current world, so these requests must show up in this
        // host's input system.
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
        Assert.Equal(CursorLockMode.Locked, input.Cursor.LockState);
        Assert.False(input.Cursor.Visible);
    }
}

public class InputWorldTests
{
    [Fact]
    public void Each_world_has_its_own_input_and_cursor()
    {
        // The block ends the first world before the second begins. It leaves a locked cursor and
        // an enabled action behind, and neither may appear in the next world.
        using (var first = new HeadlessHost())
        {
            Cursor.LockState = CursorLockMode.Locked;
            var map = new InputActionMap("Game");
            map.AddAction("Pause", InputActionType.Button, "<Keyboard>/escape");
            map.Enable();
            Assert.Single(InputSystem.Of(first.World).EnabledActions);
        }
        using var second = new HeadlessHost();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.Empty(InputSystem.Of(second.World).EnabledActions);
    }

    [Fact]
    public void An_action_left_enabled_in_an_ended_world_can_be_enabled_in_the_next()
    {
        // Declared outside the block so that the same action object outlives the world it was
        // enabled in.
        InputAction pause;
        using (new HeadlessHost())
        {
            pause = new InputAction("Pause", InputActionType.Button, "<Keyboard>/escape");
            pause.Enable();
        }
        // Nothing called Disable: the end of the world alone must switch the action off, or it
        // could not be enabled properly in the next one.
        Assert.False(pause.Enabled);
        using var next = new HeadlessHost();
        var pressed = 0;
        pause.Performed += _ => pressed++;
        pause.Enable();
        // Enable came after the second host was created, so the key has to be written to that
        // world's input.
        InputSystem.Of(next.World).Pending.SetKey(Key.Escape, true);
        next.RunFrame();
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Input_written_between_frames_is_seen_by_update()
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.World);
        var seen = new List<bool>();
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        probe.Seen = seen;
        host.RunFrame();
        // Written after the first frame, so the Update of the second frame is the first that can
        // see the press. The key is never released, yet the third frame must report false.
        input.Pending.SetKey(Key.Tab, true);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(new[] { false, true, false }, seen);
    }

    sealed class KeyProbe : Behaviour
    {
        public List<bool> Seen = new();
        protected override void Update() => Seen.Add(Keyboard.Current!.WasPressedThisFrame(Key.Tab));
    }
}

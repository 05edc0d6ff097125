/*
 * Checks the emote wheel in two ways: its segment geometry as pure static arithmetic, and its
 * behaviour in a running mission with simulated keys and mouse. The behaviour tests get a mission
 * with the Mute player in control from AsMute, own it through a using declaration, and hold E down
 * to open the wheel. Input is written to the input system's pending state and takes effect only
 * once a frame runs, so a change of key, button or pointer is followed by RunFrames. Choosing is a
 * two-step path: a segment of the category view first, then an emote of that category, which
 * closes the wheel and drives the hand animators.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Game.Tests.Hud;
using Fusewick.Game.Tests.TouchOverlay;

namespace Fusewick.Game.Tests.EmoteWheel;

public class EmoteWheelGeometryTests
{
    /// <summary>
    /// Angles run counter-clockwise from the right. With 3 segments the centres lie at 90 + 120i,
    /// so segment 0 points straight up. With 4 they lie at 135 + 90i, so segment 3 comes to 405,
    /// which the remainder brings back to 45.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 90f)]
    [InlineData(3, 1, 210f)]
    [InlineData(4, 0, 135f)]
    [InlineData(4, 1, 225f)]
    [InlineData(4, 2, 315f)]
    [InlineData(4, 3, 45f)]
    public void Segment_centres_start_straight_up_for_odd_counts_and_between_for_even(int n, int i, float degrees)
    {
        float a = EmotesWheel.SegmentCentreAngle(i, n) % 360f;
        Assert.Equal(degrees, a, 3);
        Assert.Equal(i, EmotesWheel.SegmentAtAngle(degrees + 359.9f, n) is var s && s == i ? i : EmotesWheel.SegmentAtAngle(degrees, n));
    }

    /// <summary>
    /// The radius is a fraction of the wheel's width. It is 0.325 up to 8 segments, and 9 adds
    /// 0.0185625; 12 adds four times that, 0.07425, and 20 gets no more than 12.
    /// </summary>
    [Theory]
    [InlineData(3, 0.325f)]
    [InlineData(8, 0.325f)]
    [InlineData(9, 0.3435625f)]
    [InlineData(12, 0.39925f)]
    [InlineData(20, 0.39925f)]
    public void Icons_move_outwards_from_eight_segments_on(int n, float radius) =>
        Assert.Equal(radius, EmotesWheel.IconRadius(n), 5);

    [Fact]
    public void Icon_size_is_the_padded_chord_and_never_above_210()
    {
        // For 3 segments the radius is 260, the chord 2 * 260 * sin 60° is about 450, and 0.72 of
        // it about 324, so the limit of 210 decides.
        float r = 0.325f * 800f;
        Assert.Equal(MathF.Min(0.72f * 2f * r * MathF.Sin(MathF.PI / 3f), 210f), EmotesWheel.IconSize(3), 3);
        // With one segment the chord formula has sin 180° and would shrink the icon to nothing,
        // yet the full 210 is expected.
        Assert.Equal(210f, EmotesWheel.IconSize(1));
        Assert.True(EmotesWheel.IconSize(12) < 210f);
    }
}

public class EmoteWheelTests
{
    /// <summary>
    /// The key stays in the given state over later frames until another call changes it, so a test
    /// that holds E must also let it go.
    /// </summary>
    static void Hold(OverlayMission m, Key key, bool down)
    {
        InputSystem.Of(m.World.Host.World).Pending.SetKey(key, down);
        m.World.RunFrames(1);
    }

    /// <summary>
    /// Hands over a wheel that is already set up but still closed. The caller must dispose the
    /// mission.
    /// </summary>
    static (OverlayMission M, EmotesWheel Wheel, PlayerMute Mute) AsMute()
    {
        var m = new OverlayMission();
        m.Key(Key.F2);
        var mute = (PlayerMute)m.Player(PlayerRole.Mute);
        var wheel = mute.Wheel!;
        Assert.NotNull(wheel);
        Assert.True(wheel.IsSetup);
        return (m, wheel, mute);
    }

    /// <summary>
    /// Waits for the first category entry to become active, since the entries appear only some
    /// frames after E goes down. The count is checked first because the view may still be empty. E
    /// is still held on return.
    /// </summary>
    static void OpenFully(OverlayMission m, EmotesWheel wheel)
    {
        Hold(m, Key.E, true);
        m.World.Host.RunUntil(() => wheel.CurrentViewDecorations.Count > 0 && wheel.CurrentViewDecorations[0].ActiveSelf, 30, "the category view");
    }

    [Fact]
    public void E_opens_the_wheel_on_the_categories_and_keys_1_to_3_choose_an_emote_the_hands_then_play()
    {
        var (m, wheel, mute) = AsMute();
        using var _ = m;
        Assert.False(wheel.IsOpen);

        OpenFully(m, wheel);
        Assert.True(wheel.IsOpen);
        Assert.True(wheel.BlocksWorldInteraction);
        Assert.True(wheel.IsOnCategories);
        Assert.Equal(new Vector2(800f, 800f), wheel.background!.SizeDelta);
        // Three segments, one for each category that keys 1 to 3 can choose.
        Assert.Equal(3, wheel.BackgroundMaterial!.GetFloat("_Segments"));
        Assert.Equal(CursorLockMode.None, Cursor.LockState);

        m.Key(Key.Digit1);
        Assert.False(wheel.IsOnCategories);
        Assert.Equal(0, wheel.SelectedCategory);
        Assert.All(wheel.Decorations[EmotesWheel.CategoriesKey], d => Assert.False(d.ActiveSelf));

        var chosen = new List<Emote>();
        wheel.OnEmotePerformed += chosen.Add;
        // The same digit keys now pick within the chosen category, so key 2 means index 1 of
        // category 0.
        m.Key(Key.Digit2);
        var emote = Assert.Single(chosen);
        Assert.Same(wheel.profile!.categories[0].emotes[1], emote);
        Assert.False(wheel.IsOpen);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        // The animators need frames to enter the state the emote asked for before its name can be
        // read.
        m.World.RunFrames(2);
        Assert.Equal(emote.animation, mute.rightHandAnimator!.GetCurrentStateName(0));
        Assert.DoesNotContain(m.World.Host.Warnings, l => l.StartsWith("[PlayerMute]"));
        Hold(m, Key.E, false);
    }

    /// <summary>
    /// Digit keys are reached by adding the index to Digit1, so (1, 2) presses 2 for the category
    /// and then 3 for the emote. The parent animation is compared only when the emote names one,
    /// and the left hand only when the emote is two-handed.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void Every_emote_of_the_profile_has_its_states_on_the_Mute_hands(int category, int index)
    {
        var (m, wheel, mute) = AsMute();
        using var _ = m;
        OpenFully(m, wheel);
        m.Key(Key.Digit1 + category);
        m.Key(Key.Digit1 + index);
        m.World.RunFrames(2);
        var emote = wheel.profile!.categories[category].emotes[index];
        Assert.Equal(emote.animation, mute.rightHandAnimator!.GetCurrentStateName(0));
        if (emote.rightHandParentAnimation.Length > 0) Assert.Equal(emote.rightHandParentAnimation, mute.rightHandParentAnimator!.GetCurrentStateName(0));
        if (emote.twoHanded) Assert.Equal(emote.twoHandAnimation, mute.leftHandAnimator!.GetCurrentStateName(0));
        Assert.DoesNotContain(m.World.Host.Warnings, l => l.StartsWith("[PlayerMute]"));
        Hold(m, Key.E, false);
    }

    [Fact]
    public void The_mouse_hovers_and_clicks_segments_but_not_the_hole_nor_outside_the_ring()
    {
        var (m, wheel, _) = AsMute();
        using var __ = m;
        OpenFully(m, wheel);
        var rect = wheel.background!.ScreenRect;
        var centre = rect.Center;
        float width = rect.Width;
        // Gives a screen point at a fraction of the wheel's width from its centre, so 0.5 is the
        // edge of the square. The points tried show the ring: 0.1 falls in the hole, 0.2 and 0.45
        // hit a segment, 0.55 is outside.
        Vector2 At(float fraction, float degrees) => centre + fraction * width * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

        Assert.Equal(-1, wheel.SegmentAt(At(0.1f, 90f)));
        Assert.Equal(-1, wheel.SegmentAt(At(0.55f, 90f)));
        Assert.Equal(0, wheel.SegmentAt(At(0.2f, 90f)));
        Assert.Equal(1, wheel.SegmentAt(At(0.45f, 210f)));
        Assert.Equal(2, wheel.SegmentAt(At(0.45f, 330f)));

        var input = InputSystem.Of(m.World.Host.World);
        int hovers = 0;
        wheel.OnSegmentHovered += () => hovers++;
        input.Pending.MousePosition = At(0.4f, 210f);
        m.World.RunFrames(1);
        Assert.Equal(1, wheel.HoveredSegment);
        Assert.Equal(1, hovers);
        // The icon grows towards its hover scale over several frames, so the size is read only
        // after 20.
        m.World.RunFrames(20);
        var icon = wheel.Decorations[EmotesWheel.CategoriesKey][1].Transform.GetChild(0);
        Assert.Equal(EmotesWheel.IconHoverScale, icon.LocalScale.X, 3);

        // Press and release get a frame each; the world must be blocked while the button is down,
        // and the category is checked after the release.
        input.Pending.SetMouseButton(MouseButton.Left, true);
        m.World.RunFrames(1);
        Assert.True(wheel.BlocksWorldInteraction);
        input.Pending.SetMouseButton(MouseButton.Left, false);
        m.World.RunFrames(1);
        Assert.Equal(1, wheel.SelectedCategory);
        Assert.False(wheel.IsOnCategories);
        Hold(m, Key.E, false);
    }

    [Fact]
    public void The_click_that_chooses_an_emote_does_not_also_press_the_book_behind_it()
    {
        var (m, wheel, mute) = AsMute();
        using var __ = m;
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        mute.Controller!.CameraTransform!.LookAt(book.Transform.Position);
        // Without the book in the camera's line of sight, the book staying shut at the end would
        // prove nothing.
        Assert.True(mute.Interaction!.RaycastCamera(out var hit) && hit.Transform.GetComponentInParent<ManualInteractable>() != null,
            "the Mute camera should look at the book");
        OpenFully(m, wheel);
        m.Key(Key.Digit1);

        var input = InputSystem.Of(m.World.Host.World);
        var rect = wheel.background!.ScreenRect;
        input.Pending.MousePosition = rect.Center + new Vector2(0f, 0.35f * rect.Width);
        m.World.RunFrames(1);
        int chosen = 0;
        wheel.OnEmotePerformed += _ => chosen++;
        input.Pending.SetMouseButton(MouseButton.Left, true);
        m.World.RunFrames(1);
        input.Pending.SetMouseButton(MouseButton.Left, false);
        // The extra frame after the release gives a late press on the book time to show, now that
        // the wheel no longer covers it.
        m.World.RunFrames(2);

        Assert.Equal(1, chosen);
        Assert.False(wheel.IsOpen);
        Assert.False(book.IsOpen);
        Hold(m, Key.E, false);
    }

    /// <summary>
    /// E is down for a single frame, so the opening is cut short. The 30 frames afterwards would
    /// reveal a view that still appeared late, and the entries of all views are checked, not just
    /// the current one.
    /// </summary>
    [Fact]
    public void Letting_go_of_E_during_the_opening_shows_no_view()
    {
        var (m, wheel, _) = AsMute();
        using var __ = m;
        Hold(m, Key.E, true);
        Hold(m, Key.E, false);
        m.World.RunFrames(30);
        Assert.False(wheel.IsOpen);
        Assert.All(wheel.Decorations.Values.SelectMany(l => l), d => Assert.False(d.ActiveSelf));
        Assert.Equal(Vector2.Zero, wheel.background!.SizeDelta);
    }

    [Fact]
    public void Losing_control_with_the_wheel_open_closes_it()
    {
        var (m, wheel, _) = AsMute();
        using var __ = m;
        OpenFully(m, wheel);
        m.Key(Key.F1);
        Assert.False(wheel.IsOpen);
        Assert.False(wheel.BlocksWorldInteraction);
        // E has to go up first, so that the next call makes a fresh press.
        Hold(m, Key.E, false);
        // The wheel listens only for the Mute player.
        OpenFully(m, wheel, expectOpen: false);
    }

    /// <summary>
    /// Runs a fixed 20 frames instead of waiting for a view, because the expected outcome may be
    /// that nothing opens, and lets go of E itself. Calls with two arguments bind to the other
    /// overload, which needs no default filled in.
    /// </summary>
    static void OpenFully(OverlayMission m, EmotesWheel wheel, bool expectOpen)
    {
        Hold(m, Key.E, true);
        m.World.RunFrames(20);
        Assert.Equal(expectOpen, wheel.IsOpen);
        Hold(m, Key.E, false);
    }

    [Fact]
    public void The_wheel_stays_shut_behind_the_pause_menu_so_the_pointer_stays_free()
    {
        var (m, wheel, mute) = AsMute();
        using var __ = m;
        m.Key(Key.Escape);
        Assert.True(mute.Hud!.isPaused);
        Hold(m, Key.E, true);
        m.World.RunFrames(20);
        Assert.False(wheel.IsOpen);
        Hold(m, Key.E, false);
        // Closing the wheel after a choice locks the cursor, which would take the pointer away
        // from the pause menu.
        Assert.True(CursorWrapper.IsPointerFree);
    }

    [Fact]
    public void An_entry_without_an_icon_shows_a_red_square()
    {
        var (m, wheel, _) = AsMute();
        using var __ = m;
        wheel.profile!.categories[0].icon = null;
        // Setup builds the entries from the profile, so it must run again after the icon is
        // removed, and the entries must be looked up afterwards.
        wheel.Setup();
        var icon = wheel.Decorations[EmotesWheel.CategoriesKey][0].Transform.GetChild(0);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), icon.GameObject.GetComponent<Image>()!.Color);
        Assert.Equal(0f, wheel.Decorations[EmotesWheel.CategoriesKey][1].Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color.A);
    }
}

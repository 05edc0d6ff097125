using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

public class CursorApplierTests
{
    static readonly Vector2 Centre = new(400, 300);

    /// <summary>The window's pointer as Raylib leaves it: locking and freeing both put it at the window centre, and lock hides it.</summary>
    sealed class WindowPointer : IPointerDevice
    {
        public Vector2 Position { get; set; }
        public Vector2? SystemPosition { get; set; }
        public int WindowHeight => 600;
        public bool Locked, Hidden;
        public void Lock() { Locked = Hidden = true; Position = Centre; }
        public void Unlock() { Locked = Hidden = false; Position = Centre; }
        public void Warp(Vector2 position) => Position = position;
        public void Hide() => Hidden = true;
        public void Show() => Hidden = false;
    }

    [Theory]
    [InlineData(CursorLockMode.None)]
    [InlineData(CursorLockMode.Confined)]
    public void Freeing_a_locked_pointer_puts_it_back_where_it_was_before_the_lock(CursorLockMode free)
    {
        var pointer = new WindowPointer { Position = new Vector2(88, 66) };
        var applier = new CursorApplier(pointer);
        var state = new CursorState { LockState = CursorLockMode.Locked };
        applier.Apply(state);
        Assert.True(pointer.Locked);
        Assert.True(pointer.Hidden);
        // Looking around while locked moves only the hidden pointer.
        pointer.Position = Centre + new Vector2(250, -40);
        applier.Apply(state);

        state.LockState = free;
        state.Visible = false;
        applier.Apply(state);
        Assert.False(pointer.Locked);
        Assert.True(pointer.Hidden);
        Assert.Equal(new Vector2(88, 66), pointer.Position);

        // A pointer that stays free is left to the mouse.
        pointer.Position = new Vector2(118, 66);
        applier.Apply(state);
        Assert.Equal(new Vector2(118, 66), pointer.Position);
    }

    [Fact]
    public void A_free_pointer_follows_the_window_system_when_the_library_kept_an_old_place()
    {
        var pointer = new WindowPointer { Position = new Vector2(640, 258) };
        var applier = new CursorApplier(pointer);
        var state = new CursorState { LockState = CursorLockMode.Locked };
        applier.Apply(state);
        // While locked the window system's place is not the game's pointer.
        pointer.SystemPosition = new Vector2(5, 5);
        applier.Apply(state);
        Assert.Equal(Centre, pointer.Position);

        state.LockState = CursorLockMode.None;
        applier.Apply(state);
        Assert.Equal(new Vector2(640, 258), pointer.Position);

        // The pointer jumps; the library still has the old place (a stale motion event).
        pointer.SystemPosition = new Vector2(640, 374);
        applier.Apply(state);
        Assert.Equal(new Vector2(640, 374), pointer.Position);

        // Outside the window (no system place) the last place stays.
        pointer.SystemPosition = null;
        applier.Apply(state);
        Assert.Equal(new Vector2(640, 374), pointer.Position);
    }

    [Fact]
    public void A_pointer_freed_at_a_named_place_goes_there_and_a_place_named_in_a_frame_that_frees_nothing_is_forgotten()
    {
        var pointer = new WindowPointer { Position = new Vector2(88, 66) };
        var applier = new CursorApplier(pointer);
        var state = new CursorState { LockState = CursorLockMode.Locked };
        applier.Apply(state);

        // Named in the game's bottom-left points; the window's are top-left.
        state.LockState = CursorLockMode.None;
        state.FreeAt = new Vector2(700, 520);
        applier.Apply(state);
        Assert.Equal(new Vector2(700, 80), pointer.Position);
        Assert.Null(state.FreeAt);

        state.FreeAt = new Vector2(10, 10);
        applier.Apply(state);
        Assert.Null(state.FreeAt);
        state.LockState = CursorLockMode.Locked;
        applier.Apply(state);
        state.LockState = CursorLockMode.None;
        applier.Apply(state);
        Assert.Equal(new Vector2(700, 80), pointer.Position);
    }
}

/*
 * Checks what the touch library sets up when it starts: its host object with timer and manager, an
 * empty registry, and the rules of its object pool. The first two tests start the whole game and
 * wait for the menu scene, so they cover the library inside the real start-up. The registry test
 * uses the lighter TouchWorld, and the last checks call library types directly with no world at
 * all.
 */
using Fusewick.Engine;
using Tandrel;
using TouchState = Tandrel.InputState;

namespace Fusewick.Game.Tests.TouchInput;

public class StartupTests
{
    [Fact]
    public void The_library_starts_with_the_program_and_its_host_survives_every_scene_load()
    {
        using var host = new HeadlessHost();
        GameContent.Start(host.World);
        // Looked up before any frame has run, so the host object must come into being during Start
        // itself.
        var tandrel = GameObject.Find("Tandrel");
        Assert.NotNull(tandrel);
        Assert.NotNull(tandrel!.GetComponent<InputTimer>());
        Assert.NotNull(tandrel.GetComponent<InvokeManager>());
        Assert.Same(tandrel.GetComponent<InputTimer>(), InputTimer.Instance);

        host.RunUntil(() => SceneManager.GetActiveScene().Name == "Menu", 10, "the menu scene");
        host.RunFrames(2);
        // The same reference after the menu has loaded proves that the object was carried over and
        // not built again.
        Assert.Same(tandrel, GameObject.Find("Tandrel"));
        // Equal counts mean the timer has kept step with the engine through the scene loads.
        Assert.Equal(Time.FrameCount, InputTimer.Instance!.FrameCount);
        Assert.DoesNotContain(host.LogLines, l => l.Text.Contains("TandrelSettings"));
    }

    [Fact]
    public void In_the_running_game_a_button_on_a_canvas_is_read_by_key_a_frame_later()
    {
        using var host = new HeadlessHost();
        GameContent.Start(host.World);
        host.RunUntil(() => SceneManager.GetActiveScene().Name == "Menu", 10, "the menu scene");
        var canvas = new GameObject("Touch Canvas");
        canvas.AddComponent<Fusewick.Engine.Canvas.Canvas>().SortingOrder = 100;
        canvas.AddComponent<Fusewick.Engine.Canvas.GraphicRaycaster>();
        // Adds an event system only if the running scene has not brought one.
        if (Fusewick.Engine.Canvas.EventSystem.Current is null)
            new GameObject("EventSystem").AddComponent<Fusewick.Engine.Canvas.EventSystem>();
        var go = new GameObject("Jump", canvas.Transform);
        Fusewick.Engine.Canvas.RectTransform.On(go).SizeDelta = new System.Numerics.Vector2(200, 200);
        go.AddComponent<Fusewick.Engine.Canvas.Image>();
        go.AddComponent<InputButton>().key = "Jump";
        host.RunFrame();

        Fusewick.Engine.Canvas.CanvasInput.Current.SetTouch(0, Fusewick.Engine.Canvas.CanvasSystem.DefaultScreenSize / 2);
        // One frame takes in the touch and posts it, the next makes it readable. GetButtonDown is
        // then asked in that very frame.
        host.RunFrames(2);
        Assert.True(InputCtrl.GetButtonDown("Jump"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_host_components_come_in_the_library_order_timer_first()
    {
        var types = TandrelUtils.GetSubClassOf<IInputInit>();
        // The comparison covers order and length, so another implementer of IInputInit fails here
        // as well.
        Assert.Equal(new[] { typeof(InputTimer), typeof(InvokeManager) }, types);
    }

    [Fact]
    public void The_start_up_hook_empties_the_registry()
    {
        using var w = new TouchWorld();
        var probe = new GameObject("Controls").AddComponent<Probe>();
        probe.PostNow(TouchState.Input, true);
        w.Host.RunFrame();
        Assert.Equal(1, InputCtrl.MemoCount);
        Assert.Single(InputCtrl.Inputs);

        // TouchWorld has already called Init once, so this is a repeated call on a registry in
        // use. It has to clear both the memos and the inputs.
        InputCtrl.Init();
        Assert.Equal(0, InputCtrl.MemoCount);
        Assert.Empty(InputCtrl.Inputs);
    }

    [Fact]
    public void The_pool_refuses_a_double_release_and_drops_items_beyond_its_maximum()
    {
        var destroyed = 0;
        var pool = new ObjectPool<object>(() => new object(), actionOnDestroy: _ => destroyed++, maxSize: 1);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        var e = Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        Assert.Equal("Trying to release an object that has already been released to the pool.", e.Message);
        pool.Release(b);
        // Two Gets created two objects. a went back and fills the single place, so b was destroyed
        // on release. CountAll stays 2, and active is 2 - 1 = 1.
        Assert.Equal((2, 1, 1, 1), (pool.CountAll, pool.CountInactive, pool.CountActive, destroyed));
        pool.Clear();
        // Clear destroys the stored a too, which brings the destroyed count to 2.
        Assert.Equal((0, 0, 2), (pool.CountAll, pool.CountInactive, destroyed));

        Assert.Throws<ArgumentNullException>(() => new ObjectPool<object>(null!));
        Assert.Equal("maxSize", Assert.Throws<ArgumentException>(() => new ObjectPool<object>(() => new object(), maxSize: 0)).ParamName);
    }
}

/*
 * Checks how UI documents in a headless world register with their UIDocumentSystem, build a root
 * from a template, get their layout size and receive clicks. Doc and FullScreenButton build the
 * scene; each test creates its host first and runs a frame before it reads roots or layouts.
 * Pointer input comes in by two ways: directly through SubmitPointer, or through the InputSystem's
 * pending state, which takes effect when a frame runs.
 */
using System.Numerics;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class DocumentTests
{
    /// <summary>
    /// The button covers its whole document, so a test may click at any inner point and only
    /// sorting and picking decide who gets it. The name is also the key that tests pass to Q.
    /// </summary>
    static UiTemplate FullScreenButton(string name) => UiTemplate.Parse($"""
        <ui:Vellum>
          <ui:Button name="{name}" style="position: absolute; left: 0; top: 0; width: 100%; height: 100%;" />
        </ui:Vellum>
        """, name);

    /// <summary>
    /// A null template is accepted and leaves the document without a root. Template and order are
    /// set after the component is added, so callers run a frame before they rely on the root.
    /// </summary>
    static UIDocument Doc(string objectName, UiTemplate? template, float order)
    {
        var doc = new GameObject(objectName).AddComponent<UIDocument>();
        doc.SourceTemplate = template;
        doc.SortingOrder = order;
        return doc;
    }

    [Fact]
    public void The_pointer_goes_to_the_topmost_document_with_something_pickable_under_it()
    {
        using var host = new HeadlessHost();
        var menu = Doc("Menu UI", FullScreenButton("Host"), 0);
        var options = Doc("Options UI", FullScreenButton("Back"), 100);
        host.RunFrame();
        var system = UIDocumentSystem.Of(host.World);
        // Leaves the SubmitPointer calls below as the only source of pointer events.
        system.ReadEngineInput = false;
        int host_ = 0, back = 0;
        menu.RootVisualElement!.Q<Button>("Host")!.Clicked += () => host_++;
        options.RootVisualElement!.Q<Button>("Back")!.Clicked += () => back++;

        void Click()
        {
            // A click needs the press and the release, both at a point that the two buttons share.
            system.SubmitPointer(0, new Vector2(300, 300), true);
            system.SubmitPointer(0, new Vector2(300, 300), false);
        }

        Click();
        // Order 100 beats order 0, so the options button takes the click and the menu's count
        // stays at 0.
        Assert.Equal((0, 1), (host_, back));

        // An overlay whose elements ignore the pointer lets it through to the menu below.
        options.RootVisualElement!.Q("Back")!.PickingMode = PickingMode.Ignore;
        Click();
        Assert.Equal((1, 1), (host_, back));

        // At -100 against the menu's 0 the options document now lies below. Its button can be
        // picked again, yet the menu gets the click. No frame runs in between, so the new order
        // must count at once.
        options.SortingOrder = -100;
        options.RootVisualElement!.Q("Back")!.PickingMode = PickingMode.Position;
        Click();
        Assert.Equal((2, 1), (host_, back));
    }

    [Fact]
    public void A_document_without_a_template_or_disabled_has_no_root_and_registers_only_while_enabled()
    {
        using var host = new HeadlessHost();
        var empty = Doc("HUD", null, 0);
        // The root tag is never closed. Parse must still return a template instead of throwing,
        // and the document then has a null root, like the one without a template.
        var broken = Doc("Broken", UiTemplate.Parse("<ui:Vellum>", "Broken"), 0);
        var menu = Doc("Menu UI", FullScreenButton("Host"), 0);
        host.RunFrame();
        Assert.Null(empty.RootVisualElement);
        Assert.Null(broken.RootVisualElement);
        Assert.NotNull(menu.RootVisualElement);
        var system = UIDocumentSystem.Of(host.World);
        // Registration follows being enabled, not having a root, so the two rootless documents
        // count as well.
        Assert.Equal(3, system.Documents.Count);

        menu.GameObject.SetActive(false);
        // No frame runs after SetActive: the root has to go, and the count fall from 3 to 2, at
        // once.
        Assert.Null(menu.RootVisualElement);
        Assert.Equal(2, system.Documents.Count);
        menu.GameObject.SetActive(true);
        Assert.NotNull(menu.RootVisualElement!.Q<Button>("Host"));
    }

    [Fact]
    public void A_document_root_fills_its_output_and_a_target_texture_sets_the_layout_size()
    {
        using var host = new HeadlessHost();
        var screen = Doc("Menu UI", FullScreenButton("Host"), 0);
        var bomb = Doc("Bomb Screen", FullScreenButton("Timer"), 0);
        bomb.PanelSettings = new PanelSettings { TargetTexture = new RenderTexture(512, 256, 0, name: "Bomb Screen UI") };
        // Has the same order, 0, as the first screen document but is created later; the last
        // assertion expects it to win the tie.
        var scaled = Doc("Scaled", FullScreenButton("X"), 0);
        scaled.PanelSettings = new PanelSettings { ScaleMode = PanelScaleMode.ScaleWithScreenSize, ReferenceResolution = new Vector2(960, 540) };
        UIDocumentSystem.Of(host.World).ScreenSize = new Vector2(1920, 1080);
        host.RunFrame();
        Assert.Equal(new Rect(0, 0, 1920, 1080), screen.RootVisualElement!.Layout);
        Assert.Equal(new Rect(0, 0, 512, 256), bomb.RootVisualElement!.Layout);
        Assert.Equal(new Rect(2, 2, 512, 256), bomb.RootVisualElement!.Q("Timer")!.Layout);
        // 1920 / 960 and 1080 / 540 both give 2, so either axis leads to the same factor, and the
        // root is 1920 / 2 = 960 units wide.
        Assert.Equal(2, scaled.ScaleFactor, 3);
        Assert.Equal(960, scaled.RootVisualElement!.Layout.Width, 3);
        // Off-screen documents never take screen pointers.
        Assert.Same(scaled, UIDocumentSystem.Of(host.World).TopmostAt(new Vector2(10, 10)));
    }

    [Fact]
    public void Mouse_input_from_the_engine_reaches_buttons()
    {
        using var host = new HeadlessHost();
        var menu = Doc("Menu UI", FullScreenButton("Host"), 0);
        host.RunFrame();
        int clicks = 0;
        menu.RootVisualElement!.Q<Button>("Host")!.Clicked += () => clicks++;
        var input = InputSystem.Of(host.World);
        // Pending is what the next frame takes in, so the press and the release below each get a
        // frame of their own.
        input.Pending.MousePosition = new Vector2(100, 100);
        input.Pending.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        input.Pending.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();
        Assert.Equal(1, clicks);

        // A click made wholly between two frames (a touchpad tap on a slow frame) still clicks.
        input.Pending.SetMouseButton(MouseButton.Left, true);
        input.Pending.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();
        Assert.Equal(2, clicks);
        // One more frame must not replay the short click.
        host.RunFrame();
        Assert.Equal(2, clicks);

        // A locked mouse only turns the view; wherever the backend left it, it clicks nothing.
        input.Cursor.LockState = CursorLockMode.Locked;
        // The pointer still stands at (100, 100) over the button, so the lock alone keeps the
        // count at 2.
        input.Pending.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        input.Pending.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();
        Assert.Equal(2, clicks);
    }
}

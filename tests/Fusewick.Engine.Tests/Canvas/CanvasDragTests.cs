/*
 * Runs touches, drags, bound events and coordinate conversions through a canvas in a headless host
 * and checks what the handlers receive. Ui builds the scene: an event system, one canvas with a
 * raycaster, and boxes placed in canvas units. Touch feeds a pointer state and runs one frame,
 * which is when events are sent. DragRecorder writes each callback to a journal, so a test
 * compares the whole order of events at once. The last two tests cover materials and point
 * conversion.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick.Engine.Tests.Canvas;

public class CanvasDragTests
{
    /// <summary>
    /// Entries hold the callback and the pointer id, and for drags the delta, so an extra, missing
    /// or misplaced event changes the journal.
    /// </summary>
    sealed class DragRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
    {
        public readonly List<string> Journal = new();
        public bool NoThreshold;
        /// <summary>
        /// Called ahead of the drag, which is the handler's chance to drop the threshold;
        /// NoThreshold therefore has to be set before the press.
        /// </summary>
        public void OnInitializePotentialDrag(PointerEventData d) => d.UseDragThreshold = !NoThreshold;
        public void OnPointerDown(PointerEventData d) => Journal.Add($"down{d.PointerId}");
        public void OnPointerUp(PointerEventData d) => Journal.Add($"up{d.PointerId}");
        public void OnBeginDrag(PointerEventData d) => Journal.Add($"begin{d.PointerId}");
        public void OnDrag(PointerEventData d) => Journal.Add($"drag{d.PointerId}:{d.Delta.X},{d.Delta.Y}");
        public void OnEndDrag(PointerEventData d) => Journal.Add($"end{d.PointerId}");
    }

    sealed class Ui : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly CanvasInput Input;
        public readonly Engine.Canvas.Canvas Root;

        /// <summary>
        /// The host is a field initialiser and so exists before the first GameObject is made here.
        /// The event system is added before the current input is read.
        /// </summary>
        public Ui()
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            Input = CanvasInput.Current;
            var go = new GameObject("Canvas");
            Root = go.AddComponent<Engine.Canvas.Canvas>();
            go.AddComponent<GraphicRaycaster>();
        }

        public T Box<T>(string name, Rect r) where T : Component, new()
        {
            var go = new GameObject(name, Root.Transform);
            var image = go.AddComponent<Image>();
            // With anchors and pivot at zero, the position is the box's lower-left corner measured
            // from the canvas corner, so r reads as pixels while the scale is 1.
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = Vector2.Zero;
            image.RectTransform.Pivot = Vector2.Zero;
            image.RectTransform.AnchoredPosition = r.Position;
            image.RectTransform.SizeDelta = r.Size;
            // Added after the Image, which gives the object a rectangle and something for the
            // raycaster to hit.
            return go.AddComponent<T>();
        }

        public void Touch(int id, float x, float y, bool down = true)
        {
            // One state per frame: a drag has to be fed as several calls, since movement is worked
            // out between frames.
            Input.SetTouch(id, new Vector2(x, y), down);
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_keeps_the_pointer_outside_the_object_until_let_go()
    {
        using var ui = new Ui();
        var pad = ui.Box<DragRecorder>("Pad", new Rect(0, 0, 100, 100));
        ui.Touch(3, 50, 50);
        ui.Touch(3, 55, 50);      // 5 px: under the threshold
        ui.Touch(3, 62, 50);      // 12 px from the press
        ui.Touch(3, 300, 40);     // far outside the pad: still its drag
        ui.Touch(3, 300, 40, down: false);

        // The 5 px step leaves no entry, yet the first drag reports 7 and not 12: the delta runs
        // from the previous frame (62 - 55), not from the press. The release adds no drag because
        // the finger did not move, and up comes before end.
        Assert.Equal(new[] { "down3", "begin3", "drag3:7,0", "drag3:238,-10", "up3", "end3" }, pad.Journal);
    }

    [Fact]
    public void A_handler_can_turn_the_threshold_off_and_two_fingers_drag_apart()
    {
        using var ui = new Ui();
        var left = ui.Box<DragRecorder>("Left", new Rect(0, 0, 100, 100));
        var right = ui.Box<DragRecorder>("Right", new Rect(200, 0, 100, 100));
        left.NoThreshold = right.NoThreshold = true;
        // Both fingers are set before the one frame runs, so their events have to be kept apart by
        // pointer id.
        ui.Input.SetTouch(0, new Vector2(50, 50));
        ui.Input.SetTouch(1, new Vector2(250, 50));
        ui.Host.RunFrame();
        ui.Input.SetTouch(0, new Vector2(51, 50));
        ui.Input.SetTouch(1, new Vector2(250, 48));
        ui.Host.RunFrame();
        ui.Input.Remove(0);       // a lifted finger ends its drag
        ui.Host.RunFrame();

        Assert.Equal(new[] { "down0", "begin0", "drag0:1,0", "up0", "end0" }, left.Journal);
        // Finger 1 is still down, so its journal has no up or end. Lifting finger 0 must not touch
        // it.
        Assert.Equal(new[] { "down1", "begin1", "drag1:0,-2" }, right.Journal);
    }

    [Fact]
    public void Events_bound_on_a_trigger_reach_their_listeners_and_submit_goes_to_the_selection()
    {
        using var ui = new Ui();
        var trigger = ui.Box<EventTrigger>("Trigger", new Rect(0, 0, 100, 100));
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerClick, d => seen.Add($"click{((PointerEventData)d).PointerId}"));
        trigger.Add(EventTriggerType.Submit, d => seen.Add($"submit:{d.SelectedObject?.Name}"));
        // The finger does not move between press and release, so this listener must stay silent.
        trigger.Add(EventTriggerType.Drag, _ => seen.Add("drag"));

        ui.Touch(2, 10, 10);
        ui.Touch(2, 10, 10, down: false);
        var events = EventSystem.Current!;
        // The click did not select the trigger, so there is nothing to submit to, and Submit
        // reports that with false.
        Assert.False(events.Submit());
        events.SetSelectedGameObject(trigger.GameObject);
        Assert.True(events.Submit());

        Assert.Equal(new[] { "click2", "submit:Trigger" }, seen);
    }

    [Fact]
    public void A_graphic_draws_with_its_replaced_material_and_its_named_values()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("Wheel").AddComponent<Image>();
        // Without a material of its own the image has null here, so callers must check before
        // setting values.
        Assert.Null(image.MaterialForRendering);
        var shader = Shader.Register(new Shader("Test/Scroll", new[] { ShaderProperty.Vector("_ScrollValue") }));
        image.Material = new Material(shader);
        // Written through MaterialForRendering and read back from Material below, which shows that
        // the values reach the image's own material.
        image.MaterialForRendering!.SetVector("_ScrollValue", new Vector4(0.25f, 0.5f, 0, 0));

        Assert.Equal(new Vector4(0.25f, 0.5f, 0, 0), image.Material.GetVector("_ScrollValue"));
        EngineObject.DestroyImmediate(image.Material);
        // A destroyed material counts as none, even though the image was never told to let go of
        // it.
        Assert.Null(image.MaterialForRendering);
    }

    [Fact]
    public void Screen_points_convert_to_rectangle_local_points_in_canvas_units()
    {
        using var ui = new Ui();
        ui.Root.ScaleFactor = 2f;
        var box = ui.Box<Image>("Box", new Rect(10, 10, 50, 50));
        var corner = RectTransformUtility.WorldPosition(box.RectTransform);

        // Pivot at the lower-left corner, placed 10 units (20 px) from the canvas corner.
        Assert.Equal(new Vector2(20, 20), RectTransformUtility.WorldToScreenPoint(null, corner));
        // The result is true although the point lies below the box: the conversion does not test
        // for containment. (30, 10) less the corner (20, 20) is (10, -10) px, and dividing by the
        // scale of 2 gives (5, -5).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box.RectTransform, new Vector2(30, 10), null, out var local));
        Assert.Equal(new Vector2(5, -5), local);
        // The box starts at pixel 20, so 21 is just inside and 19 just outside; with the scale
        // ignored it would start at 10 and both would be inside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box.RectTransform, new Vector2(21, 21)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box.RectTransform, new Vector2(19, 21)));
    }
}

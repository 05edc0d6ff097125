/*
 * Turns pointer drags into a number between two bounds and shows it by the dragger's left offset.
 * A pointer press starts a drag and captures the pointer; press, move and release all go through
 * SetFromPointer, which assigns Value. That setter stores through SetValueWithoutNotify, which
 * clamps and places the dragger, then dispatches a change event if the stored number differs.
 */
namespace Fusewick.Engine.UI;

/// <summary>A horizontal slider between <see cref="LowValue"/> and <see cref="HighValue"/>; dragging sends change events.</summary>
public class Slider : VisualElement
{
    public const string SliderClassName = "vellum-slider";
    public const string TrackerClassName = "vellum-slider-tracker";
    public const string DraggerClassName = "vellum-slider-dragger";

    float low, high = 10f, value;
    bool dragging;

    public Slider() : this(0f, 10f) { }

    public Slider(float lowValue, float highValue)
    {
        AddToClassList(SliderClassName);
        Tracker = new VisualElement { Name = "Tracker", PickingMode = PickingMode.Ignore };
        Tracker.AddToClassList(TrackerClassName);
        Dragger = new VisualElement { Name = "Dragger", PickingMode = PickingMode.Ignore };
        Dragger.AddToClassList(DraggerClassName);
        Add(Tracker);
        Add(Dragger);
        low = lowValue;
        high = highValue;
        // The bounds may come in descending order, while Math.Clamp throws when min exceeds max,
        // hence the Min and Max.
        value = Math.Clamp(lowValue, Math.Min(low, high), Math.Max(low, high));
        PlaceDragger();
    }

    public VisualElement Tracker { get; }
    public VisualElement Dragger { get; }
    public string Label { get; set; } = "";

    public float LowValue
    {
        get => low;
        // A new bound can pull the value along with it, and no change event reports that.
        set { low = value; SetValueWithoutNotify(this.value); }
    }

    public float HighValue
    {
        get => high;
        set { high = value; SetValueWithoutNotify(this.value); }
    }

    public float Value
    {
        get => value;
        set
        {
            float old = this.value;
            SetValueWithoutNotify(value);
            // Compares after clamping: assigning 15 to a 0 to 10 slider already at 10 sends
            // nothing.
            if (old != this.value) Dispatch(new ChangeEvent<float>(old, this.value));
        }
    }

    public void SetValueWithoutNotify(float newValue)
    {
        // Math.Clamp would let NaN through; infinities also become low, not the nearer bound.
        if (!float.IsFinite(newValue)) newValue = low;
        value = Math.Clamp(newValue, Math.Min(low, high), Math.Max(low, high));
        PlaceDragger();
    }

    void PlaceDragger()
    {
        // Equal bounds would divide by zero. A descending range works: from 10 to 0, 7.5 gives
        // -2.5 / -10, so 25%.
        float t = high == low ? 0f : (value - low) / (high - low);
        Dragger.Style.Left = Length.Percent(Math.Clamp(t, 0f, 1f) * 100f);
    }

    protected override void OnEvent(EventBase evt)
    {
        if (!EnabledInHierarchy) return;
        switch (evt)
        {
            case PointerDownEvent down when down.Button <= 0:
                dragging = true;
                Panel?.CapturePointer(down.PointerId, this);
                SetFromPointer(down);
                break;
            case PointerMoveEvent move when dragging:
                SetFromPointer(move);
                break;
            case PointerUpEvent up when dragging:
                SetFromPointer(up);
                dragging = false;
                Panel?.ReleasePointer(up.PointerId, this);
                break;
        }
    }

    void SetFromPointer(PointerEventBase e)
    {
        float w = Layout.Width;
        // Without a laid-out width there is nothing to divide by, so the value stays.
        if (w <= 0) return;
        var local = WorldToLocal(e.Position);
        float t = Math.Clamp(local.X / w, 0f, 1f);
        Value = low + (high - low) * t;
    }
}

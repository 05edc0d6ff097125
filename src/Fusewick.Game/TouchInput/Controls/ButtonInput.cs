using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>A canvas button that also reports holding: every frame while pressed, and once when let go.</summary>
internal class ButtonInput : Button
{
    bool held;

    public CanvasEvent OnHeld { get; set; } = new();
    public CanvasEvent OnReleased { get; set; } = new();

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        held = true;
    }

    protected override void Update()
    {
        if (held) OnHeld.Invoke();
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        LetGo();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LetGo();
    }

    void LetGo()
    {
        if (!held) return;
        held = false;
        OnReleased.Invoke();
    }
}

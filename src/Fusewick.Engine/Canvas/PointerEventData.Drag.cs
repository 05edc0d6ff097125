namespace Fusewick.Engine.Canvas;

public sealed partial class PointerEventData
{
    /// <summary>The object that takes this pointer's drag, found when the press began.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>Whether the drag has begun (the pointer moved past the threshold while pressed).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>When false, the drag begins with the first movement, however small.</summary>
    public bool UseDragThreshold { get; set; } = true;
}

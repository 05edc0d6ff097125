/*
 * Carries a pointer's press through its drag, and holds the selection that Submit acts on.
 * InitializeDrag runs right after Press and picks the target, ProcessDrag runs in later frames
 * while the press lasts, and Release calls EndDrag. Drag progress lives in each PointerEventData,
 * so pointers drag independently.
 */
using System.Numerics;

namespace Fusewick.Engine.Canvas;

public sealed partial class EventSystem
{
    GameObject? selected;

    /// <summary>Pixels a pressed pointer must move before its drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public GameObject? CurrentSelectedGameObject => selected is not null && !selected.IsDestroyed ? selected : null;

    public void SetSelectedGameObject(GameObject? go) => selected = go;

    /// <summary>Sends a submit to the selected object (the nearest submit handler up from it).</summary>
    public bool Submit()
    {
        var target = CurrentSelectedGameObject;
        if (target is null) return false;
        var data = new BaseEventData { EventSystem = this };
        return ExecuteEvents.ExecuteHierarchy<ISubmitHandler>(target, h => h.OnSubmit(data)) is not null;
    }

    // The press captures the pointer for the drag target until release.
    void InitializeDrag(PointerEventData data, GameObject? hit)
    {
        data.EventSystem = this;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    void ProcessDrag(PointerEventData data)
    {
        var target = data.PointerDrag;
        // A still pointer sends nothing. Process calls this before Release, so movement in the
        // release frame still counts.
        if (target is null || target.IsDestroyed || data.Delta == Vector2.Zero) return;
        if (!data.Dragging)
        {
            float threshold = data.UseDragThreshold ? PixelDragThreshold : 0f;
            // With a threshold of 10, a move of (6, 8) gives 36 + 64 = 100, which is not below
            // 100, so the drag begins.
            if (Vector2.DistanceSquared(data.Position, data.PressPosition) < threshold * threshold) return;
            data.Dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(target, h => h.OnBeginDrag(data));
        }
        ExecuteEvents.Execute<IDragHandler>(target, h => h.OnDrag(data));
    }

    static void EndDrag(PointerEventData data, GameObject? hit)
    {
        if (data.Dragging)
        {
            // Drop goes out before end-drag and while PointerDrag is still set, so its handler can
            // read what was dragged.
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(hit, h => h.OnDrop(data));
            if (data.PointerDrag is { } target) ExecuteEvents.Execute<IEndDragHandler>(target, h => h.OnEndDrag(data));
        }
        data.Dragging = false;
        data.PointerDrag = null;
    }
}

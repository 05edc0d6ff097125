namespace Fusewick.Engine.Canvas;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Drop,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
    Submit,
    Move,
}

/// <summary>
/// Calls listeners set up for it (in a scene builder) when its object gets the events they name:
/// the way to bind a pointer or submit event to any component's method without code of its own.
/// </summary>
public sealed class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerMoveHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IDropHandler, ISubmitHandler
{
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }
        public CanvasEvent<BaseEventData> Callback { get; } = new();
    }

    public List<Entry> Triggers { get; private set; } = new();

    /// <summary>Adds an entry for the event with one listener.</summary>
    public Entry Add(EventTriggerType id, Action<BaseEventData> listener)
    {
        var entry = new Entry { EventId = id };
        entry.Callback.AddListener(listener);
        Triggers.Add(entry);
        return entry;
    }

    void Fire(EventTriggerType id, BaseEventData data)
    {
        foreach (var entry in Triggers.ToArray())
            if (entry.EventId == id) entry.Callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData data) => Fire(EventTriggerType.PointerEnter, data);
    public void OnPointerExit(PointerEventData data) => Fire(EventTriggerType.PointerExit, data);
    public void OnPointerDown(PointerEventData data) => Fire(EventTriggerType.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => Fire(EventTriggerType.PointerUp, data);
    public void OnPointerClick(PointerEventData data) => Fire(EventTriggerType.PointerClick, data);
    public void OnPointerMove(PointerEventData data) => Fire(EventTriggerType.Move, data);
    public void OnInitializePotentialDrag(PointerEventData data) => Fire(EventTriggerType.InitializePotentialDrag, data);
    public void OnBeginDrag(PointerEventData data) => Fire(EventTriggerType.BeginDrag, data);
    public void OnDrag(PointerEventData data) => Fire(EventTriggerType.Drag, data);
    public void OnEndDrag(PointerEventData data) => Fire(EventTriggerType.EndDrag, data);
    public void OnDrop(PointerEventData data) => Fire(EventTriggerType.Drop, data);
    public void OnSubmit(BaseEventData data) => Fire(EventTriggerType.Submit, data);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // A copy gets its own entries; listeners bound to the original's targets are not carried over.
        Triggers = new List<Entry>();
    }
}

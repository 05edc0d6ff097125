namespace Fusewick.Engine.Canvas;

/// <summary>Told when a press lands on it, before any drag: a handler may turn the drag threshold off.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData data); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData data); }
/// <summary>Each frame a pressed pointer moves; the object keeps the pointer until it is let go.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData data); }
/// <summary>The object under a dragging pointer when it is let go.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData data); }
/// <summary>The selected object's confirm action (Enter on a focused control).</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData data); }

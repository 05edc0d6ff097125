using System.Numerics;

namespace Fusewick.Engine.UI;

public delegate void EventCallback<in TEvent>(TEvent evt) where TEvent : EventBase;

/// <summary>The base of every UI event: where it is going and whether it should go on.</summary>
public abstract class EventBase
{
    public VisualElement? Target { get; internal set; }
    public VisualElement? CurrentTarget { get; internal set; }
    /// <summary>Whether the event goes on to the target's ancestors after the target.</summary>
    public virtual bool Bubbles => false;
    public bool IsPropagationStopped { get; private set; }
    public void StopPropagation() => IsPropagationStopped = true;
}

public abstract class PointerEventBase : EventBase
{
    /// <summary>Mouse is 0; touches count from 1.</summary>
    public int PointerId { get; internal init; }
    /// <summary>The pointer in panel coordinates (origin top-left).</summary>
    public Vector2 Position { get; internal init; }
    /// <summary>0 left, 1 right, 2 middle; -1 when no button changed.</summary>
    public int Button { get; internal init; } = -1;
    /// <summary>The pointer in the current target's own box.</summary>
    public Vector2 LocalPosition => CurrentTarget?.WorldToLocal(Position) ?? Position;
    public override bool Bubbles => true;
}

public sealed class PointerDownEvent : PointerEventBase { }
public sealed class PointerUpEvent : PointerEventBase { }
public sealed class PointerMoveEvent : PointerEventBase { }
public sealed class ClickEvent : PointerEventBase { }

/// <summary>Sent to each element the pointer comes over (the element and every ancestor it was not already over).</summary>
public sealed class PointerEnterEvent : PointerEventBase { public override bool Bubbles => false; }
public sealed class PointerLeaveEvent : PointerEventBase { public override bool Bubbles => false; }

public sealed class ChangeEvent<T> : EventBase
{
    public ChangeEvent(T previousValue, T newValue)
    {
        PreviousValue = previousValue;
        NewValue = newValue;
    }

    public T PreviousValue { get; }
    public T NewValue { get; }
    public override bool Bubbles => true;
}

/// <summary>Sent once after a layout pass that changed the element's box.</summary>
public sealed class GeometryChangedEvent(Rect oldRect, Rect newRect) : EventBase
{
    public Rect OldRect { get; } = oldRect;
    public Rect NewRect { get; } = newRect;
}

public sealed class AttachToPanelEvent(Panel panel) : EventBase
{
    public Panel Panel { get; } = panel;
}

public sealed class DetachFromPanelEvent(Panel panel) : EventBase
{
    public Panel Panel { get; } = panel;
}

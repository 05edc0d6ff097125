namespace Fusewick.Engine.Canvas;

/// <summary>What every canvas event carries: the event system that sent it.</summary>
public class BaseEventData
{
    public EventSystem? EventSystem { get; internal set; }

    /// <summary>The object the event system had selected when the event was sent.</summary>
    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;
}

namespace Fusewick.Engine.Canvas;

/// <summary>A canvas button: a left click over it while it is interactable calls its listeners.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public CanvasEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (data.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button as the pointer would: nothing when it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // A copy gets its own listener list; subscriptions are not carried over.
        OnClick = new CanvasEvent();
    }
}

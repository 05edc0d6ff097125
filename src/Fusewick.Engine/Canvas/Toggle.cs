/*
 * Holds one boolean for a canvas control; clicks and both setters go through Set, which ignores an
 * unchanged value and decides whether listeners hear of a change.
 */
namespace Fusewick.Engine.Canvas;

/// <summary>A canvas toggle: a left click while interactable flips it and tells its listeners the new value.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;

    public CanvasEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (data.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Stored before the event fires, so a listener that reads IsOn sees the new value.
        isOn = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // A member-wise copy shares the source's event object; without a new one, listeners added
        // to either toggle would hear both.
        OnValueChanged = new CanvasEvent<bool>();
    }
}

using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// An on-screen button: posts true once, in the first frame update after the press, and false
/// with <see cref="InputState.Release"/> at once when let go.
/// </summary>
[ExecutionOrder(-1000000)]
public class InputButton : InputBase, IDisplayable, IPointerDownHandler, IPointerUpHandler
{
    public const int InvalidPtrId = -114514;

    public string key = "Button";
    public bool interactable = true;
    public bool autoHide;
    Graphic? target;
    bool targetLooked;
    int ptrId = InvalidPtrId;
    bool updateValue;
    bool value;

    public override string InputKey { get => key; set => key = value; }

    /// <summary>When false, changes of the value are consumed without being posted.</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    public bool DisplayWhenRequest => autoHide;

    public bool Display
    {
        get => GameObject.ActiveInHierarchy;
        set => GameObject.SetActive(value);
    }

    /// <summary>The button's graphic, looked up on first use.</summary>
    public Graphic? Target
    {
        get
        {
            if (!targetLooked)
            {
                targetLooked = true;
                target = GetComponent<Graphic>();
            }
            return target;
        }
    }

    protected override void OnAwake() => SingleControlGuard.Keep(this);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ptrId = eventData.PointerId;
        Press();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == ptrId) Release();
    }

    protected override void Update()
    {
        if (ptrId != InvalidPtrId) Press();
        Consume(InputState.Input);
    }

    /// <summary>A binding target for a click: presses until the next let-go.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Press();
    }

    /// <summary>A binding target for a submit: presses until the next let-go.</summary>
    public void OnSubmit(BaseEventData eventData) => Press();

    public override void Release()
    {
        ptrId = InvalidPtrId;
        if (value)
        {
            value = false;
            updateValue = true;
        }
        Consume(InputState.Release);
    }

    void Press()
    {
        if (value) return;
        value = true;
        updateValue = true;
    }

    void Consume(InputState state)
    {
        if (!updateValue) return;
        updateValue = false;
        if (interactable) PostValue(state, value);
    }
}

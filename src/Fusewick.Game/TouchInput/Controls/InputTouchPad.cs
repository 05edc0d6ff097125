using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// An invisible pad: every frame a pointer holds it, it posts the last drag movement times its
/// sensitivity, or (0, 0) for a still finger; (0, 0) with <see cref="InputState.Release"/> once let go.
/// </summary>
[ExecutionOrder(-1000000)]
public class InputTouchPad : InputBase, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public string key = "Rotate";
    /// <summary>Scale of the posted movement (0 to 10).</summary>
    public float sensitivity = 0.1f;
    /// <summary>Offered with the pad's settings; the pad itself does not read it.</summary>
    public float threshold = 1f;
    public bool invisible = true;
    Vector2 input;
    bool processing;

    public override string InputKey { get => key; set => key = value; }

    protected override void Start()
    {
        // Transparent, yet still hit by the pointer.
        if (invisible && GetComponent<Image>() is { } image) image.Color = new Color(1f, 1f, 1f, 0f);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        processing = true;
        input = eventData.Delta * sensitivity;
    }

    public virtual void OnDrag(PointerEventData eventData) => input = eventData.Delta * sensitivity;

    public virtual void OnPointerUp(PointerEventData eventData) => Release();

    protected override void LateUpdate()
    {
        if (!processing) return;
        PostValue(InputState.Input, input);
        input = Vector2.Zero;
    }

    public override void Release()
    {
        if (!processing) return;
        processing = false;
        input = Vector2.Zero;
        PostValue(InputState.Release, Vector2.Zero);
    }
}

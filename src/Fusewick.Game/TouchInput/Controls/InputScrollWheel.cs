using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// A scroll wheel: every drag posts the movement times its sensitivity (a float for one axis,
/// a 2D vector for both) and rolls the wheel's picture through the shader value "_ScrollValue".
/// </summary>
[ExecutionOrder(-1000000)]
public class InputScrollWheel : InputBase, IDisplayable, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public const string ScrollValue = "_ScrollValue";

    public string key = "ScrollWheel";
    public AxisOptions axis = AxisOptions.Vertical;
    public Vector2 sensitivity = new(0.2f, 0.2f);
    public bool autoHide;
    Graphic? target;
    bool targetLooked;
    Vector2 currentValue;

    public override string InputKey { get => key; set => key = value; }
    public bool DisplayWhenRequest => autoHide;

    public bool Display
    {
        get => GameObject.ActiveInHierarchy;
        set => GameObject.SetActive(value);
    }

    /// <summary>The wheel picture's offset, each component within [0, 1].</summary>
    public Vector2 CurrentValue => currentValue;

    /// <summary>The wheel's graphic; when first found it is given a material of the scroll-view shader.</summary>
    public Graphic? Target
    {
        get
        {
            if (targetLooked) return target;
            targetLooked = true;
            target = GetComponent<Graphic>();
            if (target is not null && Shader.Find(TandrelResources.ScrollViewShader) is { } shader)
                target.Material = new Material(shader);
            return target;
        }
    }

    protected override void OnAwake() => SingleControlGuard.Keep(this);

    protected override void OnEnable() => currentValue = Vector2.Zero;

    public virtual void OnDrag(PointerEventData eventData) => Post(InputState.Input, eventData.Delta);

    public virtual void OnPointerDown(PointerEventData eventData) { }

    public virtual void OnPointerUp(PointerEventData eventData) { }

    public override void Release() => Post(InputState.Release, Vector2.Zero);

    void Post(InputState state, Vector2 d)
    {
        object value = axis switch
        {
            AxisOptions.Vertical => d.Y * sensitivity.Y,
            AxisOptions.Horizontal => d.X * sensitivity.X,
            _ => new Vector2(d.X * sensitivity.X, d.Y * sensitivity.Y),
        };
        PostValue(state, value);

        var move = axis switch
        {
            AxisOptions.Vertical => new Vector2(0f, -d.Y),
            AxisOptions.Horizontal => new Vector2(-d.X, 0f),
            _ => -d,
        };
        currentValue = new Vector2(Wrap(currentValue.X + Shrink(move.X)), Wrap(currentValue.Y + Shrink(move.Y)));
        Target?.MaterialForRendering?.SetVector(ScrollValue, new Vector4(currentValue.X, currentValue.Y, 0f, 0f));
    }

    /// <summary>A drag moves the picture by less than 0.4 of its period, less and less per pixel.</summary>
    internal static float Shrink(float x)
    {
        float magnitude = (float)((1.0 - Math.Exp(-Math.Abs((double)x) / 50.0)) * 0.4);
        return magnitude * Math.Sign(x);
    }

    // The picture repeats: keep the offset in one period, also when rolled backwards.
    static float Wrap(float v) => Math.Clamp(v - MathF.Floor(v), 0f, 1f);
}

namespace Fusewick.Engine.Canvas;

/// <summary>Something drawn on a canvas: a coloured rectangle the pointer can hit.</summary>
public abstract partial class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour when drawn; buttons tint their target with it.</summary>
    public Color Tint { get; set; } = Color.White;

    public Color DrawColor => Color * Tint;

    public RectTransform RectTransform => RectTransform.On(GameObject);

    public Canvas? Canvas => RectTransform.RootCanvas;

    protected override void Awake() => RectTransform.On(GameObject);

    /// <summary>Whether a screen point lands on the graphic; overridable for odd shapes.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);
}

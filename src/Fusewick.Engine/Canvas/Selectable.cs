/*
 * Keeps the hover, press and interactable state of a canvas control and shows it as a tint on a
 * target graphic. Pointer handlers and the Interactable setter change the state, then call
 * ApplyTint, which picks one colour from Colors. Graphic multiplies that tint into its own colour,
 * which stays untouched.
 */
namespace Fusewick.Engine.Canvas;

/// <summary>Tints for a selectable's states, multiplied into its target graphic's colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>The base of canvas controls: an interactable flag, hover and press state, a colour tint.</summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            // Hover is kept, so switching back on under the pointer shows the highlight at once.
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    /// <summary>
    /// A graphic assigned before Awake wins over the object's own.
    /// </summary>
    protected override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        // No exit or release may arrive while disabled, so both flags are cleared before tinting.
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable() || data.Button != PointerButton.Left) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        // Clears the press for any button, even when not interactable, so it cannot stick.
        IsPressed = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (TargetGraphic is null || TargetGraphic.IsDestroyed) return;
        var c = Colors;
        // First match wins: a control both pressed and hovered gets Pressed, so a white graphic
        // draws at 0.78 by default.
        TargetGraphic.Tint = !interactable ? c.Disabled : IsPressed ? c.Pressed : IsHovered ? c.Highlighted : c.Normal;
    }
}

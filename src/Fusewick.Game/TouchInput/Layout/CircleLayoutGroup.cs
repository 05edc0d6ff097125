/*
 * Sorts the children into centre, ring and free lists and sets their positions and rotations from
 * angle and radius. All four layout callbacks end in Place, which redoes the whole arrangement for
 * both axes, so no pass relies on the result of an earlier one. Only the size calculation raises
 * m_CalculateContentSize, which makes Place also measure the size to report. Property setters mark
 * the layout dirty, and Place reads the fields behind them.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// Places its children on a circle around its top-left corner: the ring children evenly along an
/// arc, a centre child on the corner, and free children at angles of their own
/// (<see cref="CircleLayoutElement"/>). Angles are degrees; the arc starts <see cref="StartAngle"/>
/// counter-clockwise from the right, and with the defaults the first child stands straight above
/// the centre and the others follow clockwise.
/// </summary>
public class CircleLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Assigning these fields directly asks for no new layout, and angleRange is then not clamped
    /// to 0 to 360 as it is through its property.
    /// </summary>
    public float radius = 200f;
    public float startAngle = 90f;
    public float angleRange = 360f;
    public bool firstElementAttachToStart = true;
    public bool lastElementAttachToEnd;
    public bool clockwise = true;
    public bool controlChildRotation;
    public float rotationOffset;
    Vector2 m_ContentSize;
    bool m_CalculateContentSize;
    Vector2 centerPosition;

    /// <summary>
    /// Refilled by Sort in each pass and reused, so their contents belong to the latest Place only.
    /// </summary>
    readonly List<(RectTransform rect, CircleLayoutElement? element)> centre = new(), free = new(), ring = new();

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            SetDirty();
        }
    }

    public float StartAngle
    {
        get => startAngle;
        set
        {
            startAngle = value;
            SetDirty();
        }
    }

    public float AngleRange
    {
        get => angleRange;
        set
        {
            angleRange = Math.Clamp(value, 0f, 360f);
            SetDirty();
        }
    }

    public bool Clockwise
    {
        get => clockwise;
        set
        {
            clockwise = value;
            SetDirty();
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        m_CalculateContentSize = true;
        Place();
        m_CalculateContentSize = false;
        // Both axes are reported here, as one Place measures width and height together.
        SetLayoutInputForAxis(m_ContentSize.X, m_ContentSize.X, 1f, 0);
        SetLayoutInputForAxis(m_ContentSize.Y, m_ContentSize.Y, 1f, 1);
    }

    public override void CalculateLayoutInputVertical() => CalculateLayoutInputHorizontal();

    public override void SetLayoutHorizontal() => Place();

    public override void SetLayoutVertical() => Place();

    void Place()
    {
        var children = RectChildren;
        if (children.Count == 0) return;
        Sort(children);
        if (centre.Count > 1)
            Log.Warning(string.Format("CircleLayoutGroup: Found {0} center elements. Only the first one will be used as center.", centre.Count));

        centerPosition = Vector2.Zero;
        // Rewritten in every pass that has children, so a pivot set elsewhere on this object does
        // not last.
        RectTransform.Pivot = new Vector2(0f, 1f);

        if (centre.Count > 0)
        {
            // Further centre children are left where they are: they are in neither the ring nor
            // the free list.
            var (rect, element) = centre[0];
            var offset = Offset(rect);
            SetChildAlongAxis(rect, 0, offset.X);
            SetChildAlongAxis(rect, 1, offset.Y);
            Rotate(rect, element, rotationOffset);
        }

        int n = ring.Count;
        if (n > 0)
        {
            // Counts slots along the arc, with an empty one at each end that has no child
            // attached. With the defaults and 4 children this is 4 + 0 + 1 = 5 slots and 4 gaps,
            // so the step is 360 / 4 = 90 degrees. The spare slot keeps the last child off the
            // first on a full circle.
            int d = n + (firstElementAttachToStart ? 0 : 1) + (lastElementAttachToEnd ? 0 : 1);
            // A lone child attached to both ends gives one slot and no gap; the test avoids
            // dividing by zero.
            float step = d >= 2 ? angleRange / (d - 1) : 0f;
            // Vertical distances grow downwards, so a growing theta moves clockwise on screen, and
            // the start angle is negated. The default 90 gives theta -90, sine -1: a point one
            // radius above the centre.
            float theta = (clockwise ? (firstElementAttachToStart ? 0f : step) : (lastElementAttachToEnd ? 0f : step)) - startAngle;
            for (int k = 0; k < n; k++)
            {
                // Theta grows in both directions of layout. Counter-clockwise is made by filling
                // the same arc from the last child back to the first, which is why theta then
                // starts from the last child's attachment.
                var (rect, element) = ring[clockwise ? k : n - 1 - k];
                float r = RadiusOf(element);
                var offset = Offset(rect);
                SetChildAlongAxis(rect, 0, r * Cos(theta) + offset.X);
                SetChildAlongAxis(rect, 1, r * Sin(theta) + offset.Y);
                Rotate(rect, element, rotationOffset);
                theta += step;
            }
        }

        foreach (var (rect, element) in free)
        {
            float r = RadiusOf(element);
            // Sort puts a child here only when it has an element, so this is not null. The angle
            // ignores startAngle and is not negated: 0 is right of the centre and 90 below it.
            float theta = element!.eulerAngle;
            var offset = Offset(rect);
            SetChildAlongAxis(rect, 0, centerPosition.X + r * Cos(theta) + offset.X);
            SetChildAlongAxis(rect, 1, r * Sin(theta) + centerPosition.Y + offset.Y);
            Rotate(rect, element, theta + rotationOffset);
        }

        // The reported size is the padding alone; the placed children do not widen it.
        if (m_CalculateContentSize)
            m_ContentSize = new Vector2(Math.Max(0, Padding.Horizontal), Math.Max(0, Padding.Vertical));
    }

    void Sort(List<RectTransform> children)
    {
        centre.Clear();
        free.Clear();
        ring.Clear();
        foreach (var rect in children)
        {
            if (rect is null) continue;
            var element = rect.GetComponent<CircleLayoutElement>();
            if (element is not null && element.ignoreLayout) continue;
            // The order of tests decides: an ignored child is dropped first, and a centre child
            // stays centre even if it also has an angle of its own.
            if (element is not null && element.IsCenter) centre.Add((rect, element));
            else if (element is not null && element.IgnoreLayoutAngle) free.Add((rect, element));
            else ring.Add((rect, element));
        }
    }

    float RadiusOf(CircleLayoutElement? element) =>
        element is not null && element.IgnoreLayoutRadius ? element.Radius : radius;

    // From the pivot to the edges SetChildAlongAxis measures: left edge, top edge.
    static Vector2 Offset(RectTransform rect)
    {
        var size = rect.LocalRect.Size;
        return new Vector2(-size.X * (1f - rect.Pivot.X), -size.Y * rect.Pivot.Y);
    }

    void Rotate(RectTransform rect, CircleLayoutElement? element, float degrees)
    {
        bool turn = controlChildRotation && !(element is not null && element.IgnoreControlRotate);
        // Writes zero when rotation is off, so a rotation given to a child by other code is
        // overwritten at each pass.
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn ? degrees : 0f);
    }

    static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);
    static float Sin(float degrees) => MathF.Sin(degrees * MathF.PI / 180f);
}

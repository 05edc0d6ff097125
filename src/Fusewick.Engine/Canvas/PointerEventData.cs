using System.Numerics;

namespace Fusewick.Engine.Canvas;

public enum PointerButton { Left, Right, Middle }

/// <summary>What the event system knows about one pointer, handed to every pointer handler.</summary>
public sealed partial class PointerEventData : BaseEventData
{
    /// <summary>The mouse is <see cref="CanvasInput.MousePointerId"/>; touches use their finger ids.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }
    public bool IsPressed { get; internal set; }
    public int ClickCount { get; internal set; }

    /// <summary>The object the pointer is over (the topmost graphic hit), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The graphic hit when the press began.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>Objects that got an enter and no exit yet, nearest first.</summary>
    public IReadOnlyList<GameObject> Hovered => hovered;
    internal readonly List<GameObject> hovered = new();

    /// <summary>A handler may mark the event used; the system then sends it no further.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

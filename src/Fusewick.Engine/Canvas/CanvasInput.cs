using System.Numerics;

namespace Fusewick.Engine.Canvas;

/// <summary>One pointer as the host saw it this frame: screen pixels, origin bottom-left.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Pressed, PointerButton Button = PointerButton.Left);

/// <summary>
/// The pointers the event system reads, filled by the host each frame (the desktop's mouse) or
/// by a test. Touches come and go by id; the mouse stays once seen.
/// </summary>
public sealed class CanvasInput
{
    public const int MousePointerId = -1;

    readonly List<PointerSample> pointers = new();

    public IReadOnlyList<PointerSample> Pointers => pointers;

    /// <summary>The running world's pointer feed, made on first use.</summary>
    public static CanvasInput Current => World.Current.Services.GetOrAdd(() => new CanvasInput());

    public void SetMouse(Vector2 position, bool pressed, PointerButton button = PointerButton.Left) =>
        Set(new PointerSample(MousePointerId, position, pressed, button));

    public void SetTouch(int fingerId, Vector2 position, bool down = true) =>
        Set(new PointerSample(fingerId, position, down));

    public void Set(PointerSample sample)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == sample.Id)
            {
                pointers[i] = sample;
                return;
            }
        pointers.Add(sample);
    }

    /// <summary>The pointer is gone (a lifted finger); a press it held is released.</summary>
    public void Remove(int id) => pointers.RemoveAll(p => p.Id == id);

    public void Clear() => pointers.Clear();

    public PointerSample? Mouse
    {
        get
        {
            foreach (var p in pointers) if (p.Id == MousePointerId) return p;
            return null;
        }
    }
}

namespace Fusewick.Engine.Canvas;

/// <summary>
/// A list of listeners a UI element calls, like a button's click. A listener that throws is
/// logged and the others still run; listeners added during a call run from the next call on.
/// </summary>
public sealed class CanvasEvent
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"[CanvasEvent] Listener failed: {e}"); }
        }
    }
}

/// <summary>The same with one argument, such as a toggle's new value.</summary>
public sealed class CanvasEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"[CanvasEvent] Listener failed: {e}"); }
        }
    }
}

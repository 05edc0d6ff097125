namespace Fusewick.Engine.UI;

public partial class VisualElement
{
    sealed class CallbackEntry(Delegate callback, Action<EventBase> invoke)
    {
        public readonly Delegate Callback = callback;
        public readonly Action<EventBase> Invoke = invoke;
        public bool Removed;
    }

    Dictionary<Type, List<CallbackEntry>>? callbacks;

    public void RegisterCallback<TEvent>(EventCallback<TEvent> callback) where TEvent : EventBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks ??= new();
        if (!callbacks.TryGetValue(typeof(TEvent), out var list)) callbacks[typeof(TEvent)] = list = new();
        foreach (var e in list)
            if (e.Callback.Equals(callback)) return;
        list.Add(new CallbackEntry(callback, e => callback((TEvent)e)));
    }

    /// <summary>Safe from inside any handler, this one included: a removed handler never runs again, not even later in the same dispatch.</summary>
    public void UnregisterCallback<TEvent>(EventCallback<TEvent> callback) where TEvent : EventBase
    {
        if (callbacks is null || callback is null || !callbacks.TryGetValue(typeof(TEvent), out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Callback.Equals(callback))
            {
                list[i].Removed = true;
                list.RemoveAt(i);
                return;
            }
    }

    public bool HasCallback<TEvent>() where TEvent : EventBase
        => callbacks is not null && callbacks.TryGetValue(typeof(TEvent), out var l) && l.Count > 0;

    /// <summary>Sends an event to this element and, when it bubbles, to its ancestors.</summary>
    public void SendEvent(EventBase evt) => Dispatch(evt);

    internal void Dispatch(EventBase evt)
    {
        evt.Target ??= this;
        if (!evt.Bubbles)
        {
            InvokeHandlers(evt);
            return;
        }
        // The path is fixed before any handler runs, so a handler that moves elements does not redirect the event.
        var path = new List<VisualElement>();
        for (var e = this; e is not null; e = e.Parent) path.Add(e);
        bool pointer = evt is PointerEventBase;
        foreach (var e in path)
        {
            if (pointer && !e.EnabledInHierarchy) continue;
            e.InvokeHandlers(evt);
            if (evt.IsPropagationStopped) break;
        }
    }

    void InvokeHandlers(EventBase evt)
    {
        evt.CurrentTarget = this;
        OnEvent(evt);
        if (callbacks is null || !callbacks.TryGetValue(evt.GetType(), out var list) || list.Count == 0) return;
        var snapshot = list.ToArray();
        foreach (var entry in snapshot)
        {
            if (entry.Removed) continue;
            try { entry.Invoke(evt); }
            catch (Exception e)
            {
                Log.Error($"[VisualElement] A {evt.GetType().Name} handler on {this} failed: {e}");
            }
        }
    }

    /// <summary>The element's own reaction to an event, before the registered handlers.</summary>
    protected virtual void OnEvent(EventBase evt) { }
}

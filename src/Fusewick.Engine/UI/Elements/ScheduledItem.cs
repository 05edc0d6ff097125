namespace Fusewick.Engine.UI;

/// <summary>What a scheduled callback is told when it runs, in milliseconds of real time.</summary>
public readonly record struct TimerState(double Start, double Now, double DeltaTime);

/// <summary>
/// A callback on an element's scheduler. It runs only while its element is in a panel; a detached element's
/// items wait, their delay counted from when the element is attached.
/// </summary>
public sealed class ScheduledItem
{
    readonly Action<TimerState> callback;
    Func<bool>? until;
    long delayMs, intervalMs, durationMs = -1;

    internal double AnchorMs = double.NaN;
    internal double DueMs;
    internal double LastRunMs = double.NaN;

    internal ScheduledItem(VisualElement element, Action<TimerState> callback)
    {
        Element = element;
        this.callback = callback;
        IsActive = true;
    }

    public VisualElement Element { get; }
    public bool IsActive { get; private set; }

    /// <summary>First run after this many milliseconds.</summary>
    public ScheduledItem StartingIn(long delayMs)
    {
        this.delayMs = Math.Max(0, delayMs);
        Rearm();
        return this;
    }

    /// <summary>Runs again every this many milliseconds (0 or less: once).</summary>
    public ScheduledItem Every(long intervalMs)
    {
        this.intervalMs = Math.Max(0, intervalMs);
        return this;
    }

    /// <summary>Stops for good once the condition holds (checked before each run).</summary>
    public ScheduledItem Until(Func<bool> condition)
    {
        until = condition;
        return this;
    }

    /// <summary>Stops for good this long after its first anchoring.</summary>
    public ScheduledItem ForDuration(long durationMs)
    {
        this.durationMs = durationMs;
        return this;
    }

    /// <summary>Runs once more, this many milliseconds from now, and goes on as before.</summary>
    public void ExecuteLater(long delayMs)
    {
        this.delayMs = Math.Max(0, delayMs);
        Resume();
    }

    public void Pause() => IsActive = false;

    public void Resume()
    {
        if (!IsActive)
        {
            IsActive = true;
            Element.Schedule.Track(this);
        }
        Rearm();
    }

    void Rearm()
    {
        if (Element.Panel is { } p && !double.IsNaN(AnchorMs))
        {
            AnchorMs = p.TimeMs;
            DueMs = AnchorMs + delayMs;
        }
        else AnchorMs = double.NaN;
    }

    internal void Anchor(double nowMs)
    {
        if (!double.IsNaN(AnchorMs)) return;
        AnchorMs = nowMs;
        DueMs = nowMs + delayMs;
    }

    /// <summary>Runs the item when due; returns false when it is finished.</summary>
    internal bool Tick(double nowMs)
    {
        if (!IsActive) return false;
        if (durationMs >= 0 && nowMs - AnchorMs > durationMs) { IsActive = false; return false; }
        if (nowMs < DueMs) return true;
        if (until is not null && until()) { IsActive = false; return false; }
        double delta = double.IsNaN(LastRunMs) ? 0 : nowMs - LastRunMs;
        LastRunMs = nowMs;
        if (intervalMs > 0) DueMs = nowMs + intervalMs;
        else IsActive = false;
        try { callback(new TimerState(AnchorMs, nowMs, delta)); }
        catch (Exception e) { Log.Error($"[Scheduler] An item on {Element} failed: {e}"); }
        return IsActive;
    }
}

/// <summary>An element's scheduler: <c>element.Schedule.Execute(...)</c>.</summary>
public sealed class ElementScheduler
{
    readonly VisualElement owner;
    internal readonly List<ScheduledItem> Items = new();
    List<ScheduledItem>? pass = new();

    internal ElementScheduler(VisualElement owner) => this.owner = owner;

    /// <summary>Schedules a callback for the next scheduler pass; chain StartingIn / Every to change that.</summary>
    public ScheduledItem Execute(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Execute(_ => action());
    }

    public ScheduledItem Execute(Action<TimerState> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var item = new ScheduledItem(owner, action);
        Track(item);
        return item;
    }

    internal void Track(ScheduledItem item)
    {
        if (!Items.Contains(item)) Items.Add(item);
        if (owner.Panel is { } p)
        {
            item.Anchor(p.TimeMs);
            p.AdoptScheduler(this);
        }
    }

    internal void AnchorAll(double nowMs)
    {
        foreach (var item in Items) item.Anchor(nowMs);
    }

    /// <summary>One pass over the items; returns whether any are left.</summary>
    internal bool Run(Panel panel)
    {
        if (!ReferenceEquals(owner.Panel, panel)) return false;
        // Items may schedule or drop items: walk a copy, kept from pass to pass.
        var snapshot = pass ?? new List<ScheduledItem>();
        pass = null;
        snapshot.AddRange(Items);
        foreach (var item in snapshot)
        {
            if (!ReferenceEquals(owner.Panel, panel)) break;
            if (!item.Tick(panel.TimeMs) && !item.IsActive) Items.Remove(item);
        }
        snapshot.Clear();
        pass = snapshot;
        return Items.Count > 0 && ReferenceEquals(owner.Panel, panel);
    }
}

namespace Fusewick.Engine;

/// <summary>
/// Tweens laid out on one time line: appended one after another, joined to run with the last
/// appended one, or inserted at a time, with intervals and callbacks between. The sequence moves
/// its children itself; they leave the tween system when added. Its ease shapes the time line as
/// a whole (linear by default). Nothing can be added once it has started.
/// </summary>
public sealed class Sequence : Tween
{
    readonly record struct Entry(float At, Tween? Tween, Action? Callback);

    readonly List<Entry> entries = new();
    float length;
    float lastAppendAt;
    float lastTime = -1f;
    bool begun;

    internal Sequence() : base(0f) => SetEase(Ease.Linear);

    internal override float LoopDuration => length;

    public Sequence Append(Tween tween) => Insert(length, tween);

    /// <summary>Runs alongside the last appended (or inserted) tween.</summary>
    public Sequence Join(Tween tween)
    {
        float at = lastAppendAt;
        Insert(at, tween);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (begun) throw new InvalidOperationException("A sequence cannot change once it has started");
        if (ReferenceEquals(tween, this) || tween.Parent is not null) throw new ArgumentException("The tween already belongs to a sequence", nameof(tween));
        if (tween.Loops < 0) tween.SetLoops(1);
        TweenSystem.Current.Remove(tween);
        tween.Parent = this;
        at = MathF.Max(0f, at);
        lastAppendAt = at;
        entries.Add(new Entry(at, tween, null));
        length = MathF.Max(length, at + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (begun) throw new InvalidOperationException("A sequence cannot change once it has started");
        length += float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (begun) throw new InvalidOperationException("A sequence cannot change once it has started");
        entries.Add(new Entry(length, null, callback));
        return this;
    }

    protected override void Begin() => begun = true;

    protected override void Apply(float progress)
    {
        float time = EaseCurves.Evaluate(Ease, progress) * length;
        if (time < lastTime && LoopType == LoopType.Restart)
        {
            // A new loop: everything back to its start, then forward again.
            for (int i = entries.Count - 1; i >= 0; i--) Move(entries[i], 0f, forward: false);
            lastTime = -1f;
        }
        bool forward = time >= lastTime;
        if (forward) foreach (var e in entries) Move(e, time, true);
        else for (int i = entries.Count - 1; i >= 0; i--) Move(entries[i], time, false);
        lastTime = time;
    }

    void Move(Entry e, float time, bool forward)
    {
        if (e.Tween is { } t)
        {
            // A child that has not begun stays untouched, so it reads its start when it begins.
            if (time < e.At && t.Elapsed <= 0f) return;
            t.Goto(time - e.At, callbacks: true);
            return;
        }
        if (!forward || e.Callback is null || !(lastTime < e.At && time >= e.At)) return;
        try { e.Callback(); }
        catch (Exception ex) { Log.Error($"[Tween] A sequence callback failed: {ex}"); }
    }

    protected override void Killed()
    {
        foreach (var e in entries) e.Tween?.Kill();
    }
}

namespace Fusewick.Engine;

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start is read when
/// the delay is over (so a tween appended to a sequence starts from wherever the value is then),
/// unless <see cref="From"/> gave one.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T start;
    bool hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        End = end;
    }

    public T Start => start;
    public T End { get; }

    /// <summary>Runs from this value instead of the one the getter gives at the start.</summary>
    public Tweener<T> From(T value)
    {
        start = value;
        hasFrom = true;
        return this;
    }

    protected override void Begin()
    {
        if (!hasFrom) start = getter();
    }

    protected override void Apply(float progress)
    {
        try { setter(lerp(start, End, EaseCurves.Evaluate(Ease, progress))); }
        catch (Exception e)
        {
            Log.Error($"[Tween] Setting a tweened value failed; the tween is killed: {e.Message}");
            Kill();
        }
    }
}

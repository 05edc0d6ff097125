namespace Fusewick.Engine;

public enum LoopType
{
    /// <summary>Every loop runs from the start to the end again.</summary>
    Restart,
    /// <summary>Odd loops run back from the end to the start.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time and then ends: a value tween or a sequence of them. A tween
/// moves once per frame, before the behaviours' updates, by the frame's scaled delta (a paused game
/// holds it) unless it is set to ignore the time scale. It starts moving the frame after it is
/// made. Once complete it is killed; a killed tween never moves or calls back again.
/// </summary>
public abstract class Tween
{
    float elapsed;
    int completedLoops;
    bool started;
    EngineObject? link;
    bool linked;

    readonly float duration;

    protected Tween(float duration) => this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => LoopDuration;
    internal virtual float LoopDuration => duration;
    public float Delay { get; private set; }
    /// <summary>How many times it runs; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IgnoreTimeScale { get; private set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Neither killed nor complete.</summary>
    public bool IsActive => !IsKilled && !IsComplete;
    /// <summary>Seconds moved so far, the delay included.</summary>
    public float Elapsed => elapsed;
    /// <summary>The delay and every loop; infinite for an endless tween.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;
    internal Sequence? Parent { get; set; }

    internal Action? onComplete, onKill, onUpdate, onStart, onStepComplete;

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>True: moves by real time, so a paused game does not hold it.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    /// <summary>Kills the tween, without callbacks, once <paramref name="target"/> is destroyed.</summary>
    public Tween SetLink(EngineObject target) { link = target; linked = true; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnKill(Action action) { onKill += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }
    public Tween OnStart(Action action) { onStart += action; return this; }
    public Tween OnStepComplete(Action action) { onStepComplete += action; return this; }

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;

    /// <summary>Stops it where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete && Loops >= 0) Goto(FullDuration, callbacks: true);
        IsKilled = true;
        Killed();
        Invoke(onKill, "kill");
        onComplete = onKill = onUpdate = onStart = onStepComplete = null;
    }

    /// <summary>Jumps to the end of the last loop and completes (nothing for an endless tween).</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0) return;
        Goto(FullDuration, callbacks: true);
    }

    internal bool LinkIsDead => linked && link == null;

    internal void Advance(float delta)
    {
        if (!IsActive || !IsPlaying) return;
        Goto(elapsed + delta, callbacks: true);
    }

    /// <summary>Moves to a point in time counted from the start of the delay.</summary>
    internal void Goto(float time, bool callbacks)
    {
        if (IsKilled) return;
        elapsed = Loops < 0 ? MathF.Max(0f, time) : Math.Clamp(time, 0f, FullDuration);
        float t = elapsed - Delay;
        if (t < 0f) return;
        if (!started)
        {
            started = true;
            Begin();
            if (callbacks) Invoke(onStart, "start");
        }

        int loop;
        float local;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            local = 0f;
        }
        else
        {
            loop = (int)MathF.Floor(t / Duration);
            local = t - loop * Duration;
            // Exactly on a loop's end the tween shows that end, not the next loop's start.
            if (loop > 0 && local <= Duration * 1e-4f)
            {
                loop--;
                local = Duration;
            }
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                local = Duration;
            }
        }
        bool backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        float p = Duration <= 0f ? 1f : local / Duration;
        if (backwards) p = 1f - p;
        Apply(p);
        if (callbacks) Invoke(onUpdate, "update");

        int done = Loops >= 0 && elapsed >= FullDuration ? Loops : Duration > 0f ? (int)MathF.Floor(t / Duration) : 0;
        if (done < completedLoops) completedLoops = done;
        while (completedLoops < done)
        {
            completedLoops++;
            if (callbacks) Invoke(onStepComplete, "step");
        }
        bool wasComplete = IsComplete;
        IsComplete = Loops >= 0 && elapsed >= FullDuration;
        if (IsComplete && !wasComplete)
        {
            if (callbacks) Invoke(onComplete, "complete");
            // A sequence's child stays alive: a yoyo of the sequence runs it back.
            if (Parent is null) Kill();
        }
    }

    protected virtual void Killed() { }

    /// <summary>Called once, when the delay is over: the moment a value tween takes its start.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the tween at progress <paramref name="progress"/> (0..1 through one loop, before easing).</summary>
    protected abstract void Apply(float progress);

    void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"[Tween] A {what} callback failed: {e}"); }
    }

    // Factories. A tween joins the current world's tween system when it is made.

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => Register(new Tweener<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 end, float duration)
        => Register(new Tweener<System.Numerics.Vector2>(getter, setter, end, duration, System.Numerics.Vector2.Lerp));

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration)
        => Register(new Tweener<System.Numerics.Vector3>(getter, setter, end, duration, System.Numerics.Vector3.Lerp));

    public static Tweener<System.Numerics.Vector4> To(Func<System.Numerics.Vector4> getter, Action<System.Numerics.Vector4> setter, System.Numerics.Vector4 end, float duration)
        => Register(new Tweener<System.Numerics.Vector4>(getter, setter, end, duration, System.Numerics.Vector4.Lerp));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Register(new Tweener<Color>(getter, setter, end, duration, Color.Lerp));

    public static Sequence Sequence() => Register(new Sequence());

    static T Register<T>(T tween) where T : Tween
    {
        TweenSystem.Current.Add(tween);
        return tween;
    }
}

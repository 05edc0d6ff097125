using System.Collections;

namespace Fusewick.Engine;

/// <summary>A handle to a running routine; yield it to wait until it is done.</summary>
public sealed class Routine
{
    internal readonly IEnumerator body;
    internal readonly Behaviour? owner;
    internal Routine? nestedChild;
    internal List<Routine>? waiters;
    internal RoutineWait wait;
    internal int dueFrame;
    internal double until;
    internal IYieldCondition? condition;

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        this.body = body;
        this.owner = owner;
    }

    public bool IsDone { get; internal set; }
}

internal enum RoutineWait { None, NextFrame, EndOfFrame, ScaledSeconds, RealSeconds, Condition }

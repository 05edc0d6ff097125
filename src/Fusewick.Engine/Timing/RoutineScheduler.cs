/*
 * Steps enumerator bodies from one yield to the next, with the yielded value deciding how a
 * routine waits. Advance is the core: Start calls it at once, RunDue and RunEndOfFrame call it for
 * parked routines that are due, and ResumeWaiters calls it when an awaited routine ends. Frame,
 * time and condition waits share one list and end-of-frame waits have their own; a routine waiting
 * on another routine is in neither, held only by that routine's waiters.
 */
using System.Collections;

namespace Fusewick.Engine;

/// <summary>Steps routines at the frame's routine phase and at its end.</summary>
public sealed class RoutineScheduler
{
    readonly World world;
    List<Routine> waiting = new();
    List<Routine> spare = new();
    List<Routine> endOfFrame = new();
    // The batch RunEndOfFrame walks, kept between frames; null while a batch runs.
    List<Routine>? endOfFrameBatch = new();
    bool inEndOfFrame;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>
    /// A stopped routine still counts until the next pass over its list drops it; one waiting on
    /// another routine does not count.
    /// </summary>
    public int WaitingCount => waiting.Count + endOfFrame.Count;

    /// <summary>Starts a routine that belongs to no component (engine and host use).</summary>
    public Routine Start(IEnumerator body) => Start(body, null);

    /// <summary>
    /// Runs the body up to its first wait before returning, so the handle may already be done. With
    /// an inactive or destroyed owner the body never runs and the handle comes back done.
    /// </summary>
    internal Routine Start(IEnumerator body, Behaviour? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body, owner);
        if (owner is not null)
        {
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                Log.Warning($"[Routine] \"{owner.GameObject.Name}\" is inactive; its routine {body.GetType().Name} does not start");
                r.IsDone = true;
                return r;
            }
            (owner.routines ??= new()).Add(r);
        }
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        // The nested chain is marked innermost last, before any waiter runs. A nested child's
        // waiter is its parent in this chain, so resuming the waiters of r is enough.
        for (var x = r; x is not null; x = x.nestedChild) MarkStopped(x);
        ResumeWaiters(r);
    }

    void MarkStopped(Routine r)
    {
        r.IsDone = true;
        r.owner?.routines?.Remove(r);
    }

    void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            bool moved;
            try { moved = r.body.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"[Routine] {r.body.GetType().Name} failed: {e}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved) { Finish(r); return; }

            int frame = world.Time.FrameCount;
            switch (r.body.Current)
            {
                case null:
                    Park(r, RoutineWait.NextFrame, frame + 1);
                    return;
                case WaitForEndOfFrame:
                    r.wait = RoutineWait.EndOfFrame;
                    // A yield made during the end-of-frame pass must wait for the next one: in
                    // frame 7 it is due in frame 8, while a yield made earlier in frame 7 is still
                    // due in 7.
                    r.dueFrame = inEndOfFrame ? frame + 1 : frame;
                    endOfFrame.Add(r);
                    return;
                case WaitForSeconds s:
                    // The due frame still applies, so a wait of 0 seconds lasts until the next
                    // frame.
                    r.until = world.Time.GameTime + s.Seconds;
                    Park(r, RoutineWait.ScaledSeconds, frame + 1);
                    return;
                case WaitForSecondsRealtime s:
                    r.until = world.Time.RealtimeSinceStartup + s.Seconds;
                    Park(r, RoutineWait.RealSeconds, frame + 1);
                    return;
                case IYieldCondition c:
                    r.condition = c;
                    Park(r, RoutineWait.Condition, frame + 1);
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    (other.waiters ??= new()).Add(r);
                    r.wait = RoutineWait.None;
                    return;
                case IEnumerator nested:
                {
                    var child = new Routine(nested, r.owner);
                    // Set before the child's first step, so a Stop called from inside that step
                    // reaches the child as well.
                    r.nestedChild = child;
                    Advance(child);
                    // A child that ends without waiting has no waiter registered yet, so the
                    // parent goes on in this loop.
                    if (child.IsDone) { r.nestedChild = null; continue; }
                    (child.waiters ??= new()).Add(r);
                    r.wait = RoutineWait.None;
                    return;
                }
                default:
                    Park(r, RoutineWait.NextFrame, frame + 1);
                    return;
            }
        }
    }

    void Park(Routine r, RoutineWait wait, int dueFrame)
    {
        r.wait = wait;
        r.dueFrame = dueFrame;
        waiting.Add(r);
    }

    void Finish(Routine r)
    {
        r.IsDone = true;
        r.owner?.routines?.Remove(r);
        ResumeWaiters(r);
    }

    /// <summary>
    /// Detaches the list before stepping anyone, so each waiter resumes once and new waits cannot
    /// disturb the walk.
    /// </summary>
    void ResumeWaiters(Routine r)
    {
        if (r.waiters is null) return;
        var ws = r.waiters.ToArray();
        r.waiters = null;
        foreach (var w in ws)
        {
            if (w.IsDone) continue;
            if (ReferenceEquals(w.nestedChild, r)) w.nestedChild = null;
            Advance(w);
        }
    }

    /// <summary>
    /// The 1e-9 second tolerance keeps rounding in the summed time from delaying a wait by a frame.
    /// </summary>
    bool IsDue(Routine r)
    {
        if (r.dueFrame > world.Time.FrameCount) return false;
        return r.wait switch
        {
            RoutineWait.NextFrame => true,
            RoutineWait.ScaledSeconds => world.Time.GameTime >= r.until - 1e-9,
            RoutineWait.RealSeconds => world.Time.RealtimeSinceStartup >= r.until - 1e-9,
            RoutineWait.Condition => !ConditionKeepsWaiting(r),
            _ => false,
        };
    }

    /// <summary>
    /// A condition that throws counts as met: the error is logged once and the routine moves on.
    /// </summary>
    static bool ConditionKeepsWaiting(Routine r)
    {
        try { return r.condition!.KeepWaiting; }
        catch (Exception e)
        {
            Log.Error($"[Routine] wait condition failed: {e}");
            return false;
        }
    }

    internal void RunDue()
    {
        if (waiting.Count == 0) return;
        // Swapping the lists lets routines park again while this one is walked; they land in the
        // other list and are not stepped twice in a pass.
        var current = waiting;
        waiting = spare;
        spare = current;
        foreach (var r in current)
        {
            if (r.IsDone) continue;
            if (IsDue(r)) Advance(r);
            else waiting.Add(r);
        }
        current.Clear();
    }

    internal void RunEndOfFrame()
    {
        inEndOfFrame = true;
        try
        {
            if (endOfFrame.Count == 0) return;
            int frame = world.Time.FrameCount;
            var batch = endOfFrame;
            endOfFrame = endOfFrameBatch ?? new List<Routine>();
            endOfFrameBatch = null;
            foreach (var r in batch)
            {
                if (r.IsDone) continue;
                if (r.dueFrame <= frame) Advance(r);
                else endOfFrame.Add(r);
            }
            batch.Clear();
            endOfFrameBatch = batch;
        }
        finally { inEndOfFrame = false; }
    }
}

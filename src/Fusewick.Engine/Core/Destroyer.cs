/*
 * Carries out destruction for one world. Schedule puts an object in the queue or, with a positive
 * delay, in the timed list; RunDue moves due entries to the queue and empties it in batches.
 * DestroyNow does the work at once, by kind of object. Destroy callbacks run before the objects
 * are marked, so handlers still see them as alive.
 */
namespace Fusewick.Engine;

/// <summary>Deferred destruction: requests are carried out at the end of the frame, or later when delayed.</summary>
internal sealed class Destroyer
{
    readonly World world;
    readonly List<EngineObject> queued = new();
    readonly List<(EngineObject obj, double at)> delayed = new();

    public Destroyer(World world) => this.world = world;

    public void Schedule(EngineObject obj, float delay)
    {
        // Scheduled at game time 10 with delay 2, an object is due in the first RunDue at 12 or
        // later. Repeated entries do no harm, as DestroyNow skips what is already destroyed.
        if (delay > 0f) delayed.Add((obj, world.Time.GameTime + delay));
        else if (!queued.Contains(obj)) queued.Add(obj);
    }

    public void RunDue()
    {
        if (delayed.Count > 0)
        {
            double now = world.Time.GameTime;
            // Goes backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = delayed.Count - 1; i >= 0; i--)
                if (delayed[i].at <= now) { queued.Add(delayed[i].obj); delayed.RemoveAt(i); }
        }
        // Callbacks may schedule more objects, which form the next batch. After 16 rounds the rest
        // stays queued for the next call, so an endless chain cannot hang the frame.
        for (int guard = 0; guard < 16 && queued.Count > 0; guard++)
        {
            var batch = queued.ToArray();
            queued.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Log.Error($"[Destroy] A transform cannot be destroyed on its own; destroy \"{t.GameObject.Name}\" instead");
                break;
            case Component c:
                world.Lifecycle.OnDestroyed(c);
                c.IsDestroyed = true;
                c.GameObject.components.Remove(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    void DestroyGameObject(GameObject go)
    {
        var comps = new List<Component>();
        // Inactive children are included, so components that were once awoken under them still get
        // OnDestroy.
        Lifecycle.CollectAll(go, comps);
        if (!go.IsTemplate)
            foreach (var c in comps)
                if (!c.IsDestroyed) world.Lifecycle.OnDestroyed(c);
        go.Transform.DetachFromParentForDestroy();
        MarkTree(go);
    }

    void MarkTree(GameObject go)
    {
        foreach (var c in go.components) c.IsDestroyed = true;
        go.IsDestroyed = true;
        world.Unregister(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) MarkTree(go.Transform.GetChild(i).GameObject);
    }
}

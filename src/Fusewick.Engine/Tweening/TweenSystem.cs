/*
 * Holds the tweens the factories register and advances them at frame start, looping over a copy so
 * callbacks can start or remove tweens meanwhile. Killed tweens stay listed until the pass ends,
 * then leave together. Sequences take their children out and move them themselves.
 */
namespace Fusewick.Engine;

/// <summary>The world's running tweens, moved once per frame before the behaviours' updates.</summary>
public sealed class TweenSystem : IWorldSystem
{
    readonly List<Tween> running = new();
    readonly List<Tween> snapshot = new();

    public static TweenSystem Current => Of(World.Current);

    public static TweenSystem Of(World world) => world.GetOrAddSystem(static _ => new TweenSystem());

    /// <summary>Tweens not yet killed, sequences' children excluded.</summary>
    public int Count => running.Count(t => !t.IsKilled);

    internal void Add(Tween tween) => running.Add(tween);

    /// <summary>
    /// Called by Sequence.Insert; a child left here would be advanced by both the system and its
    /// sequence.
    /// </summary>
    internal void Remove(Tween tween) => running.Remove(tween);

    public void KillAll(bool complete = false)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var t in snapshot) t.Kill(complete);
        running.Clear();
    }

    void IWorldSystem.OnFrameStart()
    {
        if (running.Count == 0) return;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var t in snapshot)
        {
            if (t.IsKilled) continue;
            // Tested before Advance, so the setter does not run on a destroyed target.
            if (t.LinkIsDead)
            {
                t.Kill();
                continue;
            }
            t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
        }
        running.RemoveAll(t => t.IsKilled);
    }

    /// <summary>
    /// Drops the tweens without killing them, so no kill callbacks run.
    /// </summary>
    void IWorldSystem.OnWorldDisposed() => running.Clear();
}

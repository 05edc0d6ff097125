/*
 * Answers ray queries by testing the current world's colliders one by one. Candidates filters them
 * by hittability and layer, and each collider does its own shape test. Raycast keeps only the
 * nearest hit, while RaycastAll gathers one hit per collider and sorts them. No state is kept
 * between calls.
 */
using System.Numerics;

namespace Fusewick.Engine;

/// <summary>Ray casts against the running world's colliders.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);
    public const int AllLayers = ~0;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        foreach (var collider in Candidates(layerMask))
        {
            // Passing best as the limit shortens the ray after each hit: once one is found at 7, a
            // collider at 9 reports a miss. A hit exactly at best is still reported, so the strict
            // comparison keeps the first collider on a tie, and !found admits a first hit lying
            // exactly at maxDistance.
            if (collider.Raycast(ray, out var h, best) && (!found || h.Distance < best))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every collider the ray meets (its nearest point on each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in Candidates(layerMask))
            if (collider.Raycast(ray, out var h, maxDistance)) hits.Add(h);
        // List.Sort is unstable, so hits at equal distances may come back in any order.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    static IEnumerable<Collider> Candidates(int layerMask)
    {
        // With no current world the casts simply find nothing, and World.Current is not read.
        if (!World.HasCurrent) yield break;
        foreach (var collider in World.Current.EnumerateObjects<Collider>(includeInactive: false))
            if (collider.IsHittable && (layerMask & (1 << collider.GameObject.Layer)) != 0)
                yield return collider;
    }
}

/*
 * Gathers mesh renderers under a transform into a caller's list, either directly or only when a
 * hit transform lies at or below a candidate, and reports whether the list grew.
 */
using Fusewick.Engine;

/// <summary>Collects renderers for the Blind player's highlight and the radar hint, never one twice.</summary>
public static class BlindHighlightUtility
{
    public static bool IsSameOrChild(Transform? target, Transform? root)
        => target != null && root != null && (target == root || target.IsChildOf(root));

    public static bool TryAddRenderersForRoot(Transform? root, List<MeshRenderer> renderers)
    {
        if (root == null) return false;
        // Success is judged by growth: a root whose renderers are all listed already returns
        // false, while one new renderer among several known ones returns true.
        int before = renderers.Count;
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(true)) Add(r, renderers);
        if (renderers.Count == before) Add(root.GameObject.GetComponent<MeshRenderer>(), renderers);
        return renderers.Count > before;
    }

    public static bool TryAddMatchingTransform(Transform? hitTransform, Transform? candidate, List<MeshRenderer> renderers)
        => IsSameOrChild(hitTransform, candidate) && TryAddRenderersForRoot(candidate, renderers);

    public static bool TryAddMatchingTransform(Transform? hitTransform, IEnumerable<Transform?>? candidates, List<MeshRenderer> renderers)
    {
        if (candidates is null) return false;
        // The first candidate that contains the hit and adds a renderer wins. One that contains it
        // but adds nothing is passed over, and the search goes on.
        foreach (var c in candidates)
            if (IsSameOrChild(hitTransform, c) && TryAddRenderersForRoot(c, renderers)) return true;
        return false;
    }

    static void Add(MeshRenderer? r, List<MeshRenderer> renderers)
    {
        if (r != null && !renderers.Contains(r)) renderers.Add(r);
    }
}

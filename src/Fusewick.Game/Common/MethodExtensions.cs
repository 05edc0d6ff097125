using Fusewick.Engine;

namespace Fusewick.Utility;

/// <summary>
/// The operations the bomb and modules draw their layout with. Their draw order is part of the
/// game: peers sharing a seed must call the generator the same number of times in the same order.
/// </summary>
public static class MethodExtensions
{
    /// <summary>The element at rng.Next(0, count); one draw.</summary>
    public static T PickRandom<T>(this IReadOnlyList<T> container, SeededRandom rng)
    {
        if (container.Count == 0) throw new InvalidOperationException("PickRandom from an empty container");
        return container[rng.Next(0, container.Count)];
    }

    public static T PickRandom<T>(this T[] container, SeededRandom rng) => ((IReadOnlyList<T>)container).PickRandom(rng);

    public static T PickRandom<T>(this List<T> container, SeededRandom rng) => ((IReadOnlyList<T>)container).PickRandom(rng);

    /// <summary>Fisher-Yates in place from the last element down; count − 1 draws, none for 0 or 1 elements.</summary>
    public static void Shuffle<T>(this IList<T> container, SeededRandom rng)
    {
        for (var n = container.Count; n >= 2; n--)
        {
            var k = rng.Next(n);
            (container[n - 1], container[k]) = (container[k], container[n - 1]);
        }
    }

    /// <summary>
    /// <paramref name="amount"/> distinct picks in draw order, one draw each; asking for more than
    /// the list holds is an error.
    /// </summary>
    public static List<T> PickCombination<T>(this IReadOnlyList<T> list, int amount, SeededRandom rng)
    {
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), "Cannot pick a negative number of elements");
        if (list.Count < amount)
            throw new ArgumentException($"Cannot pick {amount} distinct elements from a list of {list.Count}", nameof(amount));
        var pool = new List<T>(list);
        var result = new List<T>(amount);
        var comparer = EqualityComparer<T>.Default;
        while (result.Count < amount)
        {
            var picked = pool.PickRandom(rng);
            var at = pool.FindIndex(e => comparer.Equals(e, picked));
            pool.RemoveAt(at);
            result.Add(picked);
        }
        return result;
    }

    public static List<T> PickCombination<T>(this List<T> list, int amount, SeededRandom rng) =>
        ((IReadOnlyList<T>)list).PickCombination(amount, rng);

    public static List<T> PickCombination<T>(this T[] list, int amount, SeededRandom rng) =>
        ((IReadOnlyList<T>)list).PickCombination(amount, rng);

    /// <summary>Linear remap from one range to another, without clamping.</summary>
    public static float Map(this float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>The direct children of a transform, in sibling order.</summary>
    public static List<Transform> GetAllChildren(this Transform transform)
    {
        var children = new List<Transform>(transform.ChildCount);
        for (var i = 0; i < transform.ChildCount; i++) children.Add(transform.GetChild(i));
        return children;
    }
}

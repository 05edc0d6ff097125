/*
 * Finds elements by walking the tree depth first from a root. The result holds only the root and
 * the filters, so each enumeration walks the tree again and sees its state at that time. First,
 * Last, AtIndex and ToList all run on the one enumerator, and the Q and Query methods of
 * VisualElement build results rooted at themselves.
 */
namespace Fusewick.Engine.UI;

/// <summary>Elements of a type under (and including) a root, in tree order, filtered by name and class.</summary>
public readonly struct QueryResult<T> : IEnumerable<T> where T : VisualElement
{
    readonly VisualElement root;
    readonly string? name;
    readonly string? className;

    internal QueryResult(VisualElement root, string? name, string? className)
    {
        this.root = root;
        this.name = name;
        this.className = className;
    }

    /// <summary>
    /// A null filter matches everything; the filters that are given must all hold.
    /// </summary>
    bool Matches(VisualElement e) => e is T
        && (name is null || e.Name == name)
        && (className is null || e.ClassListContains(className));

    public IEnumerator<T> GetEnumerator()
    {
        var stack = new Stack<VisualElement>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (Matches(e)) yield return (T)e;
            var kids = e.ChildList;
            // Pushed last to first, so the first child is popped next: with children A and B, A
            // and its whole subtree come before B.
            for (int i = kids.Count - 1; i >= 0; i--) stack.Push(kids[i]);
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public T? First()
    {
        // Leaves at the first match, so the rest of the tree is not walked.
        foreach (var e in this) return e;
        return null;
    }

    public T? Last()
    {
        T? last = null;
        foreach (var e in this) last = e;
        return last;
    }

    public T? AtIndex(int index)
    {
        int i = 0;
        foreach (var e in this)
            if (i++ == index) return e;
        // Reached when the index is negative or past the last match, after a full walk.
        return null;
    }

    public List<T> ToList() => new(this);

    public void ForEach(Action<T> action)
    {
        // Goes over a copy, so the action may add, move or remove elements without disturbing the
        // walk.
        foreach (var e in ToList()) action(e);
    }
}

public partial class VisualElement
{
    /// <summary>The first element of type <typeparamref name="T"/> (this one included) with that name and class, or null.</summary>
    public T? Q<T>(string? name = null, string? className = null) where T : VisualElement
        => new QueryResult<T>(this, name, className).First();

    public VisualElement? Q(string? name = null, string? className = null) => Q<VisualElement>(name, className);

    public QueryResult<T> Query<T>(string? name = null, string? className = null) where T : VisualElement
        => new(this, name, className);

    public QueryResult<VisualElement> Query(string? name = null, string? className = null) => new(this, name, className);
}

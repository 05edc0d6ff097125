/*
 * Keeps idle items on a stack so callers can borrow and return them instead of making new ones.
 * Get pops an idle item or calls the factory when the stack is empty, and Release pushes it back
 * until the maximum is reached. The Get overload with an out parameter wraps the item in a struct
 * whose disposal calls Release, so a using block returns it by itself.
 */
namespace Tandrel;

internal interface IObjectPool<T> where T : class
{
    int CountInactive { get; }
    T Get();
    PooledObject<T> Get(out T v);
    void Release(T element);
    void Clear();
}

/// <summary>Gives its item back to the pool when disposed.</summary>
internal readonly struct PooledObject<T> : IDisposable where T : class
{
    readonly T m_ToReturn;
    readonly IObjectPool<T> m_Pool;

    internal PooledObject(T value, IObjectPool<T> pool)
    {
        m_ToReturn = value;
        m_Pool = pool;
    }

    /// <summary>
    /// Each disposal is one Release, so a second one while the item is idle meets the duplicate
    /// check.
    /// </summary>
    void IDisposable.Dispose() => m_Pool.Release(m_ToReturn);
}

/// <summary>A stack of idle items, made on demand and kept up to a maximum.</summary>
internal class ObjectPool<T> : IObjectPool<T>, IDisposable where T : class
{
    readonly Stack<T> m_Stack;
    readonly Func<T> m_CreateFunc;
    readonly Action<T>? m_ActionOnGet;
    readonly Action<T>? m_ActionOnRelease;
    readonly Action<T>? m_ActionOnDestroy;
    readonly int m_MaxSize;
    readonly bool m_CollectionCheck;

    public ObjectPool(Func<T> createFunc, Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null, bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        if (createFunc is null) throw new ArgumentNullException(nameof(createFunc));
        if (maxSize <= 0) throw new ArgumentException("Max Size must be greater than 0", nameof(maxSize));
        // Capacity only sizes the storage and makes no items; a negative one would make Stack
        // throw, so it becomes 0.
        m_Stack = new Stack<T>(Math.Max(0, defaultCapacity));
        m_CreateFunc = createFunc;
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
        m_ActionOnDestroy = actionOnDestroy;
        m_MaxSize = maxSize;
        m_CollectionCheck = collectionCheck;
    }

    /// <summary>Items made since the last clear.</summary>
    public int CountAll { get; private set; }
    public int CountActive => CountAll - CountInactive;
    public int CountInactive => m_Stack.Count;

    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = m_CreateFunc();
            // Counted after the factory returns, so a factory that throws adds nothing.
            CountAll++;
        }
        else
        {
            element = m_Stack.Pop();
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public PooledObject<T> Get(out T v) => new(v = Get(), this);

    public void Release(T element)
    {
        // Runs before the release action, so a refused duplicate is not reset again. Contains
        // walks the stack, so the cost grows with the idle count.
        if (m_CollectionCheck && m_Stack.Count > 0 && m_Stack.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        m_ActionOnRelease?.Invoke(element);
        // With a maximum of 2 and two idle items, a third goes to the destroy action, having
        // already had the release action.
        if (CountInactive < m_MaxSize) m_Stack.Push(element);
        else m_ActionOnDestroy?.Invoke(element);
    }

    public void Clear()
    {
        // Reaches idle items only. The action must not call Get or Release here, since changing a
        // Stack during foreach throws.
        if (m_ActionOnDestroy is not null)
            foreach (var item in m_Stack) m_ActionOnDestroy(item);
        m_Stack.Clear();
        CountAll = 0;
    }

    public void Dispose() => Clear();
}

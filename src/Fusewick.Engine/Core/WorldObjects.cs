using System.Collections;

namespace Fusewick.Engine;

/// <summary>
/// The live objects of a world that are, or carry, a T: an object itself when it is a T, else its
/// live components that are. Objects or components added while enumerating are seen when reached.
/// A struct so that a foreach over it allocates nothing.
/// </summary>
internal readonly struct ObjectsOf<T> : IEnumerable<T> where T : class
{
    readonly List<GameObject?> objects;
    readonly bool includeInactive;

    public ObjectsOf(List<GameObject?> objects, bool includeInactive)
    {
        this.objects = objects;
        this.includeInactive = includeInactive;
    }

    public Enumerator GetEnumerator() => new(objects, includeInactive);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly List<GameObject?> objects;
        readonly bool includeInactive;
        int index, component;
        GameObject? carrier;
        T? current;

        public Enumerator(List<GameObject?> objects, bool includeInactive)
        {
            this.objects = objects;
            this.includeInactive = includeInactive;
            index = -1;
            component = -1;
            carrier = null;
            current = null;
        }

        public readonly T Current => current!;
        readonly object IEnumerator.Current => current!;

        public bool MoveNext()
        {
            while (true)
            {
                if (carrier is not null)
                {
                    var comps = carrier.components;
                    while (++component < comps.Count)
                        if (comps[component] is T t && !comps[component].IsDestroyed)
                        {
                            current = t;
                            return true;
                        }
                    carrier = null;
                }
                if (++index >= objects.Count) return false;
                var go = objects[index];
                if (go is null || go.IsDestroyed) continue;
                if (!includeInactive && !go.ActiveInHierarchy) continue;
                if (go is T g)
                {
                    current = g;
                    return true;
                }
                carrier = go;
                component = -1;
            }
        }

        public void Reset()
        {
            index = component = -1;
            carrier = null;
            current = null;
        }

        public readonly void Dispose() { }
    }
}

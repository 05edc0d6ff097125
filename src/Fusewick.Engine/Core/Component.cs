namespace Fusewick.Engine;

/// <summary>A part of a game object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;

    internal bool awoken;

    internal virtual void Attach(GameObject go)
    {
        gameObject = go;
        Name = go.Name;
    }

    internal void Rebind(GameObject go) => gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called on the copy made by Instantiate, after its fields were copied and remapped.</summary>
    internal virtual void ResetAfterClone() => awoken = false;

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.RenewInstanceId();
        return copy;
    }

    /// <summary>Engine-side creation hook for components without behaviour callbacks.</summary>
    internal virtual void InvokeAwake() { }
    internal virtual void InvokeDestroy() { }
}

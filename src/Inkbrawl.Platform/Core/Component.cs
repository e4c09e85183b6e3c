namespace Inkbrawl.Platform;

/// <summary>A part of a scene object. Components without behaviour (transforms, renderers, colliders) derive from it directly.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Order of creation across the engine; the update order.</summary>
    internal long creationIndex;

    internal bool awoken;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called when the component first becomes part of an active hierarchy (the creation hook).</summary>
    protected internal virtual void OnAwake() { }

    /// <summary>Called when the component is carried out of the scene.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes, after the creation hook.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Puts back the state a fresh instance starts with, before a recycled object is woken again.</summary>
    internal virtual void ResetForReuse() { }

    /// <summary>Makes now what the first waking would allocate, for an object kept before it ever woke.</summary>
    internal virtual void PrepareFirstWaking() { }
}

namespace Inkbrawl.Platform;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    internal bool persistent;
    // Recycling: where the object goes once taken apart at the end of the frame, and whether it is out of the scene.
    internal Action<GameObject>? recycleTo;
    internal bool retired;
    internal readonly Engine engine;
    /// <summary>Changes whenever this object gains or loses a component (physics caches its handler lookups on it).</summary>
    internal int componentVersion;
    internal int handlerFlags;
    internal int handlerFlagsVersion = -1;
    bool activeSelfValue = true;
    bool activeInHierarchyValue;
    string nameValue;

    /// <summary>Creates an object at the scene root of the current engine.</summary>
    public GameObject(string name = "GameObject") : this(Engine.Current, name) { }

    public GameObject(Engine engine, string name)
    {
        this.engine = engine;
        nameValue = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        activeInHierarchyValue = true;
        engine.RegisterObject(this);
    }

    public override string name { get => nameValue; set => nameValue = value; }

    public string tag = "Untagged";

    int layerValue;

    /// <summary>Collision and render layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (layerValue == value) return;
            layerValue = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so physics can refresh collision filters.</summary>
    public event Action<GameObject>? LayerChanged;

    public Transform transform { get; }

    public GameObject gameObject => this;

    public Engine Engine => engine;

    public bool activeSelf => activeSelfValue;

    /// <summary>Active only if this object and all its parents are active.</summary>
    public bool activeInHierarchy => activeInHierarchyValue && !IsDestroyed;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        activeSelfValue = value;
        bool parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchyRaw;
        engine.PropagateActive(this, parentActive && activeSelfValue);
    }

    internal bool activeInHierarchyRaw { get => activeInHierarchyValue; set => activeInHierarchyValue = value; }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component and lets the caller fill designer values before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        using (engine.DeferAwake())
        {
            AddComponent(c);
            init(c);
        }
        return c;
    }

    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        components.Add(component);
        componentVersion++;
        engine.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? result) where T : class
    {
        result = GetComponent<T>();
        return result is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills a caller's list, allocating nothing when it has room.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then active descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => transform.FindInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        transform.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        transform.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        componentVersion++;
    }

    public IReadOnlyList<Component> Components => components;
}

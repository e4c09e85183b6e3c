namespace Inkbrawl.Platform;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so game code can
/// hold references to pieces that burst or fell off and test them the plain way (<c>if (piece == null)</c>).
/// Pattern matching (<c>is null</c>) and <c>?.</c> bypass this and see the raw reference.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the deferred destroy has been carried out.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a destroy request and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Alive and not destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        Engine.Current.RequestDestroy(target);
    }

    /// <summary>Keeps a scene object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.transform.root.gameObject.persistent = true;

    /// <summary>The first active component of type T in the scene, in creation order.</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();

    /// <summary>Every active component of type T in the scene, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class => Engine.Current.FindObjectsOfType<T>();

    /// <summary>Instantiates a template at a world pose, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    /// <summary>Instantiates a template under a parent, keeping the template's local pose.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => template.Instantiate(parent);
}

using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// A named object template: a builder that fills a fresh root with children, components and designer values.
/// Creation hooks run only after the builder is done, and only when the instance ends up active in the hierarchy
/// (an instance placed under an inactive parent stays asleep until it is activated).
/// </summary>
public sealed class Template
{
    readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Free designer data carried by the template (an icon, a type), for code that lists templates.</summary>
    public object? Data { get; init; }

    /// <summary>A new instance at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = Engine.Current;
        using (engine.DeferAwake())
        {
            var root = new GameObject(engine, Name);
            build(root);
            if (parent is not null) root.transform.SetParent(parent, false);
            root.transform.position = position;
            root.transform.rotation = rotation;
            return root;
        }
    }

    /// <summary>A new instance under a parent, keeping the pose the builder gave it as its local pose.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = Engine.Current;
        using (engine.DeferAwake())
        {
            var root = new GameObject(engine, Name);
            build(root);
            if (parent is not null) root.transform.SetParent(parent, false);
            return root;
        }
    }

    public override string ToString() => Name;
}

using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// The scene's effects: one pool per effect template, keyed by the template's name, made the first time the
/// template is shown (or preloaded). Instances place themselves and return on their own when their time is up.
/// </summary>
public class FxManager : Behaviour
{
    static readonly EngineLocal<FxManager?> _instance = new(static () => null);

    public readonly Dictionary<string, Pool<FxPoolObject>> poolDic = new();
    Transform? _trans;

    /// <summary>The body-piece burst effect; its template must be named "Explode".</summary>
    public Template? explode;

    /// <summary>Other effects made ready with the scene, so a battle's first shot or clash creates nothing.</summary>
    public Template[] preload = [];

    public const int ExplodePreload = 5;
    public const int FirstShowCapacity = 3;

    public static FxManager? instance
    {
        get
        {
            if (Engine.CurrentOrNull is not { } engine) return null;
            var present = _instance[engine];
            if (present == null) _instance[engine] = present = engine.FindObjectOfType<FxManager>();
            return present;
        }
    }

    public Transform trans => _trans ??= transform;

    protected override void Awake()
    {
        var present = _instance[gameObject.Engine];
        if (present == null) _instance[gameObject.Engine] = this;
        else if (!ReferenceEquals(present, this))
        {
            Destroy(gameObject);
            return;
        }
        if (explode is not null) Preloading(explode, ExplodePreload);
        foreach (var fx in preload) Preloading(fx, ExplodePreload);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance[gameObject.Engine], this)) _instance[gameObject.Engine] = null;
    }

    public void Preloading(Template? fx, int number)
    {
        if (fx is null || poolDic.ContainsKey(fx.Name)) return;
        poolDic.Add(fx.Name, new Pool<FxPoolObject>(fx, number, trans, true));
    }

    public FxPoolObject? ShowFx(Template? fx, Vector3 position, Quaternion rotation) => Show(fx, position, rotation, null);

    public FxPoolObject? ShowFx(Template? fx, Vector3 position, Quaternion rotation, Vector3 scale) => Show(fx, position, rotation, scale);

    /// <summary>Shows an effect from an existing pool; a name without a pool shows nothing.</summary>
    public FxPoolObject? ShowFx(string fxName, Vector3 position, Quaternion rotation)
        => poolDic.TryGetValue(fxName, out var pool) ? Place(pool, position, rotation, null) : null;

    public FxPoolObject? ShowFx(string fxName, Vector3 position, Quaternion rotation, Vector3 scale)
        => poolDic.TryGetValue(fxName, out var pool) ? Place(pool, position, rotation, scale) : null;

    FxPoolObject? Show(Template? fx, Vector3 position, Quaternion rotation, Vector3? scale)
    {
        if (fx is null) return null;
        if (!poolDic.TryGetValue(fx.Name, out var pool))
        {
            pool = new Pool<FxPoolObject>(fx, FirstShowCapacity, trans, true);
            poolDic.Add(fx.Name, pool);
        }
        return Place(pool, position, rotation, scale);
    }

    // Without a scale the instance keeps the one of its last showing.
    static FxPoolObject Place(Pool<FxPoolObject> pool, Vector3 position, Quaternion rotation, Vector3? scale)
    {
        var item = pool.Get();
        item.transform.position = position;
        item.transform.rotation = rotation;
        if (scale is { } s) item.transform.localScale = s;
        item.NotifyShown();
        return item;
    }

    public void Clear()
    {
        foreach (var pool in poolDic.Values) pool.Release();
        poolDic.Clear();
    }
}

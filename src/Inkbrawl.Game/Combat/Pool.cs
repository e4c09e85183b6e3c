using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// First-in first-out pool of instances of one template. Handing out never fails (an empty queue creates a new
/// instance); taking back keeps at most <see cref="capacity"/> idle instances unless <see cref="autoScaling"/>.
/// </summary>
public class Pool<T> where T : Component, IPoolObject<T>
{
    public readonly Queue<T> pool;
    public int capacity;
    public bool autoScaling;
    public Template prototype;
    public Transform container;

    /// <summary>How many instances this pool has made (for tests and the effects counters).</summary>
    public int CreatedCount { get; private set; }

    public Pool(Template prototype, int capacity, bool fill)
        : this(prototype, capacity, null, false, fill) { }

    public Pool(Template prototype, int capacity, Transform? container, bool fill)
        : this(prototype, capacity, container, false, fill) { }

    public Pool(Template prototype, int capacity, Transform? container, bool autoScaling, bool fill)
    {
        this.prototype = prototype;
        this.capacity = capacity;
        this.autoScaling = autoScaling;
        this.container = container ?? new GameObject(prototype.Name + "Container").transform;
        pool = new Queue<T>(Math.Max(0, capacity));
        if (fill) Filling();
    }

    /// <summary>Makes one new instance at rest under the container; it is not queued.</summary>
    public T CreateObject()
    {
        var engine = Engine.Current;
        GameObject go;
        // Instances start inactive: their creation hooks wait until the pool first hands them out.
        using (engine.DeferAwake())
        {
            go = prototype.Instantiate(container);
            go.SetActive(false);
        }
        var target = go.GetComponent<T>()
            ?? throw new InvalidOperationException($"Template \"{prototype.Name}\" has no {typeof(T).Name}.");
        target.OnPut();
        target.pool = this;
        CreatedCount++;
        return target;
    }

    /// <summary>Creates instances until the queue holds <see cref="capacity"/>.</summary>
    public void Filling()
    {
        while (pool.Count < capacity) pool.Enqueue(CreateObject());
    }

    /// <summary>The instance idle longest, or a new one when none is idle.</summary>
    public T Get()
    {
        T target;
        // An idle instance destroyed by someone else (a scene change) is skipped, never handed out.
        do
        {
            target = pool.Count > 0 ? pool.Dequeue() : CreateObject();
        } while (target.IsDestroyed || target.IsDestroyPending);
        target.OnOut();
        return target;
    }

    public void Put(T target)
    {
        // A second return of the same instance would hand it out twice later.
        if (target is null || target.IsDestroyed || pool.Contains(target)) return;
        if (pool.Count >= capacity && !autoScaling)
        {
            EngineObject.Destroy(target.gameObject);
            return;
        }
        pool.Enqueue(target);
        target.OnPut();
    }

    /// <summary>Destroys every idle instance; instances that are out are left alone.</summary>
    public void Release()
    {
        while (pool.Count > 0) EngineObject.Destroy(pool.Dequeue().gameObject);
    }
}

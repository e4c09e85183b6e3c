using System.Collections;

namespace Inkbrawl.Platform;

/// <summary>
/// A component with a life cycle. Hooks, in the order the engine calls them:
/// <list type="number">
/// <item><c>Awake</c>: once, when added to an active object, or when its inactive object first becomes active.</item>
/// <item><c>OnEnable</c>: right after <c>Awake</c>, and every time the component or its object is re-enabled.</item>
/// <item><c>Start</c>: once, just before the first fixed or per-frame update.</item>
/// <item><c>FixedUpdate</c>, <c>Update</c>, <c>LateUpdate</c>: every fixed step / frame while enabled and active.</item>
/// <item><c>OnDisable</c>: when the component or its object is disabled, and before <c>OnDestroy</c>.</item>
/// <item><c>OnDestroy</c>: once, when the deferred destroy is carried out at the end of the frame.</item>
/// </list>
/// Routines started on a behaviour stop for good when its object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledValue = true;
    internal bool started;
    internal bool enabledCalled;
    /// <summary>The frame passes this behaviour's type takes part in.</summary>
    internal BehaviourHooks.Hook hooks;
    internal readonly List<Routine> routines = new();

    /// <summary>Disabled behaviours get no updates; their routines go on (as they would on a phone engine).</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (IsDestroyed || !awoken) return;
            if (value && gameObject.activeInHierarchy) CallEnable();
            else if (!value) CallDisable();
        }
    }

    public bool isActiveAndEnabled => enabledValue && !IsDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected internal sealed override void OnAwake()
    {
        Awake();
        if (enabledValue && !IsDestroyed && gameObject.activeInHierarchy) CallEnable();
    }

    protected internal sealed override void OnActiveChanged(bool active)
    {
        if (active)
        {
            if (enabledValue) CallEnable();
        }
        else
        {
            CallDisable();
            StopAllCoroutines();
        }
    }

    protected internal sealed override void OnDestroyed()
    {
        CallDisable();
        StopAllCoroutines();
        OnDestroy();
    }

    // Its enable hook runs again on waking; its start hook runs again on the next frame.
    internal override void ResetForReuse() => started = false;

    internal void CallEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        gameObject.Engine.JoinPasses(this);
        OnEnable();
        if (!started) gameObject.Engine.QueueStart(this);
    }

    internal void CallDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        gameObject.Engine.LeavePasses(this);
        OnDisable();
    }

    internal void CallStart()
    {
        if (started) return;
        started = true;
        Start();
    }

    /// <summary>Starts a routine; its first step runs now, up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.Engine.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; stopping one that is not running does nothing.</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls a method after a delay of game time, as a routine of this behaviour.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(InvokeLater(action, seconds));

    static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}

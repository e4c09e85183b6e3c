using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A pooled effect: it shows itself for <see cref="fxTime"/> seconds, then goes back to its pool.</summary>
public class FxPoolObject : Behaviour, IPoolObject<FxPoolObject>
{
    public float fxTime = 1f;
    public float timer;

    public Pool<FxPoolObject>? pool { get; set; }

    /// <summary>Raised each time the effect has been placed for a showing, so its particles restart there.</summary>
    public event Action? Shown;

    internal void NotifyShown() => Shown?.Invoke();

    public void OnOut()
    {
        timer = fxTime;
        gameObject.SetActive(true);
    }

    public void OnPut() => gameObject.SetActive(false);

    protected override void Update()
    {
        timer -= gameObject.Engine.Time.deltaTime;
        if (timer < 0f)
        {
            if (pool is not null) pool.Put(this);
            else gameObject.SetActive(false);
        }
    }
}

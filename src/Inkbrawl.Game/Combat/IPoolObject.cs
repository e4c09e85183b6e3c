namespace Inkbrawl.Game.Combat;

/// <summary>A pooled component: it knows its pool so it can return itself, and hears when it goes out or back.</summary>
public interface IPoolObject<T> where T : Platform.Component, IPoolObject<T>
{
    Pool<T>? pool { get; set; }

    /// <summary>Going into the queue: put yourself to rest.</summary>
    void OnPut();

    /// <summary>Handed out: wake up and reset your timers.</summary>
    void OnOut();
}

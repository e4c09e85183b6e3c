/*
 * Forwards the physics messages of its own object to whoever added a delegate to the matching
 * public list, calling them in the order they were added.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>Relays the damage area's collisions to its weapon.</summary>
public class WeaponDeadlyArea : Behaviour, ICollisionEnter2DHandler, ICollisionStay2DHandler, ITriggerEnter2DHandler
{
    public readonly List<Action<Collision2D>> enterCallback = new();
    public readonly List<Action<Collision2D>> stayCallback = new();
    public readonly List<Action<Collider2D>> triggerEnterCallback = new();

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // Reading Count on each pass lets a callback add another while the list runs; a foreach
        // would throw there.
        for (int i = 0; i < enterCallback.Count; i++) enterCallback[i](collision);
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        for (int i = 0; i < stayCallback.Count; i++) stayCallback[i](collision);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        for (int i = 0; i < triggerEnterCallback.Count; i++) triggerEnterCallback[i](other);
    }
}

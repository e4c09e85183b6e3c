namespace Inkbrawl.Platform;

// Physics notifications reach the components implementing these on the collider's object and on its rigid
// body's object; behaviours only while enabled on an active object. They are delivered after the physics step,
// so a handler may change the world freely (destroy, switch body types, enable joints, move objects).

/// <summary>Two colliders began touching in the last physics step.</summary>
public interface ICollisionEnter2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);
}

/// <summary>Two colliders that already touched still touch after this physics step (every step).</summary>
public interface ICollisionStay2DHandler
{
    void OnCollisionStay2D(Collision2D collision);
}

/// <summary>Two colliders stopped touching in the last physics step.</summary>
public interface ICollisionExit2DHandler
{
    void OnCollisionExit2D(Collision2D collision);
}

/// <summary>A collider entered a trigger collider, or this trigger collider was entered; the argument is the other one.</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}

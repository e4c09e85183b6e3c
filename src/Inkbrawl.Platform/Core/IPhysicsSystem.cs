namespace Inkbrawl.Platform;

/// <summary>The physics world as the frame loop sees it: a step, then the notifications of that step.</summary>
public interface IPhysicsSystem
{
    void Step(float seconds);

    /// <summary>Delivers the notifications collected during the last step; handlers may change the world freely.</summary>
    void DispatchNotifications();
}

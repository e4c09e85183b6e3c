using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>The trigger at the bottom of the chasm: a driver that falls into it dies, in any state of the match.</summary>
public class BottomGround : Behaviour, ITriggerEnter2DHandler
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other == null || !other.gameObject.CompareTag(Definition.DriverTag)) return;
        var driver = other.gameObject.GetComponent<Driver>();
        if (driver != null) driver.Kill();
    }
}

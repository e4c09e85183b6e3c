using Inkbrawl.Game.Match;

namespace Inkbrawl.Game.Combat;

/// <summary>Base of every weapon and shield piece.</summary>
public class Weapon : ComponentUnit
{
    /// <summary>Makes the weapon part of the driver's body: its own rigid body goes, and joining leaves it alone.</summary>
    public void ConnectDriver(Driver driver)
    {
        var rb = GetComponent<Platform.Rigidbody2D>();
        if (rb != null) Destroy(rb);
        ignoreConnect = true;
    }
}

using Inkbrawl.Game.Match;

namespace Inkbrawl.Game.Combat;

/// <summary>Base of every weapon and shield piece.</summary>
public class Weapon : ComponentUnit
{
    /// <summary>Makes the weapon part of the driver's body and leaves it out of joining.</summary>
    public void ConnectDriver(Driver driver)
    {
        // Without a body of its own the weapon's colliders belong to the driver's body above it.
        var body = rigid;
        if (body is not null) Destroy(body);
        ignoreConnect = true;
    }
}

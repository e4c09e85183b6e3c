using Inkbrawl.Game.Match;

namespace Inkbrawl.Game.Combat;

/// <summary>Base of every weapon and shield piece.</summary>
public class Weapon : ComponentUnit
{
    /// <summary>Makes the weapon part of the driver's body and leaves it out of joining.</summary>
    public void ConnectDriver(Driver driver)
    {
        ignoreConnect = true;
    }
}

using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>Relays the damage area's collisions to its weapon.</summary>
public class WeaponDeadlyArea : Behaviour
{
}

using Inkbrawl.Game.Match;

namespace Inkbrawl.Game.Combat;

/// <summary>Base of every weapon and shield piece.</summary>
public class Weapon : ComponentUnit
{
}

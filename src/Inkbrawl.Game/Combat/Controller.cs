using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>The player's drive controller: turns horizontal swipes into wheel speed during a battle.</summary>
public class Controller : Behaviour
{
}

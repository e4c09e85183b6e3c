namespace Inkbrawl.Game.Combat;

/// <summary>A plate that stops bullets.</summary>
public class Shield : Weapon
{
}

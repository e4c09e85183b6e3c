namespace Inkbrawl.Game.Combat;

/// <summary>The flail: a spiked ball swinging on a chain; its swing is the physics of its template.</summary>
public class MeteorHammer : SharpWeapon
{
}

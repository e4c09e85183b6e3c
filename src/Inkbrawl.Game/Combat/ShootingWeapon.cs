using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A gun: after a cool-down it fires a burst of shots spaced by an interval, then cools down again.</summary>
public class ShootingWeapon : Weapon
{
    public Template? bullet;

    /// <summary>Firing point; its forward axis is the firing direction.</summary>
    public Transform? muzzle;

    public float coolDown = 1f;
    public float interval = 0.2f;
    public int shootingNumber = 1;

    public float coolDownTimer;
    public float intervalTimer;
    public float shootingCount;
    public Transform? bulletContainer;
}

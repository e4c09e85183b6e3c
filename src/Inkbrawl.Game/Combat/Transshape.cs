using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A body piece's hit points and its springy dent.</summary>
public class Transshape : Behaviour
{
    public static float tenacity = 30f;
    public static float springForce = 200f;
    public static float damping = 10f;
    public static float maxDamage = 20f;
    public static float damageInterval = 0.5f;
    public static float defense = 0.35f;

    /// <summary>Starting hit points of a piece before its assembler gives it the vehicle's value.</summary>
    public static float health = 20f;

    public float hp = health;
    public Vector3 direction;
    public float prevForce;
    public float timer;
}

using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// The project's layer table and layer collision matrix. Each side's weapon pieces, damage areas and shields
/// never touch one another or their own body (so a vehicle's blades and bullets spare it), while everything
/// touches the other side, drivers, wheels and the arena.
/// </summary>
public static class CollisionLayers
{
    /// <summary>Layer names and numbers, as the engine's layer table holds them.</summary>
    public static readonly IReadOnlyList<(string Name, int Number)> Table =
    [
        ("Default", 0),
        ("Driver", 8),
        ("Wheel", 9),
        ("Body", 10),
        ("Weapon", 11),
        ("Impact", 12),
        ("Shield", 13),
        ("SpecialImpact", 14),
        ("EnemyBody", 15),
        ("EnemyWeapon", 16),
        ("EnemyImpact", 17),
        ("EnemyShield", 18),
        ("EnemySpecialImpact", 19),
    ];

    static readonly string[] PlayerGear = ["Weapon", "Impact", "Shield", "SpecialImpact"];
    static readonly string[] EnemyGear = ["EnemyWeapon", "EnemyImpact", "EnemyShield", "EnemySpecialImpact"];

    /// <summary>Pairs of layers that never touch (the matrix is symmetric).</summary>
    public static IEnumerable<(string A, string B)> IgnoredPairs()
    {
        foreach (var side in new[] { (Body: "Body", Gear: PlayerGear), (Body: "EnemyBody", Gear: EnemyGear) })
        {
            for (var i = 0; i < side.Gear.Length; i++)
                for (var j = i; j < side.Gear.Length; j++)
                    yield return (side.Gear[i], side.Gear[j]);
            // The flail's area checks sides itself, so it may touch its own body.
            foreach (var g in side.Gear)
                if (!g.EndsWith("SpecialImpact", StringComparison.Ordinal)) yield return (side.Body, g);
        }
    }

    public static int NumberOf(string name)
    {
        foreach (var (n, number) in Table)
            if (string.Equals(n, name, StringComparison.Ordinal)) return number;
        return -1;
    }

    /// <summary>For each layer number, the mask of layers it touches.</summary>
    public static uint[] BuildMatrix()
    {
        var masks = new uint[32];
        Array.Fill(masks, uint.MaxValue);
        foreach (var (a, b) in IgnoredPairs())
        {
            int na = NumberOf(a), nb = NumberOf(b);
            masks[na] &= ~(1u << nb);
            masks[nb] &= ~(1u << na);
        }
        return masks;
    }

    public static bool Collides(int a, int b) => (Matrix[a] & (1u << b)) != 0;

    static readonly uint[] Matrix = BuildMatrix();

    /// <summary>Puts the names into the engine's layer table and the matrix into its physics settings.</summary>
    public static void Apply()
    {
        foreach (var (name, number) in Table)
            if (PhysicsLayers.NameToLayer(name) != number) PhysicsLayers.Define(number, name);
        for (var a = 0; a < 32; a++)
            for (var b = a; b < 32; b++)
            {
                var collide = Collides(a, b);
                if (PhysicsSettings.GetCollision(a, b) != collide) PhysicsSettings.SetCollision(a, b, collide);
            }
    }
}

/*
 * Pins the collision layers and tags that the combat code relies on. The layer tests start a host
 * and call CollisionLayers.Apply before they look anything up, then compare Definition's numbers
 * with the engine's names or ask the matrix whether two layers meet. Default, Driver and Wheel are
 * shared by both sides, while the other five layers have an enemy twin, which gives thirteen. The
 * tag test reads constants and needs no host.
 */
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

public class DefinitionTests
{
    /// <summary>
    /// Same order as the fields array below, because entries are compared by index; a layer added
    /// to one must go at the same place in the other.
    /// </summary>
    static readonly string[] Names =
    [
        "Default", "Driver", "Wheel", "Body", "Weapon", "Impact", "Shield", "SpecialImpact",
        "EnemyBody", "EnemyWeapon", "EnemyImpact", "EnemyShield", "EnemySpecialImpact",
    ];

    [Fact]
    public void The_thirteen_layers_exist_by_name_with_distinct_numbers()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        int[] fields =
        [
            Definition.defaultLayer, Definition.driverLayer, Definition.wheelLayer, Definition.bodyLayer,
            Definition.weaponLayer, Definition.impactLayer, Definition.shieldLayer, Definition.specialImpactLayer,
            Definition.enemyBodyLayer, Definition.enemyWeaponLayer, Definition.enemyImpactLayer,
            Definition.enemyShieldLayer, Definition.enemySpecialImpactLayer,
        ];
        Assert.Equal(13, fields.Distinct().Count());
        for (var i = 0; i < Names.Length; i++)
        {
            // A layer mask has 32 bits, so a layer number outside 0 to 31 has no bit of its own.
            Assert.InRange(fields[i], 0, 31);
            Assert.Equal(fields[i], LayerMask.NameToLayer(Names[i]));
        }
    }

    [Theory]
    // Blades and bullets spare their own side's body and hit the other side's body and drivers.
    [InlineData("Impact", "Body", false)]
    [InlineData("EnemyImpact", "EnemyBody", false)]
    [InlineData("Impact", "EnemyBody", true)]
    [InlineData("EnemyImpact", "Body", true)]
    [InlineData("Impact", "Driver", true)]
    [InlineData("EnemyImpact", "Driver", true)]
    // The flail tells sides itself.
    [InlineData("SpecialImpact", "Body", true)]
    [InlineData("SpecialImpact", "EnemyBody", true)]
    [InlineData("EnemySpecialImpact", "EnemyBody", true)]
    // Effect triggers on player weapons see enemy blades and weapons.
    [InlineData("Weapon", "EnemyImpact", true)]
    [InlineData("Weapon", "EnemyWeapon", true)]
    // Bodies meet bodies of both sides and the arena; drivers meet the floor and their own body.
    [InlineData("Body", "Body", true)]
    [InlineData("EnemyBody", "EnemyBody", true)]
    [InlineData("Body", "EnemyBody", true)]
    [InlineData("Body", "Default", true)]
    [InlineData("Driver", "Default", true)]
    [InlineData("Driver", "Body", true)]
    [InlineData("Driver", "EnemyBody", true)]
    // A vehicle's own gear does not grind on itself.
    [InlineData("Weapon", "Weapon", false)]
    [InlineData("Weapon", "Body", false)]
    [InlineData("Shield", "Impact", false)]
    [InlineData("EnemyWeapon", "EnemyImpact", false)]
    public void The_matrix_meets_what_the_combat_code_expects(string a, string b, bool touch)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        Assert.Equal(touch, PhysicsSettings.GetCollision(LayerMask.NameToLayer(a), LayerMask.NameToLayer(b)));
        // The swapped order is checked too: whether two layers touch must not depend on which of
        // them is named first.
        Assert.Equal(touch, PhysicsSettings.GetCollision(LayerMask.NameToLayer(b), LayerMask.NameToLayer(a)));
    }

    [Fact]
    public void Tags_are_the_four_compared_by_the_combat_code()
    {
        // The literal names are repeated here so that a changed constant fails the test, and the
        // order of the two lists must match.
        Assert.Equal(["Body", "EnemyBody", "Driver", "Ground"],
            new[] { Definition.BodyTag, Definition.EnemyBodyTag, Definition.DriverTag, Definition.GroundTag });
    }
}

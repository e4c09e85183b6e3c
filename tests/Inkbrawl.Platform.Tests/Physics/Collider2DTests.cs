/*
 * Checks which body a 2D collider belongs to and what shape it has in the world. Scenes are built
 * with the PhysicsScene helpers, changed through components and transforms, and run for some
 * frames or seconds. Shapes are mostly probed with rays 0.001 long, which act as point tests: a
 * ray that starts inside a collider hits it. The cases cover changes of body, activity, scale,
 * mirroring and layer, and the rounded ends of capsules.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

public sealed class Collider2DTests
{
    [Fact]
    public void A_collider_belongs_to_the_nearest_body_at_or_above_it()
    {
        using var host = Start();
        var driver = Ball(new Vector2(0f, 5f));
        // The mount has no body, so the blade's search for an owner has to go past it to the
        // driver.
        var mount = new GameObject("Mount");
        mount.transform.SetParent(driver.transform, false);
        var blade = new GameObject("Blade");
        blade.transform.SetParent(mount.transform, false);
        var bladeCollider = blade.AddComponent<BoxCollider2D>();
        var loose = new GameObject("Loose").AddComponent<CircleCollider2D>();
        Assert.Same(driver.GetComponent<Rigidbody2D>(), bladeCollider.attachedRigidbody);
        Assert.Same(driver.GetComponent<Rigidbody2D>(), driver.GetComponent<Collider2D>()!.attachedRigidbody);
        Assert.Null(loose.attachedRigidbody);
        // The driver's own circle and the blade's box.
        Assert.Equal(2, driver.GetComponent<Rigidbody2D>()!.attachedColliderCount);
    }

    [Fact]
    public void Removing_a_weapons_body_hands_its_collider_to_the_drivers_body_and_adding_one_takes_it_back()
    {
        using var host = Start();
        var driver = Ball(new Vector2(0f, 5f));
        var driverBody = driver.GetComponent<Rigidbody2D>()!;
        // Without gravity the driver stays at (0, 5) until it is given a velocity, which keeps the
        // later positions easy to work out.
        driverBody.gravityScale = 0f;
        var weapon = new GameObject("Weapon");
        weapon.transform.SetParent(driver.transform, false);
        weapon.transform.localPosition = new Vector3(1f, 0f, 0f);
        var weaponBody = weapon.AddComponent<Rigidbody2D>();
        var area = new GameObject("DeadlyArea");
        area.transform.SetParent(weapon.transform, false);
        area.transform.localPosition = new Vector3(1f, 0f, 0f);
        var areaCollider = area.AddComponent<BoxCollider2D>(b => b.size = new Vector2(1f, 0.2f));
        Assert.Same(weaponBody, areaCollider.attachedRigidbody);

        EngineObject.Destroy(weaponBody);
        // Destroying the component takes effect later, so frames must run before the collider's
        // new owner can be read.
        host.RunFrames(2);
        Assert.Same(driverBody, areaCollider.attachedRigidbody);
        // It now moves with the driver's body.
        driverBody.velocity = new Vector2(0f, 1f);
        host.RunSeconds(1f);
        // The area sits 1 + 1 = 2 to the right of the driver, which has risen from 5 to 6 in one
        // second. The probe checks the physics shape and the next line the transform, as the two
        // could drift apart.
        Assert.True(Physics2D.Raycast(new Vector2(2f, 6f), Vector2.UnitX, 0.001f));
        Assert.Equal(6f, area.transform.position.Y, 2);

        var own = weapon.AddComponent<Rigidbody2D>();
        Assert.Same(own, areaCollider.attachedRigidbody);
        // The driver is left with its own circle.
        Assert.Equal(1, driverBody.attachedColliderCount);
        host.RunSeconds(0.5f);
        // The driver still rises at 1 unit a second, so an area below 6 can only be following the
        // weapon's new body, which has gravity.
        Assert.True(area.transform.position.Y < 6f, "the weapon falls on its own now");
    }

    [Fact]
    public void Deactivated_or_disabled_colliders_take_part_in_nothing()
    {
        using var host = Start();
        // A static body keeps the piece at the origin. No step runs between the changes below, so
        // each query must see the last change at once.
        var piece = Ball(new Vector2(0f, 0f), type: RigidbodyType2D.Static);
        var collider = piece.GetComponent<Collider2D>()!;
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 0.001f));
        collider.enabled = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 0.001f));
        collider.enabled = true;
        piece.SetActive(false);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 0.001f));
        piece.SetActive(true);
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 0.001f));
    }

    [Fact]
    public void A_collider_changed_while_inactive_comes_back_with_its_new_shape_and_owner()
    {
        using var host = Start();
        GameObject Piece(Rigidbody2D body, float x)
        {
            var piece = new GameObject("Piece");
            piece.transform.SetParent(body.transform, false);
            piece.transform.localPosition = new Vector3(x, 0f, 0f);
            piece.AddComponent<CircleCollider2D>(c => c.radius = 0.5f);
            return piece;
        }
        var kept = new GameObject("Kept").AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
        var lost = new GameObject("Lost").AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
        var grown = Piece(kept, 0f);
        var orphan = Piece(lost, 10f);
        host.RunFrames(2);

        // Put away as a pool does, changed (or its body taken away) and left a few steps, then handed out again.
        grown.SetActive(false);
        orphan.SetActive(false);
        host.RunFrames(3);
        grown.GetComponent<CircleCollider2D>()!.radius = 2f;
        // Destroys the body and not its object, so the orphan piece under it lives on without an
        // owner.
        EngineObject.Destroy(lost);
        host.RunFrames(3);
        // x = 1.5 lies outside the old radius of 0.5 and inside the new one of 2. It must miss
        // while the piece is inactive and hit right after it is shown again.
        Assert.False(Physics2D.Raycast(new Vector2(1.5f, 0f), Vector2.UnitX, 0.001f));
        grown.SetActive(true);
        orphan.SetActive(true);
        Assert.True(Physics2D.Raycast(new Vector2(1.5f, 0f), Vector2.UnitX, 0.001f));
        Assert.Same(kept, grown.GetComponent<Collider2D>()!.attachedRigidbody);
        Assert.Null(orphan.GetComponent<Collider2D>()!.attachedRigidbody);
        // With no body left, the orphan still collides where its transform puts it.
        Assert.True(Physics2D.Raycast(new Vector2(10f, 0f), Vector2.UnitX, 0.001f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Shapes_follow_scale_and_mirroring_with_the_winding_restored(float mirror)
    {
        using var host = Start();
        var vehicle = new GameObject("Vehicle");
        vehicle.transform.position = new Vector3(25f, 0f, 0f);
        vehicle.transform.localScale = new Vector3(mirror, 1f, 1f);
        var piece = new GameObject("Piece");
        piece.transform.SetParent(vehicle.transform, false);
        piece.transform.localPosition = new Vector3(5f, 0f, 0f);
        piece.transform.localScale = new Vector3(2f, 2f, 1f);
        // An L-shaped (concave) outline, counter-clockwise in local space.
        piece.AddComponent<PolygonCollider2D>(p => p.points = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)]);
        var circle = new GameObject("Circle");
        circle.transform.SetParent(vehicle.transform, false);
        circle.transform.localPosition = new Vector3(-5f, 0f, 0f);
        // This scale mirrors the circle by itself. Under the mirrored vehicle the two flips
        // cancel, so both single and double mirroring are covered.
        circle.transform.localScale = new Vector3(-3f, 3f, 1f);
        circle.AddComponent<CircleCollider2D>(c => c.radius = 0.5f);

        // The piece's origin is at x = 30 unmirrored and 20 mirrored. Its scale of 2 turns the
        // local point (0.5, 1.5) into an offset of (1, 3), with x then multiplied by the mirror.
        float x0 = 25f + 5f * mirror;
        // Inside the L (local (0.5, 1.5) and (1.5, 0.5)), outside its notch (local (1.5, 1.5)).
        Assert.True(Physics2D.Raycast(new Vector2(x0 + mirror * 1f, 3f), Vector2.UnitY, 0.001f));
        Assert.True(Physics2D.Raycast(new Vector2(x0 + mirror * 3f, 1f), Vector2.UnitY, 0.001f));
        Assert.False(Physics2D.Raycast(new Vector2(x0 + mirror * 3f, 3f), Vector2.UnitY, 0.001f));
        // The circle's radius is 0.5 x |3|.
        float cx = 25f - 5f * mirror;
        // The probes at 1.45 and 1.55 close in on the scaled radius of 1.5 from both sides.
        Assert.True(Physics2D.Raycast(new Vector2(cx + 1.45f, 0f), Vector2.UnitY, 0.001f));
        Assert.False(Physics2D.Raycast(new Vector2(cx + 1.55f, 0f), Vector2.UnitY, 0.001f));
    }

    [Fact]
    public void A_turned_piece_under_a_mirrored_parent_is_turned_the_mirrored_way_in_the_world()
    {
        using var host = Start();
        var vehicle = new GameObject("Enemy");
        vehicle.transform.position = new Vector3(25f, 0f, 0f);
        vehicle.transform.localScale = new Vector3(-1f, 1f, 1f);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(vehicle.transform, false);
        arm.transform.localPosition = new Vector3(5f, 5f, 0f);
        arm.transform.localRotation = QuaternionMath.FromZ(30f);
        var rb = arm.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Kinematic);
        // The offset of half the length makes the box start at the arm's pivot and reach 4 units
        // out, so a probe 3.5 units along it is well inside.
        arm.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(4f, 0.1f); b.offset = new Vector2(2f, 0f); });
        // Locally the arm points 30 degrees up from +x; mirrored, it points 30 degrees up from -x.
        var tip = new Vector2(20f - 3.5f * MathF.Cos(MathF.PI / 6f), 5f + 3.5f * MathF.Sin(MathF.PI / 6f));
        Assert.True(Physics2D.Raycast(tip, Vector2.UnitY, 0.001f));
        // The place where an unmirrored arm would be must stay empty.
        Assert.False(Physics2D.Raycast(new Vector2(20f + 3.5f * MathF.Cos(MathF.PI / 6f), tip.Y), Vector2.UnitY, 0.001f));
        // Accepts the world angle as either -30 or 330 by adding a full turn to a negative value.
        Assert.Equal(-30f + 360f, rb.rotation + (rb.rotation < 0f ? 360f : 0f), 1);
        // Turning the body counter-clockwise in the world turns the arm clockwise locally.
        rb.angularVelocity = 30f;
        host.RunSeconds(1f);
        // 30 degrees a second for one second takes the local angle from 30 to 0. The remainder
        // makes a full turn count as zero, and rounding to whole degrees allows for step error.
        Assert.Equal(0f, MathF.IEEERemainder(QuaternionMath.ZAngle(arm.transform.localRotation), 360f), 0);
        Assert.True(Physics2D.Raycast(new Vector2(20f - 3.5f, 5f), Vector2.UnitY, 0.001f));
    }

    [Fact]
    public void A_mirrored_box_body_rests_on_the_floor_like_an_unmirrored_one()
    {
        using var host = Start();
        Floor();
        var vehicle = new GameObject("Enemy");
        vehicle.transform.position = new Vector3(25f, 0f, 0f);
        vehicle.transform.localScale = new Vector3(-1f, 1f, 1f);
        var box = new GameObject("Box");
        box.transform.SetParent(vehicle.transform, false);
        box.transform.localPosition = new Vector3(5f, 2f, 0f);
        box.AddComponent<Rigidbody2D>();
        // Listed counter-clockwise, these corners run clockwise once the parent mirrors them, so
        // the box can rest properly only if their order is put right.
        box.AddComponent<PolygonCollider2D>(p => p.points = [new(-1f, -0.5f), new(1f, -0.5f), new(1f, 0.5f), new(-1f, 0.5f)]);
        host.RunSeconds(2f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        // The mirrored start is 25 - 5 = 20, and resting on the floor must not push the box
        // sideways.
        Assert.Equal(20f, box.transform.position.X, 2);
    }

    [Fact]
    public void Moving_the_layer_of_an_object_refilters_its_collider()
    {
        using var host = Start();
        // Layer 20 ignores layer 0 from the start, but this has no effect on the ball until it
        // changes layer.
        PhysicsSettings.SetCollision(20, 0, false);
        Floor();
        var ball = Ball(new Vector2(0f, 2f));
        host.RunSeconds(1f);
        Assert.InRange(Pos(ball).Y, 0.45f, 0.55f);
        // The ball is already at rest on the floor here, so the existing contact has to be dropped
        // for it to fall through.
        ball.layer = 20;
        host.RunSeconds(1f);
        Assert.True(Pos(ball).Y < 0f);
    }
}

/// <summary>
/// Probes a vertical 1 by 3 capsule, whose end circles of radius 0.5 are centred at y = 1 and y =
/// -1. The point (0, 1.45) is 0.45 from the upper centre and inside, while (0.45, 1.45) is about
/// 0.64 away and outside, though a box of that size would contain it.
/// </summary>
public sealed class CapsuleCollider2DTests
{
    [Fact]
    public void A_capsule_has_round_ends_along_its_direction()
    {
        using var host = Start();
        var go = new GameObject("Capsule");
        go.AddComponent<CapsuleCollider2D>(c => { c.size = new Vector2(1f, 3f); c.direction = CapsuleDirection2D.Vertical; });
        Assert.True(Physics2D.Raycast(new Vector2(0f, 1.45f), Vector2.UnitX, 0.001f));
        Assert.True(Physics2D.Raycast(new Vector2(0.45f, 0f), Vector2.UnitX, 0.001f));
        // The corner of the bounding box lies outside the rounded end.
        Assert.False(Physics2D.Raycast(new Vector2(0.45f, 1.45f), Vector2.UnitX, 0.001f));
    }
}

/*
 * Checks that a FixedJoint2D holds two bodies rigidly at the poses they have when the weld forms,
 * and lets go when either side is disabled, destroyed or deactivated. Each test starts its own
 * headless host before making objects, since Ball and Floor are given no host. It then runs
 * simulated time and compares transforms, or reads isWelded. The thresholds come from free fall at
 * 9.81: about 0.2 units in 0.2 s and 1.2 units in 0.5 s.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

public sealed class FixedJoint2DTests
{
    /// <summary>
    /// The centres start 0.8 apart while the radii add up to 1, so the balls overlap by 0.2. The
    /// second of simulation lets the solver separate and settle them before a caller records any
    /// pose.
    /// </summary>
    static (GameObject A, GameObject B) RestingPair(HeadlessHost host)
    {
        Floor();
        var a = Ball(new Vector2(0f, 0.5f));
        var b = Ball(new Vector2(0.8f, 0.5f));
        host.RunSeconds(1f);
        return (a, b);
    }

    [Fact]
    public void Enabling_a_joint_between_resting_bodies_leaves_both_poses_unchanged()
    {
        using var host = Start();
        var (a, b) = RestingPair(host);
        var pa = Pos(a);
        var pb = Pos(b);
        // Added disabled, so that naming the connected body does not weld yet and enabling is the
        // single event under test.
        var joint = a.AddComponent<FixedJoint2D>(j => j.enabled = false);
        joint.connectedBody = b.GetComponent<Rigidbody2D>();
        joint.enabled = true;
        host.RunSeconds(1f);
        Assert.True(joint.isWelded);
        Assert.True(Vector2.Distance(pa, Pos(a)) < 1e-4f, $"a moved {Vector2.Distance(pa, Pos(a))}");
        Assert.True(Vector2.Distance(pb, Pos(b)) < 1e-4f, $"b moved {Vector2.Distance(pb, Pos(b))}");
        Assert.True(MathF.Abs(Angle(a)) < 1e-2f && MathF.Abs(Angle(b)) < 1e-2f);
    }

    [Fact]
    public void Welded_bodies_move_as_one_and_do_not_push_each_other_apart()
    {
        using var host = Start();
        // Two overlapping circles: unwelded they would fly apart.
        var a = Ball(new Vector2(0f, 5f));
        var b = Ball(new Vector2(0.5f, 5f));
        a.AddComponent<FixedJoint2D>().connectedBody = b.GetComponent<Rigidbody2D>();
        host.RunSeconds(0.5f);
        // The radii add up to 1, so contact between the two would widen this 0.5 gap. Holding it
        // to three decimals shows that welded pieces do not collide with each other.
        Assert.Equal(0.5f, Vector2.Distance(Pos(a), Pos(b)), 3);
        // Half a second of free fall takes the pair to about 3.8, so the weld must not hold it in
        // the air.
        Assert.True(Pos(a).Y < 4f);
    }

    [Fact]
    public void Disabling_removes_the_weld_and_re_targeting_welds_at_the_current_poses()
    {
        using var host = Start();
        var anchor = Ball(new Vector2(0f, 5f), type: RigidbodyType2D.Static);
        // Two units from the piece, one more than the radii add up to: the second weld has to work
        // without contact.
        var other = Ball(new Vector2(3f, 5f), type: RigidbodyType2D.Static);
        var piece = Ball(new Vector2(1f, 5f));
        var joint = piece.AddComponent<FixedJoint2D>();
        joint.connectedBody = anchor.GetComponent<Rigidbody2D>();
        host.RunSeconds(0.5f);
        Assert.Equal(5f, Pos(piece).Y, 3);

        joint.enabled = false;
        host.RunSeconds(0.2f);
        // A fall of 0.2 s from rest covers about 0.2 units, so 4.9 is passed only if the piece was
        // really released.
        Assert.True(Pos(piece).Y < 4.9f);

        // Taken after the fall, while the piece is still moving down. The new weld must stop that
        // motion and keep this pose, not pull the piece back to the height of its first weld.
        var held = Pos(piece);
        joint.connectedBody = other.GetComponent<Rigidbody2D>();
        joint.enabled = true;
        host.RunSeconds(0.5f);
        Assert.True(Vector2.Distance(held, Pos(piece)) < 1e-3f);
    }

    [Fact]
    public void A_joint_whose_body_is_destroyed_lets_go()
    {
        using var host = Start();
        var anchor = Ball(new Vector2(0f, 5f), type: RigidbodyType2D.Static);
        var piece = Ball(new Vector2(1f, 5f));
        var joint = piece.AddComponent<FixedJoint2D>();
        joint.connectedBody = anchor.GetComponent<Rigidbody2D>();
        host.RunFrames(5);
        // The joint itself is left alone here, so it has to notice by itself that its connected
        // body has gone.
        EngineObject.Destroy(anchor);
        host.RunSeconds(0.5f);
        Assert.False(joint.isWelded);
        Assert.True(Pos(piece).Y < 4.5f);
    }

    [Fact]
    public void A_joint_lets_go_when_the_body_on_its_own_object_goes()
    {
        using var host = Start();
        var anchor = Ball(new Vector2(0f, 5f), type: RigidbodyType2D.Static);
        // The joint comes first and its object's body after it, as a builder may add them.
        var piece = new GameObject("Piece");
        piece.transform.position = new Vector3(1f, 5f, 0f);
        // No weld can form at this point, because the piece has no body of its own. Adding one
        // below must complete it.
        var joint = piece.AddComponent<FixedJoint2D>(j => j.connectedBody = anchor.GetComponent<Rigidbody2D>());
        var body = piece.AddComponent<Rigidbody2D>();
        piece.AddComponent<CircleCollider2D>();
        host.RunFrames(5);
        Assert.True(joint.isWelded);
        // Only the body component goes. The object and its joint stay, so isWelded can still be
        // read afterwards.
        EngineObject.Destroy(body);
        host.RunFrames(2);
        Assert.False(joint.isWelded);
    }

    [Fact]
    public void A_long_welded_beam_held_at_one_end_stays_nearly_straight()
    {
        using var host = Start();
        const int pieces = 30;
        const float r = 0.5f;
        GameObject? previous = null;
        GameObject last = null!;
        for (int i = 0; i < pieces; i++)
        {
            // Centres are 0.7 apart, so neighbours overlap by 0.3 and the last of the 30 pieces
            // sits 29 * 0.7 = 20.3 units from the static first one.
            var piece = Ball(new Vector2(i * 2f * r * 0.7f, 10f), r, i == 0 ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic);
            if (previous is not null) piece.AddComponent<FixedJoint2D>().connectedBody = previous.GetComponent<Rigidbody2D>();
            previous = piece;
            last = piece;
        }
        host.RunSeconds(5f);
        // Measured in radii: the limit of 1 is half a unit of droop over a beam of about 20 units.
        float sag = (10f - Pos(last).Y) / r;
        Assert.True(sag < 1f, $"the free end sagged {sag} radii");
    }

    [Fact]
    public void A_weld_lets_go_while_its_other_piece_is_inactive_and_welds_again_where_they_are_after()
    {
        using var host = Start();
        var anchor = Ball(new Vector2(0f, 5f), type: RigidbodyType2D.Static);
        var piece = Ball(new Vector2(1f, 5f));
        var joint = piece.AddComponent<FixedJoint2D>();
        joint.connectedBody = anchor.GetComponent<Rigidbody2D>();
        host.RunSeconds(0.2f);
        anchor.SetActive(false);
        // Read before another frame runs: deactivating the other object has to release the weld at
        // once.
        Assert.False(joint.isWelded);
        host.RunSeconds(0.3f);
        var fallen = Pos(piece);
        Assert.True(fallen.Y < 4.8f);
        anchor.SetActive(true);
        // Nothing touched the joint in between. Reactivating the other object is enough to weld
        // again, with the offset the fallen piece has now.
        Assert.True(joint.isWelded);
        host.RunSeconds(0.5f);
        Assert.True(Vector2.Distance(fallen, Pos(piece)) < 1e-3f);
    }

    [Fact]
    public void A_piece_that_fell_asleep_welded_in_place_falls_when_the_weld_goes()
    {
        using var host = Start();
        var anchor = Ball(new Vector2(0f, 5f), type: RigidbodyType2D.Static);
        var piece = Ball(new Vector2(0.8f, 5f));
        var joint = piece.AddComponent<FixedJoint2D>();
        joint.connectedBody = anchor.GetComponent<Rigidbody2D>();
        host.RunSeconds(3f);
        // Makes sure the case is real: without a sleeping piece the rest would prove nothing about
        // waking.
        Assert.False(piece.GetComponent<Rigidbody2D>()!.IsAwake());
        joint.enabled = false;
        host.RunSeconds(0.5f);
        // A sleeping body is not moved by gravity, so removing the weld must also wake it, or it
        // would hang at 5.
        Assert.True(Pos(piece).Y < 4.5f);
    }
}

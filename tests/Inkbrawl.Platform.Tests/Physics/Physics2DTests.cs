/*
 * Exercises the static Physics2D queries, the layer matrix, gravity scale and the repeatability of
 * a whole simulation. Each test starts its own host and then places objects whose distances and
 * radii decide the expected answer. Query tests mostly ask before any frame has run, so the
 * queries must see bodies and transforms as they stand without a step. The simulation tests run
 * frames first and then read poses, velocities or touching state. The last test reduces the final
 * poses to one hash and compares it with a pinned value.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

public sealed class Physics2DTests
{
    [Fact]
    public void A_short_ray_starting_inside_a_collider_reports_it_only_on_the_masked_layer()
    {
        using var host = Start();
        var prompt = new GameObject("Prompt") { layer = 0 };
        // A collider without a Rigidbody2D, which queries must find all the same.
        prompt.AddComponent<CircleCollider2D>(c => c.radius = 1f);
        var body = Ball(new Vector2(5f, 0f), radius: 1f, type: RigidbodyType2D.Static, layer: 10);

        // At 0.001 long the ray is in effect a point test, and starting inside a collider counts
        // as a hit. The mask has one bit per layer, so 1 << 0 admits layer 0 alone.
        var hit = Physics2D.Raycast(new Vector2(0.2f, 0.1f), Vector2.UnitX, 0.001f, 1 << 0);
        Assert.True(hit);
        Assert.Same(prompt.GetComponent<CircleCollider2D>(), hit.collider);
        Assert.Equal(prompt.transform, hit.transform);
        // This point lies inside the ball on layer 10, so the mask alone makes it a miss. The same
        // ray with 1 << 10 hits.
        Assert.False(Physics2D.Raycast(new Vector2(5.2f, 0.1f), Vector2.UnitX, 0.001f, 1 << 0));
        Assert.True(Physics2D.Raycast(new Vector2(5.2f, 0.1f), Vector2.UnitX, 0.001f, 1 << 10));
        Assert.Equal(body.transform, Physics2D.Raycast(new Vector2(5.2f, 0.1f), Vector2.UnitX, 0.001f, 1 << 10).transform);
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_distance_and_normal()
    {
        using var host = Start();
        Ball(new Vector2(5f, 0f), radius: 1f, type: RigidbodyType2D.Static);
        Ball(new Vector2(9f, 0f), radius: 1f, type: RigidbodyType2D.Static);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f);
        Assert.True(hit);
        // The nearer circle begins at 5 - 1 = 4 and the farther at 8. A ray of 3.9 stops 0.1 short
        // of both.
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(new Vector2(-1f, 0f), hit.normal);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3.9f));
    }

    [Fact]
    public void Overlap_query_with_twelve_overlapping_pieces_fills_a_buffer_of_ten_in_creation_order()
    {
        using var host = Start();
        var centre = Ball(Vector2.Zero, radius: 1f, type: RigidbodyType2D.Static);
        var others = new List<Collider2D>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            // Centres at 1.2 with radii 1 and 0.5 overlap, since 1.2 < 1.5. The layers vary to
            // show that a default filter leaves none of them out.
            others.Add(Ball(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.2f, 0.5f, RigidbodyType2D.Static, layer: i % 3).GetComponent<CircleCollider2D>()!);
        }
        // Far outside the centre's reach, so it must not be counted.
        Ball(new Vector2(10f, 0f), type: RigidbodyType2D.Static);
        var buffer = new Collider2D[10];
        int n = centre.GetComponent<CircleCollider2D>()!.OverlapCollider(new ContactFilter2D(), buffer);
        // The count stops at the buffer's length; the two pieces created last are left out.
        Assert.Equal(10, n);
        Assert.Equal(others.Take(10), buffer);
        var big = new Collider2D[20];
        // With room to spare the answer is 12, not 13: a collider does not report itself.
        Assert.Equal(12, Physics2D.OverlapCollider(centre.GetComponent<CircleCollider2D>()!, ContactFilter2D.NoFilter(), big));
    }

    [Theory]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Dynamic)]
    public void A_body_moved_by_its_transform_after_creation_finds_what_it_overlaps(RigidbodyType2D type)
    {
        using var host = Start();
        // The position is set after body and collider exist, so both units are created elsewhere
        // and then moved. The queries straight after must already see the move.
        GameObject Make(Vector2 at)
        {
            var go = new GameObject("Unit");
            go.AddComponent<Rigidbody2D>(r => { r.bodyType = type; r.gravityScale = 0f; });
            go.AddComponent<CircleCollider2D>(c => c.radius = 0.42f);
            go.transform.position = new Vector3(at, 0f);
            return go;
        }
        var a = Make(new Vector2(5f, 5f));
        var b = Make(new Vector2(5.6f, 5f));
        var buffer = new Collider2D[10];
        // No frame has run yet. Centres 0.6 apart with radii of 0.42 overlap by 0.24.
        Assert.Equal(1, a.GetComponent<Collider2D>()!.OverlapCollider(ContactFilter2D.NoFilter(), buffer));
        // At x = 4.8 only the first unit is there, covering 4.58 to 5.42; the second begins at
        // 5.18.
        Assert.Equal(a.transform, Physics2D.Raycast(new Vector2(4.8f, 5f), Vector2.UnitX, 0.001f).transform);
        // Nothing may be left behind at the origin.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 0.001f));
        host.RunFrames(2);
        // Two frames of the solver pushing the dynamic pair apart must not use up the 0.24 of
        // overlap, nor may the step lose the moved poses.
        Assert.Equal(1, a.GetComponent<Collider2D>()!.OverlapCollider(ContactFilter2D.NoFilter(), buffer));
        Assert.Same(b.GetComponent<Collider2D>(), buffer[0]);
        Assert.Equal(1, b.GetComponent<Collider2D>()!.OverlapCollider(ContactFilter2D.NoFilter(), buffer));
    }

    [Fact]
    public void Overlap_circle_finds_the_colliders_it_touches_on_the_masked_layers()
    {
        using var host = Start();
        var a = Ball(new Vector2(0f, 0f), 0.5f, RigidbodyType2D.Static, layer: 10);
        var b = Ball(new Vector2(1.4f, 0f), 0.5f, RigidbodyType2D.Static, layer: 11);
        Ball(new Vector2(5f, 0f), 0.5f, RigidbodyType2D.Static, layer: 10);
        // The circle spans 0.4 to 1.0 on the x axis, reaching 0.1 into the first ball, which ends
        // at 0.5, and 0.1 into the second, which begins at 0.9.
        var all = Physics2D.OverlapCircleAll(new Vector2(0.7f, 0f), 0.3f, Physics2D.AllLayers);
        Assert.Equal(new[] { a.GetComponent<Collider2D>(), b.GetComponent<Collider2D>() }, all);
        var buffer = new Collider2D[4];
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(new Vector2(0.7f, 0f), 0.3f, buffer, 1 << 11));
        Assert.Same(b.GetComponent<Collider2D>(), buffer[0]);
        // Spans 2.5 to 3.5, between the second ball's edge at 1.9 and the third's at 4.5. A search
        // that finds nothing gives null.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3f, 0f), 0.5f));
    }

    [Fact]
    public void Two_layers_cleared_in_the_matrix_never_touch()
    {
        // The layer table and the matrix belong to the engine: set on this test's own.
        using var host = Start();
        PhysicsLayers.Define(10, "Body");
        PhysicsLayers.Define(12, "Impact");
        int body = LayerMask.NameToLayer("Body"), impact = LayerMask.NameToLayer("Impact");
        Physics2D.IgnoreLayerCollision(body, impact);
        // Set in one order and read in the other: the matrix is symmetric.
        Assert.True(Physics2D.GetIgnoreLayerCollision(impact, body));
        Floor(layer: body);
        var blade = Ball(new Vector2(0f, 2f), layer: impact);
        var piece = Ball(new Vector2(5f, 2f), layer: body);
        var rec = blade.AddComponent<Recorder>();
        host.RunSeconds(2f);
        Assert.Empty(rec.enters);
        Assert.True(Pos(blade).Y < -2f, "the blade fell through");
        // The piece shares the floor's layer, and that pair was not cleared, so it still lands.
        // This rules out a floor that stops nothing.
        Assert.InRange(Pos(piece).Y, 0.4f, 0.6f);
        Assert.False(Physics2D.IsTouching(blade.GetComponent<Collider2D>()!, piece.GetComponent<Collider2D>()!));
        Assert.Equal((1 << 10) | (1 << 12), LayerMask.GetMask("Body", "Impact"));
    }

    [Theory]
    [InlineData(31, 0)]
    [InlineData(5, 5)]
    public void Cleared_layer_pairs_never_touch_whatever_their_numbers(int a, int b)
    {
        using var host = Start();
        PhysicsSettings.SetCollision(a, b, false);
        Assert.False(PhysicsSettings.GetCollision(b, a));
        Floor(layer: a);
        var ball = Ball(new Vector2(0f, 2f), layer: b);
        var still = Ball(new Vector2(5f, 2f), layer: a);
        host.RunSeconds(1.5f);
        Assert.True(Pos(ball).Y < -2f);
        // With different layers the second ball rests at 0.5. With equal ones it falls through as
        // well, to about -9 after 1.5 s, and the clamp turns any such depth into -2, so one
        // expected value serves both cases.
        Assert.Equal(a == b ? -2f : 0.5f, MathF.Max(Pos(still).Y, -2f), 1);
    }

    [Fact]
    public void IsTouching_reports_touching_colliders_after_a_step()
    {
        using var host = Start();
        var floor = Floor();
        var ball = Ball(new Vector2(0f, 1f));
        var floorCollider = floor.GetComponent<Collider2D>()!;
        var ballCollider = ball.GetComponent<Collider2D>()!;
        // Before a step the ball's underside is 0.5 above the floor.
        Assert.False(Physics2D.IsTouching(ballCollider, floorCollider));
        host.RunSeconds(1f);
        Assert.True(Physics2D.IsTouching(ballCollider, floorCollider));
        Assert.True(floorCollider.IsTouching(ballCollider));
    }

    // A body's own gravity scale, set before its first step or changed in flight (a weightless shot given weight).
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void A_body_falls_by_its_own_gravity_scale_even_when_it_changes_in_flight(float first, float then)
    {
        using var host = Start();
        var ball = Ball(new Vector2(0f, 50f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = first;
        host.RunFrames(30);
        rb.gravityScale = then;
        float speedBefore = rb.velocity.Y;
        host.RunFrames(30);
        // Only the change during the second half counts, so speed from the first scale does not
        // blur the check of the second.
        float gained = rb.velocity.Y - speedBefore;
        // Acceleration times 30 frames of 0.02 s: a scale of 0.5 gives -9.81 * 0.5 * 0.6, about
        // -2.94.
        float expected = PhysicsSettings.gravity.Y * then * 30 * host.FrameTime;
        // The tolerance is 5% plus a flat 0.05, which keeps the range open when the scale, and so
        // the expected gain, is zero.
        Assert.InRange(gained, expected - 0.05f - MathF.Abs(expected) * 0.05f, expected + 0.05f + MathF.Abs(expected) * 0.05f);
        Assert.InRange(speedBefore, PhysicsSettings.gravity.Y * first * 30 * host.FrameTime - 0.3f, PhysicsSettings.gravity.Y * first * 30 * host.FrameTime + 0.3f);
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_every_run()
    {
        using var host = Start();
        Floor();
        var pieces = new List<GameObject>();
        GameObject? previous = null;
        for (int i = 0; i < 12; i++)
        {
            // Neighbours are about 0.71 apart with radii of 0.5, so the welded chain overlaps
            // along its whole length.
            var p = Ball(new Vector2(i * 0.7f, 3f + 0.1f * i), 0.5f);
            if (previous is not null) p.AddComponent<FixedJoint2D>().connectedBody = previous.GetComponent<Rigidbody2D>();
            previous = p;
            pieces.Add(p);
        }
        // Loose balls dropped from different heights add ordinary collisions to the welds, so the
        // hash depends on both.
        for (int i = 0; i < 8; i++) pieces.Add(Ball(new Vector2(-3f + i * 1.1f, 8f + i), 0.4f));
        host.RunFrames(200);
        // Compares exact bits: a difference in the last digit of a single coordinate fails the
        // test.
        Assert.Equal(PinnedPoseHash, Fnv(pieces));
    }

    // Changes whenever the solver settings, the step order, the sync between bodies and transforms or the way
    // welded pieces are solved change.
    const ulong PinnedPoseHash = 1025656901179955750UL;

    /// <summary>
    /// Folds x, y and angle of the pieces in list order, by xor and then a multiply that wraps at
    /// 64 bits. The order matters, so the list must be built the same way each time.
    /// </summary>
    static ulong Fnv(List<GameObject> pieces)
    {
        ulong h = 14695981039346656037UL;
        foreach (var p in pieces)
        {
            foreach (float v in new[] { Pos(p).X, Pos(p).Y, Angle(p) })
            {
                // Takes the float's raw bits, not its value, so nothing is rounded away.
                h ^= (uint)BitConverter.SingleToInt32Bits(v);
                h *= 1099511628211UL;
            }
        }
        return h;
    }
}

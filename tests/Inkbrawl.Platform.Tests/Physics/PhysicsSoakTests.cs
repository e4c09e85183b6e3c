/*
 * Throws random changes at a vehicle of jointed pieces, both between frames and from inside
 * collision and trigger callbacks, then checks that the engine's links still agree. Act picks a
 * piece and changes one thing about it; the frame loop calls it directly, and Chaos calls it while
 * notifications are being delivered. The random source is seeded by the test case. At the end the
 * engine log must hold no failures, and colliders must be attached to the body that their place in
 * the hierarchy implies.
 */
using System.Numerics;
using static Inkbrawl.Platform.Tests.Physics.PhysicsScene;

namespace Inkbrawl.Platform.Tests.Physics;

[Trait("Category", "Slow")]
public sealed class PhysicsSoakTests
{
    sealed class Chaos : Behaviour, ICollisionEnter2DHandler, ICollisionStay2DHandler, ITriggerEnter2DHandler
    {
        /// <summary>
        /// Null for pieces that change nothing when touched.
        /// </summary>
        public Action<GameObject>? act;

        public void OnCollisionEnter2D(Collision2D collision) => act?.Invoke(collision.gameObject);

        /// <summary>
        /// Reads the first contact only to touch it: a stay notification has to carry at least one.
        /// </summary>
        public void OnCollisionStay2D(Collision2D collision) => _ = collision.GetContact(0).point;

        public void OnTriggerEnter2D(Collider2D other) => act?.Invoke(other.gameObject);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_changes_between_and_inside_notifications_keep_bodies_colliders_and_joints_consistent(int seed)
    {
        using var host = Start();
        var rng = new Random(seed);
        Floor();
        var root = new GameObject("Vehicle");
        var pieces = new List<GameObject>();
        void Act(GameObject target)
        {
            // The list never receives a null reference, so these null checks are there for
            // destroyed objects, which compare equal to null. The count check keeps the random
            // index below valid.
            if (target == null || pieces.Count == 0) return;
            var p = pieces[rng.Next(pieces.Count)];
            if (p == null) return;
            switch (rng.Next(12))
            {
                case 0: EngineObject.Destroy(p); break;
                case 1: p.SetActive(!p.activeSelf); break;
                case 2: if (p.GetComponent<Rigidbody2D>() is { } rb) rb.bodyType = (RigidbodyType2D)rng.Next(3); break;
                // Toggles the body: removes it if there is one, adds a default one otherwise.
                case 3: if (p.GetComponent<Rigidbody2D>() is { } rb2) EngineObject.Destroy(rb2); else p.AddComponent<Rigidbody2D>(); break;
                case 4:
                    // May pick the piece itself, and an existing joint is no obstacle, so a piece
                    // can hold several joints, some to its own body.
                    var other = pieces[rng.Next(pieces.Count)];
                    if (other != null && other.GetComponent<Rigidbody2D>() is { } orb)
                        p.AddComponent<FixedJoint2D>(j => j.connectedBody = orb);
                    break;
                case 5:
                    foreach (var j in p.GetComponents<FixedJoint2D>()) j.enabled = !j.enabled;
                    break;
                case 6:
                    var q = pieces[rng.Next(pieces.Count)];
                    bool below = false;
                    // Walks from the new parent up to the top. Meeting p means that q is p or
                    // hangs below it, and parenting would close a loop, so the root is used
                    // instead.
                    for (var t = q?.transform; t is not null; t = t.parent) below |= ReferenceEquals(t, p.transform);
                    p.transform.SetParent(rng.Next(2) == 0 || q == null || below ? root.transform : q.transform, true);
                    break;
                case 7: p.transform.position = new Vector3(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 6f, 0f); break;
                case 8: if (p.GetComponent<Rigidbody2D>() is { } rb3) rb3.simulated = !rb3.simulated; break;
                case 9: if (p.GetComponent<CircleCollider2D>() is { } c) { c.radius = 0.2f + rng.NextSingle(); c.isTrigger = rng.Next(4) == 0; } break;
                case 10: p.layer = rng.Next(3); break;
                // Mirrors or restores the whole vehicle at once, with its pieces attached.
                default: root.transform.localScale = new Vector3(rng.Next(2) == 0 ? -1f : 1f, 1f, 1f); break;
            }
        }
        for (int frame = 0; frame < 240; frame++)
        {
            // Adds a piece on about half the frames while fewer than 40 remain, which also
            // replaces destroyed ones.
            if (pieces.Count < 40 && rng.Next(2) == 0)
            {
                var go = Ball(new Vector2(rng.NextSingle() * 10f - 5f, 1f + rng.NextSingle() * 5f), 0.3f + rng.NextSingle() * 0.4f, parent: root.transform);
                // About a third of the pieces make changes from inside their callbacks.
                go.AddComponent<Chaos>().act = rng.Next(3) == 0 ? Act : null;
                pieces.Add(go);
            }
            // The root is not among the pieces and is never destroyed, so it always passes the
            // target check.
            if (rng.Next(3) == 0) Act(root);
            host.RunFrames(1);
            pieces.RemoveAll(p => p == null);
            if (frame % 20 == 0)
            {
                var buffer = new Collider2D[10];
                // The results are thrown away. The queries only have to survive the state that the
                // changes left behind.
                foreach (var p in pieces)
                    if (p.activeInHierarchy && p.GetComponent<Collider2D>() is { } c) c.OverlapCollider(new ContactFilter2D(), buffer);
                Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 10f);
            }
        }
        // Failures are looked for in the engine log, so a run that threw nothing here can still
        // fail. The first two lines are shown.
        var failures = host.Engine.Log.Lines.Where(l => l.Contains("failed in a", StringComparison.Ordinal)).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(2)));
        foreach (var p in pieces)
        {
            var c = p.GetComponent<Collider2D>();
            if (c is null) continue;
            // The body on the piece itself or the closest one above it.
            var expected = p.GetComponentInParent<Rigidbody2D>();
            // Inactive pieces under a body are skipped. Those without one must still report no
            // attached body.
            if (expected is not null && !p.activeInHierarchy) continue;
            Assert.Same(expected, c.attachedRigidbody);
            // Shapes ride on the solver body that moves their body: its welded cluster's, or its own.
            if (expected is not null)
                foreach (var f in c.fixtures) Assert.Same(expected.Native, f.Body);
        }
    }
}

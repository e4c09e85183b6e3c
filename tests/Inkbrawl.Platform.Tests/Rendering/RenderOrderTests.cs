/*
 * Tests draw order, world bounds and allocation of the render world. Random scripts of object
 * changes are replayed against an engine, and after each operation the collected list is compared
 * with a plain sort of the visible renderers. Bounds are compared with a box computed from four
 * transformed corners. The allocation test repeats a frame of reordering, hiding and showing after
 * a warm-up.
 */
using System.Numerics;
using CsCheck;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Rendering;

public class RenderOrderTests
{
    enum Op { Join, JoinChild, Leave, Reorder, Toggle, Recycle, Revive, Frame }

    /// <summary>
    /// Pick is later reduced modulo the current list size, so a script is valid however many
    /// objects exist. The narrow range of orders, -3 to 3, makes ties frequent, which exercises the
    /// creation-order rule.
    /// </summary>
    static readonly Gen<(Op Op, int Pick, int Order)[]> Scripts =
        Gen.Select(Gen.Enum<Op>(), Gen.Int[0, 1000], Gen.Int[-3, 3]).Array[1, 80];

    /// <summary>What a fresh full sort of the visible renderers gives: by sorting order, ties in creation order.</summary>
    static List<Renderer> FreshSort(RenderWorld world)
        => world.Renderers.Where(r => r.isVisible).OrderBy(r => r.sortingOrder).ThenBy(r => r.Order).ToList();

    [Fact]
    public void The_kept_draw_order_equals_a_full_sort_after_any_joins_leaves_and_order_changes()
    {
        Scripts.Sample(script =>
        {
            // Each script gets its own engine, so a failing script can be replayed without the
            // ones before it.
            using var host = TestEngine.Start();
            var world = host.Engine.Graphics;
            var made = new List<ShapeRenderer>();
            var retired = new List<GameObject>();
            var visible = new List<Renderer>();
            // Objects handed to the recycler are left alone until they come back, as a pool would.
            var away = new HashSet<GameObject>();
            // Looks at the root because recycling an object takes its children away with it, while
            // only the root is listed in away.
            bool Usable(ShapeRenderer? r) => r is not null && !r.IsDestroyed && !away.Contains(r.transform.root.gameObject);
            foreach (var (op, pick, order) in script)
            {
                // Null until something has been made. Destroyed renderers stay in the list, so the
                // cases below decide whether the pick may be used.
                var some = made.Count > 0 ? made[pick % made.Count] : null;
                switch (op)
                {
                    case Op.Join:
                        made.Add(new GameObject("piece").AddComponent<ShapeRenderer>(s => s.sortingOrder = order));
                        break;
                    // When a guard fails the operation does nothing, and the order is still
                    // compared afterwards.
                    case Op.JoinChild when Usable(some):
                        var child = new GameObject("child");
                        child.transform.SetParent(some!.transform);
                        made.Add(child.AddComponent<ShapeRenderer>(s => s.sortingOrder = order));
                        break;
                    case Op.Leave when Usable(some):
                        EngineObject.Destroy(some!.gameObject);
                        break;
                    // Needs only a renderer to exist, so the order is also changed on destroyed or
                    // recycled ones, which must not disturb the visible list.
                    case Op.Reorder when some is not null:
                        some.sortingOrder = order;
                        break;
                    case Op.Toggle when Usable(some):
                        some!.gameObject.SetActive(!some.gameObject.activeSelf);
                        break;
                    // Only root objects are recycled, which is what lets Usable recognise their
                    // children by root.
                    case Op.Recycle when Usable(some) && some!.transform.parent is null:
                        away.Add(some.gameObject);
                        // The object joins retired only when the engine calls back, so Revive
                        // cannot pick one whose recycling is still pending.
                        host.Engine.Recycle(some.gameObject, retired.Add);
                        break;
                    case Op.Revive when retired.Count > 0:
                        var back = retired[pick % retired.Count];
                        retired.Remove(back);
                        away.Remove(back);
                        host.Engine.Revive(back, Vector3.Zero, Quaternion.Identity);
                        break;
                    case Op.Frame:
                        host.Step();
                        break;
                }
                // Runs after each operation, not just after a Frame, so destroys and recycles that
                // are still pending are compared too.
                world.CollectVisible(visible);
                Assert.Equal(FreshSort(world), visible);
            }
        }, iter: 300, threads: 1);
    }
}

public class RendererBoundsTests
{
    /// <summary>
    /// The slow reference: transforms all four corners and takes the smallest and largest x and y.
    /// </summary>
    static Rect Corners(Rect local, Matrix4x4 m)
    {
        Span<Vector3> p =
        [
            Vector3.Transform(new Vector3(local.xMin, local.yMin, 0), m), Vector3.Transform(new Vector3(local.xMax, local.yMin, 0), m),
            Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), m), Vector3.Transform(new Vector3(local.xMin, local.yMax, 0), m),
        ];
        // Starts from the opposite extremes so that the first corner replaces all four values.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in p) { x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y); }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    [Fact]
    public void A_renderer_s_world_box_is_the_box_around_its_turned_scaled_and_moved_corners()
    {
        // The range includes negatives, so widths, heights and scales can flip the box. Angles up
        // to 7 radians go past a full turn.
        var size = Gen.Float[-5f, 5f];
        Gen.Select(Gen.Select(size, size, size, size), Gen.Float[-7f, 7f], Gen.Select(size, size), Gen.Select(size, size)).Sample(t =>
        {
            var ((x, y, w, h), angle, (sx, sy), (tx, ty)) = t;
            var local = new Rect(x, y, w, h);
            // System.Numerics applies the left matrix first: scale, then turn, then move.
            var m = Matrix4x4.CreateScale(sx, sy, 1) * Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(tx, ty, 0);
            var want = Corners(local, m);
            var got = Renderer.LocalToWorldBounds(local, m);
            // The two calculations round differently, so each edge may differ by a thousandth.
            foreach (var (a, b) in new[] { (want.xMin, got.xMin), (want.yMin, got.yMin), (want.xMax, got.xMax), (want.yMax, got.yMax) })
                Assert.Equal(a, b, 1e-3f);
        });
    }
}

public class RenderOrderAllocationTests
{
    /// <summary>
    /// Counts bytes allocated by the calling thread only, so the action must do its work there.
    /// </summary>
    static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Collecting_reordering_hiding_and_showing_allocate_nothing_once_warm()
    {
        using var host = TestEngine.Start();
        var world = host.Engine.Graphics;
        // Fifty pieces over orders 0 to 4 put ten in each, so a moved piece has to find its place
        // among ties.
        var pieces = Enumerable.Range(0, 50).Select(i => new GameObject("piece").AddComponent<ShapeRenderer>(s => s.sortingOrder = i % 5)).ToList();
        var visible = new List<Renderer>();
        // Piece 7 starts at order 2 and goes to 1, then 4, then 1 in successive calls, so each
        // call really changes the order.
        void Frame()
        {
            // A piece changes layer, a pooled one is hidden and shown, then the camera collects.
            pieces[7].sortingOrder = pieces[7].sortingOrder == 1 ? 4 : 1;
            pieces[9].gameObject.SetActive(false);
            world.CollectVisible(visible, -1, new Rect(-10, -10, 20, 20));
            pieces[9].gameObject.SetActive(true);
            world.CollectVisible(visible, -1, new Rect(-10, -10, 20, 20));
        }
        // Two warm-up calls let the lists grow and move the piece both down and up before the
        // third call is measured.
        Frame();
        Frame();
        Assert.Equal(0, Allocated(Frame));
        // Confirms that the measured frame did real work and that the hidden piece came back.
        Assert.Equal(50, visible.Count);
    }
}

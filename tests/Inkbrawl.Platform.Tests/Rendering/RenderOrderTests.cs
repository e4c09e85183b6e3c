using System.Numerics;
using CsCheck;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Rendering;

public class RenderOrderTests
{
    enum Op { Join, JoinChild, Leave, Reorder, Toggle, Recycle, Revive, Frame }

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
            using var host = TestEngine.Start();
            var world = host.Engine.Graphics;
            var made = new List<ShapeRenderer>();
            var retired = new List<GameObject>();
            var visible = new List<Renderer>();
            // Objects handed to the recycler are left alone until they come back, as a pool would.
            var away = new HashSet<GameObject>();
            bool Usable(ShapeRenderer? r) => r is not null && !r.IsDestroyed && !away.Contains(r.transform.root.gameObject);
            foreach (var (op, pick, order) in script)
            {
                var some = made.Count > 0 ? made[pick % made.Count] : null;
                switch (op)
                {
                    case Op.Join:
                        made.Add(new GameObject("piece").AddComponent<ShapeRenderer>(s => s.sortingOrder = order));
                        break;
                    case Op.JoinChild when Usable(some):
                        var child = new GameObject("child");
                        child.transform.SetParent(some!.transform);
                        made.Add(child.AddComponent<ShapeRenderer>(s => s.sortingOrder = order));
                        break;
                    case Op.Leave when Usable(some):
                        EngineObject.Destroy(some!.gameObject);
                        break;
                    case Op.Reorder when some is not null:
                        some.sortingOrder = order;
                        break;
                    case Op.Toggle when Usable(some):
                        some!.gameObject.SetActive(!some.gameObject.activeSelf);
                        break;
                    case Op.Recycle when Usable(some) && some!.transform.parent is null:
                        away.Add(some.gameObject);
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
                world.CollectVisible(visible);
                Assert.Equal(FreshSort(world), visible);
            }
        }, iter: 300, threads: 1);
    }
}

/*
 * Exercises line and shape renderers through a headless engine started afresh in each test. Points
 * are written to a LineRenderer and read back at the edges of its count, then mapped to world
 * space through the object's transform. The other checks ask the engine's graphics world for its
 * visible renderers and compare that list after hiding, parenting and destroying objects.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_are_set_read_and_resized()
    {
        using var host = TestEngine.Start();
        var lr = new GameObject("stroke").AddComponent<LineRenderer>();
        lr.positionCount = 3;
        // Four points go in while the count is three. The call has to accept the surplus, and
        // index 2 must hold the third point.
        lr.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(9, 9, 9)]);
        Assert.Equal(new Vector3(1, 1, 0), lr.GetPosition(2));
        // Growing from 3 to 20 must leave the new slots readable as zero.
        lr.positionCount = 20;
        Assert.Equal(Vector3.Zero, lr.GetPosition(19));
        lr.positionCount = 0;
        Assert.Throws<ArgumentOutOfRangeException>(() => lr.GetPosition(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => lr.SetPosition(0, Vector3.One));
    }

    [Fact]
    public void Local_points_follow_the_object_and_hidden_lines_are_not_drawn()
    {
        using var host = TestEngine.Start();
        var go = new GameObject("l");
        go.transform.position = new Vector3(5, 0, 0);
        var lr = go.AddComponent<LineRenderer>(l => l.useWorldSpace = false);
        lr.positionCount = 1;
        lr.SetPosition(0, new Vector3(1, 2, 0));
        // The object sits at (5, 0, 0) and the point is local, so (1, 2, 0) comes out as (6, 2,
        // 0).
        Assert.Equal(new Vector3(6, 2, 0), lr.WorldPosition(0));
        var visible = new List<Renderer>();
        host.Engine.Graphics.CollectVisible(visible);
        Assert.Contains(lr, visible);
        lr.enabled = false;
        // The list still holds the line from the first call, so the check below passes only if
        // collecting replaces the old contents.
        host.Engine.Graphics.CollectVisible(visible);
        Assert.DoesNotContain(lr, visible);
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_creation()
    {
        using var host = TestEngine.Start();
        var a = new GameObject("a").AddComponent<ShapeRenderer>(r => r.sortingOrder = 5);
        var b = new GameObject("b").AddComponent<ShapeRenderer>();
        var c = new GameObject("c").AddComponent<ShapeRenderer>();
        var d = new GameObject("d").AddComponent<ShapeRenderer>();
        // Parenting must not affect drawing: the children keep order 0 and come before their
        // parent, which has order 5.
        foreach (var r in new[] { b, c, d }) r.transform.SetParent(a.transform);
        var list = new List<Renderer>();
        host.Engine.Graphics.CollectVisible(list);
        Assert.Equal(new Renderer[] { b, c, d, a }, list);
        EngineObject.Destroy(c.gameObject);
        host.Step();
        host.Engine.Graphics.CollectVisible(list);
        Assert.Equal(new Renderer[] { b, d, a }, list);
        Assert.Equal(new[] { b.transform, d.transform }, a.transform.Children);
    }
}

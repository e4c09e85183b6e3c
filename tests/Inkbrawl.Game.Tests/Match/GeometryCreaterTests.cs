/*
 * Checks how a drawn stroke becomes a chain of body units. Each test starts a seeded engine, makes
 * an assembler with a plain unit template, passes it a list of points and runs frames while a
 * routine adds the units. Gaps between units are random within 0.55 to 0.7, so the tests assert
 * ranges and not exact positions. The collision layers are applied before any unit is made.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

public class GeometryCreaterTests
{
    static readonly Template Unit = new("Unit", go => go.AddComponent<BodyUnit>());

    static GeometryCreater Assembler()
    {
        var g = new GameObject("assembler").AddComponent<GeometryCreater>();
        g.componentUnitPrefab = Unit;
        return g;
    }

    /// <summary>
    /// Returns n + 1 points including both ends, so a length of 10 at spacing 0.1 gives 101. The
    /// ends must be further apart than half the spacing, or n rounds to 0 and the division yields
    /// NaN.
    /// </summary>
    static Vector3[] Line(Vector2 from, Vector2 to, float spacing = 0.1f)
    {
        var n = (int)MathF.Round(Vector2.Distance(from, to) / spacing);
        return Enumerable.Range(0, n + 1).Select(i => new Vector3(Vector2.Lerp(from, to, i / (float)n), 0)).ToArray();
    }

    static float Gap(ComponentUnit a, ComponentUnit b) => Vector3.Distance(a.trans.position, b.trans.position);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_straight_stroke_of_ten_gives_fifteen_to_nineteen_units_evenly_spaced(int seed)
    {
        using var host = TestEngine.Start(seed: seed);
        CollisionLayers.Apply();
        var g = Assembler();
        var stroke = Line(Vector2.Zero, new Vector2(10, 0));
        g.StartCreate(stroke);
        host.RunFrames(40);
        // With gaps of at most 0.7 and an end left uncovered by at most 0.55, at least 14 gaps are
        // needed; with gaps of at least 0.55, no more than 18 fit. One unit more than the gaps
        // gives 15 to 19.
        Assert.InRange(g.units.Count, 15, 19);
        Assert.Equal(stroke[0], g.units[0].trans.position);
        for (var i = 1; i < g.units.Count; i++) Assert.InRange(Gap(g.units[i - 1], g.units[i]), 0.55f - 1e-4f, 0.7f + 1e-4f);
        Assert.True(Vector3.Distance(g.units[^1].trans.position, stroke[^1]) <= 0.55f + 1e-4f);
    }

    [Fact]
    public void Units_appear_one_per_frame_after_the_first_two()
    {
        using var host = TestEngine.Start(seed: 1);
        CollisionLayers.Apply();
        var g = Assembler();
        g.StartCreate(Line(Vector2.Zero, new Vector2(10, 0)));
        // The first two units exist as soon as StartCreate returns, before any frame has run.
        Assert.Equal(2, g.units.Count);
        host.RunFrames(1);
        Assert.Equal(3, g.units.Count);
    }

    [Fact]
    public void A_sharp_v_stroke_cuts_the_corner()
    {
        using var host = TestEngine.Start(seed: 2);
        CollisionLayers.Apply();
        var g = Assembler();
        var corner = new Vector2(4, 4);
        // Skip(1) drops the corner from the second leg, so the point does not appear twice.
        var stroke = Line(Vector2.Zero, corner).Concat(Line(corner, new Vector2(8, 0)).Skip(1)).ToArray();
        g.StartCreate(stroke);
        host.RunFrames(40);
        var nearest = g.units.Min(u => Vector2.Distance(new Vector2(u.trans.position.X, u.trans.position.Y), corner));
        // Units are joined by straight steps that pass under the tip, so none sits on the corner
        // itself, yet one comes within a single smallest gap of it.
        Assert.InRange(nearest, 0.01f, 0.55f);
        Assert.All(g.units, u => Assert.True(u.trans.position.Y <= corner.Y + 1e-4f));
    }

    [Fact]
    public void A_stroke_within_reach_of_its_first_point_gives_one_unit()
    {
        using var host = TestEngine.Start(seed: 2);
        CollisionLayers.Apply();
        var g = Assembler();
        // The farthest point is 0.5 from the first, less than the smallest gap of 0.55, so no
        // place for a second unit exists.
        g.StartCreate([new Vector3(1, 1, 0), new Vector3(1.3f, 1.2f, 0), new Vector3(1.5f, 1, 0)]);
        host.RunFrames(5);
        Assert.Single(g.units);
    }

    [Fact]
    public void Recover_returns_the_drawn_body_and_stopping_the_routines_stops_growth()
    {
        using var host = TestEngine.Start(seed: 2);
        CollisionLayers.Apply();
        var g = Assembler();
        g.RandomLayout();
        g.StartCreate(Line(Vector2.Zero, new Vector2(10, 0)));
        host.RunFrames(3);
        g.Recover();
        // After three frames the stroke is far from finished, so the growth routine has to be
        // stopped as well; units still being added would break the empty list expected after 20
        // more frames.
        g.StopAllCoroutines();
        host.RunFrames(20);
        Assert.Empty(g.units);
        // Recovered units are kept in the pool for reuse, and they must be inactive while they
        // wait there.
        Assert.All(g.pool!.pool, u => Assert.False(u.gameObject.activeSelf));
    }
}

/*
 * Runs OverlapTest and Aether's Collision.TestOverlap side by side and takes the library's answer
 * as the expected one. Pairs crosses the shape kinds, Make builds a new shape from each name, and
 * a repeatable pseudo-random walk supplies the placements. A second test measures the bytes
 * allocated by repeated calls on one instance.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Inkbrawl.Platform.Tests.Physics;

/// <summary>The query's overlap test answers as the library's does, for every kind of shape, and allocates nothing.</summary>
public sealed class OverlapTestTests
{
    /// <summary>
    /// The circle sits off its origin, so rotating its transform also moves it. The looped chain
    /// has three child edges, the others one child each. An unknown name throws.
    /// </summary>
    static Shape Make(string kind) => kind switch
    {
        "circle" => new CircleShape(0.4f, 1f) { Position = new Vector2(0.1f, -0.05f) },
        "box" => new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.3f), 1f),
        "triangle" => new PolygonShape(new Vertices([new Vector2(-0.4f, -0.3f), new Vector2(0.5f, -0.2f), new Vector2(0f, 0.6f)]), 1f),
        "octagon" => new PolygonShape(PolygonTools.CreateCircle(0.45f, 8), 1f),
        "edge" => new EdgeShape(new Vector2(-0.6f, 0f), new Vector2(0.6f, 0.2f)),
        "chain" => new ChainShape(new Vertices([new Vector2(-1f, 0f), new Vector2(0f, 0.3f), new Vector2(1f, 0f)]), createLoop: true),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// All 36 ordered pairs, a kind with itself included, so both argument orders are covered.
    /// </summary>
    public static TheoryData<string, string> Pairs()
    {
        string[] kinds = ["circle", "box", "triangle", "octagon", "edge", "chain"];
        var data = new TheoryData<string, string>();
        foreach (var a in kinds)
            foreach (var b in kinds)
                data.Add(a, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Answers_as_the_library_does_at_every_placement(string kindA, string kindB)
    {
        var a = Make(kindA);
        var b = Make(kindB);
        var test = new OverlapTest();
        // A fixed walk over placements near, at and beyond touching.
        uint state = 12345;
        // The 32-bit state wraps on overflow. Dropping its low 8 bits leaves 24, which a float
        // holds exactly, so the result lies in [0, 1).
        float Next()
        {
            state = state * 1664525u + 1013904223u;
            return (state >> 8) / (float)(1 << 24);
        }
        int overlapping = 0;
        for (int i = 0; i < 400; i++)
        {
            // The first shape stays within 0.2 of the origin on each axis and the second within
            // 1.2, with angles in radians over about a full turn.
            var xa = new ATransform(new Vector2(Next() * 0.4f - 0.2f, Next() * 0.4f - 0.2f), Next() * 6.3f);
            var xb = new ATransform(new Vector2(Next() * 2.4f - 1.2f, Next() * 2.4f - 1.2f), Next() * 6.3f);
            for (int ia = 0; ia < a.ChildCount; ia++)
                for (int ib = 0; ib < b.ChildCount; ib++)
                {
                    bool expected = Collision.TestOverlap(a, ia, b, ib, ref xa, ref xb);
                    Assert.Equal(expected, test.Overlap(a, ia, b, ib, ref xa, ref xb));
                    if (expected) overlapping++;
                }
        }
        // Both answers must have occurred: for two single-child shapes, between 1 and 399 overlaps
        // out of 400.
        Assert.InRange(overlapping, 1, 400 * a.ChildCount * b.ChildCount - 1);
    }

    [Fact]
    public void Testing_allocates_nothing()
    {
        var test = new OverlapTest();
        var a = Make("octagon");
        var b = Make("circle");
        var xa = new ATransform(Vector2.Zero, 0.3f);
        var xb = new ATransform(new Vector2(0.5f, 0.2f), 0f);
        // A call before measuring, so that one-time costs of the first use are not counted.
        test.Overlap(a, 0, b, 0, ref xa, ref xb);

        // Counts this thread only, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) test.Overlap(a, 0, b, 0, ref xa, ref xb);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}

/*
 * Checks polygon triangulation on shapes small enough to work out by hand: an L in both windings,
 * whose triangles Area adds up, and a square for the convex answer.
 */
using System.Numerics;
using Inkbrawl.Desktop.Rendering;

namespace Inkbrawl.Desktop.Tests.Rendering;

public class TriangulatorTests
{
    static float Area(ReadOnlySpan<Vector2> p, List<int> tris)
    {
        float sum = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = p[tris[i]];
            var b = p[tris[i + 1]];
            var c = p[tris[i + 2]];
            // Half the cross product, made absolute so that either winding counts; an overlap adds
            // to the sum and a gap takes from it.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        return sum;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_polygon_is_covered_exactly_in_either_winding(bool reversed)
    {
        // An L shape of area 3.
        Vector2[] l = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        if (reversed) Array.Reverse(l);
        Assert.False(Triangulator.IsConvex(l));
        var tris = new List<int>();
        Triangulator.Triangulate(l, tris, new List<int>());
        // Six corners give 6 - 2 = 4 triangles, three indices each.
        Assert.Equal(12, tris.Count);
        Assert.Equal(3f, Area(l, tris), 4);
    }

    [Fact]
    public void A_square_is_convex() => Assert.True(Triangulator.IsConvex([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]));
}

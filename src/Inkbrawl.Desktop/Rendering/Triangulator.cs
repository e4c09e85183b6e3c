/*
 * Cuts a polygon into triangles by repeatedly clipping a corner whose triangle holds no other
 * corner. Triangulate writes three indices into p for each triangle and works through scratch, the
 * corners still left, in counterclockwise order (y up). InTriangle makes the emptiness test;
 * IsConvex is a separate check that Triangulate does not call. Both lists belong to the caller and
 * are cleared on entry.
 */
using System.Numerics;

namespace Inkbrawl.Desktop.Rendering;

/// <summary>Ear-clipping triangulation of simple polygons (either winding); indices go into a reused list.</summary>
internal static class Triangulator
{
    /// <summary>
    /// Compares the direction of the turn at each corner, which must not change; nearly straight
    /// corners (cross product under 1e-7) have no say.
    /// </summary>
    public static bool IsConvex(ReadOnlySpan<Vector2> p)
    {
        int n = p.Length;
        if (n < 4) return true;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            var c = p[(i + 2) % n];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-7f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    public static void Triangulate(ReadOnlySpan<Vector2> p, List<int> indices, List<int> scratch)
    {
        indices.Clear();
        scratch.Clear();
        int n = p.Length;
        if (n < 3) return;
        float area = 0;
        // Sums to twice the signed area. A negative sum means clockwise, and the next line then
        // reverses the order, so that a positive cross product marks a convex corner in the
        // clipping loop.
        for (int i = 0; i < n; i++) area += p[i].X * p[(i + 1) % n].Y - p[(i + 1) % n].X * p[i].Y;
        for (int i = 0; i < n; i++) scratch.Add(area >= 0 ? i : n - 1 - i);
        int guard = n * n;
        while (scratch.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            // For the square (0,0), (1,0), (1,1), (0,1) the first corner tried is an ear and gives
            // 3,0,1; the three left over give 1,2,3.
            for (int i = 0; i < scratch.Count; i++)
            {
                int ia = scratch[(i + scratch.Count - 1) % scratch.Count], ib = scratch[i], ic = scratch[(i + 1) % scratch.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 0) continue;
                bool inside = false;
                for (int k = 0; k < scratch.Count && !inside; k++)
                {
                    int ik = scratch[k];
                    if (ik == ia || ik == ib || ik == ic) continue;
                    inside = InTriangle(p[ik], a, b, c);
                }
                if (inside) continue;
                indices.Add(ia); indices.Add(ib); indices.Add(ic);
                scratch.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple: give up on the rest
        }
        if (scratch.Count == 3) { indices.Add(scratch[0]); indices.Add(scratch[1]); indices.Add(scratch[2]); }
    }

    /// <summary>
    /// Works for either winding: the signs disagree only outside. A point on an edge gives a zero
    /// and counts as inside, which blocks that ear.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}

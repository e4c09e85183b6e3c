using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkbrawl.Platform;

/// <summary>
/// The library's shape overlap test (<see cref="Collision.TestOverlap"/>: the same distance computation on the
/// same vertices, so the same answer to the bit) without the two vertex arrays it builds on every call: the
/// proxies are filled from arrays kept here, one of each length a shape can have.
/// </summary>
internal sealed class OverlapTest
{
    readonly AVec[][] sideA = Arrays(), sideB = Arrays();

    static AVec[][] Arrays()
    {
        var arrays = new AVec[Settings.MaxPolygonVertices + 1][];
        for (int n = 1; n < arrays.Length; n++) arrays[n] = new AVec[n];
        return arrays;
    }

    public bool Overlap(Shape a, int indexA, Shape b, int indexB, ref ATransform xfA, ref ATransform xfB)
    {
        var input = new DistanceInput { TransformA = xfA, TransformB = xfB, UseRadii = true };
        if (!Fill(ref input.ProxyA, a, indexA, sideA) || !Fill(ref input.ProxyB, b, indexB, sideB))
            return Collision.TestOverlap(a, indexA, b, indexB, ref xfA, ref xfB);
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10f * Settings.Epsilon;
    }

    // As the proxy's own constructor fills it; false for a shape it does not know or one with more vertices.
    static bool Fill(ref DistanceProxy proxy, Shape shape, int index, AVec[][] arrays)
    {
        AVec[] v;
        switch (shape)
        {
            case CircleShape circle:
                v = arrays[1];
                v[0] = circle.Position;
                break;
            case PolygonShape polygon:
                int n = polygon.Vertices.Count;
                if (n < 1 || n >= arrays.Length) return false;
                v = arrays[n];
                for (int i = 0; i < n; i++) v[i] = polygon.Vertices[i];
                break;
            case EdgeShape edge:
                v = arrays[2];
                v[0] = edge.Vertex1;
                v[1] = edge.Vertex2;
                break;
            case ChainShape chain:
                v = arrays[2];
                v[0] = chain.Vertices[index];
                v[1] = index + 1 < chain.Vertices.Count ? chain.Vertices[index + 1] : chain.Vertices[0];
                break;
            default:
                return false;
        }
        VerticesOf(ref proxy) = v;
        RadiusOf(ref proxy) = shape.Radius;
        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")] static extern ref AVec[] VerticesOf(ref DistanceProxy p);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")] static extern ref float RadiusOf(ref DistanceProxy p);
}

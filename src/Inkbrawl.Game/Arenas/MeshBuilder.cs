using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Arenas;

/// <summary>
/// Collects flat-coloured shapes into one vertex-coloured mesh, so a whole scenery layer draws in one go.
/// Later shapes draw over earlier ones.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    /// <summary>A convex polygon, fanned from its first corner.</summary>
    public MeshBuilder Convex(ReadOnlySpan<Vector2> points, Color color)
    {
        int start = vertices.Count;
        foreach (var p in points)
        {
            vertices.Add(new Vector3(p, 0));
            colors.Add(color);
        }
        for (int i = 1; i + 1 < points.Length; i++)
        {
            triangles.Add(start);
            triangles.Add(start + i);
            triangles.Add(start + i + 1);
        }
        return this;
    }

    /// <summary>A rectangle whose colour runs from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public MeshBuilder Rect(Vector2 min, Vector2 max, Color bottom, Color top)
    {
        int s = vertices.Count;
        vertices.Add(new Vector3(min.X, min.Y, 0)); colors.Add(bottom);
        vertices.Add(new Vector3(max.X, min.Y, 0)); colors.Add(bottom);
        vertices.Add(new Vector3(max.X, max.Y, 0)); colors.Add(top);
        vertices.Add(new Vector3(min.X, max.Y, 0)); colors.Add(top);
        triangles.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        return this;
    }

    public MeshBuilder Rect(Vector2 min, Vector2 max, Color color) => Rect(min, max, color, color);

    /// <summary>A rectangle with a dark outline of the given width around it.</summary>
    public MeshBuilder OutlinedRect(Vector2 min, Vector2 max, Color color, Color outline, float width, Color? top = null)
    {
        Rect(min - new Vector2(width), max + new Vector2(width), outline);
        return Rect(min, max, color, top ?? color);
    }

    public MeshBuilder Circle(Vector2 centre, float radius, Color color, int segments = 24)
        => Ring(centre, 0f, radius, color, color, segments);

    /// <summary>A disc (inner radius 0) or a ring; colour runs from the inner to the outer edge.</summary>
    public MeshBuilder Ring(Vector2 centre, float inner, float outer, Color innerColor, Color outerColor, int segments = 24)
    {
        int s = vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vertices.Add(new Vector3(centre + d * inner, 0)); colors.Add(innerColor);
            vertices.Add(new Vector3(centre + d * outer, 0)); colors.Add(outerColor);
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = s + i * 2, a1 = s + (i + 1) % segments * 2;
            triangles.AddRange([a0, a0 + 1, a1 + 1]);
            if (inner > 0) triangles.AddRange([a0, a1 + 1, a1]);
        }
        return this;
    }

    /// <summary>A strip under a height profile: from <paramref name="bottom"/> up to each point of the profile.</summary>
    public MeshBuilder Profile(ReadOnlySpan<Vector2> top, float bottom, Color bottomColor, Color topColor)
    {
        for (int i = 0; i + 1 < top.Length; i++)
        {
            int s = vertices.Count;
            vertices.Add(new Vector3(top[i].X, bottom, 0)); colors.Add(bottomColor);
            vertices.Add(new Vector3(top[i + 1].X, bottom, 0)); colors.Add(bottomColor);
            vertices.Add(new Vector3(top[i + 1], 0)); colors.Add(topColor);
            vertices.Add(new Vector3(top[i], 0)); colors.Add(topColor);
            triangles.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        return this;
    }

    /// <summary>A band of the given thickness along a polyline (a ridge line, a lane marking).</summary>
    public MeshBuilder Band(ReadOnlySpan<Vector2> line, float thickness, Color color)
    {
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var dir = b - a;
            if (dir.LengthSquared() < 1e-8f) continue;
            var n = Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * (thickness * 0.5f);
            Convex([a - n, b - n, b + n, a + n], color);
            Circle(b, thickness * 0.5f, color, 8);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { vertices = vertices.ToArray(), colors = colors.ToArray() };
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}

using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>Triangles in local units with a colour per vertex (wheel looks, custom pieces).</summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    Vector3[] verticesValue = Array.Empty<Vector3>();
    int[] trianglesValue = Array.Empty<int>();
    Color[] colorsValue = Array.Empty<Color>();

    public Vector3[] vertices { get => verticesValue; set { verticesValue = value ?? Array.Empty<Vector3>(); Version++; } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => trianglesValue;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles come in threes.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)verticesValue.Length) throw new ArgumentException($"Vertex index {i} is out of range.", nameof(value));
            trianglesValue = value;
            Version++;
        }
    }

    /// <summary>One colour per vertex; empty draws white.</summary>
    public Color[] colors { get => colorsValue; set { colorsValue = value ?? Array.Empty<Color>(); Version++; } }

    public int Version { get; private set; }

    /// <summary>A flat disc with alternating spoke colours (a readable spin).</summary>
    public static Mesh Disc(float radius, int segments, Color a, Color b, string name = "Disc")
    {
        segments = Math.Max(3, segments);
        var v = new Vector3[segments * 3];
        var c = new Color[segments * 3];
        var t = new int[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            v[i * 3] = Vector3.Zero;
            v[i * 3 + 1] = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0);
            v[i * 3 + 2] = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0);
            var col = i % 2 == 0 ? a : b;
            c[i * 3] = c[i * 3 + 1] = c[i * 3 + 2] = col;
            t[i * 3] = i * 3; t[i * 3 + 1] = i * 3 + 1; t[i * 3 + 2] = i * 3 + 2;
        }
        var m = new Mesh(name) { vertices = v, colors = c };
        m.triangles = t;
        return m;
    }
}

/// <summary>Holds the mesh an object shows; a <see cref="MeshRenderer"/> on the same object draws it.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    /// <summary>Same as <see cref="sharedMesh"/>: meshes here are plain data, shared on purpose.</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, tinted by <see cref="Renderer.color"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    public Mesh? Mesh => (filter ??= GetComponent<MeshFilter>())?.sharedMesh;
}

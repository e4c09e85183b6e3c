using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// A polyline through <see cref="positionCount"/> points, its width and colour running from start to end.
/// Points are world positions, or local ones when <see cref="useWorldSpace"/> is false. Setting the same number
/// of points every frame reuses the storage.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = new Vector3[8];
    int count;

    public LineRenderer()
    {
        startColor = Color.white;
        endColor = Color.white;
    }

    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public float widthMultiplier = 1f;

    public Color startColor;

    public Color endColor;

    /// <summary>Segments of each round end cap; 0 ends the line flat.</summary>
    public int numCapVertices = 6;

    /// <summary>Segments of each rounded corner; 0 joins segments plainly.</summary>
    public int numCornerVertices = 4;

    /// <summary>Rises with every change of the points, so backends can cache the mesh.</summary>
    public int Version { get; private set; }

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            EnsureCapacity(value);
            for (int i = count; i < value; i++) positions[i] = default;
            count = value;
            Version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        positions[index] = position;
        Version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        return positions[index];
    }

    /// <summary>Sets the first points from the array (up to <see cref="positionCount"/>, as the classic call does).</summary>
    public void SetPositions(Vector3[] newPositions) => SetPositions(newPositions.AsSpan());

    public void SetPositions(ReadOnlySpan<Vector3> newPositions)
    {
        int n = Math.Min(count, newPositions.Length);
        newPositions[..n].CopyTo(positions);
        Version++;
    }

    /// <summary>Copies the points into the array; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(count, into.Length);
        Array.Copy(positions, into, n);
        return n;
    }

    /// <summary>The points without copying.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * t) * widthMultiplier;

    public Color ColorAt(float t) => Color.LerpUnclamped(startColor, endColor, t);

    /// <summary>A world position of point i, whichever space the points are in.</summary>
    public Vector3 WorldPosition(int i) => useWorldSpace ? positions[i] : transform.TransformPoint(positions[i]);

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        if (count == 0) return true;
        var first = WorldPosition(0);
        float x0 = first.X, y0 = first.Y, x1 = first.X, y1 = first.Y;
        for (int i = 1; i < count; i++)
        {
            var p = WorldPosition(i);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        float w = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier);
        bounds = Rect.MinMax(x0, y0, x1, y1).Inflate(w);
        return true;
    }

    void EnsureCapacity(int n)
    {
        if (n <= positions.Length) return;
        Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
    }
}

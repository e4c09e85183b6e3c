using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// A fading line behind a moving object (bullet trails, dust streaks): the object's world position is recorded
/// as it moves, each point living <see cref="time"/> seconds of game time. Point 0 is the oldest; width and
/// colour run from <see cref="startWidth"/>/<see cref="startColor"/> at the head (the object) to the end values
/// at the tail. Storage is reused; it grows only when a longer trail is needed.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    Vector3[] points = new Vector3[32];
    float[] ages = new float[32];
    int count;

    /// <summary>Seconds a point lives.</summary>
    public float time = 0.3f;

    /// <summary>World distance the object must move before a new point is recorded.</summary>
    public float minVertexDistance = 0.05f;

    public float startWidth = 0.12f;

    public float endWidth;

    public Color startColor = Color.white;

    public Color endColor = Color.white.WithAlpha(0);

    /// <summary>False stops recording; the trail already there fades out.</summary>
    public bool emitting = true;

    public int positionCount => count;

    /// <summary>Point i in world space, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points.");
        return points[index];
    }

    /// <summary>Seconds point i has lived.</summary>
    public float AgeOf(int index) => ages[index];

    public void Clear() => count = 0;

    /// <summary>Advances the trail by game seconds (the engine does this every frame before drawing).</summary>
    public void Simulate(float dt)
    {
        if (!awoken) return;
        int drop = 0;
        for (int i = 0; i < count; i++)
        {
            ages[i] += dt;
            if (ages[i] >= time) drop = i + 1;
        }
        if (drop > 0)
        {
            Array.Copy(points, drop, points, 0, count - drop);
            Array.Copy(ages, drop, ages, 0, count - drop);
            count -= drop;
        }
        if (!emitting) return;
        var p = transform.position;
        if (count > 0 && Vector3.DistanceSquared(points[count - 1], p) < minVertexDistance * minVertexDistance) return;
        if (count == points.Length)
        {
            Array.Resize(ref points, count * 2);
            Array.Resize(ref ages, count * 2);
        }
        points[count] = p;
        ages[count] = 0;
        count++;
    }

    /// <summary>Fraction from the head (0) to the tail (1) for point i.</summary>
    public float TailFraction(int index) => time <= 0 ? 1 : Math.Clamp(ages[index] / time, 0, 1);

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) Clear();
    }
}

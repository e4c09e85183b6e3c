using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content.Autoplay;

/// <summary>
/// A seeded player for headless runs: draws a body through its vehicle's parts, presses start and steers with
/// swipes, biased towards the enemy. Its choices come from its own sequence, so the game's random source sees
/// the same draws as in a played game.
/// </summary>
public sealed class AutoplayBot
{
    uint state;

    public AutoplayBot(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u;

    float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>World points of a plausible stroke: left of the vehicle's parts to right of them, through each.</summary>
    public List<Vector3> Stroke(GeometryCreater creater)
    {
        var anchors = new List<Vector3>();
        if (creater.driver != null) anchors.Add(creater.driver.transform.position + new Vector3(0, -0.55f, 0));
        foreach (var w in creater.wheels)
            if (w != null) anchors.Add(w.transform.position + new Vector3(0, 0.6f, 0));
        foreach (var w in creater.weapons)
            if (w != null) anchors.Add(w.transform.position);
        if (anchors.Count == 0) anchors.Add(new Vector3(5, 2, 0));
        anchors.Sort((a, b) => a.X.CompareTo(b.X));
        float y = 0;
        foreach (var a in anchors) y += a.Y;
        y /= anchors.Count;
        var points = new List<Vector3> { new(anchors[0].X - Range(0.6f, 1.4f), y + Range(-0.3f, 0.3f), 0) };
        foreach (var a in anchors)
            points.Add(new Vector3(a.X + Range(-0.15f, 0.15f), a.Y * 0.6f + y * 0.4f + Range(-0.2f, 0.2f), 0));
        points.Add(new Vector3(anchors[^1].X + Range(0.5f, 1.2f), y + Range(-0.3f, 0.3f), 0));
        return points;
    }

    /// <summary>Screen pixels (bottom-left origin) of a world point under the main camera.</summary>
    public static Vector2 ToScreen(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The next swipe: +1 right, -1 left, 0 let go; and how long to keep it.</summary>
    public (int direction, float seconds) NextSwipe()
    {
        float r = Next();
        int direction = r < 0.55f ? 1 : r < 0.85f ? -1 : 0;
        return (direction, Range(0.4f, 1.4f));
    }
}

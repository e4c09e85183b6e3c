using System.Globalization;
using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// Timed pointer events, one a line: <c>SECONDS down X Y</c>, <c>SECONDS move X Y</c>, <c>SECONDS up</c>,
/// <c>SECONDS key NAME</c> (a press), <c>SECONDS hold NAME</c> and <c>SECONDS release NAME</c> (a key held down in
/// between). Coordinates are layout coordinates from the top left: the 1280×720 layout the UI is designed in,
/// scaled about the window's centre by the UI's own scale, so at the default window size they are window pixels
/// and a script written there taps the same controls at any 16:9 size.
/// Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class TouchScript
{
    public readonly record struct Event(double Time, string Kind, Vector2 Position, Key Key);

    readonly List<Event> events;
    int next;
    bool down;
    Vector2 position;

    TouchScript(List<Event> events) => this.events = events;

    public static readonly Vector2 LayoutSize = new(1280, 720);

    /// <summary>
    /// A layout point to window pixels from the top left: the UI's scale for this window (the geometric mean of
    /// the width and height ratios) about the window's centre.
    /// </summary>
    public static Vector2 LayoutToWindow(Vector2 layout, int width, int height)
    {
        if (width <= 0 || height <= 0) return layout;
        float scale = MathF.Sqrt(width / LayoutSize.X * (height / LayoutSize.Y));
        return new Vector2(width * 0.5f, height * 0.5f) + (layout - LayoutSize * 0.5f) * scale;
    }

    /// <summary>Reads a script file; null, with the reason in <paramref name="problem"/>, when it cannot be used.</summary>
    public static TouchScript? Load(string path, out string problem)
    {
        problem = "";
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            problem = $"The script \"{path}\" cannot be used: {ex.Message}";
            return null;
        }
    }

    public static TouchScript Parse(string text)
    {
        var list = new List<Event>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 2 || !double.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
                throw new FormatException($"Script line {lineNo}: \"{line}\" is not \"SECONDS ACTION ...\".");
            switch (p[1])
            {
                case "down" or "move" when p.Length >= 4
                    && float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    && float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y):
                    list.Add(new Event(t, p[1], new Vector2(x, y), Key.None));
                    break;
                case "up":
                    list.Add(new Event(t, "up", default, Key.None));
                    break;
                case "key" or "hold" or "release" when p.Length >= 3 && Enum.TryParse<Key>(p[2], true, out var k) && Enum.IsDefined(k) && k != Key.None:
                    list.Add(new Event(t, p[1], default, k));
                    break;
                default:
                    throw new FormatException($"Script line {lineNo}: \"{line}\" is not understood.");
            }
        }
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new TouchScript(list);
    }

    /// <summary>
    /// Applies the events due by this real time; returns the pointer state and the keys pressed. A press or a
    /// release ends the frame's share of events, so a tap shorter than a slow frame still reaches the game as a
    /// press in one frame and a release in a later one.
    /// </summary>
    public (bool Down, Vector2 TopLeftPosition, List<Key> Keys) Advance(double now, int windowWidth, int windowHeight)
    {
        var (down, layout, pressed) = Advance(now);
        return (down, LayoutToWindow(layout, windowWidth, windowHeight), pressed);
    }

    readonly List<Key> keys = new();

    /// <summary>
    /// As <see cref="Advance(double, int, int)"/>, with the position in layout coordinates; the key list is reused by
    /// the next call.
    /// </summary>
    public (bool Down, Vector2 TopLeftPosition, List<Key> Keys) Advance(double now)
    {
        keys.Clear();
        bool edge = false;
        while (next < events.Count && events[next].Time <= now)
        {
            var e = events[next];
            if (e.Kind is "down" or "up" && edge) break;
            next++;
            switch (e.Kind)
            {
                case "down": down = true; position = e.Position; edge = true; break;
                case "move": position = e.Position; break;
                case "up": down = false; edge = true; break;
                case "key": keys.Add(e.Key); break;
                case "hold": held.Add(e.Key); break;
                case "release": held.Remove(e.Key); break;
            }
        }
        return (down, position, keys);
    }

    public bool Finished => next >= events.Count;

    readonly HashSet<Key> held = new();

    /// <summary>Keys held down by <c>hold</c> and not yet let go by <c>release</c>.</summary>
    public IReadOnlyCollection<Key> Held => held;
}

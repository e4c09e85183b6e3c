using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Automation;

/// <summary>How a bot plays: <see cref="Smart"/> as a practised player, <see cref="Naive"/> as a first-time one.</summary>
public enum BotStyle
{
    Smart,
    Naive,
}

/// <summary>
/// A seeded player for headless runs. The smart bot draws a body the way a sensible player does (a floor through
/// every part, and a cup that seats the driver behind a wall that takes the shots and blades meant for it), presses
/// start and steers with swipes, biased towards the enemy. The naive bot plays as on a first go: one or two plain
/// straight strokes across the fixed pieces, then it holds towards the enemy and never backs off. Its choices come
/// from its own sequence, so the game's random source sees the same draws as in a played game.
/// </summary>
public sealed class AutoplayBot
{
    uint state;

    public BotStyle Style { get; }

    public AutoplayBot(int seed, BotStyle style = BotStyle.Smart)
    {
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        Style = style;
    }

    /// <summary>The style named on the command line ("smart" or "naive"), or null for any other name.</summary>
    public static BotStyle? ParseStyle(string name) => name.ToLowerInvariant() switch
    {
        "smart" => BotStyle.Smart,
        "naive" => BotStyle.Naive,
        _ => null,
    };

    public string Name => Style == BotStyle.Naive ? "naive" : "smart";

    float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Height of the floor stroke below the driver's centre: its balloons sit in the wheel tops.</summary>
    public const float FloorBelowDriver = 0.85f;

    /// <summary>Height of the seat below the driver's centre: its balloons hold the driver and lie on the floor.</summary>
    public const float SeatBelowDriver = 0.55f;

    /// <summary>How far ahead of the driver the wall stands: its balloons touch the driver too.</summary>
    public const float WallAhead = 0.72f;

    /// <summary>How far the wall's top rises above the driver's centre: past the top of the helmet.</summary>
    public const float WallAbove = 1.1f;

    /// <summary>
    /// World points of the strokes to draw, in order: the floor, rear to front through every part; then a cup
    /// for the driver, from the top of a wall ahead of it (on the side facing the enemy) down and back under its seat.
    /// </summary>
    public List<List<Vector3>> Strokes(GeometryCreater creater)
    {
        if (Style == BotStyle.Naive) return NaiveStrokes(creater);
        var driver = creater.driver != null ? creater.driver.transform.position : new Vector3(4, 2.55f, 0);
        float floor = driver.Y - FloorBelowDriver;
        var anchors = new List<Vector3> { new(driver.X, floor, 0) };
        foreach (var w in creater.wheels)
            if (w != null) anchors.Add(new Vector3(w.transform.position.X, floor, 0));
        foreach (var w in creater.weapons)
            if (w != null) anchors.Add(new Vector3(w.transform.position.X, (w.transform.position.Y + floor) * 0.5f, 0));
        anchors.Sort((a, b) => a.X.CompareTo(b.X));

        var bottom = new List<Vector3> { new(anchors[0].X - Range(0.3f, 0.6f), floor + Range(-0.05f, 0.05f), 0) };
        foreach (var a in anchors)
            bottom.Add(new Vector3(a.X + Range(-0.1f, 0.1f), a.Y + Range(-0.05f, 0.05f), 0));
        bottom.Add(new Vector3(anchors[^1].X + Range(0.2f, 0.5f), floor + Range(-0.05f, 0.05f), 0));

        float wallX = driver.X + WallAhead + Range(-0.06f, 0.06f);
        float seat = driver.Y - SeatBelowDriver + Range(-0.05f, 0.05f);
        var cup = new List<Vector3>
        {
            new(wallX + Range(-0.08f, 0.04f), driver.Y + WallAbove + Range(-0.5f, 0.1f), 0),
            new(wallX, seat, 0),
            new(driver.X - Range(0.5f, 0.8f), seat + Range(-0.05f, 0.05f), 0),
        };
        return [bottom, cup];
    }

    /// <summary>How far below the driver's centre the naive bot's line runs: just under its seat, over the wheels.</summary>
    public const float NaiveLineBelowDriver = 0.73f;

    /// <summary>Share of naive drawings that add a second line, level with the driver, towards the front.</summary>
    public const float NaiveSecondStrokeShare = 0.5f;

    /// <summary>
    /// A first-time player's drawing: a straight line, slightly tilted, from behind the rearmost fixed piece to past
    /// the frontmost one, just below the driver; half the time a second straight line from behind the driver to the
    /// front, level with the driver's middle. No wall, no seat.
    /// </summary>
    List<List<Vector3>> NaiveStrokes(GeometryCreater creater)
    {
        var driver = creater.driver != null ? creater.driver.transform.position : new Vector3(4, 2.55f, 0);
        float minX = driver.X, maxX = driver.X;
        foreach (var w in creater.wheels)
            if (w != null) { minX = MathF.Min(minX, w.transform.position.X); maxX = MathF.Max(maxX, w.transform.position.X); }
        foreach (var w in creater.weapons)
            if (w != null) { minX = MathF.Min(minX, w.transform.position.X); maxX = MathF.Max(maxX, w.transform.position.X); }
        float y = driver.Y - NaiveLineBelowDriver;
        var strokes = new List<List<Vector3>>
        {
            Straight(new Vector3(minX - Range(0.3f, 0.9f), y + Range(-0.06f, 0.06f), 0),
                new Vector3(maxX + Range(0.1f, 0.6f), y + Range(-0.06f, 0.06f), 0)),
        };
        if (Next() < NaiveSecondStrokeShare)
            strokes.Add(Straight(new Vector3(driver.X - Range(0.6f, 1.2f), driver.Y + Range(-0.2f, 0.1f), 0),
                new Vector3(maxX + Range(-0.3f, 0.3f), driver.Y + Range(-0.3f, 0.1f), 0)));
        return strokes;
    }

    // A straight stroke as a finger draws it: points about a third of a unit apart.
    static List<Vector3> Straight(Vector3 from, Vector3 to)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.3f));
        var points = new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++) points.Add(Vector3.Lerp(from, to, i / (float)steps));
        return points;
    }

    /// <summary>Length of a stroke in world units (what it costs in ink).</summary>
    public static float Length(IReadOnlyList<Vector3> stroke)
    {
        float total = 0;
        for (int i = 1; i < stroke.Count; i++) total += Vector3.Distance(stroke[i - 1], stroke[i]);
        return total;
    }

    /// <summary>Screen pixels (bottom-left origin) of a world point under the main camera.</summary>
    public static Vector2 ToScreen(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The next swipe: +1 right, -1 left, 0 let go; and how long to keep it. Mostly towards the enemy (the sign of
    /// <paramref name="towardsEnemy"/>), often back for a new run-up, now and then a rest. After
    /// <see cref="QuietSeconds"/> without a balloon bursting (<paramref name="quietFor"/>, the two vehicles locked
    /// weapon to weapon) it backs right off, for a run-up from afar.
    /// </summary>
    public (int direction, float seconds) NextSwipe(int towardsEnemy, float quietFor = 0)
    {
        if (towardsEnemy == 0) towardsEnemy = 1;
        // The naive bot looks again now and then, and swipes only when the enemy has moved to its other side.
        if (Style == BotStyle.Naive) return (towardsEnemy, Range(0.4f, 0.8f));
        if (quietFor >= QuietSeconds) return (-towardsEnemy, Range(1.0f, 1.6f));
        float r = Next();
        int direction = r < ChargeShare ? towardsEnemy : r < ChargeShare + BackOffShare ? -towardsEnemy : 0;
        return (direction, Range(0.4f, 1.4f));
    }

    /// <summary>Seconds without a burst after which the bot backs off for a long run-up.</summary>
    public static float QuietSeconds { get => tuning.Value.quietSeconds; set => tuning.Value.quietSeconds = value; }

    /// <summary>Share of swipes towards the enemy.</summary>
    public static float ChargeShare { get => tuning.Value.chargeShare; set => tuning.Value.chargeShare = value; }

    /// <summary>Share of swipes that back off for a new run-up.</summary>
    public static float BackOffShare { get => tuning.Value.backOffShare; set => tuning.Value.backOffShare = value; }

    sealed class Tuning
    {
        public float quietSeconds = 4f;
        public float chargeShare = 0.55f;
        public float backOffShare = 0.3f;
    }

    static readonly EngineLocal<Tuning> tuning = new(static () => new Tuning());
}

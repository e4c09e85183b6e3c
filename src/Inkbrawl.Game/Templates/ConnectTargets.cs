using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// Connect targets of the player's fixed pieces (driver, wheels, weapons): a trigger on the default layer shaped
/// like the piece's joining collider and a little larger, with a hint badge that a stroke over it shows and a halo
/// that lights while the drawn body touches the piece. All of it goes away for good when the battle starts.
/// </summary>
public static class ConnectTargets
{
    public const string TargetName = "ConnectTarget";

    /// <summary>How far past the joining collider a stroke still counts as over the piece.</summary>
    public const float Margin = 0.3f;

    /// <summary>How far the halo reaches past the joining collider.</summary>
    public const float GlowReach = 0.28f;

    public static readonly Color BadgeColor = Color.FromHex("#34B75A");
    public static readonly Color BadgeTop = Color.FromHex("#6BE08A");
    public static readonly Color GlowColor = new(1f, 0.86f, 0.25f, 0.55f);
    public static readonly Color GlowEdge = new(1f, 0.7f, 0.05f, 0.95f);

    /// <summary>Behind every vehicle piece, so the halo rings the piece and the balloons over it.</summary>
    const int GlowOrder = 5;
    const int BadgeOrder = 60;

    /// <summary>Adds a target to the piece; returns its halo, or none when the piece has no collider to join by.</summary>
    public static GameObject? Attach(ComponentUnit piece)
    {
        var joining = piece.coll;
        if (joining is null) return null;
        var target = new GameObject(piece.gameObject.Engine, TargetName) { layer = Definition.defaultLayer };
        target.transform.SetParent(piece.transform, false);
        var trigger = Grown(target, joining, Margin);
        if (trigger is null)
        {
            EngineObject.Destroy(target);
            return null;
        }
        trigger.isTrigger = true;
        // The piece's own mass, whatever the trigger's shape.
        trigger.density = 0f;

        var (centre, top) = Extent(joining);
        var glow = Glow(target, joining);
        var icon = Badge(target, new Vector2(centre.X, top + 1.0f));
        target.AddComponent<DrawLinePrompt>(p => p.icon = icon);
        return glow;
    }

    static Collider2D? Grown(GameObject go, Collider2D shape, float by)
    {
        switch (shape)
        {
            case CircleCollider2D c:
                return Kit.Circle(go, c.radius + by, c.offset);
            case BoxCollider2D b:
                return Kit.Box(go, b.size + new Vector2(2 * by), b.offset);
            default:
                var (min, max) = Box(shape);
                if (min.X > max.X) return null;
                return Kit.Box(go, max - min + new Vector2(2 * by), (min + max) / 2);
        }
    }

    /// <summary>The joining collider's local bounding box.</summary>
    static (Vector2 min, Vector2 max) Box(Collider2D shape)
    {
        switch (shape)
        {
            case CircleCollider2D c:
                return (c.offset - new Vector2(c.radius), c.offset + new Vector2(c.radius));
            case BoxCollider2D b:
                return (b.offset - b.size / 2, b.offset + b.size / 2);
            case PolygonCollider2D p when p.points.Length > 0:
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var q in p.points)
                {
                    min = Vector2.Min(min, q + p.offset);
                    max = Vector2.Max(max, q + p.offset);
                }
                return (min, max);
            default:
                return (new Vector2(1), new Vector2(-1));
        }
    }

    static (Vector2 centre, float top) Extent(Collider2D shape)
    {
        var (min, max) = Box(shape);
        return ((min + max) / 2, max.Y);
    }

    static GameObject Glow(GameObject target, Collider2D joining)
    {
        var (min, max) = Box(joining);
        ShapeRenderer s;
        if (joining is CircleCollider2D c)
            s = Look.Circle(target, "Glow", c.radius + GlowReach, GlowColor, null, GlowOrder, c.offset);
        else
        {
            var size = max - min + new Vector2(2 * GlowReach);
            s = Look.Box(target, "Glow", size, GlowColor, null, GlowOrder, (min + max) / 2, corner: MathF.Min(size.X, size.Y) / 2);
        }
        s.outlineColor = GlowEdge;
        s.outlineWidth = 0.09f;
        s.gameObject.AddComponent<HintPulse>(p => p.amount = 0.06f);
        s.gameObject.SetActive(false);
        return s.gameObject;
    }

    /// <summary>A green badge with a white tick: "your drawing holds on here".</summary>
    static GameObject Badge(GameObject target, Vector2 at)
    {
        var badge = Look.Circle(target, "Icon", 0.58f, BadgeColor, BadgeTop, BadgeOrder, at).WithShadow();
        badge.outlineColor = Palette.White;
        badge.outlineWidth = 0.1f;
        var go = badge.gameObject;
        Look.Capsule(go, "TickShort", new Vector2(0.38f, 0.15f), Palette.White, null, BadgeOrder + 1, new Vector2(-0.12f, -0.05f), -45f).Plain();
        Look.Capsule(go, "TickLong", new Vector2(0.62f, 0.15f), Palette.White, null, BadgeOrder + 1, new Vector2(0.1f, 0.04f), 50f).Plain();
        go.AddComponent<HintPulse>(p => p.amount = 0.1f);
        go.SetActive(false);
        return go;
    }
}

/// <summary>Pops a hint in when it is shown and lets it breathe gently while it stays (drawn only; no physics).</summary>
public sealed class HintPulse : Behaviour
{
    public const float PopSeconds = 0.18f;

    /// <summary>Share of its size the hint swells by at the top of a breath.</summary>
    public float amount = 0.08f;

    float shownFor;

    protected override void OnEnable()
    {
        shownFor = 0f;
        transform.localScale = new Vector3(0.3f, 0.3f, 1f);
    }

    protected override void Update()
    {
        shownFor += gameObject.Engine.Time.deltaTime;
        float pop = MathF.Min(1f, shownFor / PopSeconds);
        // A small overshoot at the end of the pop reads as a bounce.
        float size = 0.3f + 0.7f * pop + 0.15f * MathF.Sin(pop * MathF.PI);
        float s = size * (1f + amount * MathF.Sin(shownFor * 6f));
        transform.localScale = new Vector3(s, s, 1f);
    }
}

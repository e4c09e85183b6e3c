using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content;

public sealed partial class GameScene
{
    /// <summary>Radius of a body piece: units 0.55 to 0.7 apart overlap, so neighbours get joined.</summary>
    public const float BodyRadius = 0.45f;

    /// <summary>The player's balloon: warm orange, a dark rim.</summary>
    public static Template PlayerBodyTemplate() => BodyTemplate("Body", Definition.BodyTag, Definition.bodyLayer,
        Color.FromHex("#FF8A1F"), Color.FromHex("#FFC34D"), Color.FromHex("#7A3300"));

    /// <summary>The enemy's balloon: cool violet, with a lighter rim so it reads apart without colour too.</summary>
    public static Template EnemyBodyTemplate() => BodyTemplate("EnemyBody", Definition.EnemyBodyTag, Definition.enemyBodyLayer,
        Color.FromHex("#5B4BD6"), Color.FromHex("#8F86FF"), Color.FromHex("#1D1660"));

    static Template BodyTemplate(string name, string tag, int layer, Color fill, Color top, Color rim) => new(name, go =>
    {
        go.tag = tag;
        go.layer = layer;
        go.AddComponent<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Static);
        go.AddComponent<CircleCollider2D>(c => c.radius = BodyRadius);
        go.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.Circle;
            s.radius = BodyRadius;
            s.color = fill;
            s.gradientTopColor = top;
            s.outlineColor = rim;
            s.outlineWidth = 0.08f;
            s.highlightColor = new Color(1, 1, 1, 0.55f);
            s.shadowColor = new Color(0, 0, 0, 0.2f);
            s.shadowOffset = new Vector2(0.06f, -0.1f);
            s.sortingOrder = 5;
        });
        go.AddComponent<Transshape>();
        go.AddComponent<BodyUnit>();
    });
}

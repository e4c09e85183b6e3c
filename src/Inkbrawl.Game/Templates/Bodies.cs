using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// Balloon body units. Their radius lets units laid 0.7 apart overlap, so a drawn chain joins itself; the
/// enemy's are cool blue with a pale diamond, so the sides differ in shape as well as colour.
/// </summary>
public static class Bodies
{
    public const float Radius = 0.42f;
    public const string BalloonShader = "Balloon";
    const int Order = 10;

    public static readonly Template Body = Unit("Body", Definition.BodyTag, Definition.bodyLayer, Palette.PlayerBody, Palette.PlayerBodyTop, mark: false);

    public static readonly Template EnemyBody = Unit("EnemyBody", Definition.EnemyBodyTag, Definition.enemyBodyLayer, Palette.EnemyBody, Palette.EnemyBodyTop, mark: true);

    static Template Unit(string name, string tag, int layer, Color color, Color top, bool mark) => new(name, go =>
    {
        go.tag = tag;
        go.layer = layer;
        Kit.Body(go, 0.6f);
        Kit.Circle(go, Radius, Vector2.Zero);
        var balloon = go.AddComponent<ShapeRenderer>();
        balloon.shape = ShapeKind.Circle;
        balloon.radius = Radius;
        balloon.color = color;
        balloon.gradientTopColor = top;
        balloon.outlineColor = Palette.Ink;
        balloon.outlineWidth = Look.Outline;
        balloon.highlightColor = Palette.Gloss;
        balloon.shadowColor = Palette.Shadow;
        balloon.sortingOrder = Order;
        balloon.sharedMaterial = new Material { shader = BalloonShader };
        if (mark)
            Look.Polygon(go, "Mark", [new(0, -0.14f), new(0.11f, 0), new(0, 0.14f), new(-0.11f, 0)], Palette.EnemyMark, null, Order + 1).Plain();
        go.AddComponent<Transshape>();
        go.AddComponent<BodyUnit>();
    });

    /// <summary>A boss's balloons: darker, with a red rim, so a boss level reads as one at a glance.</summary>
    public static void ApplyBossLook(GameObject unit)
    {
        var balloon = unit.GetComponent<ShapeRenderer>();
        if (balloon is null) return;
        balloon.color = Palette.BossBody;
        balloon.gradientTopColor = Palette.BossBodyTop;
        balloon.outlineColor = Palette.Red;
        balloon.outlineWidth = Look.Outline * 1.4f;
    }
}

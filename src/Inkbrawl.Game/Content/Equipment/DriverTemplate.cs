/*
 * Describes the driver's object as a template: tag, layer, body and collider first, then the drawn
 * parts, the weapon point and three hidden markers, and last the Driver component that receives
 * references to them. Positions are local to the driver, and sorting orders count up from Order so
 * that the face lies over the head. Marker makes the hidden groups, while Dome and Splat compute
 * outlines.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content.Equipment;

/// <summary>
/// The driver: a round-headed pilot in a red helmet with big eyes, plainly the vehicle's weak point. It looks
/// towards +x (the enemy's is mirrored), holds its weapon at its weapon point, and carries its hit, stain and
/// floor markers hidden.
/// </summary>
public static class DriverTemplate
{
    /// <summary>
    /// Base sorting order: the driver's own parts use 30 to 34 and the stain 35. The floor mark at
    /// 5 and 6 stays behind them, the hit star at 70 and 71 in front.
    /// </summary>
    const int Order = 30;

    public static readonly Template Driver = new("Driver", go =>
    {
        go.tag = Definition.DriverTag;
        go.layer = Definition.driverLayer;
        Kit.Body(go, 0.8f);
        Kit.Circle(go, 0.5f, new Vector2(0, 0.05f));

        // Only torso, head and helmet go to the Driver as bodys; visor, eyes and mouth stay out.
        // The helmet must remain third, since the casts below reach it by index.
        var bodys = new List<Renderer>
        {
            Look.Capsule(go, "Torso", new Vector2(0.62f, 0.5f), Palette.Suit, Palette.SuitTop, Order, new Vector2(0, -0.22f)).WithShadow(),
            Look.Circle(go, "Head", 0.36f, Palette.Skin, null, Order + 1, new Vector2(0, 0.16f)),
            Look.Shape(go, "Helmet", ShapeKind.Polygon, Palette.Helmet, Palette.HelmetTop, Order + 2),
        };
        ((ShapeRenderer)bodys[2]).points = Dome(0.4f, new Vector2(-0.02f, 0.2f));
        ((ShapeRenderer)bodys[2]).highlightColor = Palette.Gloss;
        Look.Box(go, "Visor", new Vector2(0.5f, 0.08f), Palette.Gold, null, Order + 3, new Vector2(0.04f, 0.22f), 0.04f);
        foreach (var x in new[] { 0.05f, 0.24f })
        {
            Look.Circle(go, "Eye", 0.1f, Palette.White, null, Order + 3, new Vector2(x, 0.08f));
            // The pupil sits 0.03 further towards +x than its eye, which turns the gaze forwards.
            Look.Circle(go, "Pupil", 0.05f, Palette.Ink, null, Order + 4, new Vector2(x + 0.03f, 0.07f)).Plain();
        }
        Look.Box(go, "Mouth", new Vector2(0.12f, 0.04f), Palette.Ink, null, Order + 3, new Vector2(0.18f, -0.07f), 0.02f).Plain();

        var weaponPoint = new GameObject("WeaponPoint");
        weaponPoint.transform.SetParent(go.transform, false);
        weaponPoint.transform.localPosition = new Vector3(0.3f, -0.25f, 0);

        var hit = Marker(go, "Hit", Vector2.Zero);
        Look.Polygon(hit, "Star", Look.Star(7, 0.55f, 0.25f), Palette.Spark, Palette.White, 70);
        Look.Polygon(hit, "Core", Look.Star(7, 0.28f, 0.14f, 0.4f), Palette.White, null, 71).Plain();

        var stain = Marker(go, "Bloodstain", new Vector2(0.05f, 0.05f));
        Look.Polygon(stain, "Splat", Splat(0.26f), Palette.Blood, null, Order + 5).Plain();
        Look.Circle(stain, "Drop", 0.06f, Palette.Blood, null, Order + 5, new Vector2(0.3f, -0.12f)).Plain();

        // Laid flat on the floor when shown (turned about x), so it reads as a scorch mark under the driver.
        var fail = Marker(go, "Fail", new Vector2(0, -0.4f));
        Look.Circle(fail, "Ring", 0.8f, new Color(0.9f, 0.2f, 0.25f, 0.5f), null, 5).Plain();
        Look.Polygon(fail, "Cross", Look.Star(4, 0.6f, 0.16f, MathF.PI / 4), Palette.Red, null, 6);

        // Comes last because it hands over objects made above.
        go.AddComponent<Driver>(d =>
        {
            d.weaponPoint = weaponPoint.transform;
            d.hit = hit;
            d.bloodstain = stain;
            d.fail = fail;
            d.bodys = bodys.ToArray();
        });
    });

    /// <summary>
    /// The marker starts inactive, so the shapes later added under it stay hidden until it is
    /// activated.
    /// </summary>
    static GameObject Marker(GameObject parent, string name, Vector2 at)
    {
        var m = new GameObject(name);
        m.transform.SetParent(parent.transform, false);
        m.transform.localPosition = new Vector3(at, 0);
        m.SetActive(false);
        return m;
    }

    /// <summary>
    /// Thirteen points trace a half circle from the front (+x) over the top to the back, flattened
    /// to 0.9 of its height. Two lower points close it; the front one stops at 0.4r, which leaves
    /// the face uncovered.
    /// </summary>
    static Vector2[] Dome(float r, Vector2 c)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            var a = MathF.PI * i / 12f;
            pts.Add(c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.9f));
        }
        pts.Add(c + new Vector2(-r, -0.06f));
        pts.Add(c + new Vector2(r * 0.4f, -0.06f));
        return pts.ToArray();
    }

    /// <summary>
    /// Even points lie at the full radius and odd ones at 0.72, 0.62 or 0.82 of it in turn, which
    /// gives an uneven edge that is the same on each run.
    /// </summary>
    static Vector2[] Splat(float r)
    {
        var pts = new Vector2[14];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i * MathF.Tau / pts.Length;
            var k = i % 2 == 0 ? 1f : 0.62f + 0.1f * (i % 3);
            pts[i] = new Vector2(MathF.Cos(a) * r * k, MathF.Sin(a) * r * k);
        }
        return pts;
    }
}

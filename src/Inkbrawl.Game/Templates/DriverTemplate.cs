/*
 * Builds the driver's object tree in one template callback: a waiting body and circle collider on
 * the root, then the drawn parts, then the markers, and last the Driver and DriverLook components
 * that are handed references to them. Dome and Splat compute outlines, and Marker makes the
 * switched-off parents that let a group of shapes be shown or hidden together. DriverLook sets the
 * side's colours and crest in its Start, so the helmet and torso colours given here only hold
 * until then.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// The driver: a round-headed pilot with a helmet and big eyes, plainly the vehicle's weak point, dressed in its
/// side's colours (a starred orange helmet for the player, a horned purple one for the enemy). It looks towards
/// +x (the enemy's is mirrored), holds its weapon at its weapon point, and carries its hit, stain, floor and
/// knock-out markers hidden.
/// </summary>
public static class DriverTemplate
{
    /// <summary>
    /// Base of the driver's own draw orders, which run from 30 (torso) to 36 (knock-out crosses and
    /// stars). The hit and floor markers use absolute numbers outside that range.
    /// </summary>
    const int Order = 30;

    public static readonly Template Driver = new("Driver", go =>
    {
        go.tag = Definition.DriverTag;
        go.layer = Definition.driverLayer;
        Kit.Body(go, 0.8f);
        // Spans y from -0.39 to 0.49, so the helmet's top (0.56) and the torso's lower edge
        // (-0.47) are drawn beyond what can be touched.
        Kit.Circle(go, 0.44f, new Vector2(0, 0.05f));

        // Positions matter: index 0 is read back below as the torso and index 2 as the helmet,
        // both by cast. Add new parts at the end. The face details stay out of this list, so
        // Driver does not receive them in bodys.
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
            Look.Circle(go, "Pupil", 0.05f, Palette.Ink, null, Order + 4, new Vector2(x + 0.03f, 0.07f)).Plain();
        }
        Look.Box(go, "Mouth", new Vector2(0.12f, 0.04f), Palette.Ink, null, Order + 3, new Vector2(0.18f, -0.07f), 0.02f).Plain();

        // Side cues that read without colour: the player's helmet carries a star, the enemy's a pair of horns.
        var crest = Marker(go, "PlayerCrest", Vector2.Zero);
        // Undoes Marker's hiding, so a driver wears the player's crest until DriverLook.Apply
        // chooses.
        crest.SetActive(true);
        Look.Polygon(crest, "Star", Look.Star(5, 0.17f, 0.075f, MathF.PI / 2), Palette.Gold, Palette.White, Order + 3, new Vector2(-0.12f, 0.4f));
        var horns = Marker(go, "EnemyHorns", Vector2.Zero);
        // Both side horns draw below the helmet (Order + 2), which covers their roots; the spike
        // goes above it.
        Look.Polygon(horns, "Back", [new(-0.34f, 0.4f), new(-0.16f, 0.5f), new(-0.44f, 0.78f)], Palette.White, Palette.SteelTop, Order + 1);
        Look.Polygon(horns, "Front", [new(0.1f, 0.52f), new(0.28f, 0.44f), new(0.32f, 0.8f)], Palette.White, Palette.SteelTop, Order + 1);
        Look.Polygon(horns, "Spike", [new(-0.1f, 0.55f), new(0.04f, 0.57f), new(-0.02f, 0.74f)], Palette.Steel, Palette.SteelTop, Order + 3);

        // Knocked out: crosses for eyes and stars turning over the head.
        var knockedOut = Marker(go, "KnockedOut", Vector2.Zero);
        foreach (var x in new[] { 0.05f, 0.24f })
        {
            // Same centres and radius as the open eyes but one order above the pupils, so these
            // cover them without switching them off.
            Look.Circle(knockedOut, "EyeWhite", 0.1f, Palette.White, null, Order + 5, new Vector2(x, 0.08f)).Plain();
            Look.Polygon(knockedOut, "Cross", Look.Star(4, 0.1f, 0.028f, MathF.PI / 4), Palette.Ink, null, Order + 6, new Vector2(x, 0.08f)).Plain();
        }
        // A pivot of its own lets the spinner turn the stars while the crosses stay still.
        var halo = new GameObject("Stars");
        halo.transform.SetParent(knockedOut.transform, false);
        halo.transform.localPosition = new Vector3(0f, 0.75f, 0);
        for (int i = 0; i < 3; i++)
        {
            // Thirds of a turn on a flattened ellipse: (0.42, 0), (-0.21, 0.14) and (-0.21,
            // -0.14).
            float a = i * MathF.Tau / 3;
            Look.Polygon(halo, "Star", Look.Star(5, 0.16f, 0.07f, MathF.PI / 2), Palette.Spark, Palette.White, Order + 6,
                new Vector2(MathF.Cos(a) * 0.42f, MathF.Sin(a) * 0.16f));
        }
        halo.AddComponent<Spinner>(r => r.degreesPerSecond = 200f);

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

        go.AddComponent<Driver>(d =>
        {
            d.weaponPoint = weaponPoint.transform;
            d.hit = hit;
            d.bloodstain = stain;
            d.fail = fail;
            d.knockedOut = knockedOut;
            d.bodys = bodys.ToArray();
        });
        // Must share the object with Driver, because DriverLook finds its side by comparing that
        // component with the enemy's driver.
        go.AddComponent<DriverLook>(l =>
        {
            l.helmet = (ShapeRenderer)bodys[2];
            l.torso = (ShapeRenderer)bodys[0];
            l.playerCrest = crest;
            l.enemyHorns = horns;
        });
    });

    static GameObject Marker(GameObject parent, string name, Vector2 at)
    {
        var m = new GameObject(name);
        m.transform.SetParent(parent.transform, false);
        m.transform.localPosition = new Vector3(at, 0);
        m.SetActive(false);
        return m;
    }

    /// <summary>
    /// Thirteen points run counter-clockwise over a half ellipse, then two close the lower rim. For
    /// r = 0.4 the rim ends at x = 0.14 while the arc begins at 0.38, so the closing edge slants up
    /// and leaves the face open towards +x.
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

    static Vector2[] Splat(float r)
    {
        var pts = new Vector2[14];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i * MathF.Tau / pts.Length;
            // Even points reach the full radius; odd ones fall to 0.72, 0.62 or 0.82 of it in
            // turn, which keeps the outline uneven yet the same on each build.
            var k = i % 2 == 0 ? 1f : 0.62f + 0.1f * (i % 3);
            pts[i] = new Vector2(MathF.Cos(a) * r * k, MathF.Sin(a) * r * k);
        }
        return pts;
    }
}

/*
 * Builds the melee weapons as templates: a name and a lambda that furnishes the GameObject it is
 * given. Each lambda first calls Mount for the layer, body, bracket collider and weapon component,
 * then adds the drawn parts through Look, any further solid colliders through Kit, and last the
 * damage area that the weapon component refers to. Drawing and collision are separate sets of
 * numbers in the same local space, so a change to a weapon's shape has to be made in both. The
 * flail differs in hanging a chain of hinged bodies from its root, which LinkedBodies then keeps
 * in step.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// The melee weapons. Each template faces +x from its mount point (its origin), where a bracket collider joins it
/// to the body; the damage area is a child at the business end.
/// </summary>
public static class SharpWeapons
{
    /// <summary>
    /// Base sorting order of the melee parts; the templates layer their details by small offsets
    /// from it, from -1 for the flail's chain to +4 for the saw's hub.
    /// </summary>
    const int Order = 15;

    public static readonly Template Lance = new("Lance", go =>
    {
        // Mount comes first in each template because it sets the root's layer and creates the
        // component whose deadlyArea is filled in further down.
        var w = Mount<SharpWeapon>(go, SharpWeaponType.Long, sharp: 12f, mass: 1.1f);
        Look.Box(go, "Grip", new Vector2(0.7f, 0.26f), Palette.Leather, Palette.Wood, Order, new Vector2(0.05f, 0)).WithShadow();
        Look.Polygon(go, "Vamplate", [new(0.45f, -0.38f), new(0.75f, -0.16f), new(0.75f, 0.16f), new(0.45f, 0.38f)],
            Palette.Gold, Palette.SteelTop, Order + 2);
        // A striped cone that tapers to a point reads as a jousting lance from across the arena.
        Look.Polygon(go, "Cone", [new(0.75f, -0.2f), new(3.15f, -0.02f), new(3.15f, 0.02f), new(0.75f, 0.2f)],
            Palette.White, Palette.SteelTop, Order + 1).WithShadow();
        // Three red bands 0.26 long, starting at x 1.05, 1.67 and 2.29. Each takes its half
        // heights from Taper, so its corners lie on the cone's edges: the first goes from 0.1775
        // at x 1.05 to 0.158 at x 1.31.
        for (var i = 0; i < 3; i++)
        {
            float x0 = 1.05f + i * 0.62f, x1 = x0 + 0.26f;
            float h0 = Taper(x0), h1 = Taper(x1);
            // Plain removes the 0.085 outline, which would cover much of a band this short.
            Look.Polygon(go, "Stripe", [new(x0, -h0), new(x1, -h1), new(x1, h1), new(x0, h0)], Palette.Red, null, Order + 1).Plain();
        }
        // The solid part of the lance ends at x 2.3 and the damage area starts at 2.25, so the two
        // overlap slightly and leave no gap along the cone.
        Kit.Polygon(go, [new(0.75f, -0.2f), new(2.3f, -0.09f), new(2.3f, 0.09f), new(0.75f, 0.2f)]);
        w.deadlyArea = DeadlyArea(go, Definition.impactLayer, [new(2.25f, -0.1f), new(3.2f, -0.03f), new(3.2f, 0.03f), new(2.25f, 0.1f)]);
        w.impalePoint = Point(go, "ImpalePoint", new Vector2(2.2f, 0));
    });

    /// <summary>
    /// Half height of the lance's cone at x, on the straight line between the cone's corners: 0.2
    /// at x 0.75 and 0.02 at x 3.15, a drop of 0.18 over 2.4. It repeats the numbers of the "Cone"
    /// polygon, so the two must change together. Nothing is clamped; x is expected to lie within
    /// the cone.
    /// </summary>
    static float Taper(float x) => 0.2f - (x - 0.75f) / 2.4f * 0.18f;

    public static readonly Template Spear = new("Spear", go =>
    {
        var w = Mount<SharpWeapon>(go, SharpWeaponType.Long, sharp: 10f, mass: 0.8f);
        Look.Box(go, "Bracket", new Vector2(0.5f, 0.34f), Palette.DarkSteel, Palette.Steel, Order + 1, corner: 0.1f).WithShadow();
        Look.Capsule(go, "Shaft", new Vector2(2.7f, 0.16f), Palette.Wood, Palette.WoodTop, Order, new Vector2(1.35f, 0)).WithShadow();
        Look.Box(go, "Binding", new Vector2(0.22f, 0.22f), Palette.Red, null, Order + 1, new Vector2(2.55f, 0), 0.05f);
        Look.Polygon(go, "Blade", [new(2.6f, 0f), new(2.85f, -0.2f), new(3.35f, 0f), new(2.85f, 0.2f)],
            Palette.Steel, Palette.SteelTop, Order + 2).WithShadow();
        // Covers x 0.2 to 2.5, so the solid shaft stops short of the blade, whose damage area
        // begins at 2.6. The impale point sits at the shaft collider's far end.
        Kit.Box(go, new Vector2(2.3f, 0.16f), new Vector2(1.35f, 0));
        w.deadlyArea = DeadlyArea(go, Definition.impactLayer, [new(2.6f, 0f), new(2.85f, -0.2f), new(3.38f, 0f), new(2.85f, 0.2f)]);
        w.impalePoint = Point(go, "ImpalePoint", new Vector2(2.5f, 0));
    });

    public static readonly Template Halberd = new("Halberd", go =>
    {
        var w = Mount<SharpWeapon>(go, SharpWeaponType.Long, sharp: 11f, mass: 1.2f);
        Look.Box(go, "Bracket", new Vector2(0.5f, 0.34f), Palette.DarkSteel, Palette.Steel, Order + 1, corner: 0.1f).WithShadow();
        Look.Capsule(go, "Shaft", new Vector2(2.6f, 0.16f), Palette.Wood, Palette.WoodTop, Order, new Vector2(1.3f, 0)).WithShadow();
        // Axe head above, hook below and a spike ahead: the silhouette no other weapon has.
        Look.Polygon(go, "Axe", [new(2.15f, 0.05f), new(2.55f, 0.05f), new(2.75f, 0.75f), new(2.35f, 0.62f), new(1.95f, 0.7f)],
            Palette.Steel, Palette.SteelTop, Order + 2).WithShadow();
        Look.Polygon(go, "Hook", [new(2.2f, -0.05f), new(2.5f, -0.05f), new(2.2f, -0.45f)], Palette.DarkSteel, Palette.Steel, Order + 2);
        Look.Polygon(go, "Spike", [new(2.55f, -0.07f), new(3.25f, 0f), new(2.55f, 0.07f)], Palette.Steel, Palette.SteelTop, Order + 2);
        Kit.Box(go, new Vector2(2.1f, 0.16f), new Vector2(1.15f, 0));
        // One four-cornered outline spans hook, spike and axe head, so the gaps between the three
        // belong to the damage area as well. It is simpler than the drawn axe, whose top edge has
        // a notch.
        w.deadlyArea = DeadlyArea(go, Definition.impactLayer,
            [new(2.15f, -0.45f), new(3.28f, 0f), new(2.75f, 0.75f), new(1.95f, 0.7f)]);
        w.impalePoint = Point(go, "ImpalePoint", new Vector2(2.45f, 0));
    });

    public static readonly Template Sword = new("Sword", go =>
    {
        var w = Mount<SharpWeapon>(go, SharpWeaponType.Short, sharp: 10f, mass: 0.6f);
        Look.Box(go, "Grip", new Vector2(0.42f, 0.18f), Palette.Leather, Palette.Wood, Order, new Vector2(0.05f, 0), 0.06f).WithShadow();
        Look.Circle(go, "Pommel", 0.11f, Palette.Gold, Palette.SteelTop, Order + 1, new Vector2(-0.2f, 0));
        Look.Box(go, "Guard", new Vector2(0.14f, 0.62f), Palette.Gold, Palette.SteelTop, Order + 2, new Vector2(0.3f, 0), 0.06f);
        Look.Polygon(go, "Blade", [new(0.36f, -0.13f), new(1.5f, -0.13f), new(1.78f, 0f), new(1.5f, 0.13f), new(0.36f, 0.13f)],
            Palette.Steel, Palette.SteelTop, Order + 1).WithShadow();
        Look.Box(go, "Fuller", new Vector2(0.95f, 0.04f), Palette.DarkSteel, null, Order + 1, new Vector2(0.88f, 0), 0.02f).Plain();
        // Starts at x 0.5 although the drawn blade starts at 0.36, so the stretch next to the
        // guard does no cutting. The sword's other collider is the bracket from Mount.
        w.deadlyArea = DeadlyArea(go, Definition.impactLayer, [new(0.5f, -0.14f), new(1.5f, -0.14f), new(1.8f, 0f), new(1.5f, 0.14f), new(0.5f, 0.14f)]);
        w.impalePoint = Point(go, "ImpalePoint", new Vector2(1.05f, 0));
    });

    public static readonly Template Saw = new("Saw", go =>
    {
        var w = Mount<SharpWeapon>(go, SharpWeaponType.Short, sharp: 9f, mass: 0.9f);
        Look.Box(go, "Arm", new Vector2(1.05f, 0.24f), Palette.Gunmetal, Palette.GunmetalTop, Order, new Vector2(0.45f, 0), 0.1f).WithShadow();
        // The turning parts hang on a child placed at the disc's centre, so Spinner turns them
        // about that centre and leaves the arm still.
        var blade = new GameObject("Blade");
        blade.transform.SetParent(go.transform, false);
        blade.transform.localPosition = new Vector3(1.05f, 0, 0);
        Look.Polygon(blade, "Teeth", SawTeeth(18, 0.62f, 0.5f), Palette.Steel, Palette.SteelTop, Order + 1).WithShadow();
        Look.Circle(blade, "Disc", 0.44f, Palette.DarkSteel, Palette.Steel, Order + 2).Plain();
        // 2.094 radians is a third of a turn, which spaces the three vents evenly at 0.24 from the
        // hub.
        for (var i = 0; i < 3; i++)
            Look.Circle(blade, "Vent", 0.08f, Palette.Gunmetal, null, Order + 3,
                new Vector2(MathF.Cos(i * 2.094f) * 0.24f, MathF.Sin(i * 2.094f) * 0.24f)).Plain();
        Look.Circle(blade, "Hub", 0.12f, Palette.Gold, Palette.SteelTop, Order + 4);
        // Minus 540 degrees a second is one and a half turns a second, clockwise when +x points
        // right and +y up.
        blade.AddComponent<Spinner>(s => s.degreesPerSecond = -540f);
        // The damage area belongs to the weapon root, not to the spinning child. Being a circle
        // with the teeth's outer radius and centre, it matches the blade at any angle.
        w.deadlyArea = DeadlyAreaCircle(go, Definition.impactLayer, 0.62f, new Vector2(1.05f, 0));
    });

    /// <summary>Saw teeth: each tooth rises steeply and falls back gently, all leaning the same way.</summary>
    static Vector2[] SawTeeth(int teeth, float outer, float inner)
    {
        var pts = new Vector2[teeth * 2];
        for (var i = 0; i < teeth; i++)
        {
            // With 18 teeth a step is 20 degrees: the first root lies at 0, its tip at 4 and the
            // next root at 20, so the edge rises over 4 degrees and falls over 16. Roots take the
            // even indices and tips the odd ones.
            var a = i * MathF.Tau / teeth;
            pts[i * 2] = new Vector2(MathF.Cos(a) * inner, MathF.Sin(a) * inner);
            var b = a + MathF.Tau / teeth * 0.2f;
            pts[i * 2 + 1] = new Vector2(MathF.Cos(b) * outer, MathF.Sin(b) * outer);
        }
        return pts;
    }

    /// <summary>
    /// The flail: a post with a chain of light links on hinges and a spiked ball at the end, swinging freely once
    /// the battle starts. Its damage area is the ball, on a layer of its own, since the flail tells sides itself.
    /// </summary>
    public static readonly Template MeteorHammer = new("MeteorHammer", go =>
    {
        // Has to precede the chain, since the links copy go.layer, which Mount sets.
        var w = Mount<MeteorHammer>(go, SharpWeaponType.Short, sharp: 14f, mass: 0.8f);
        Look.Box(go, "Post", new Vector2(0.22f, 0.9f), Palette.Gunmetal, Palette.GunmetalTop, Order, new Vector2(0.1f, 0.3f), 0.08f).WithShadow();
        Look.Circle(go, "Ring", 0.11f, Palette.Gold, Palette.SteelTop, Order + 1, new Vector2(0.1f, 0.72f));
        var top = new Vector2(0.1f, 0.72f);
        var links = new List<GameObject>();
        var previous = go;
        const int count = 4;
        const float linkLength = 0.26f;
        // The chain hangs forward and down from the post; each link turns about its own origin, the point where
        // it hangs on the one before.
        const float hangAngle = -55f;
        // Unit vector along the hanging chain, about (0.57, -0.82). Link i starts i * 0.26 along
        // it from the ring, so the fourth starts 0.78 away and the ball's origin lies 1.04 away,
        // near (0.70, -0.13).
        var along = new Vector2(MathF.Cos(hangAngle * MathF.PI / 180f), MathF.Sin(hangAngle * MathF.PI / 180f));
        for (var i = 0; i < count; i++)
        {
            var link = new GameObject("Link" + i) { layer = go.layer };
            link.transform.SetParent(go.transform, false);
            link.transform.localPosition = new Vector3(top + along * (i * linkLength), 0);
            link.transform.localRotation = QuaternionMath.FromZ(hangAngle);
            // Drawn 0.06 longer than the spacing and centred on half a link, so neighbouring links
            // overlap by that much and the chain shows no gaps.
            Look.Capsule(link, "Look", new Vector2(linkLength + 0.06f, 0.1f), Palette.DarkSteel, Palette.Steel, Order - 1,
                new Vector2(linkLength / 2, 0));
            Kit.LooseBody(link, 0.1f);
            Kit.Hinge(link, previous);
            // The order of this list matters: LinkedBodies treats index 0 as the link hanging on
            // the weapon and reconnects only that one's hinge.
            links.Add(link);
            previous = link;
        }
        var ball = new GameObject("Ball") { layer = Definition.specialImpactLayer };
        ball.transform.SetParent(go.transform, false);
        ball.transform.localPosition = new Vector3(top + along * (count * linkLength), 0);
        ball.transform.localRotation = QuaternionMath.FromZ(hangAngle);
        // The ball's origin is its hinge point at the end of the chain; the drawn ball and its
        // collider sit 0.32 further along the chain.
        var centre = new Vector2(0.32f, 0);
        Look.Polygon(ball, "Spikes", Look.Star(8, 0.46f, 0.26f), Palette.Steel, Palette.SteelTop, Order + 1, centre).WithShadow();
        Look.Circle(ball, "Ball", 0.3f, Palette.Gunmetal, Palette.GunmetalTop, Order + 2, centre).WithGloss();
        Kit.LooseBody(ball, 0.5f);
        // A radius between the spikes' inner 0.26 and outer 0.46, so the spike tips reach a little
        // beyond the collider.
        Kit.Circle(ball, 0.38f, centre);
        Kit.Hinge(ball, previous);
        links.Add(ball);
        w.deadlyArea = ball.AddComponent<WeaponDeadlyArea>();
        // Added once the list holds the links and the ball, because ToArray takes a copy that
        // later additions would not reach.
        go.AddComponent<LinkedBodies>(l => l.bodies = links.ToArray());
    });

    /// <summary>The weapon root: a static body, the bracket collider that joins it, its kind and sharpness.</summary>
    static T Mount<T>(GameObject go, SharpWeaponType type, float sharp, float mass) where T : SharpWeapon, new()
    {
        // Child objects do not take this layer by themselves: damage areas are given theirs
        // explicitly.
        go.layer = Definition.weaponLayer;
        Kit.Body(go, mass);
        Kit.Box(go, new Vector2(0.56f, 0.4f), new Vector2(0.05f, 0));
        var w = go.AddComponent<T>(x =>
        {
            x.type = type;
            x.sharp = sharp;
        });
        return w;
    }

    /// <summary>
    /// Makes a child with an identity local transform, so the outline is read in the weapon's own
    /// coordinates, and returns the component for the caller to store. The outline needs at least
    /// one point, as the bounds start from outline[0].
    /// </summary>
    static WeaponDeadlyArea DeadlyArea(GameObject go, int layer, Vector2[] outline)
    {
        var area = new GameObject("DeadlyArea") { layer = layer };
        area.transform.SetParent(go.transform, false);
        Kit.Polygon(area, outline);
        // Sparks where blades meet: a circle round the cutting part.
        var min = outline[0];
        var max = outline[0];
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Centre and half the longer side of the outline's bounding box. For the lance the box
        // runs from (2.25, -0.1) to (3.2, 0.1), which gives centre (2.725, 0) and radius 0.475.
        // The trigger goes on the weapon root, whose coordinates match the child's.
        EffectsContent.AddSparkTrigger(go, (min + max) * 0.5f, MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f);
        return area.AddComponent<WeaponDeadlyArea>();
    }

    /// <summary>
    /// As DeadlyArea, but the given circle serves unchanged for both the damage collider and the
    /// spark trigger, with no bounds to work out.
    /// </summary>
    static WeaponDeadlyArea DeadlyAreaCircle(GameObject go, int layer, float radius, Vector2 at)
    {
        var area = new GameObject("DeadlyArea") { layer = layer };
        area.transform.SetParent(go.transform, false);
        Kit.Circle(area, radius, at);
        EffectsContent.AddSparkTrigger(go, at, radius);
        return area.AddComponent<WeaponDeadlyArea>();
    }

    /// <summary>
    /// An empty child that marks a spot; holding its transform rather than a vector lets the spot
    /// follow the weapon as it moves, turns or is mirrored.
    /// </summary>
    static Transform Point(GameObject go, string name, Vector2 at)
    {
        var p = new GameObject(name);
        p.transform.SetParent(go.transform, false);
        p.transform.localPosition = new Vector3(at, 0);
        return p.transform;
    }
}

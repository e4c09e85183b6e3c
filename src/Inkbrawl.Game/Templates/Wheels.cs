/*
 * Draws the wheel meshes in code and builds two kinds of template from them: looks, which show a
 * mesh and carry it as Data, and groups, which set out complete wheels with body, collider, model
 * and dust. The meshes are made once, when the class initialises, and are shared by the objects
 * that use them. A group always starts with the classic mesh on its models.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Templates;

/// <summary>
/// Wheel looks (only their mesh is used: a tyre, a rim and spokes, so the spin shows) and wheel groups, which
/// hold the driven wheels of one arrangement around the group's origin.
/// </summary>
public static class Wheels
{
    /// <summary>
    /// Shared by the collider, the mesh, the backing disc and the dust, so the drawn tyre and the
    /// one that rolls stay the same size.
    /// </summary>
    public const float Radius = 0.55f;
    const int Order = 20;

    /// <summary>
    /// The meshes must stay above the looks: static fields initialise in textual order, and Look
    /// receives the mesh's value at once, so a look declared earlier would get null.
    /// </summary>
    public static readonly Mesh ClassicMesh = WheelMesh("WheelClassic", Palette.Tyre, Palette.Steel, Palette.White, spokes: 5, treads: 0);
    public static readonly Mesh OffroadMesh = WheelMesh("WheelOffroad", Palette.Tyre, Palette.Gold, Palette.Leather, spokes: 3, treads: 12);
    public static readonly Mesh SportMesh = WheelMesh("WheelSport", Palette.Tyre, Palette.Red, Palette.White, spokes: 8, treads: 0);

    public static readonly Template WheelClassic = Look("WheelClassic", ClassicMesh);
    public static readonly Template WheelOffroad = Look("WheelOffroad", OffroadMesh);
    public static readonly Template WheelSport = Look("WheelSport", SportMesh);

    public static readonly Template TwoWheels = Group("TwoWheels", -1.6f, 1.6f);
    public static readonly Template ThreeWheels = Group("ThreeWheels", -1.9f, 0f, 1.9f);
    /// <summary>
    /// The closest wheels are 1.5 apart, against a diameter of 1.1, which leaves 0.4 between them.
    /// </summary>
    public static readonly Template FourWheels = Group("FourWheels", -2.3f, -0.8f, 0.8f, 2.3f);

    /// <summary>
    /// Within this class the name Look means this method, which is why Group has to write
    /// Templates.Look to reach the shape builder. Data gives access to the mesh from the template
    /// itself.
    /// </summary>
    static Template Look(string name, Mesh mesh) => new(name, go =>
    {
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sortingOrder = Order);
    })
    { Data = mesh };

    static Template Group(string name, params float[] xs) => new(name, go =>
    {
        foreach (var x in xs)
        {
            var wheel = new GameObject("Wheel") { layer = Definition.wheelLayer };
            wheel.transform.SetParent(go.transform, false);
            wheel.transform.localPosition = new Vector3(x, 0, 0);
            Kit.Body(wheel, 1.2f);
            var c = Kit.Circle(wheel, Radius, Vector2.Zero);
            c.friction = 0.9f;

            // The mesh has a child of its own, so Wheel gets a transform to work on apart from the
            // collider and the backing disc.
            var model = new GameObject("Model");
            model.transform.SetParent(wheel.transform, false);
            model.AddComponent<MeshFilter>(f => f.sharedMesh = ClassicMesh);
            model.AddComponent<MeshRenderer>(r => r.sortingOrder = Order);
            var shadow = Templates.Look.Circle(wheel, "Shadow", Radius, Palette.Tyre, null, Order - 1).WithShadow();
            shadow.outlineWidth = Templates.Look.Outline;

            var dust = EffectsContent.AddWheelDust(wheel, Radius);

            wheel.AddComponent<Wheel>(w =>
            {
                w.wheelModle = model.transform;
                w.smoke = dust;
            });
        }
    });

    /// <summary>A tyre ring, a coloured rim, a hub and spokes (and tread blocks when asked), as coloured triangles.</summary>
    static Mesh WheelMesh(string name, Color tyre, Color rim, Color spoke, int spokes, int treads)
    {
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        void Tri(Vector2 a, Vector2 b, Vector2 d, Color col)
        {
            // The indices are taken before the vertices are added, since v.Count is then the first
            // new one. Corners are not shared between triangles, so each keeps a flat colour with
            // a hard edge.
            t.Add(v.Count); t.Add(v.Count + 1); t.Add(v.Count + 2);
            v.Add(new Vector3(a, 0)); v.Add(new Vector3(b, 0)); v.Add(new Vector3(d, 0));
            c.Add(col); c.Add(col); c.Add(col);
        }
        // Splits along the a-d diagonal, so the corners must be given in order around the outline.
        void Quad(Vector2 a, Vector2 b, Vector2 d, Vector2 e, Color col)
        {
            Tri(a, b, d, col);
            Tri(a, d, e, col);
        }
        static Vector2 P(float r, float a) => new(MathF.Cos(a) * r, MathF.Sin(a) * r);
        const int seg = 32;
        var ink = Color.ink;
        for (var i = 0; i < seg; i++)
        {
            // Each of the 32 slices adds, from outside in, an ink edge (0.55 to 0.495), the tyre
            // (to 0.341), the rim (to 0.275) and a wedge of darkened rim colour to the centre.
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            Quad(P(Radius, a0), P(Radius, a1), P(Radius * 0.9f, a1), P(Radius * 0.9f, a0), ink);
            Quad(P(Radius * 0.9f, a0), P(Radius * 0.9f, a1), P(Radius * 0.62f, a1), P(Radius * 0.62f, a0), tyre);
            Quad(P(Radius * 0.62f, a0), P(Radius * 0.62f, a1), P(Radius * 0.5f, a1), P(Radius * 0.5f, a0), rim);
            Tri(Vector2.Zero, P(Radius * 0.5f, a0), P(Radius * 0.5f, a1), new Color(rim.r * 0.55f, rim.g * 0.55f, rim.b * 0.55f, 1f));
        }
        for (var i = 0; i < treads; i++)
        {
            // With 12 treads they stand 30 degrees apart and w is 6.6, so a block covers 13.2
            // degrees. With 0 treads the loop body is not entered and nothing is divided by zero.
            float a = i * MathF.Tau / treads, w = MathF.Tau / treads * 0.22f;
            Quad(P(Radius * 0.9f, a - w), P(Radius * 0.9f, a + w), P(Radius * 0.72f, a + w), P(Radius * 0.72f, a - w), Palette.TyreTread);
        }
        for (var i = 0; i < spokes; i++)
        {
            var a = i * MathF.Tau / spokes;
            var dir = P(1f, a);
            // Perpendicular to the spoke and half its width, making it 0.09 wide. Its length of
            // 0.286 runs just past the disc's edge at 0.275, so it meets the rim without a gap.
            var side = new Vector2(-dir.Y, dir.X) * 0.045f;
            Quad(side, dir * Radius * 0.52f + side, dir * Radius * 0.52f - side, -side, spoke);
        }
        for (var i = 0; i < 12; i++)
        {
            float a0 = i * MathF.Tau / 12, a1 = (i + 1) * MathF.Tau / 12;
            Tri(Vector2.Zero, P(Radius * 0.16f, a0), P(Radius * 0.16f, a1), Palette.Gold);
        }
        var m = new Mesh(name) { vertices = v.ToArray(), colors = c.ToArray() };
        // Set after the vertices, which the indices refer to.
        m.triangles = t.ToArray();
        return m;
    }
}

/*
 * Draws one of three battle arenas as meshes and sets up its physical pieces. Build is the entry
 * point: it picks the Theme for the index, has a method for each layer fill a MeshBuilder, and
 * passes the result to Layer, which hangs it under the arena root. AddPhysics then adds the
 * colliders and takes the walls' looks from Wall and Spikes. Drawing and physics read the same
 * constants and the Mounds table, so an edit there moves both together. Scattered detail comes
 * from Next with fixed seeds, so an arena looks the same on every build. SurfaceTop works from the
 * constants and Mounds alone and needs no built arena.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Arenas;

/// <summary>
/// The three battle arenas: a sunny field, a desert canyon and a night city. Each has a sky that moves with
/// the camera, two parallax layers, a floor tagged "Ground" with a clear edge and a couple of mounds, walls at
/// both ends and, below the floor's edge, a chasm with a trigger at its bottom that catches a falling driver.
/// </summary>
public static partial class ArenaContent
{
    /// <summary>
    /// Build clamps to this, and Names and Themes hold one entry per index in the same order. A
    /// further arena needs all three extended, plus its own switch cases, since an index without
    /// one is drawn as the city by the default branches.
    /// </summary>
    public const int Count = 3;

    /// <summary>World height of the floor's top: below the drawing paper, so a drawn body drops onto it.</summary>
    public const float FloorTop = -11f;

    /// <summary>Inner faces of the walls, a vehicle length beyond where the two vehicles start.</summary>
    public const float LeftWall = -32f;
    /// <summary>
    /// AddPhysics compares a wall's x with the midpoint of the two faces, 12.5, to decide which
    /// side its spikes go on.
    /// </summary>
    public const float RightWall = 57f;

    // Scenery and arena pieces are laid out with the floor's top at 0, then the whole arena is set at FloorTop.
    const float GroundLevel = 0f;
    /// <summary>
    /// The drawn slab and its box collider both span from here to GroundLevel, which is -18 to -11
    /// in world height once FloorTop is added.
    /// </summary>
    const float GroundBottom = -7f;
    /// <summary>
    /// Walls grow outwards from their inner faces, so they cover -36 to -32 and 57 to 61. The floor
    /// runs 2 further on each side, from -38 to 63.
    /// </summary>
    public const float WallThickness = 4f;
    public const float WallHeight = 48f;
    /// <summary>
    /// Measured from the floor's top, so -47 in world height. The trigger box is 10 high and hangs
    /// below this line, within the dark backdrop that Chasm draws down to -70.
    /// </summary>
    const float BottomTriggerTop = -36f;

    /// <summary>The band the enemy's wheels keep to: a vehicle length inside the walls.</summary>
    public const float EnemyXMin = LeftWall + 7f;
    public const float EnemyXMax = RightWall - 7f;

    /// <summary>
    /// Lower orders are drawn first. The chasm takes FloorOrder - 1 and the spikes WallOrder + 1,
    /// so keep a free step beside those two.
    /// </summary>
    public const int SkyOrder = -100;
    public const int FarOrder = -90;
    public const int NearOrder = -80;
    public const int FloorOrder = -20;
    public const int WallOrder = -15;

    /// <summary>
    /// Same order as Themes and the switch cases: 0 is the field, 1 the canyon, 2 the city.
    /// </summary>
    public static readonly string[] Names = ["DayField", "DesertCanyon", "NightCity"];

    /// <summary>Mound centres and sizes on the floor (x, half width, height), away from the starting places.</summary>
    public static readonly (float x, float halfWidth, float height)[] Mounds = [(-20f, 6f, 1.8f), (45f, 6.5f, 2f)];

    /// <summary>World height of the ground's top at x (the floor, or a mound on it); null past the walls.</summary>
    public static float? SurfaceTop(float x)
    {
        // The faces themselves still count as inside. The test uses the walls' starting positions,
        // so walls that have closed in do not narrow it.
        if (x < LeftWall || x > RightWall) return null;
        float h = 0f;
        foreach (var (mx, hw, mh) in Mounds)
        {
            float u = (x - mx) / hw;
            // Each mound is the upper half of an ellipse. At x = -17 the first mound gives u = 0.5
            // and 1.8 * sqrt(0.75) = 1.56, so the result is about -9.44. The open range keeps the
            // root's argument positive, and Max lets the higher mound win if two overlap.
            if (u is > -1f and < 1f) h = MathF.Max(h, mh * MathF.Sqrt(1 - u * u));
        }
        return FloorTop + h;
    }

    /// <summary>
    /// All parameters have the same type and Themes passes them by position, so the compiler cannot
    /// catch two colours that are swapped. The pairs are the two ends of a gradient or a body and
    /// its trim.
    /// </summary>
    sealed record Theme(
        Color SkyTop, Color SkyBottom, Color FarColor, Color FarTop, Color NearColor, Color NearTop,
        Color FloorTopColor, Color FloorEdge, Color FloorBody, Color FloorDeep, Color WallColor, Color WallTop,
        Color Outline);

    /// <summary>
    /// Indexed directly by arena. Build clamps its index first, but SkyColors does not, so its
    /// callers must pass 0 to Count - 1.
    /// </summary>
    static readonly Theme[] Themes =
    [
        new(Hex("#4DB8FF"), Hex("#CDEFFF"), Hex("#8FC7D9"), Hex("#A8D8E6"), Hex("#5DB35A"), Hex("#7BD16A"),
            Hex("#78D957"), Hex("#3F9B35"), Hex("#A86B3C"), Hex("#6B4226"), Hex("#9AA3AE"), Hex("#C3CAD2"), Hex("#2A2233")),
        new(Hex("#F58A4B"), Hex("#FFE2A8"), Hex("#D9895A"), Hex("#E8A070"), Hex("#B9623A"), Hex("#CC7447"),
            Hex("#F2CB80"), Hex("#C9964F"), Hex("#C98650"), Hex("#7A4A2A"), Hex("#A65432"), Hex("#C26A42"), Hex("#3A2220")),
        new(Hex("#0B1330"), Hex("#2E3F78"), Hex("#1A2452"), Hex("#223063"), Hex("#27325F"), Hex("#313E73"),
            Hex("#9AA2B4"), Hex("#5C6475"), Hex("#3A3F4D"), Hex("#1D2029"), Hex("#6E7482"), Hex("#FFD23F"), Hex("#0C0E16")),
    ];

    static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>The top and bottom colours of an arena's sky (what overlays over the battle must read against).</summary>
    public static (Color top, Color bottom) SkyColors(int index) => (Themes[index].SkyTop, Themes[index].SkyBottom);

    /// <summary>Fills an arena root with the scenery and the physical pieces of arena <paramref name="index"/>.</summary>
    public static void Build(GameObject arena, int index)
    {
        // An index out of range falls back to the nearest arena: -1 builds the field and 7 the
        // city.
        index = Math.Clamp(index, 0, Count - 1);
        var theme = Themes[index];
        // The follow values fall from 1 for the sky through 0.8 and 0.5 to 0 for the ground, so
        // nearer layers keep less of the camera's movement. Only the sky also follows zoom.
        Layer(arena, "Sky", SkyOrder, 1f, 1f, Sky(index, theme));
        Layer(arena, "Far", FarOrder, 0.8f, 0f, Far(index, theme));
        Layer(arena, "Near", NearOrder, 0.5f, 0f, Near(index, theme));
        Layer(arena, "Chasm", FloorOrder - 1, 0f, 0f, Chasm(theme));
        Layer(arena, "FloorLook", FloorOrder, 0f, 0f, Floor(index, theme));
        AddPhysics(arena, index, theme);
    }

    /// <summary>
    /// Turns a finished mesh into a child of the arena. The arguments after the order set how
    /// strongly it follows the camera, and 0 leaves it fixed in the world.
    /// </summary>
    static void Layer(GameObject arena, string name, int order, float follow, float zoomFollow, MeshBuilder mesh)
    {
        var go = new GameObject(arena.Engine, name);
        go.transform.SetParent(arena.transform, false);
        // A layer that follows fully is laid out around its own origin, so it gets no floor
        // offset. The others are laid out with the floor's top at 0 and must be lowered to
        // FloorTop.
        go.transform.localPosition = new Vector3(0, follow >= 1f ? 0f : FloorTop, 0);
        go.AddComponent<MeshFilter>().sharedMesh = mesh.Build(name);
        go.AddComponent<MeshRenderer>(r => r.sortingOrder = order);
        // Layers with no follow get no component at all, which keeps the chasm and floor lined up
        // with the colliders.
        if (follow > 0f) go.AddComponent<ParallaxLayer>(p => { p.follow = follow; p.zoomFollow = zoomFollow; });
    }

    /// <summary>
    /// Coordinates here are centred on 0, not on the floor, because Layer places the sky without
    /// the FloorTop offset.
    /// </summary>
    static MeshBuilder Sky(int index, Theme t)
    {
        var m = new MeshBuilder();
        m.Rect(new(-62, -36), new(62, 36), t.SkyBottom, t.SkyTop);
        switch (index)
        {
            case 0:
                // The halo starts at 3.2, just inside the disc's radius of 3.4, so the disc drawn
                // next covers the seam. The desert sun and the moon overlap in the same way.
                m.Ring(new(26, 18), 3.2f, 6.5f, Hex("#FFF3A6").WithAlpha(0.55f), Hex("#FFF3A6").WithAlpha(0f), 32);
                m.Circle(new(26, 18), 3.4f, Hex("#FFE45C"), 32);
                foreach (var (x, y, s) in new[] { (-30f, 20f, 1f), (-8f, 25f, 0.8f), (40f, 26f, 0.7f), (-45f, 12f, 0.6f) }) Cloud(m, new(x, y), s);
                break;
            case 1:
                m.Ring(new(-22, 14), 5f, 11f, Hex("#FFF0C0").WithAlpha(0.5f), Hex("#FFF0C0").WithAlpha(0f), 32);
                m.Circle(new(-22, 14), 5.2f, Hex("#FFF6D8"), 32);
                for (int i = 0; i < 4; i++) m.Rect(new(-60, 4 + i * 2.2f), new(60, 4.5f + i * 2.2f), Hex("#FFD9A0").WithAlpha(0.18f));
                break;
            default:
                uint seed = 17;
                for (int i = 0; i < 70; i++)
                {
                    // Each star takes four draws in a fixed order: x, y, radius, then alpha.
                    // Adding or moving a draw rearranges every later star. The ranges are -60 to
                    // 60 across, 2 to 36 up and 0.08 to 0.22 in radius.
                    float x = Next(ref seed) * 120 - 60, y = Next(ref seed) * 34 + 2, r = 0.08f + Next(ref seed) * 0.14f;
                    m.Circle(new(x, y), r, Color.white.WithAlpha(0.5f + Next(ref seed) * 0.5f), 6);
                }
                m.Ring(new(28, 20), 3f, 7f, Hex("#DDE6FF").WithAlpha(0.35f), Hex("#DDE6FF").WithAlpha(0f), 32);
                m.Circle(new(28, 20), 3.1f, Hex("#F4F1DC"), 32);
                m.Circle(new(27, 21), 0.7f, Hex("#D9D4B8"), 12);
                m.Circle(new(29.2f, 19.2f), 0.5f, Hex("#D9D4B8"), 12);
                break;
        }
        return m;
    }

    /// <summary>
    /// The scale multiplies offsets and radii alike, so the puffs keep overlapping at any size. The
    /// rectangle fills the gaps between them and gives the cloud its flat base.
    /// </summary>
    static void Cloud(MeshBuilder m, Vector2 at, float s)
    {
        var white = Color.white.WithAlpha(0.92f);
        m.Circle(at, 2.2f * s, white, 20);
        m.Circle(at + new Vector2(2.4f, -0.5f) * s, 1.7f * s, white, 20);
        m.Circle(at + new Vector2(-2.3f, -0.6f) * s, 1.5f * s, white, 20);
        m.Rect(at + new Vector2(-3.6f, -2.1f) * s, at + new Vector2(4f, -0.8f) * s, white);
    }

    /// <summary>
    /// Advances the caller's seed and returns a value from 0 up to but not including 1. The
    /// multiplication relies on uint wrapping round. Dropping the low 8 bits leaves 24, which a
    /// float holds exactly, so the largest result is 16777215 / 16777216 and never rounds up to 1.
    /// </summary>
    static float Next(ref uint seed)
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) / 16777216f;
    }

    /// <summary>
    /// Silhouettes go down to -8, one below the bottom of the floor slab. The three cases use
    /// different shapes but cover about the same width, -100 to 100.
    /// </summary>
    static MeshBuilder Far(int index, Theme t)
    {
        var m = new MeshBuilder();
        Span<Vector2> p = stackalloc Vector2[41];
        switch (index)
        {
            case 0:
                for (int i = 0; i < p.Length; i++)
                {
                    float x = -100 + i * 5;
                    p[i] = new(x, 7 + 3.5f * MathF.Sin(x * 0.07f) + 2f * MathF.Sin(x * 0.19f + 1));
                }
                m.Profile(p, -8, t.FarColor, t.FarTop);
                break;
            case 1:
                // Flat-topped mesas with steep sides.
                foreach (var (x, w, h) in new[] { (-70f, 16f, 14f), (-35f, 10f, 18f), (-5f, 20f, 11f), (35f, 12f, 16f), (70f, 18f, 13f) })
                {
                    // The foot is 3 wider than the top on each side: the first mesa stands on -81
                    // to -59 and narrows to -78 to -62 at height 14.
                    m.Convex([new(x - w / 2 - 3, -8), new(x + w / 2 + 3, -8), new(x + w / 2, h), new(x - w / 2, h)], t.FarColor);
                    m.Rect(new(x - w / 2, h - 1.2f), new(x + w / 2, h), t.FarTop);
                }
                break;
            default:
                uint seed = 5;
                for (float x = -100; x < 100;)
                {
                    // Buildings are 4 to 10 wide and 8 to 24 high. The loop header has no step: x
                    // moves on at the end of the body by the width plus a gap of 0.6 to 2.6.
                    float w = 4 + Next(ref seed) * 6, h = 8 + Next(ref seed) * 16;
                    m.Rect(new(x, -8), new(x + w, h), t.FarColor);
                    // Each window position takes one draw whether lit or not, and about 45% are
                    // lit. The number of draws depends on the building's size, so changing the
                    // spacing also changes every building after it.
                    for (float wy = 1; wy < h - 1; wy += 2.2f)
                        for (float wx = x + 0.8f; wx < x + w - 0.8f; wx += 1.6f)
                            if (Next(ref seed) > 0.55f) m.Rect(new(wx, wy), new(wx + 0.6f, wy + 0.9f), Hex("#FFD66B").WithAlpha(0.55f));
                    x += w + 0.6f + Next(ref seed) * 2;
                }
                break;
        }
        return m;
    }

    /// <summary>
    /// Built like Far but lower and a little wider, -110 to 110, since this layer follows the
    /// camera less.
    /// </summary>
    static MeshBuilder Near(int index, Theme t)
    {
        var m = new MeshBuilder();
        Span<Vector2> p = stackalloc Vector2[45];
        switch (index)
        {
            case 0:
                for (int i = 0; i < p.Length; i++)
                {
                    float x = -110 + i * 5;
                    p[i] = new(x, 3 + 2.5f * MathF.Sin(x * 0.11f + 2) + 1.2f * MathF.Sin(x * 0.31f));
                }
                m.Profile(p, -8, t.NearColor, t.NearTop);
                foreach (var x in new[] { -60f, -22f, 15f, 48f, 85f })
                {
                    // Repeats the hill formula above so that the tree stands on the ridge; change
                    // both together. The ridge is straight between samples 5 apart, so at x = -22
                    // it differs slightly from the formula, and sinking the trunk by 1 hides that.
                    float y = 3 + 2.5f * MathF.Sin(x * 0.11f + 2) + 1.2f * MathF.Sin(x * 0.31f);
                    m.Rect(new(x - 0.35f, y - 1), new(x + 0.35f, y + 2.5f), Hex("#7A5230"));
                    m.Circle(new(x, y + 3.6f), 2f, Hex("#3E9E48"), 18);
                    m.Circle(new(x - 1.1f, y + 2.9f), 1.4f, Hex("#4CB354"), 16);
                    m.Circle(new(x + 0.8f, y + 4.3f), 1.1f, Hex("#5AC262"), 14);
                }
                break;
            case 1:
                for (int i = 0; i < p.Length; i++)
                {
                    float x = -110 + i * 5;
                    p[i] = new(x, 2.5f + 1.8f * MathF.Sin(x * 0.09f) + 0.8f * MathF.Sin(x * 0.27f + 1));
                }
                m.Profile(p, -8, t.NearColor, t.NearTop);
                foreach (var x in new[] { -66f, -18f, 28f, 75f })
                {
                    // The same dune formula as in the loop above, to be kept in step with it. The
                    // stem also starts 1 below the computed height.
                    float y = 2.5f + 1.8f * MathF.Sin(x * 0.09f) + 0.8f * MathF.Sin(x * 0.27f + 1);
                    var green = Hex("#4F9A4A");
                    m.Rect(new(x - 0.5f, y - 1), new(x + 0.5f, y + 5), green);
                    m.Circle(new(x, y + 5), 0.5f, green, 10);
                    m.Rect(new(x - 2f, y + 2), new(x - 0.5f, y + 2.8f), green);
                    m.Rect(new(x - 2f, y + 2), new(x - 1.3f, y + 4), green);
                    m.Circle(new(x - 1.65f, y + 4), 0.35f, green, 8);
                    m.Rect(new(x + 0.5f, y + 3), new(x + 1.8f, y + 3.7f), green);
                    m.Rect(new(x + 1.1f, y + 3), new(x + 1.8f, y + 4.6f), green);
                    m.Circle(new(x + 1.45f, y + 4.6f), 0.35f, green, 8);
                }
                break;
            default:
                uint seed = 9;
                for (float x = -110; x < 110;)
                {
                    float w = 6 + Next(ref seed) * 7, h = 4 + Next(ref seed) * 9;
                    m.Rect(new(x, -8), new(x + w, h), t.NearColor, t.NearTop);
                    // The ledge is drawn 0.2 wider than the building on both sides, which marks
                    // the roof line against the skyline behind.
                    m.Rect(new(x - 0.2f, h), new(x + w + 0.2f, h + 0.5f), Hex("#3C4A86"));
                    for (float wy = 0.5f; wy < h - 1; wy += 1.8f)
                        for (float wx = x + 0.7f; wx < x + w - 0.9f; wx += 1.5f)
                            if (Next(ref seed) > 0.4f) m.Rect(new(wx, wy), new(wx + 0.8f, wy + 1f), Hex("#FFE27A").WithAlpha(0.8f));
                    x += w + 1.5f + Next(ref seed) * 3;
                }
                break;
        }
        return m;
    }

    static MeshBuilder Chasm(Theme t)
    {
        var m = new MeshBuilder();
        // Deep darkness under the whole arena; it reads as a drop past the floor's edges.
        m.Rect(new(-160, -70), new(190, GroundBottom + 0.5f), Hex("#050308"), t.FloorDeep.Darker(0.5f));
        // Jagged underside of the floor platform.
        Span<Vector2> tri = stackalloc Vector2[3];
        uint seed = 3;
        // Rock teeth 3.5 wide run from the floor's left end at -38 to just past its right end at
        // 63. Their tops reach 0.2 into the slab, which is drawn in front, so no gap shows; their
        // tips hang 2 to 6 below it.
        for (float x = LeftWall - 6; x < RightWall + 6; x += 3.5f)
        {
            float depth = 2 + Next(ref seed) * 4;
            tri[0] = new(x, GroundBottom + 0.2f);
            tri[1] = new(x + 3.5f, GroundBottom + 0.2f);
            tri[2] = new(x + 1.75f, GroundBottom - depth);
            m.Convex(tri, t.FloorDeep);
        }
        return m;
    }

    static MeshBuilder Floor(int index, Theme t)
    {
        var m = new MeshBuilder();
        // The same ends as the floor collider in AddPhysics, -38 and 63. If only one is changed,
        // the visible floor and the solid one no longer match.
        float left = LeftWall - WallThickness - 2, right = RightWall + WallThickness + 2;
        // Outline, body with strata, then the top surface.
        m.Rect(new(left - 0.25f, GroundBottom - 0.25f), new(right + 0.25f, GroundLevel + 0.25f), t.Outline);
        m.Rect(new(left, GroundBottom), new(right, GroundLevel - 0.9f), t.FloorDeep, t.FloorBody);
        // Gives each arena its own sequence: 7, 38 or 69. The specks and the surface decoration
        // share it, so a different number of specks also moves the grass or stones.
        uint seed = (uint)(index * 31 + 7);
        if (index == 1)
            for (float y = GroundBottom + 1; y < GroundLevel - 1.5f; y += 1.4f)
                m.Rect(new(left, y), new(right, y + 0.35f), t.FloorBody.Lighter(0.15f));
        for (int i = 0; i < 60; i++)
        {
            // Centres lie between -6.2 and -1.7 and radii stay below 0.6, so specks keep clear of
            // the slab's bottom at -7 and of the surface strip that starts at -0.9.
            float x = left + Next(ref seed) * (right - left), y = GroundBottom + 0.8f + Next(ref seed) * 4.5f;
            m.Circle(new(x, y), 0.25f + Next(ref seed) * 0.35f, t.FloorBody.Darker(0.25f), 8);
        }
        m.Rect(new(left, GroundLevel - 0.9f), new(right, GroundLevel), t.FloorEdge, t.FloorTopColor);
        Span<Vector2> top = stackalloc Vector2[13];
        Span<Vector2> outline = stackalloc Vector2[13];
        foreach (var (x, hw, h) in Mounds)
        {
            for (int i = 0; i < top.Length; i++)
            {
                // Thirteen points run from -1 to 1 in steps of 1/6. The collider in AddPhysics
                // takes seven in steps of 1/3, so every second drawn point lies on a collider
                // corner, apart from the two ends, which the collider sets 0.3 lower.
                float u = -1 + 2f * i / (top.Length - 1);
                top[i] = new(x + u * hw, GroundLevel + h * MathF.Sqrt(MathF.Max(0, 1 - u * u)));
                // The same arc made 0.25 wider and higher. It is drawn before the mound, so only a
                // thin rim stays visible.
                outline[i] = new(x + u * (hw + 0.25f), GroundLevel + (h + 0.25f) * MathF.Sqrt(MathF.Max(0, 1 - u * u)));
            }
            m.Profile(outline, GroundLevel - 0.9f, t.Outline, t.Outline);
            m.Profile(top, GroundLevel - 0.9f, t.FloorEdge, t.FloorTopColor);
        }
        switch (index)
        {
            case 0:
                // The step still runs after a continue, so a tuft skipped on a mound uses up its
                // draw. Tufts stand 2.6 to 4.6 apart.
                for (float x = left + 1; x < right; x += 2.6f + Next(ref seed) * 2)
                {
                    if (OnMound(x)) continue;
                    var g = Hex("#4FBF3F");
                    m.Convex([new(x - 0.25f, GroundLevel), new(x + 0.25f, GroundLevel), new(x, GroundLevel + 0.8f)], g);
                    m.Convex([new(x + 0.1f, GroundLevel), new(x + 0.5f, GroundLevel), new(x + 0.55f, GroundLevel + 0.55f)], g);
                    // About three tufts in ten get a flower, and only those take the second draw
                    // that picks its colour.
                    if (Next(ref seed) > 0.7f) m.Circle(new(x + 0.9f, GroundLevel + 0.35f), 0.22f, Next(ref seed) > 0.5f ? Hex("#FF7AA8") : Hex("#FFF07A"), 8);
                }
                break;
            case 1:
                for (float x = left + 3; x < right; x += 5 + Next(ref seed) * 6)
                {
                    if (OnMound(x)) continue;
                    float r = 0.3f + Next(ref seed) * 0.4f;
                    m.Circle(new(x, GroundLevel + r * 0.4f), r, Hex("#9C6B45"), 10);
                }
                break;
            default:
                // Dashes 2.2 long start every 4. Testing just the two ends is enough, because the
                // band OnMound covers is at least 13.2 wide and cannot fit between them.
                for (float x = left; x < right; x += 4f)
                    if (!OnMound(x) && !OnMound(x + 2.2f)) m.Rect(new(x, GroundLevel - 0.55f), new(x + 2.2f, GroundLevel - 0.35f), Hex("#FFD23F"));
                break;
        }
        return m;
    }

    /// <summary>
    /// Adds a margin of 0.6 beyond the mound's foot. For the mound at -20 with half width 6, x =
    /// -13.5 is 6.5 away and counts as on it, while x = -13 does not.
    /// </summary>
    static bool OnMound(float x)
    {
        foreach (var (mx, hw, _) in Mounds)
            if (MathF.Abs(x - mx) < hw + 0.6f) return true;
        return false;
    }

    /// <summary>One wall's look, laid out with the floor's top at 0 (the left wall when <paramref name="left"/>).</summary>
    static MeshBuilder Wall(int index, Theme t, bool left)
    {
        var m = new MeshBuilder();
        // The mesh uses arena coordinates, not the wall's own. AddPhysics shifts the look back by
        // the wall's x, so it lines up with the collider and moves with the wall.
        var (min, max) = left ? (LeftWall - WallThickness, LeftWall) : (RightWall, RightWall + WallThickness);
        {
            float top = GroundLevel + WallHeight;
            m.OutlinedRect(new(min, GroundLevel - 0.5f), new(max, top), t.WallColor, t.Outline, 0.25f, t.WallColor.Lighter(0.12f));
            switch (index)
            {
                case 0:
                    for (float y = GroundLevel + 1.6f; y < top; y += 1.6f)
                        m.Rect(new(min, y), new(max, y + 0.15f), t.Outline.WithAlpha(0.35f));
                    // Drawn after the brick lines so that the cap covers any that fall in the top
                    // unit of the wall.
                    m.Rect(new(min - 0.4f, top - 1f), new(max + 0.4f, top), t.WallTop);
                    break;
                case 1:
                    for (float y = GroundLevel + 2f; y < top; y += 3.1f)
                        m.Rect(new(min, y), new(max, y + 0.5f), t.WallColor.Darker(0.2f));
                    break;
                default:
                    for (float y = GroundLevel + 0.5f; y < top; y += 2.4f)
                        m.Convex([new(min, y), new(max, y + 1f), new(max, y + 2f), new(min, y + 1f)], t.WallTop);
                    break;
            }
        }
        return m;
    }

    /// <summary>Height of the spike row on a closing wall's inner face: above any vehicle's top.</summary>
    public const float SpikeHeight = 9f;

    /// <summary>
    /// The spikes a closing wall shows on its inner face: hazard stripes down the face and a row of white-tipped
    /// red teeth, laid out with the face at x = 0 and the floor's top at 0; <paramref name="facing"/> is +1 when
    /// they point to +x.
    /// </summary>
    static MeshBuilder Spikes(Theme t, int facing)
    {
        // The mesh is only a look: AddPhysics gives it no collider, and the wall's box ends at the
        // face. It is hidden as soon as it is made.
        var m = new MeshBuilder();
        var red = Hex("#E8283A");
        var tip = Hex("#FFF4E0");
        // The wall lies behind the face, on the side away from the teeth. For the left wall facing
        // is 1, so the stripes run from -4 to 0 and the teeth point to +x.
        float back = -facing * WallThickness;
        for (float y = GroundLevel - 0.5f; y < SpikeHeight; y += 1.2f)
            m.Convex([new(back, y), new(0, y), new(0, y + 0.6f), new(back, y + 0.6f)], Hex("#FFC93C"));
        // Dark stripes start 0.6 after the yellow ones and share their 1.2 period, so the two
        // loops fill each other's gaps exactly.
        for (float y = GroundLevel - 0.5f + 0.6f; y < SpikeHeight; y += 1.2f)
            m.Convex([new(back, y), new(0, y), new(0, y + 0.6f), new(back, y + 0.6f)], t.Outline);
        const float tooth = 0.9f, reach = 1.1f;
        // Ten teeth fit, starting at 0, 0.9 and so on to 8.1. The extra 0.01 absorbs rounding from
        // the repeated additions, which could otherwise drop the last one.
        for (float y = GroundLevel; y + tooth <= SpikeHeight + 0.01f; y += tooth)
        {
            m.Convex([new(0, y - 0.08f), new(facing * (reach + 0.18f), y + tooth / 2), new(0, y + tooth + 0.08f)], t.Outline);
            m.Convex([new(0, y), new(facing * reach, y + tooth / 2), new(0, y + tooth)], red);
            // The tip starts at 62% of the reach, where the tooth's half height has shrunk to 0.45
            // * 0.38 = 0.171. That equals 0.9 * 0.19, so the tip's back corners sit on the red
            // edges; change 0.62 and 0.19 together.
            m.Convex([new(facing * reach * 0.62f, y + tooth * 0.5f - tooth * 0.19f), new(facing * reach, y + tooth / 2),
                new(facing * reach * 0.62f, y + tooth * 0.5f + tooth * 0.19f)], tip);
        }
        return m;
    }
}

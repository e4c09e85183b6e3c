/*
 * Builds the arena that belongs to the game scene, from backdrop to pit. BuildArena picks a style
 * by index, draws the sky, fills two parallax layers with that style's scenery, and then adds the
 * floor, end walls and bottom trigger, which are alike in all styles. Shape, Polygon and Cloud
 * create the drawn children. Sorting orders run from the sky at -200 up to the walls at -18, so
 * anything new has to fit into that range.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content;

public sealed partial class GameScene
{
    /// <summary>Top of the arena floor; below the paper, so a drawn body drops onto it when the battle starts.</summary>
    public const float FloorTop = -11f;
    /// <summary>
    /// Outer edges of the floor. The walls stand inside them and are 2.4 thick, so the space
    /// between the walls runs from -29.6 to 54.6.
    /// </summary>
    public const float FloorLeft = -32f;
    public const float FloorRight = 57f;

    sealed record ArenaStyle(string Name, Color SkyBottom, Color SkyTop, Color Far, Color Near, Color Ground, Color GroundTop, Color Wall);

    /// <summary>
    /// The order is tied to the switch in BuildArena: entry 0 gets hills, entry 1 mesas, and the
    /// rest the night city. A style inserted here shifts the scenery of those after it.
    /// </summary>
    static readonly ArenaStyle[] Styles =
    [
        new("Field", Color.FromHex("#D8F3FF"), Color.FromHex("#6EC6F5"), Color.FromHex("#9AD9A2"), Color.FromHex("#6DBF6A"),
            Color.FromHex("#8A5A35"), Color.FromHex("#5DBB4C"), Color.FromHex("#B98A5E")),
        new("Canyon", Color.FromHex("#FFE7B8"), Color.FromHex("#7FC4E8"), Color.FromHex("#E9A46C"), Color.FromHex("#C46A35"),
            Color.FromHex("#A85B30"), Color.FromHex("#F0C27B"), Color.FromHex("#B5673A")),
        new("City", Color.FromHex("#3B3F8F"), Color.FromHex("#141B3D"), Color.FromHex("#2A2F66"), Color.FromHex("#1E2250"),
            Color.FromHex("#3A3D4F"), Color.FromHex("#6C7088"), Color.FromHex("#4B4F66")),
    ];

    static void BuildArena(GameObject arena, int index)
    {
        // Indices past the end wrap round, so 3 gives the first style again; a negative index
        // would throw.
        var style = Styles[index % Styles.Length];
        float mid = (FloorLeft + FloorRight) / 2f;

        // Hangs on the arena itself and not on a parallax layer, and is far wider than the 89
        // units of floor.
        Shape(arena, "Sky", new Vector3(mid, 10, 0), ShapeKind.RoundedRectangle, new Vector2(260, 140), style.SkyBottom, -200,
            s => { s.cornerRadius = 0; s.gradientTopColor = style.SkyTop; });

        // The two layers differ in their follow factor, 0.7 for the far one and 0.4 for the near
        // one. Scenery must be parented to one of them to get it.
        var far = Child(arena, "Far");
        far.AddComponent<ParallaxLayer>(p => p.follow = 0.7f);
        var near = Child(arena, "Near");
        near.AddComponent<ParallaxLayer>(p => p.follow = 0.4f);
        switch (index % Styles.Length)
        {
            case 0:
                Shape(far, "Sun", new Vector3(30, 22, 0), ShapeKind.Circle, Vector2.Zero, Color.FromHex("#FFE066"), -190, s => s.radius = 4f);
                // Radii repeat as 14, 17, 20. The lambda reads the loop's own i, so it has to run
                // before the loop moves on; the same holds for the other loops here that set a
                // radius from i.
                for (int i = 0; i < 7; i++)
                    Shape(far, "Hill", new Vector3(-60 + i * 24, FloorTop - 2, 0), ShapeKind.Circle, Vector2.Zero, style.Far, -180,
                        s => s.radius = 14 + (i % 3) * 3);
                for (int i = 0; i < 6; i++)
                    Cloud(far, new Vector3(-45 + i * 22, 14 + (i % 2) * 4, 0));
                for (int i = 0; i < 9; i++)
                    Shape(near, "Bush", new Vector3(-55 + i * 16, FloorTop + 0.5f, 0), ShapeKind.Circle, Vector2.Zero, style.Near, -170,
                        s => s.radius = 3.5f + (i % 2));
                break;
            case 1:
                for (int i = 0; i < 6; i++)
                {
                    float x = -60 + i * 30;
                    // Heights repeat as 9, 13, 17. The corners are relative to the mesa's
                    // position, so its base rests at floor level.
                    float h = 9 + (i % 3) * 4;
                    Polygon(far, "Mesa", new Vector3(x, FloorTop, 0),
                        [new(-11, 0), new(-7, h), new(7, h), new(11, 0)], style.Far, -180);
                }
                for (int i = 0; i < 8; i++)
                    Polygon(near, "Rock", new Vector3(-55 + i * 20, FloorTop, 0),
                        [new(-5, 0), new(-3, 4 + i % 3), new(2, 5), new(5, 0)], style.Near, -170);
                break;
            default:
                // i * 7 % 13 scatters the heights between 8 and 20 without a random source (8, 15,
                // 9, 16 and so on), so the sky is the same each time.
                for (int i = 0; i < 30; i++)
                    Shape(far, "Star", new Vector3(-70 + i * 6.3f, 8 + (i * 7 % 13), 0), ShapeKind.Circle, Vector2.Zero,
                        new Color(1, 1, 0.85f, 0.8f), -195, s => s.radius = 0.18f + (i % 3) * 0.08f);
                Shape(far, "Moon", new Vector3(-20, 22, 0), ShapeKind.Circle, Vector2.Zero, Color.FromHex("#FFF4C7"), -190, s => s.radius = 3f);
                for (int i = 0; i < 16; i++)
                {
                    // Heights range from 10 to 20. The centre is raised by half of that, which
                    // puts the foot of the tower on the floor line.
                    float h = 10 + (i * 5 % 11);
                    Shape(near, "Tower", new Vector3(-60 + i * 9.5f, FloorTop + h / 2, 0), ShapeKind.RoundedRectangle, new Vector2(7.5f, h),
                        style.Near, -170, s => s.cornerRadius = 0.4f);
                    // One window per row, alternating 1.5 left and right of the tower's centre. A
                    // tower of 10 gets 3, the top one at 7.2; a tower of 20 gets 6, the top one at
                    // 15, so they stay below the roof.
                    for (int w = 0; w < (int)(h / 3); w++)
                        Shape(near, "Window", new Vector3(-61.5f + i * 9.5f + (w % 2) * 3, FloorTop + 2 + w * 2.6f, 0),
                            ShapeKind.RoundedRectangle, new Vector2(1.1f, 1.2f), Color.FromHex("#FFD66B"), -169, s => s.cornerRadius = 0.15f);
                }
                break;
        }

        // Floor, with a pit beyond each end wall.
        var floor = Child(arena, "Ground", new Vector3(mid, FloorTop - 6, 0));
        // The tag marks the piece as ground, like the floor pieces of the other arenas.
        floor.tag = "Ground";
        floor.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.RoundedRectangle;
            s.size = new Vector2(FloorRight - FloorLeft, 12);
            s.cornerRadius = 0.8f;
            s.color = style.Ground;
            s.outlineWidth = 0.25f;
            s.outlineColor = Color.ink;
            s.sortingOrder = -20;
        });
        // Must match the drawn size above. With a height of 12 and the centre 6 below FloorTop,
        // the surface lies exactly at FloorTop.
        floor.AddComponent<BoxCollider2D>(b => b.size = new Vector2(FloorRight - FloorLeft, 12));
        // Only drawn, without a collider: its upper edge is flush with the floor's surface, so it
        // doesn't raise the ground.
        Shape(arena, "GroundTop", new Vector3(mid, FloorTop - 0.6f, 0), ShapeKind.RoundedRectangle,
            new Vector2(FloorRight - FloorLeft, 1.2f), style.GroundTop, -19, s => { s.cornerRadius = 0.6f; s.outlineWidth = 0.2f; });
        // Half the wall's width in from each end, so its outer face is flush with the floor's
        // edge; 3.5 is half its height, so it stands on the surface.
        foreach (float x in new[] { FloorLeft + 1.2f, FloorRight - 1.2f })
        {
            var wall = Shape(arena, "Wall", new Vector3(x, FloorTop + 3.5f, 0), ShapeKind.RoundedRectangle, new Vector2(2.4f, 7f), style.Wall, -18,
                s => { s.cornerRadius = 0.5f; s.outlineWidth = 0.22f; s.shadowColor = new Color(0, 0, 0, 0.3f); s.shadowOffset = new Vector2(0.3f, -0.3f); });
            wall.gameObject.AddComponent<BoxCollider2D>(b => b.size = new Vector2(2.4f, 7f));
        }

        // Whatever falls past the floor ends in this trigger.
        var bottom = Child(arena, "BottomGround", new Vector3(mid, FloorTop - 28, 0));
        // The trigger's top lies 18 below FloorTop, 6 under the floor's underside, so it can't
        // touch anything still standing on the floor. Its 400 units reach far past both ends.
        bottom.AddComponent<BoxCollider2D>(b =>
        {
            b.size = new Vector2(400, 20);
            b.isTrigger = true;
        });
        // Starts level with the floor's underside, 12 below FloorTop, and is drawn behind the
        // floor.
        Shape(arena, "Pit", new Vector3(mid, FloorTop - 30, 0), ShapeKind.RoundedRectangle, new Vector2(260, 36), new Color(0.08f, 0.06f, 0.1f, 1),
            -30, s => { s.cornerRadius = 0; s.gradientTopColor = new Color(0.15f, 0.1f, 0.18f, 1); });
    }

    /// <summary>
    /// Three overlapping circles form one cloud, in front of the sun (-190) and behind the hills
    /// (-180).
    /// </summary>
    static void Cloud(GameObject parent, Vector3 at)
    {
        var cloud = Child(parent, "Cloud", at);
        foreach (var (dx, dy, r) in new[] { (-1.6f, 0f, 1.4f), (0f, 0.6f, 1.9f), (1.7f, 0f, 1.3f) })
            Shape(cloud, "Puff", new Vector3(dx, dy, 0), ShapeKind.Circle, Vector2.Zero, new Color(1, 1, 1, 0.9f), -185, s => s.radius = r);
    }

    /// <summary>
    /// more runs last, so it can override whatever was set before it. Circles pass a zero size and
    /// set their radius there.
    /// </summary>
    static ShapeRenderer Shape(GameObject parent, string name, Vector3 at, ShapeKind kind, Vector2 size, Color color, int order,
        Action<ShapeRenderer>? more = null)
    {
        var go = Child(parent, name, at);
        return go.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = kind;
            s.size = size;
            s.color = color;
            s.sortingOrder = order;
            more?.Invoke(s);
        });
    }

    /// <summary>
    /// The corners are relative to at, not to the arena.
    /// </summary>
    static void Polygon(GameObject parent, string name, Vector3 at, Vector2[] corners, Color color, int order)
    {
        var go = Child(parent, name, at);
        go.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.Polygon;
            s.points = corners;
            s.color = color;
            s.sortingOrder = order;
        });
    }
}

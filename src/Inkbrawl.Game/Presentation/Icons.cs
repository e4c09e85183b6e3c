/*
 * Builds the menu sprites once, as static fields, by running a short list of vector commands for
 * each through Make. Commands paint over one another in order, so a later shape without an outline
 * is often used to cover the seam between two earlier ones. Star, Rotated, Arc and OutlinedLine
 * supply the shapes that recur. Static fields are initialised from top to bottom, so the box and
 * the shared colours have to stay above the icons that use them.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Presentation;

/// <summary>The menus' icons, drawn as vectors in a 100×100 box (coordinates −50..50, y up).</summary>
public static class Icons
{
    static readonly Vector2 Box = new(100, 100);
    /// <summary>
    /// A property, so it is read from UiBuilder at each use and does not depend on field order
    /// here; a finished icon keeps the colour it was drawn with.
    /// </summary>
    static Color Ink => UiBuilder.Ink;
    static readonly Color White = Color.white;
    static readonly Color Gloss = new(1, 1, 1, 0.55f);

    /// <summary>
    /// Runs the drawing steps at once, so a sprite is complete when its field is assigned.
    /// </summary>
    static Sprite Make(string name, Action<SpriteDrawing> draw)
    {
        var d = new SpriteDrawing();
        draw(d);
        return Sprite.FromDrawing(name, Box, d);
    }

    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Ten points, 36 degrees apart and counterclockwise from the top, alternate between the two
    /// radii. Star(48, 21) starts at (0, 48) and goes on to about (-12.3, 17).
    /// </summary>
    static Vector2[] Star(float outer, float inner, Vector2 center = default)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = center + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>
    /// Turns the corners counterclockwise about the origin of the icon, not about the rectangle's
    /// centre. An off-centre rectangle therefore also travels: at 90 degrees the corner (-10, 22)
    /// lands on (-22, -10).
    /// </summary>
    static Vector2[] Rotated(Rect r, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2[] corners = [P(r.xMin, r.yMin), P(r.xMax, r.yMin), P(r.xMax, r.yMax), P(r.xMin, r.yMax)];
        for (int i = 0; i < 4; i++) corners[i] = new Vector2(corners[i].X * c - corners[i].Y * s, corners[i].X * s + corners[i].Y * c);
        return corners;
    }

    /// <summary>
    /// Approximates an arc by straight segments of equal angle. Degrees count counterclockwise from
    /// the right, so 0 to 180 is the upper half, in ten segments of 18 degrees by default. Larger
    /// sweeps need more steps to look round.
    /// </summary>
    static void Arc(SpriteDrawing d, Vector2 center, float radius, float fromDeg, float toDeg, float width, Color color, int steps = 10)
    {
        for (int i = 0; i < steps; i++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / steps) * MathF.PI / 180f;
            d.Line(center + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), center + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), width, color);
        }
    }

    /// <summary>A line with a dark outline (drawn twice).</summary>
    static void OutlinedLine(SpriteDrawing d, Vector2 a, Vector2 b, float width, Color color, float outline = 5)
    {
        // The wide ink line goes first and the coloured one on top: width 18 with outline 5 gives
        // 28 under 18.
        d.Line(a, b, width + 2 * outline, Ink);
        d.Line(a, b, width, color);
    }

    public static readonly Sprite Coin = Make("Coin", d =>
    {
        // The dark disc sits 5 lower than the bright one and is 3 larger, which leaves a thick rim
        // at the bottom, like the edge of a coin.
        d.Circle(P(0, -3), 45, UiKit.GoldDark, Ink, 5);
        d.Circle(P(0, 2), 42, UiKit.Gold);
        d.Circle(P(0, 2), 29, Color.FromHex("#FFDA6B"), UiKit.GoldDark, 4);
        d.RoundedRect(new Rect(-7, -15, 14, 34), 7, UiKit.GoldDark);
        d.Circle(P(-18, 22), 7, Gloss);
    });

    public static readonly Sprite Gear = Make("Gear", d =>
    {
        // Eight teeth, 45 degrees apart, reach from 22 to 46 along their axis; the body of radius
        // 32 is drawn next and hides their inner ends.
        for (int i = 0; i < 8; i++) d.Polygon(Rotated(new Rect(-10, 22, 20, 24), i * 45), White, Ink, 5);
        d.Circle(Vector2.Zero, 32, White, Ink, 5);
        // The centre is a painted disc, not a hole, so it keeps its colour on any background.
        d.Circle(Vector2.Zero, 13, UiKit.Blue, Ink, 5);
    });

    public static readonly Sprite Skull = Make("Skull", d =>
    {
        d.RoundedRect(new Rect(-22, -42, 44, 30), 10, White, Ink, 5);
        d.Circle(P(0, 6), 38, White, Ink, 5);
        // Has no outline and covers the ink line between jaw and head, joining them into one
        // shape; the eyes and teeth have to follow it.
        d.RoundedRect(new Rect(-20, -30, 40, 24), 8, White);
        d.Circle(P(-15, 4), 11, Ink);
        d.Circle(P(15, 4), 11, Ink);
        d.Polygon([P(0, -6), P(-6, -16), P(6, -16)], Ink);
        d.Line(P(-9, -30), P(-9, -40), 4, Ink);
        d.Line(P(0, -30), P(0, -41), 4, Ink);
        d.Line(P(9, -30), P(9, -40), 4, Ink);
    });

    public static readonly Sprite Video = Make("Video", d =>
    {
        d.RoundedRect(new Rect(-44, -30, 88, 62), 16, White, Ink, 5);
        d.Polygon([P(-12, -16), P(-12, 18), P(18, 1)], UiKit.Red, Ink, 4);
    });

    public static readonly Sprite StarLit = Make("StarLit", d =>
    {
        d.Polygon(Star(48, 21), UiKit.Gold, Ink, 5);
        d.Circle(P(-8, 14), 6, Gloss);
    });

    /// <summary>
    /// Uses the same radii as StarLit, so one can replace the other without a shift in size or
    /// place.
    /// </summary>
    public static readonly Sprite StarEmpty = Make("StarEmpty", d => d.Polygon(Star(48, 21), Color.FromHex("#E3DBEA"), Ink, 5));

    public static readonly Sprite Lock = Make("Lock", d =>
    {
        // Two arcs of equal radius, 20 and 10 wide, leave an ink edge of 5 on each side of the
        // shackle. The body comes later and covers its feet.
        Arc(d, P(0, 8), 22, 0, 180, 20, Ink);
        Arc(d, P(0, 8), 22, 0, 180, 10, UiKit.GreyTop);
        d.RoundedRect(new Rect(-32, -42, 64, 50), 12, UiKit.Gold, Ink, 5);
        d.Circle(P(0, -14), 8, Ink);
        d.Line(P(0, -16), P(0, -30), 7, Ink);
    });

    public static readonly Sprite Check = Make("Check", d =>
    {
        d.Circle(Vector2.Zero, 44, UiKit.Green, Ink, 5);
        d.Line(P(-22, 0), P(-6, -16), 13, White);
        d.Line(P(-6, -16), P(24, 16), 13, White);
    });

    public static readonly Sprite Close = Make("Close", d =>
    {
        // Plain white with no ink edge, so the cross relies on a darker background to be seen.
        d.Line(P(-22, -22), P(22, 22), 16, White);
        d.Line(P(-22, 22), P(22, -22), 16, White);
    });

    public static readonly Sprite Restart = Make("Restart", d =>
    {
        // Sweeps 290 degrees and leaves a gap of 70. The arrowhead below sits on the 60 degree
        // end, near (14, 24), and must move if that angle or the radius changes.
        Arc(d, Vector2.Zero, 28, 60, 350, 15, White, 14);
        d.Polygon([P(8, 22), P(30, 44), P(36, 12)], White);
    });

    /// <summary>Watch again: a play mark inside a turning arrow.</summary>
    public static readonly Sprite Replay = Make("Replay", d =>
    {
        // Same construction as Restart with a larger radius, which leaves room for the play mark
        // in the middle.
        Arc(d, Vector2.Zero, 34, 70, 340, 12, White, 14);
        d.Polygon([P(14, 30), P(34, 50), P(40, 20)], White);
        d.Polygon([P(-10, -16), P(-10, 18), P(18, 1)], UiKit.Red, Ink, 4);
    });

    /// <summary>A picture: hills and a sun in a frame.</summary>
    public static readonly Sprite Picture = Make("Picture", d =>
    {
        d.RoundedRect(new Rect(-44, -32, 88, 64), 12, White, Ink, 5);
        // One polygon makes both hills, with peaks at (-12, 8) and (14, 2) and a dip between them.
        d.Polygon([P(-36, -24), P(-12, 8), P(4, -8), P(14, 2), P(36, -24)], UiKit.Green, Ink, 3);
        d.Circle(P(20, 16), 8, UiKit.Gold, Ink, 3);
    });

    public static readonly Sprite Eraser = Make("Eraser", d =>
    {
        d.Polygon(Rotated(new Rect(-34, -16, 68, 32), 35), Color.FromHex("#FF8FB1"), Ink, 5);
        // Repeats the left 24 of the 68 units at the same angle; as both turn about the origin,
        // the white end lies exactly on the pink body.
        d.Polygon(Rotated(new Rect(-34, -16, 24, 32), 35), White, Ink, 5);
        d.Line(P(-40, -40), P(36, -40), 6, White);
    });

    public static readonly Sprite Sword = Make("Sword", d =>
    {
        d.Polygon([P(-8, -14), P(8, -14), P(8, 32), P(0, 46), P(-8, 32)], Color.FromHex("#E8EEF5"), Ink, 4);
        d.Line(P(0, -10), P(0, 34), 3, Color.FromHex("#A9B6C6"));
        // Drawn after the blade to hide its lower edge; the grip then overlaps the guard in the
        // same way.
        d.RoundedRect(new Rect(-24, -22, 48, 11), 5, UiKit.Gold, Ink, 4);
        d.RoundedRect(new Rect(-6, -46, 12, 26), 5, Color.FromHex("#8A5A3C"), Ink, 4);
    });

    public static readonly Sprite Fight = Make("Fight", d =>
    {
        d.Polygon(Rotated(new Rect(-7, -40, 14, 80), 40), Color.FromHex("#E8EEF5"), Ink, 4);
        d.Polygon(Rotated(new Rect(-7, -40, 14, 80), -40), Color.FromHex("#E8EEF5"), Ink, 4);
        // The guards take the same angles as the blades and turn about the same origin, so each
        // stays square to its blade. Change both angles together.
        d.Polygon(Rotated(new Rect(-20, -26, 40, 9), 40), UiKit.Gold, Ink, 4);
        d.Polygon(Rotated(new Rect(-20, -26, 40, 9), -40), UiKit.Gold, Ink, 4);
    });

    public static readonly Sprite InkDrop = Make("InkDrop", d =>
    {
        d.Polygon([P(0, 46), P(-24, 6), P(24, 6)], Color.FromHex("#3A4BD8"), Ink, 5);
        d.Circle(P(0, -10), 27, Color.FromHex("#3A4BD8"), Ink, 5);
        // A slightly smaller triangle without an outline, which covers the ink arc where the round
        // part meets the tip.
        d.Polygon([P(0, 42), P(-21, 6), P(21, 6)], Color.FromHex("#3A4BD8"));
        d.Circle(P(-9, -4), 7, Gloss);
    });

    public static readonly Sprite ArmorShield = Make("Armor", d =>
    {
        d.Polygon([P(-36, 38), P(0, 46), P(36, 38), P(32, -6), P(0, -46), P(-32, -6)], Color.FromHex("#3FA3FF"), Ink, 5);
        // Covers the right half only, so the shield seems to fold along its middle; the cross goes
        // on top.
        d.Polygon([P(0, 40), P(28, 33), P(25, -4), P(0, -36)], Color.FromHex("#8CCBFF"));
        d.Line(P(0, 28), P(0, -20), 8, White);
        d.Line(P(-18, 10), P(18, 10), 8, White);
    });

    public static readonly Sprite Clock = Make("Clock", d =>
    {
        d.Circle(Vector2.Zero, 42, White, Ink, 5);
        d.Circle(Vector2.Zero, 32, Color.FromHex("#FFF1C7"));
        d.Line(Vector2.Zero, P(0, 24), 7, Ink);
        d.Line(Vector2.Zero, P(17, -9), 7, Ink);
        // Drawn last to cover the point where the two hands meet.
        d.Circle(Vector2.Zero, 5, UiKit.Red);
    });

    public static readonly Sprite Weapons = Make("Weapons", d =>
    {
        d.Polygon([P(-6, -10), P(6, -10), P(6, 30), P(0, 44), P(-6, 30)], Color.FromHex("#E8EEF5"), Ink, 4);
        d.RoundedRect(new Rect(-20, -18, 40, 10), 5, UiKit.Gold, Ink, 4);
        d.RoundedRect(new Rect(-5, -42, 10, 24), 4, Color.FromHex("#8A5A3C"), Ink, 4);
        d.Circle(P(26, -24), 14, UiKit.Red, Ink, 4);
    });

    public static readonly Sprite Music = Make("Music", d =>
    {
        d.Line(P(-10, -26), P(-10, 34), 8, Ink);
        // The second note is the first moved by (32, 8), stem and head alike, and the beam joins
        // the two stem tops; move all of them together.
        d.Line(P(22, -18), P(22, 42), 8, Ink);
        d.Line(P(-10, 34), P(22, 42), 12, Ink);
        d.Circle(P(-20, -28), 13, Ink);
        d.Circle(P(12, -20), 13, Ink);
    });

    public static readonly Sprite Speaker = Make("Speaker", d =>
    {
        d.Polygon([P(-38, -12), P(-18, -12), P(4, -32), P(4, 32), P(-18, 12), P(-38, 12)], Ink);
        // Both sound waves share one centre and span 45 degrees above and below the horizontal, so
        // they open to the right.
        Arc(d, P(6, 0), 18, -45, 45, 7, Ink, 6);
        Arc(d, P(6, 0), 32, -45, 45, 7, Ink, 8);
    });

    public static readonly Sprite Vibrate = Make("Vibrate", d =>
    {
        d.RoundedRect(new Rect(-18, -36, 36, 72), 8, Ink);
        d.RoundedRect(new Rect(-12, -26, 24, 50), 4, White);
        // The shake marks come in pairs mirrored in x; a change on one side needs its twin.
        d.Line(P(-32, -16), P(-28, 16), 6, Ink);
        d.Line(P(32, -16), P(28, 16), 6, Ink);
        d.Line(P(-42, -10), P(-40, 10), 5, Ink);
        d.Line(P(42, -10), P(40, 10), 5, Ink);
    });

    public static readonly Sprite Globe = Make("Globe", d =>
    {
        d.Circle(Vector2.Zero, 38, Ink);
        // White of radius 31 over ink of 38 leaves a ring 7 wide.
        d.Circle(Vector2.Zero, 31, White);
        d.Line(P(-30, 0), P(30, 0), 5, Ink);
        d.Line(P(0, -31), P(0, 31), 5, Ink);
        // The meridians are parts of circles centred outside the globe: they cross the middle line
        // at x = -4 and 4, and their ends, about 32 from the centre, run into the ring.
        Arc(d, P(-44, 0), 40, -45, 45, 5, Ink, 8);
        Arc(d, P(44, 0), 40, 135, 225, 5, Ink, 8);
    });

    public static readonly Sprite Hand = Make("Hand", d =>
    {
        OutlinedLine(d, P(0, -6), P(0, 34), 18, White);
        d.RoundedRect(new Rect(-22, -46, 46, 46), 16, White, Ink, 5);
        // Covers the palm's top outline inside the finger, so the two read as one hand. It is 16
        // wide against the finger's 18 and leaves the ink edges alone.
        d.RoundedRect(new Rect(-8, -10, 16, 40), 8, White);
        d.Line(P(-8, -16), P(-8, -2), 3, Ink);
        d.Line(P(6, -16), P(6, -2), 3, Ink);
    });

    /// <summary>A camera: the view settings.</summary>
    public static readonly Sprite ViewFinder = Make("ViewFinder", d =>
    {
        // Goes first, so that the body, whose top is at 26, hides the lower part of this bump.
        d.RoundedRect(new Rect(-22, 18, 22, 14), 4, Ink);
        d.RoundedRect(new Rect(-44, -30, 88, 56), 12, White, Ink, 5);
        d.Circle(P(0, -2), 20, Ink);
        d.Circle(P(0, -2), 13, Color.FromHex("#4FA3F7"));
        d.Circle(P(-5, 3), 4, Gloss);
    });

    public static readonly Sprite ArrowLeft = Make("ArrowLeft", d => d.Polygon([P(-44, 0), P(6, 34), P(6, 14), P(40, 14), P(40, -14), P(6, -14), P(6, -34)], White, Ink, 5));

    /// <summary>
    /// ArrowLeft with every x negated; keep the two in step.
    /// </summary>
    public static readonly Sprite ArrowRight = Make("ArrowRight", d => d.Polygon([P(44, 0), P(-6, 34), P(-6, 14), P(-40, 14), P(-40, -14), P(-6, -14), P(-6, -34)], White, Ink, 5));

    public static readonly Sprite Upgrade = Make("Upgrade", d =>
    {
        d.Polygon([P(0, 44), P(36, 4), P(14, 4), P(14, -40), P(-14, -40), P(-14, 4), P(-36, 4)], White, Ink, 5);
    });

    public static readonly Sprite Trophy = Make("Trophy", d =>
    {
        Arc(d, P(-30, 16), 14, 90, 270, 8, Ink, 8);
        // Written as -90 to 90 because a sweep from 270 down to 90 would pass through 180 and
        // bulge to the left. The cup is drawn afterwards and covers the inner ends of both
        // handles.
        Arc(d, P(30, 16), 14, -90, 90, 8, Ink, 8);
        d.Polygon([P(-30, 42), P(30, 42), P(22, 0), P(0, -14), P(-22, 0)], UiKit.Gold, Ink, 5);
        d.RoundedRect(new Rect(-7, -30, 14, 20), 3, UiKit.GoldDark, Ink, 4);
        d.RoundedRect(new Rect(-24, -44, 48, 16), 5, UiKit.GoldDark, Ink, 4);
        d.Circle(P(-12, 28), 6, Gloss);
    });

    /// <summary>The broken heart of a defeat.</summary>
    public static readonly Sprite Broken = Make("Broken", d =>
    {
        d.Circle(P(-18, 14), 24, UiKit.Red, Ink, 5);
        d.Circle(P(18, 14), 24, UiKit.Red, Ink, 5);
        d.Polygon([P(-40, 4), P(40, 4), P(0, -44)], UiKit.Red, Ink, 5);
        // Has no outline and paints over the ink of the two circles and the triangle inside the
        // lower heart; the crack must come after it.
        d.Polygon([P(-38, 12), P(38, 12), P(0, -38)], UiKit.Red);
        d.Line(P(2, 38), P(-6, 14), 6, Ink);
        d.Line(P(-6, 14), P(8, -2), 6, Ink);
        d.Line(P(8, -2), P(-2, -24), 6, Ink);
    });
}

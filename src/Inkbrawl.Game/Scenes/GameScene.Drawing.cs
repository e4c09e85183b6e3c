/*
 * Builds the drawing side of the game scene: a desk, a sheet of paper with ruled lines, a margin
 * and tape, and the line renderer for the player's stroke. BuildObjects calls BuildDrawingArea and
 * AddStrokeRenderer once for each scene it builds. The sheet, its decorations and the limits for
 * stroke points are derived from PaperRect, so they move together when it changes. Sorting orders
 * stack the pieces, from -100 for the desk up to 50 for the ink.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Scenes;

public sealed partial class GameScene
{
    /// <summary>The sheet of paper the player draws on, in world units.</summary>
    public static readonly Rect PaperRect = Rect.MinMax(-15f, -9f, 13f, 13f);

    /// <summary>Where stroke points may lie: the paper less half a stroke, so the ink stays on the sheet.</summary>
    public static readonly Rect StrokeSheet = Rect.MinMax(PaperRect.xMin + StrokeWidth / 2, PaperRect.yMin + StrokeWidth / 2,
        PaperRect.xMax - StrokeWidth / 2, PaperRect.yMax - StrokeWidth / 2);

    public static readonly Color InkColor = Color.FromHex("#26306B");

    /// <summary>Stroke width in world units: a thick marker, about 10 px at 720p.</summary>
    public const float StrokeWidth = 0.6f;

    static void AddStrokeRenderer(GameObject drawLineObject)
    {
        // The renderer starts disabled, so no stroke shows until other code enables it. Order 50
        // puts the ink above the sheet and its decorations, which end at -87.
        drawLineObject.AddComponent<LineRenderer>(lr =>
        {
            lr.startWidth = StrokeWidth;
            lr.endWidth = StrokeWidth;
            lr.startColor = InkColor;
            lr.endColor = InkColor;
            lr.numCapVertices = 10;
            lr.numCornerVertices = 6;
            lr.sortingOrder = 50;
            lr.enabled = false;
        });
    }

    static void BuildDrawingArea(GameObject root)
    {
        // The desk is centred on the root, not on the paper, whose centre is (-1, 2). It is far
        // larger than the 40 units of height that CameraSize gives the view, so its edges stay out
        // of the picture.
        var desk = Child(root, "Desk");
        desk.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.RoundedRectangle;
            s.size = new Vector2(200, 120);
            s.cornerRadius = 0;
            s.color = Color.FromHex("#E9C48A");
            s.gradientTopColor = Color.FromHex("#F6DDB0");
            s.sortingOrder = -100;
        });

        var centre = PaperRect.center;
        var paper = Child(root, "Paper", new Vector3(centre, 0));
        paper.AddComponent<ShapeRenderer>(s =>
        {
            s.shape = ShapeKind.RoundedRectangle;
            s.size = PaperRect.size;
            s.cornerRadius = 0.8f;
            s.color = Color.FromHex("#FFFCF2");
            s.gradientTopColor = Color.FromHex("#FFFFFF");
            s.outlineWidth = 0.18f;
            s.outlineColor = Color.FromHex("#C9B28A");
            s.shadowColor = new Color(0.35f, 0.22f, 0.08f, 0.35f);
            s.shadowOffset = new Vector2(0.5f, -0.7f);
            s.shadowSoftness = 0.9f;
            s.sortingOrder = -90;
        });

        // Faint ruled lines and a margin, so the sheet reads as paper.
        var ruleColor = new Color(0.55f, 0.7f, 0.9f, 0.35f);
        // With the sheet running from -9 to 13, the rules fall at y = -7, -5 and so on up to 11,
        // ten in all; the next, at 13, is past the limit of 12.
        for (float y = PaperRect.y + 2f; y < PaperRect.yMax - 1f; y += 2f)
            Line(root, "Rule", new Vector3(PaperRect.x + 0.6f, y, 0), new Vector3(PaperRect.xMax - 0.6f, y, 0), 0.07f, ruleColor, -89);
        Line(root, "Margin", new Vector3(PaperRect.x + 3f, PaperRect.y + 0.5f, 0), new Vector3(PaperRect.x + 3f, PaperRect.yMax - 0.5f, 0),
            0.09f, new Color(0.93f, 0.42f, 0.42f, 0.45f), -88);

        // Tape at the two top corners.
        foreach (float x in new[] { PaperRect.x + 1.2f, PaperRect.xMax - 1.2f })
        {
            var tape = Child(root, "Tape", new Vector3(x, PaperRect.yMax - 0.2f, 0));
            // The strips sit at x = -13.8 and 11.8. Compared with the centre at -1, the left one
            // turns by 35 degrees and the right one by -35, so they mirror each other.
            tape.transform.localRotation = QuaternionMath.FromZ(x < centre.X ? 35 : -35);
            tape.AddComponent<ShapeRenderer>(s =>
            {
                s.shape = ShapeKind.RoundedRectangle;
                s.size = new Vector2(3.2f, 1.1f);
                s.cornerRadius = 0.1f;
                s.color = new Color(1f, 0.93f, 0.62f, 0.8f);
                s.sortingOrder = -87;
            });
        }
    }

    static void Line(GameObject parent, string name, Vector3 from, Vector3 to, float width, Color color, int order)
    {
        // The child stays at its parent's origin and the end points are passed on unchanged, so
        // paper coordinates can be used directly as long as the root is not moved.
        var go = Child(parent, name);
        go.AddComponent<LineRenderer>(lr =>
        {
            lr.positionCount = 2;
            lr.SetPositions([from, to]);
            lr.startWidth = width;
            lr.endWidth = width;
            lr.startColor = color;
            lr.endColor = color;
            lr.numCapVertices = 0;
            lr.sortingOrder = order;
        });
    }
}

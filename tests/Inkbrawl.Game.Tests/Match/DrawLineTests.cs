/*
 * Drives the drawing of a stroke through simulated touches on the real game scene and checks the
 * points, the ink spent and the open or closed state that result. World positions go through the
 * main camera to screen pixels, the host's touch helper feeds them in frame by frame, and the
 * assertions read the drawer's public fields. The stroke, the ink left and the sheet limit live in
 * the scene's drawer, so the steps of a test build on each other. Where the sheet would clamp the
 * points, a test first sets it to null.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

public sealed class DrawLineTests : GameSceneTest
{
    public DrawLineTests() : base(seed: 5)
    {
    }

    DrawLine Drawer => scene.DrawLine;

    /// <summary>The screen pixel at which the drawing camera shows a world point.</summary>
    static Vector2 Screen(float x, float y)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point on a control: the start button, shown for the test.</summary>
    Vector2 OnControl()
    {
        scene.StartButton.gameObject.SetActive(true);
        return scene.StartButton.rectTransform.GetScreenRect().center;
    }

    /// <summary>
    /// Presses at the start and then sends frames + 1 moves, the first of them on the pressed spot,
    /// so the distance between samples is the length divided by frames. The frames argument must be
    /// above zero, because 0 / 0f would make the position NaN. With release false the finger stays
    /// down and the stroke can be inspected while open.
    /// </summary>
    void DragWorld(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        host.Touch.Press(Screen(from.X, from.Y));
        for (int f = 0; f <= frames; f++)
        {
            var p = Vector2.Lerp(from, to, f / (float)frames);
            host.Touch.MoveTo(Screen(p.X, p.Y));
        }
        if (release) host.Touch.Release();
    }

    [Fact]
    public void Ink_stops_the_stroke_within_one_segment_and_the_bar_reads_zero()
    {
        // A 50-unit straight line does not fit on the sheet; without one, the ink alone ends it.
        Drawer.sheet = null;
        Assert.Equal(40f, Drawer.length);
        // Samples lie 50 / 100 = 0.5 apart. Ink of 40 therefore runs out somewhere between 40 and
        // 40.5 used, which from x = -25 puts the last point near x = 15.
        DragWorld(new(-25, 0), new(25, 0), frames: 100, release: false);
        Assert.InRange(Drawer.usedLenght, 40f, 40.5f + 1e-3f);
        Assert.InRange(Drawer.points[^1].X, 14.9f, 15.6f);
        Assert.Equal(0f, scene.MainMenu.lenghtBar!.fraction);
        // The last segment may overshoot the ink by part of its length, so residue can drop below
        // zero while the bar still reads exactly 0.
        Assert.True(Drawer.residue <= 0);

        host.Touch.Release();
        Assert.False(Drawer.isPressing);
        Assert.Empty(Drawer.points);
        // Releasing hands the stroke over and empties the point list; the body is then looked for
        // after a few frames, not at once.
        host.RunFrames(3);
        Assert.NotEmpty(scene.GameManager.geometryCreater!.units);
    }

    [Fact]
    public void Stroke_points_stay_on_the_sheet_so_no_body_grows_inside_the_enemy()
    {
        var sheet = GameScene.StrokeSheet;
        Assert.Equal(sheet, Drawer.sheet);
        // From the middle of the paper out through the enemy's vehicle and below the paper.
        DragWorld(new(0, 2), new(21, 2), frames: 60, release: false);
        // The first drag was not released, so this one extends the same open stroke and its points
        // are checked together with the earlier ones.
        DragWorld(new(21, 2), new(5, -20), frames: 40, release: false);
        foreach (var p in Drawer.points)
            Assert.True(p.X >= sheet.xMin && p.X <= sheet.xMax && p.Y >= sheet.yMin && p.Y <= sheet.yMax, $"{p} is off the sheet");
        // Touching the right and bottom limits exactly shows that positions beyond the sheet are
        // moved onto its edge; if they were dropped, the extremes would fall short of it.
        Assert.Equal(sheet.xMax, Drawer.points.Max(p => p.X), 3);
        Assert.Equal(sheet.yMin, Drawer.points.Min(p => p.Y), 3);

        host.Touch.Release();
        var creater = scene.GameManager.geometryCreater!;
        host.RunUntil(() => scene.StartButton.gameObject.activeSelf);
        var enemy = scene.GameManager.enemyCreater!.transform;
        var overlaps = new Collider2D[10];
        Assert.NotEmpty(creater.units);
        foreach (var u in creater.units)
        {
            Assert.True(u.trans.position.X <= sheet.xMax + 1e-3f, $"a balloon at {u.trans.position}");
            // The return value is the number of hits written, so only the first n entries of the
            // array belong to this unit; the later ones may be left over from the previous unit.
            int n = u.coll!.OverlapCollider(ContactFilter2D.NoFilter(), overlaps);
            for (int i = 0; i < n; i++)
                Assert.False(overlaps[i].transform.IsChildOf(enemy), $"the balloon at {u.trans.position} lies in the enemy's {overlaps[i].name}");
        }
    }

    [Fact]
    public void The_ink_comes_from_the_length_upgrade()
    {
        GameSave.SetInt("Lenght", 3);
        // StartPaint has to run after the save is written, as it takes the length from the stored
        // level and refills the ink: 46 at level 3 against 40 in the first test.
        Drawer.StartPaint();
        Assert.Equal(46f, Drawer.length);
        Assert.Equal(1f, Drawer.residue);
    }

    [Fact]
    public void A_release_before_any_point_leaves_the_stroke_open()
    {
        // The start button lies off the sheet, where every point would land on its edge.
        Drawer.sheet = null;
        host.Touch.Press(Screen(0, 0));
        // The press frame gives no point of its own, so the release finds an empty stroke and does
        // not close it.
        host.Touch.Release();
        Assert.True(Drawer.isPressing);
        Assert.Empty(Drawer.points);

        // The next touch continues it, even one that begins on a control.
        var control = OnControl();
        host.Touch.Press(control);
        host.Touch.MoveTo(control + new Vector2(0, 40));
        host.Touch.MoveTo(control + new Vector2(0, 80));
        // A press on a control opens nothing, so the open stroke takes the press frame's point too.
        Assert.True(Drawer.isPressing);
        Assert.Equal(3, Drawer.points.Count);
    }

    [Fact]
    public void A_press_on_a_control_opens_no_stroke()
    {
        var control = OnControl();
        host.Touch.Press(control);
        // The finger travels 300 pixels to the left, but whether a stroke opens is decided where
        // the press begins, so no later move starts one.
        for (int i = 1; i <= 10; i++) host.Touch.MoveTo(control + new Vector2(-30 * i, 0));
        host.Touch.Release();
        Assert.False(Drawer.isPressing);
        Assert.Equal(0f, Drawer.usedLenght);
        Assert.Equal(1f, Drawer.residue);
    }

    [Fact]
    public void A_finger_at_rest_adds_no_points()
    {
        host.Touch.Press(Screen(0, 0));
        host.Touch.MoveTo(Screen(0, 0));
        // The target alternates between x = 0 and x = 0.05, which is too near the single existing
        // point to count as a new one.
        for (int i = 0; i < 10; i++) host.Touch.MoveTo(Screen(0.05f * (i % 2), 0));
        Assert.Single(Drawer.points);
        Assert.Equal(0f, Drawer.usedLenght);
        Assert.Equal(1f, Drawer.residue);
    }

    [Fact]
    public void Points_are_at_least_the_minimum_distance_apart_and_flat()
    {
        DragWorld(new(-3, -2), new(3, 4), frames: 200, release: false);
        for (int i = 1; i < Drawer.points.Count; i++)
        {
            var a = Drawer.points[i - 1];
            var b = Drawer.points[i];
            // The distance is measured in the plane and must be strictly greater than the minimum;
            // z is checked separately to be zero.
            Assert.True(Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y)) > DrawLine.MinDistance);
            Assert.Equal(0f, b.Z);
        }
    }

    [Fact]
    public void A_cancelled_touch_leaves_the_stroke_open_and_the_next_touch_continues_it()
    {
        DragWorld(new(0, 0), new(4, 0), frames: 8, release: false);
        int count = Drawer.points.Count;
        // The platform cancels the touch: no Ended ever comes; a new finger begins later.
        Touch?[] frames =
        [
            new Touch(0, TouchPhase.Canceled, Screen(4, 0), Vector2.Zero),
            null,
            new Touch(1, TouchPhase.Began, Screen(4, 3), Vector2.Zero),
            new Touch(1, TouchPhase.Stationary, Screen(4, 3), Vector2.Zero),
        ];
        foreach (var t in frames)
        {
            // The touch is set directly before each step, which lets the test send a Canceled
            // phase and a frame with no touch at all. The hook stays in force until it is set back
            // to null.
            host.BeforeFrame = h => h.Engine.Input.SetTouch(t);
            host.Step();
            if (t?.phase == TouchPhase.Canceled) Assert.True(Drawer.isPressing);
        }
        host.BeforeFrame = null;
        Assert.Equal(count + 1, Drawer.points.Count);
        // The new finger lands 3 above the old end at (4, 0), and that jump is paid for like any
        // segment: 4 + 3 = 7. The Stationary frame on the same spot adds nothing.
        Assert.Equal(7f, Drawer.usedLenght, 3);
    }

    [Fact]
    public void A_second_stroke_spends_the_ink_left()
    {
        DragWorld(new(-10, 5), new(5, 5), frames: 60);
        Assert.Equal(15f, Drawer.usedLenght, 2);
        // 15 of 40 is spent, so the bar shows 25 / 40 = 0.625.
        Assert.Equal(0.625f, scene.MainMenu.lenghtBar!.fraction, 3);

        // Corner to corner of the sheet (29 units): the ink ends about 25 units along.
        DragWorld(new(-14, -5), new(12, 8), frames: 160, release: false);
        // Used length adds up over both strokes. The remaining 25 units along the direction (26,
        // 13) reach about (8.4, 6.2), and samples about 0.18 apart bound the overshoot.
        Assert.InRange(Drawer.usedLenght, 40f, 40.3f);
        var last = Drawer.points[^1];
        Assert.InRange(last.X, 8.3f, 8.7f);
        Assert.InRange(last.Y, 6.1f, 6.4f);
    }

    [Fact]
    public void StopPaint_ends_drawing()
    {
        DragWorld(new(0, 0), new(3, 0), frames: 6, release: false);
        Drawer.StopPaint();
        Assert.False(Drawer.painting);
        Assert.False(Drawer.isPressing);
        host.Touch.MoveTo(Screen(6, 0));
        host.Touch.Release();
        // The move to x = 6 would have brought the total to 6 had drawing still been on.
        Assert.Equal(3f, Drawer.usedLenght, 3);
    }
}

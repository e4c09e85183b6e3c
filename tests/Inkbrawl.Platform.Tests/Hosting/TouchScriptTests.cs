/*
 * Covers the text scripts that play touches and keys back against a clock. Parse turns text into a
 * script or throws a FormatException, and Load wraps that for files by returning null and a
 * reason. Advance is then called with rising times and reports the touch state and the keys
 * struck, while Held keeps the keys still down between calls. The tests also fix how script
 * coordinates map to windows of other sizes.
 */
using System.Numerics;
using CsCheck;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Hosting;

public class TouchScriptTests
{
    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_press_then_a_release()
    {
        var s = TouchScript.Parse("1.00 down 10 20\n1.01 move 12 20\n1.02 up\n1.03 key Escape\n");
        var a = s.Advance(0.5);
        Assert.False(a.Down);
        // All four lines are due by 1.5, yet this call stops at the press, already at the moved
        // position. The release waits for the next call, so a frame sees the finger down.
        var b = s.Advance(1.5);
        Assert.True(b.Down);
        Assert.Equal(new Vector2(12, 20), b.TopLeftPosition);
        // The time has not moved on; the second call hands out what the first held back, and the
        // script is then finished.
        var c = s.Advance(1.5);
        Assert.False(c.Down);
        Assert.Equal(new[] { Key.Escape }, c.Keys);
        Assert.True(s.Finished);
    }

    [Theory]
    [InlineData(1280, 720, 100, 650, 100, 650)]
    [InlineData(1920, 1080, 100, 650, 150, 975)]
    [InlineData(2560, 1440, 640, 360, 1280, 720)]
    [InlineData(1024, 768, 640, 360, 512, 384)]
    [InlineData(1024, 768, 640, 440, 512, 384 + 80 * 0.9238f)]
    public void Script_coordinates_are_layout_coordinates_scaled_about_the_window_centre(int w, int h, float x, float y, float wx, float wy)
    {
        // At 1920x1080 the scale is 1.5: the point lies (-540, 290) from the layout centre,
        // becomes (-810, 435), and added to (960, 540) gives (150, 975).
        var p = TouchScript.LayoutToWindow(new Vector2(x, y), w, h);
        Assert.Equal(wx, p.X, 1);
        Assert.Equal(wy, p.Y, 1);
        var s = TouchScript.Parse($"0.1 down {x} {y}\n");
        var a = s.Advance(1, w, h);
        Assert.Equal(p, a.TopLeftPosition);
    }

    [Fact]
    public void The_mapping_follows_the_ui_scale_of_a_1280_by_720_canvas()
    {
        // A control placed in the middle of a 1280x720 canvas lands where the mapping sends its layout point.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (800, 800) })
        {
            // The scale is the geometric mean of the width and height ratios. For 800x800 these
            // are 0.625 and 1.111, whose product has the square root 0.833.
            float k = MathF.Pow(2, 0.5f * MathF.Log2(w / 1280f) + 0.5f * MathF.Log2(h / 720f));
            var centreOffset = new Vector2(120, -80);
            var expected = new Vector2(w / 2f, h / 2f) + centreOffset * k;
            var mapped = TouchScript.LayoutToWindow(new Vector2(640, 360) + centreOffset, w, h);
            Assert.Equal(expected.X, mapped.X, 2);
            Assert.Equal(expected.Y, mapped.Y, 2);
        }
    }

    [Fact]
    public void A_held_key_stays_down_until_its_release()
    {
        // Key names ignore case: "d" holds Key.D, and "right" releases what "Right" held.
        var s = TouchScript.Parse("0.5 hold Right\n0.6 hold d\n1.0 release right\n");
        s.Advance(0.55);
        Assert.Equal(new[] { Key.Right }, s.Held);
        s.Advance(0.8);
        // Sorted first, so the check does not depend on the order in which Held lists its keys.
        Assert.Equal(new[] { Key.Right, Key.D }, s.Held.OrderBy(k => k));
        var last = s.Advance(2);
        Assert.Equal(new[] { Key.D }, s.Held);
        // Holding and releasing change Held and do not count as key strokes.
        Assert.Empty(last.Keys);
    }

    [Theory]
    [InlineData("1.0 hold")]
    [InlineData("1.0 hold Jump")]
    [InlineData("1.0 release 999")]
    [InlineData("1.0 key None")]
    public void A_key_line_without_a_known_key_is_refused(string line)
    {
        // The refusal comes from Parse, so a bad key shows before any of the script is played.
        Assert.Throws<FormatException>(() => TouchScript.Parse(line));
    }

    [Fact]
    public void A_script_file_loads_or_says_why_it_cannot_be_used()
    {
        using var dir = new TempFolder("script");
        var good = dir.File("good.txt");
        File.WriteAllText(good, "# a tap\n0.5 down 10 20\n0.6 up\n");
        Assert.NotNull(TouchScript.Load(good, out var none));
        Assert.Equal("", none);
        var bad = dir.File("bad.txt");
        File.WriteAllText(bad, "0.5 jump\n");
        Assert.Null(TouchScript.Load(bad, out var why));
        // The reason names the file and the line, counted from 1.
        Assert.StartsWith($"The script \"{bad}\" cannot be used: Script line 1:", why, StringComparison.Ordinal);
        var missing = dir.File("missing.txt");
        // A missing file gives null and a reason in the same form instead of an exception.
        Assert.Null(TouchScript.Load(missing, out why));
        Assert.StartsWith($"The script \"{missing}\" cannot be used: ", why, StringComparison.Ordinal);
    }

    [Fact]
    public void Any_text_is_either_a_script_or_refused_with_a_format_error()
    {
        // Mixes real commands and keys with numbers that are negative, huge or not numbers, so
        // many samples get past the first word and reach the deeper checks.
        var words = Gen.OneOf("down", "move", "up", "key", "hold", "release", "Right", "A", "F8", "1.5", "-3", "x", "", "#", "1e40", "NaN");
        var line = Gen.OneOf<string>(Gen.String, words.Array[0, 5].Select(w => string.Join(' ', w)));
        line.Array[0, 8].Select(lines => string.Join('\n', lines)).Sample(text =>
        {
            try
            {
                var s = TouchScript.Parse(text);
                // Playing the accepted script at times 0 to 3 tests it beyond parsing; an
                // exception of another type fails the sample.
                for (int i = 0; i < 4; i++) s.Advance(i);
            }
            catch (FormatException)
            {
            }
        });
    }
}

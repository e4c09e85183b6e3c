using System.Globalization;
using System.Text;

namespace Inkbrawl.Desktop.Tests;

/// <summary>Strokes drawn with the mouse in the window, limited by the ink.</summary>
[Trait("Category", "Slow")]
public class StrokeWindowTests
{
    // The marker's colour in the drawing area.
    static bool IsInk((byte r, byte g, byte b) p) => p.r < 70 && p.g < 80 && p.b is > 80 and < 140;

    [Fact]
    public void A_long_mouse_stroke_is_drawn_thick_held_on_the_paper_and_stops_when_the_ink_is_used_up()
    {
        using var dir = new TempFolder("desktop-test");
        // Right along y = 200 from the top (above the enemy's vehicle), on past the paper's right edge (x = 869 at 720p, 18 px a unit),
        // down 40 px and back left: 21.8 + 2.2 units to the corner, so the ink runs out 16 units (288 px)
        // into the way back.
        var script = new StringBuilder("1.40 down 470 200\n");
        double t = 1.40;
        void Move(int x, int y) => script.Append(string.Create(CultureInfo.InvariantCulture, $"{t += 0.016:0.000} move {x} {y}\n"));
        for (int i = 1; i <= 42; i++) Move(470 + i * 15, 200);
        for (int i = 1; i <= 4; i++) Move(1100, 200 + i * 10);
        for (int i = 1; i <= 53; i++) Move(1100 - i * 15, 240);
        var scriptFile = Path.Combine(dir, "stroke.txt");
        File.WriteAllText(scriptFile, script.ToString());
        var shot = Path.Combine(dir, "shot.png");
        var run = GameProcess.Run(["--frames", "200", "--screenshot", shot, "--script", scriptFile, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        var png = Png.Read(shot);
        (int left, int right) Span(int y)
        {
            int left = int.MaxValue, right = -1;
            for (int x = 0; x < png.Width; x++)
                if (IsInk(png.Pixel(x, y))) { left = Math.Min(left, x); right = Math.Max(right, x); }
            return (left, right);
        }
        var (outLeft, outRight) = Span(200);
        Assert.True(outRight > 0, "the stroke is drawn");
        // The press frame records no point; the stroke starts where the pointer is a frame later.
        Assert.InRange(outLeft, 455, 500);
        // Held at the paper's edge (the pointer went on to x = 1100).
        Assert.InRange(outRight, 860, 885);
        // On the way back the ink ends after about 288 px, plus the round cap.
        var (backLeft, backRight) = Span(240);
        Assert.InRange(backRight, 860, 885);
        Assert.InRange(backRight - backLeft, 280, 335);

        int thickness = 0;
        for (int y = 180; y < 220; y++) if (IsInk(png.Pixel(600, y))) thickness++;
        Assert.InRange(thickness, 8, 14);
    }
}

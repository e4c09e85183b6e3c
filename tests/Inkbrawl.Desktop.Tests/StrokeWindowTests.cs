using System.Globalization;
using System.Text;

namespace Inkbrawl.Desktop.Tests;

/// <summary>Strokes drawn with the mouse in the window, limited by the ink.</summary>
[Collection("Serial")]
public class StrokeWindowTests
{
    // The marker's colour in the drawing area.
    static bool IsInk((byte r, byte g, byte b) p) => p.r < 70 && p.g < 80 && p.b is > 80 and < 140;

    [Fact]
    public void A_long_mouse_stroke_is_drawn_thick_and_stops_when_the_ink_is_used_up()
    {
        var dir = GameProcess.TempDir();
        try
        {
            // A straight drag of 900 px (50 world units at 720p) along y = 300 from the top, held at the end.
            var script = new StringBuilder("1.40 down 300 300\n");
            for (int i = 1; i <= 60; i++)
                script.Append(string.Create(CultureInfo.InvariantCulture, $"{1.40 + i * 0.016:0.000} move {300 + i * 15} 300\n"));
            var scriptFile = Path.Combine(dir, "stroke.txt");
            File.WriteAllText(scriptFile, script.ToString());
            var shot = Path.Combine(dir, "shot.png");
            var run = GameProcess.Run(["--frames", "150", "--screenshot", shot, "--script", scriptFile, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["INKBRAWL_AUDIO"] = "none" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

            var png = Png.Read(shot);
            int left = int.MaxValue, right = -1;
            for (int x = 0; x < png.Width; x++)
                if (IsInk(png.Pixel(x, 300))) { left = Math.Min(left, x); right = Math.Max(right, x); }
            Assert.True(right > 0, "the stroke is drawn");
            // 40 units of ink at 18 px per unit, plus the round caps; the drag went on to x = 1200.
            Assert.InRange(right - left, 700, 780);
            // The press frame records no point; the stroke starts where the pointer is a frame later.
            Assert.InRange(left, 285, 360);

            int thickness = 0;
            for (int y = 280; y < 320; y++) if (IsInk(png.Pixel(500, y))) thickness++;
            Assert.InRange(thickness, 8, 14);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

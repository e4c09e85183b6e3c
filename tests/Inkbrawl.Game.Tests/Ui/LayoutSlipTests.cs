/*
 * Guards screen layout and legibility in a MenuScene that each test gets fresh. One test compares
 * screen rectangles of the result ribbons and the stage marker at several window sizes; the other
 * measures the tutorial bubble's contrast against the sky colours of each listed arena, using the
 * small colour helpers between them.
 */
using Inkbrawl.Game.Arenas;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

/// <summary>Screens that must not slip whatever the window's shape or the arena behind them.</summary>
public sealed class LayoutSlipTests : IDisposable
{
    readonly MenuScene m = new();

    public void Dispose() => m.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_result_ribbons_clear_the_boss_marker_of_the_stage_bar(int width, int height)
    {
        m.host.Engine.Screen.width = width;
        m.host.Engine.Screen.height = height;
        // Four levels won: the marker says "Boss".
        GameSave.SetInt("Level", 3);
        m.Game.StartGame();
        m.Game.GameVictory();
        // The result screen and its panels are switched on by hand, so both ribbons can be
        // measured after a single victory.
        m.End.gameObject.SetActive(true);
        var progress = m.Find<LevelProgress>();
        progress.Refresh();
        m.host.RunSeconds(0.5f);
        Assert.Equal("Boss", progress.levelPromptText!.text);
        var marker = progress.levelPrompt!.GetScreenRect();
        foreach (var panel in new[] { "Victory", "Defeat" })
        {
            m.End.transform.Find(panel)!.gameObject.SetActive(true);
            m.host.RunSeconds(0.5f);
            var ribbon = m.End.transform.Find(panel + "/Panel/Ribbon")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
            // A gap of at least 1% of the height, outlines and shadows included.
            Assert.False(ribbon.Inflate(height * 0.01f).Overlaps(marker), $"{panel} ribbon {ribbon} marker {marker}");
            // The bottom edge of the panel must stay above the bottom of the window.
            Assert.True(m.End.transform.Find(panel + "/Panel")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect().yMin > 0);
        }
    }

    /// <summary>
    /// Undoes the display curve of each channel before weighting them, since contrast has to be
    /// computed on linear light. Alpha is ignored, so translucent colours must go through Over
    /// first.
    /// </summary>
    static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    /// <summary>
    /// The lighter colour is always the numerator, so argument order does not matter. Equal colours
    /// give 1; white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Lays a translucent colour on a background taken as opaque: white at alpha 0.5 over black
    /// gives 0.5 in each channel, with alpha 1.
    /// </summary>
    static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_tutorial_bubble_stands_out_from_every_sky(int arena)
    {
        var bubble = m.Menu.tutorial!.transform.Find("Bubble")!.gameObject.GetComponent<Image>()!;
        var text = bubble.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        var (top, bottom) = ArenaContent.SkyColors(arena);
        // The bubble is blended with each sky colour separately, because a translucent fill takes
        // on what lies behind it and may pass on one colour but fail on the other.
        foreach (var sky in new[] { top, bottom })
        {
            var fill = Over(bubble.color, sky);
            // The fill itself, or a solid outline at least 3 units wide, sets the bubble off the sky.
            bool edge = Contrast(fill, sky) >= 3f || (bubble.outlineWidth >= 3f && Contrast(Over(bubble.outlineColor, sky), sky) >= 3f);
            Assert.True(edge, $"bubble {fill} melts into the sky {sky}");
            Assert.True(Contrast(text.color, fill) >= 4.5f, $"text {text.color} on {fill}");
        }
    }
}

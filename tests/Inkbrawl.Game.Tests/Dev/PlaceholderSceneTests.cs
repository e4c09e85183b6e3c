/*
 * Drives the placeholder scene by touch: two taps on its button, then a drag across the screen.
 * The scene is registered by name, loaded and stepped once before its controller is used.
 */
using System.Numerics;
using Inkbrawl.Game.Dev;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Dev;

public class PlaceholderSceneTests
{
    [Fact]
    public void The_button_counts_clicks_and_the_line_follows_the_pointer()
    {
        using var host = TestEngine.Start();
        host.Engine.Scenes.Register("Placeholder", PlaceholderScene.Build);
        host.Engine.Scenes.LoadSceneNow("Placeholder");
        host.Step();
        var controller = EngineObject.FindObjectOfType<PlaceholderController>()!;
        var button = controller.button!;
        var at = button.rectTransform.GetScreenRect().center;
        host.Touch.Tap(at);
        host.Touch.Tap(at);
        Assert.Equal(2, controller.clicks);
        Assert.Contains("2", controller.counter!.text);
        Assert.True(controller.confetti!.particleCount > 0);

        host.Touch.Drag(new Vector2(100, 600), new Vector2(400, 650), frames: 20);
        var line = controller.line!;
        Assert.True(line.positionCount > 10);
        // The last line point is turned back into screen pixels, so it can be compared with the
        // drag's end at (400, 650).
        var end = Camera.main!.WorldToScreenPoint(line.GetPosition(line.positionCount - 1));
        Assert.Equal(400, end.X, 0);
        Assert.Equal(650, end.Y, 0);
        // The line is given 60 frames after the drag to empty itself.
        host.RunFrames(60);
        Assert.Equal(0, line.positionCount);
    }
}

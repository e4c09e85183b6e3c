/*
 * Opens and closes the two developer panels by key in the real game scene. The tuning window is
 * looked up as a child object, since the component that owns it can be found while the window is
 * hidden. The service panel is judged by its singleton and by the GUI commands drawn on the next
 * step.
 */
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Dev;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Tests.Dev;

public sealed class DevPanelsTests
{
    [Fact]
    public void The_game_scene_carries_both_panels_behind_their_keys()
    {
        // Clears the static state first, because the test relies on no TestSDK instance existing
        // before the key press.
        TestSDK.ResetState();
        using var host = TestEngine.Start();
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        host.RunFrames(3);

        var tuning = EngineObject.FindObjectOfType<ParameterUI>();
        Assert.NotNull(tuning);
        var window = tuning!.transform.Find("Window")!.gameObject;
        Assert.False(window.activeSelf);
        host.PressKey(TuningPanel.OpenKey);
        Assert.True(window.activeSelf);

        Assert.False(Singleton<TestSDK>.HasInstance);
        host.PressKey(DevPanels.ServiceTestKey);
        host.Step();
        Assert.True(Singleton<TestSDK>.HasInstance);
        Assert.Contains(host.Engine.Ui.GuiCommands, c => c.text == "测试");
        host.PressKey(DevPanels.ServiceTestKey);
        host.Step();
        Assert.Empty(host.Engine.Ui.GuiCommands);
    }
}

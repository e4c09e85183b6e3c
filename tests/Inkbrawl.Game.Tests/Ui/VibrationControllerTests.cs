/*
 * Checks how often VibrationController.Impact reaches the engine's haptics, counted by PulseCount.
 * Each test adds the component and runs one frame so that it has started before the first request.
 */
using Inkbrawl.Game.Ui;
using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Ui;

public class VibrationControllerTests
{
    [Fact]
    public void Ten_requests_in_one_frame_give_one_pulse()
    {
        using var host = TestEngine.Start();
        var v = new GameObject("Haptics").AddComponent<VibrationController>();
        host.Step();
        for (int i = 0; i < 10; i++) v.Impact();
        Assert.Equal(1, host.Engine.Haptics.PulseCount);
    }

    /// <summary>
    /// The two requests lie one frame apart. At 0.05 seconds the spacing is just met and both
    /// pulse; at 0.04 the second comes too early and is dropped.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 2)]
    [InlineData(0.04f, 1)]
    public void Pulses_are_spaced_by_a_twentieth_of_a_second(float frameTime, int pulses)
    {
        using var host = TestEngine.Start(frameTime: frameTime);
        var v = new GameObject("Haptics").AddComponent<VibrationController>();
        host.Step();
        v.Impact();
        host.Step();
        v.Impact();
        Assert.Equal(pulses, host.Engine.Haptics.PulseCount);
    }

    [Fact]
    public void Vibration_switched_off_at_start_never_pulses()
    {
        using var host = TestEngine.Start();
        // Must be stored before the component is made, since the controller goes by the value it
        // finds when it starts.
        GameSave.SetBool("Vibrate", false);
        var v = new GameObject("Haptics").AddComponent<VibrationController>();
        host.Step();
        v.Impact();
        GameSave.SetBool("Vibrate", true);
        // These frames give a controller that polled the setting the chance to notice the change;
        // the count of 0 shows that it keeps the value from its start.
        host.RunFrames(10);
        v.Impact();
        Assert.Equal(0, host.Engine.Haptics.PulseCount);
    }
}

/*
 * Checks the static InputUnified against touches fed into a headless engine. Each test hands its
 * touch list to Touches, which first makes the host's engine current because InputUnified is given
 * no engine of its own, and then reads the properties.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

public sealed class InputUnifiedTests : IDisposable
{
    readonly HeadlessHost host = TestEngine.Start(seed: 1);

    public void Dispose() => host.Dispose();

    void Touches(params Touch[] touches)
    {
        host.Engine.MakeCurrent();
        host.Engine.Input.SetTouches(touches);
    }

    [Fact]
    public void No_touch_means_nothing_pressed_released_or_held()
    {
        Touches();
        Assert.False(InputUnified.GetMouseDown);
        Assert.False(InputUnified.GetMouseUp);
        Assert.False(InputUnified.IsTouching);
        Assert.False(InputUnified.IsOverUI);
    }

    /// <summary>
    /// Canceled still counts as touching and not as a release; of these phases only Ended gives
    /// GetMouseUp.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Began, true, false, true)]
    [InlineData(TouchPhase.Moved, false, false, true)]
    [InlineData(TouchPhase.Stationary, false, false, true)]
    [InlineData(TouchPhase.Ended, false, true, false)]
    [InlineData(TouchPhase.Canceled, false, false, true)]
    public void Phases_of_the_first_touch(TouchPhase phase, bool down, bool up, bool touching)
    {
        // Reading the second touch by mistake would show up as a press at (500, 500) with a zero
        // delta.
        Touches(new Touch(0, phase, new(10, 20), new(3, 4)), new Touch(1, TouchPhase.Began, new(500, 500), Vector2.Zero));
        Assert.Equal(down, InputUnified.GetMouseDown);
        Assert.Equal(up, InputUnified.GetMouseUp);
        Assert.Equal(touching, InputUnified.IsTouching);
        Assert.Equal(new Vector3(10, 20, 0), InputUnified.MousePosition);
        Assert.Equal(new Vector2(3, 4), InputUnified.MouseDelta);
    }

    [Fact]
    public void The_real_delta_is_in_hundredths_of_an_inch()
    {
        Touches(new Touch(0, TouchPhase.Moved, new(100, 0), new(100, 0)));
        // 100 pixels at 400 per inch are 0.25 inch, hence 25 hundredths.
        host.Engine.Screen.dpi = 400;
        Assert.Equal(new Vector2(25, 0), InputUnified.MouseDeltaReal);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    public void An_unknown_density_still_gives_a_finite_delta(float dpi)
    {
        // 160 pixels must come out as 100 hundredths, so a density of 160 stands in for zero, NaN
        // or a negative one.
        Touches(new Touch(0, TouchPhase.Moved, new(160, 0), new(160, 0)));
        host.Engine.Screen.dpi = dpi;
        var d = InputUnified.MouseDeltaReal;
        Assert.True(float.IsFinite(d.X));
        Assert.Equal(100f, d.X, 3);
    }
}

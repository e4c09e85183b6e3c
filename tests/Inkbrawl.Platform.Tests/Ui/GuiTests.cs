/*
 * Covers the immediate-mode GUI, where the calls made in OnGUI both draw a control and return its
 * result. Steps and touches on the host run the pass, and the tests then read the recorded
 * GuiCommands or the fields of the Panel component. The commands describe the latest pass only.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Ui;

public class GuiTests
{
    /// <summary>
    /// Holds the state that the controls do not keep: TextField returns the edited text, which goes
    /// back in on the next pass. A closed panel draws one command, an open one four.
    /// </summary>
    sealed class Panel : Behaviour, IOnGui
    {
        public bool open;
        public int clicks;
        public string width = "320";

        public void OnGUI()
        {
            if (Gui.Button(new Rect(50, 50, 150, 90), "测试")) open = !open;
            if (!open) return;
            if (Gui.Button(new Rect(220, 50, 150, 90), "Banner")) clicks++;
            width = Gui.TextField(new Rect(50, 160, 80, 40), width);
            Gui.Label(new Rect(50, 220, 300, 40), "w=" + width);
        }
    }

    // Immediate-mode rectangles are from the top left; touches from the bottom left.
    static Vector2 At(float x, float yFromTop) => new(x, 720 - yFromTop);

    [Fact]
    public void The_pass_runs_every_frame_and_records_what_it_drew()
    {
        using var host = TestEngine.Start();
        var panel = new GameObject("TestSDK").AddComponent<Panel>();
        host.Step();
        Assert.Single(host.Engine.Ui.GuiCommands);
        Assert.Equal(GuiCommandKind.Button, host.Engine.Ui.GuiCommands[0].kind);
        Assert.Equal("测试", host.Engine.Ui.GuiCommands[0].text);

        // At turns this into (100, 620) from the bottom left, inside the first button, which
        // covers 50 to 200 across and 50 to 140 down.
        host.Touch.Tap(At(100, 100));
        Assert.True(panel.open);
        host.Step();
        Assert.Equal(4, host.Engine.Ui.GuiCommands.Count);
        Assert.True(host.Engine.Ui.Gui.Drew("w=320"));

        host.Touch.Tap(At(300, 100));
        Assert.Equal(1, panel.clicks);
        // Pressed on the Banner button but released away from it, so the count stays at 1.
        host.Touch.Press(At(300, 100));
        host.Touch.MoveTo(At(600, 600));
        host.Touch.Release();
        Assert.Equal(1, panel.clicks);

        panel.enabled = false;
        host.Step();
        Assert.Empty(host.Engine.Ui.GuiCommands);
    }

    [Fact]
    public void A_text_field_takes_typing_while_focused_and_counts_as_over_ui()
    {
        using var host = TestEngine.Start();
        var panel = new GameObject("TestSDK").AddComponent<Panel>(p => p.open = true);
        host.Step();
        // Typing without focus is dropped, not kept for later: a held "9" would spoil the result
        // after the tap.
        host.Engine.Input.SetTyped("9");
        host.Step();
        Assert.Equal("320", panel.width); // not focused yet
        host.Touch.Tap(At(60, 170));
        // Two backspaces cut "320" to "3", then the 5 is appended.
        host.Engine.Input.SetTyped("\b\b5");
        host.Step();
        Assert.Equal("35", panel.width);
        host.Touch.Press(At(60, 170));
        Assert.True(host.Engine.Ui.IsPointerOver(0));
        // Outside the panel's controls, so the answer follows where the finger is now, not where
        // it went down.
        host.Touch.MoveTo(At(900, 600));
        Assert.False(host.Engine.Ui.IsPointerOver(0));
        host.Touch.Release();
    }

    sealed class Broken : Behaviour, IOnGui
    {
        public void OnGUI() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_still_draw()
    {
        using var host = TestEngine.Start();
        new GameObject("bad").AddComponent<Broken>();
        new GameObject("ok").AddComponent<Panel>();
        host.Step();
        Assert.True(host.Engine.Log.Contains("boom"));
        // The one command is the closed panel's button; the exception in the other component ended
        // only its own hook.
        Assert.Single(host.Engine.Ui.GuiCommands);
    }
}

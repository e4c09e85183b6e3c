using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

/// <summary>The knock-out moment: slow motion, the punch-in, the stamp, the knocked-out driver, then the result.</summary>
public sealed class KnockOutTests
{
    static readonly Vector2[] Stroke = [new(450, 330), new(560, 290), new(680, 290), new(800, 330)];

    static void StartBattle(MenuScene m)
    {
        m.host.Touch.DragPath(Stroke, 40);
        Assert.True(m.host.RunUntil(() => m.Menu.startBtn!.gameObject.activeSelf, 600), "the start button never showed");
        m.Click(m.Menu.startBtn!);
        // A drawing that holds on to nothing is warned about once.
        if (!m.Game.isGaming) m.Click(m.Menu.startBtn!);
        Assert.True(m.Game.isGaming);
        m.host.RunSeconds(1f);
    }

    static KnockOut MomentOf(MenuScene m) => m.Find<KnockOut>();

    [Fact]
    public void A_kill_slows_the_game_clock_punches_in_on_the_beaten_driver_and_stamps_it_then_the_result_shows()
    {
        using var m = new MenuScene();
        StartBattle(m);
        var ko = MomentOf(m);
        var beaten = m.Game.enemyCreater!.driver!;
        var cam = m.scene.GameCamera;
        float step = m.host.Engine.Time.fixedDeltaTime;
        var hint = m.Menu.tutorial!;
        hint.SetActive(true);
        beaten.Kill();
        double gameAtKill = m.host.Engine.Time.timeAsDouble, unscaledAtKill = m.host.Engine.Time.unscaledTime;
        m.host.Step();
        Assert.Same(beaten, ko.beaten);
        Assert.True(ko.stamp!.activeInHierarchy);
        Assert.False(hint.activeSelf);
        Assert.True(beaten.knockedOut!.activeSelf);
        // One frame more at full speed, then slow.
        Assert.Equal(1f, m.host.Engine.Time.timeScale);
        m.host.Step();
        Assert.Equal(KnockOut.SlowScale, m.host.Engine.Time.timeScale);
        Assert.Same(beaten.transform, cam.focus);
        // The rules keep their clock: the physics step is as long as ever.
        Assert.Equal(step, m.host.Engine.Time.fixedDeltaTime);
        double before = m.host.Engine.Time.timeAsDouble;
        m.host.RunSeconds(0.5f);
        Assert.Equal(0.5 * KnockOut.SlowScale, m.host.Engine.Time.timeAsDouble - before, 1);
        // Then the clock runs a little fast until the held-back time is paid back: the game clock and the
        // physics steps line up with the frames again, as if the moment had not been.
        Assert.True(m.host.RunUntil(() => !ko.playing, 300), "the moment never ended");
        Assert.Equal(1f, m.host.Engine.Time.timeScale);
        Assert.Null(cam.focus);
        var t = m.host.Engine.Time;
        Assert.Equal(t.unscaledTime - unscaledAtKill, t.timeAsDouble - gameAtKill, 6);
        Assert.True(t.unscaledTime - unscaledAtKill < GameManager.GameEndDelay, "the moment outlasts the wait for the result");
        Assert.True(m.host.RunUntil(() => m.End.gameObject.activeSelf, 300), "the result screen never showed");
        Assert.True(m.End.victory!.activeSelf);
        m.host.Step();
        Assert.False(ko.stamp.activeInHierarchy);
    }

    [Fact]
    public void The_classic_view_keeps_the_phone_camera_and_a_new_drawing_ends_the_moment_at_once()
    {
        using var m = new MenuScene();
        ViewPreference.SetClassic(true);
        StartBattle(m);
        var ko = MomentOf(m);
        var beaten = m.Game.geometryCreater!.driver!;
        beaten.Kill();
        m.host.Step();
        Assert.Same(beaten, ko.beaten);
        Assert.Null(m.scene.GameCamera.focus);
        Assert.Equal(GameCamera.State.Track, m.scene.GameCamera.state);
        m.Game.NewGame();
        Assert.False(ko.playing);
        Assert.False(ko.stamp!.activeInHierarchy);
        Assert.Equal(1f, m.host.Engine.Time.timeScale);
    }

    [Theory]
    [InlineData(0f, 0.0, KnockOut.SlowScale)]
    [InlineData(KnockOut.SlowSeconds - 0.01f, 0.4, KnockOut.SlowScale)]
    [InlineData(KnockOut.SlowSeconds + KnockOut.RampSeconds / 2, 0.4, 1f + KnockOut.CatchUpBoost / 2)]
    [InlineData(KnockOut.SlowSeconds + KnockOut.RampSeconds, 0.4, 1f + KnockOut.CatchUpBoost)]
    // The last frame pays back exactly what is left.
    [InlineData(2f, 0.004, 1.24f)]
    [InlineData(2f, 0.0, 1f)]
    public void The_clock_is_slow_then_fast_until_the_time_held_back_is_paid_back(float elapsed, double lag, float scale)
    {
        Assert.Equal(scale, KnockOut.NextScale(elapsed, lag, 1f / 60f), 4);
    }

    // Plays one battle to a kill at a fixed frame and on to the next drawing; returns what the save holds.
    static (bool victory, int coins, int level, string save) Play(bool withMoment)
    {
        using var dir = new TempFolder("ko");
        using var m = new MenuScene(seed: 9, dataDir: dir);
        MomentOf(m).enabled = withMoment;
        StartBattle(m);
        m.host.RunSeconds(1.5f);
        m.Game.enemyCreater!.driver!.Kill();
        Assert.True(m.host.RunUntil(() => m.End.gameObject.activeSelf, 600), "the result screen never showed");
        var next = m.End.victory!.activeSelf ? m.End.continueBtn1! : m.End.continueBtn2!;
        Assert.True(m.host.RunUntil(() => next.gameObject.activeInHierarchy, 600), "no continue button");
        m.host.RunSeconds(0.5f);
        m.Click(next);
        m.host.Step();
        Assert.False(m.Game.isGaming);
        GameSave.Save();
        var save = File.ReadAllText(GameSave.FilePath);
        return (m.End.victory!.activeSelf, GameSave.GetInt("Coin", -1), GameSave.GetInt("Level", -1), save);
    }

    [Fact]
    public void The_outcome_the_coins_and_the_save_are_the_same_with_and_without_the_moment()
    {
        var with = Play(withMoment: true);
        var without = Play(withMoment: false);
        Assert.Equal(without, with);
    }
}

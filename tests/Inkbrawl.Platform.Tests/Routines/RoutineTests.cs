/*
 * Checks when coroutines resume and what ends them. A small routine logs once before its wait and
 * once after, so the log shows how far it got once the host has stepped some frames. Waits on game
 * time, real time, the next frame and the end of the frame are covered, as are stopping a routine
 * and deactivating its object.
 */
using System.Collections;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// An empty behaviour, needed only because coroutines are started on one.
    /// </summary>
    sealed class Host : Behaviour { }

    /// <summary>
    /// The wait is passed in, so one routine serves every kind of wait. The end entry appears only
    /// if the routine was resumed.
    /// </summary>
    static IEnumerator Mark(List<string> log, string name, object wait)
    {
        log.Add(name + ":start");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        // A frame of 0.1 s makes ten frames one real second.
        using var host = TestEngine.Start(frameTime: 0.1f);
        host.Engine.Time.timeScale = 0.5f;
        var b = new GameObject("b").AddComponent<Host>();
        var log = new List<string>();
        b.StartCoroutine(Mark(log, "game", new WaitForSeconds(1f)));
        b.StartCoroutine(Mark(log, "real", new WaitForSecondsRealtime(1f)));
        host.RunFrames(10);                   // 1 s real, 0.5 s game
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("game:end", log);
        host.RunFrames(10);                   // 2 s real, 1 s game
        Assert.Contains("game:end", log);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero()
    {
        using var host = TestEngine.Start(frameTime: 0.1f);
        host.Engine.Time.timeScale = 0f;
        var b = new GameObject("b").AddComponent<Host>();
        var log = new List<string>();
        b.StartCoroutine(Mark(log, "game", new WaitForSeconds(0.1f)));
        // Fifty frames are 5 s of real time, far more than the 0.1 s wait, yet no game time
        // passes.
        host.RunFrames(50);
        Assert.DoesNotContain("game:end", log);
    }

    [Fact]
    public void Null_resumes_next_frame_after_the_updates()
    {
        using var host = TestEngine.Start();
        var b = new GameObject("b").AddComponent<Host>();
        var log = new List<string>();
        b.StartCoroutine(Mark(log, "n", null!));
        // StartCoroutine runs the routine up to its first yield before returning, so the start
        // entry is there without a step.
        Assert.Equal(["n:start"], log);
        host.Step();
        Assert.Equal(["n:start", "n:end"], log);
    }

    [Fact]
    public void Stopping_a_routine_is_final_and_stopping_twice_is_harmless()
    {
        using var host = TestEngine.Start();
        var b = new GameObject("b").AddComponent<Host>();
        var log = new List<string>();
        var r = b.StartCoroutine(Mark(log, "s", new WaitForSeconds(0.1f)));
        b.StopCoroutine(r);
        b.StopCoroutine(r);
        // About half a second, so the 0.1 s wait would have finished had the routine still been
        // running.
        host.RunFrames(30);
        Assert.DoesNotContain("s:end", log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines()
    {
        using var host = TestEngine.Start();
        var b = new GameObject("b").AddComponent<Host>();
        var log = new List<string>();
        var r = b.StartCoroutine(Mark(log, "d", new WaitForSeconds(0.1f)));
        b.gameObject.SetActive(false);
        // Switching the object back on must not resume the routine; it would have to be started
        // again.
        b.gameObject.SetActive(true);
        host.RunFrames(30);
        Assert.DoesNotContain("d:end", log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void End_of_frame_waits_run_after_updates_in_the_same_frame()
    {
        using var host = TestEngine.Start();
        var b = new GameObject("b").AddComponent<Host>();
        var log = new List<string>();
        b.StartCoroutine(Mark(log, "e", WaitForEndOfFrame.Instance));
        // One step is enough for this wait to finish.
        host.Step();
        Assert.Equal(["e:start", "e:end"], log);
    }
}

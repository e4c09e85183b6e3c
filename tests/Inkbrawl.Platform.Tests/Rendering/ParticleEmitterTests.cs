/*
 * Runs particle emitters in a headless engine and checks their timing, randomness and memory use.
 * Most tests share one burst setup, advance the host by frames or seconds, and then look at the
 * particle count or positions. Random behaviour is compared between whole engine runs with chosen
 * seeds. The last test measures the first activation of an emitter prepared while inactive.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// Builds an emitter with 12 particles at time 0 and 20 per second for half a second. Lifetime,
    /// speed and direction vary, so positions depend on the random draws.
    /// </summary>
    static ParticleEmitter Burst(HeadlessHost host, bool loop)
    {
        var go = new GameObject("fx");
        go.transform.position = new Vector3(3, 4, 0);
        return go.AddComponent<ParticleEmitter>(p =>
        {
            p.loop = loop;
            p.duration = 0.5f;
            p.rateOverTime = 20;
            p.startLifetime = new ParticleRange(0.3f, 0.6f);
            p.startSpeed = new ParticleRange(1, 4);
            p.spreadAngle = 360;
            p.gravityModifier = 1;
            p.AddBurst(0, 12);
        });
    }

    /// <summary>
    /// Returns the particle positions after ten frames of a fresh engine, so two calls share
    /// nothing but the seed.
    /// </summary>
    static List<Vector2> Run(int seed)
    {
        using var host = TestEngine.Start(seed: seed);
        var p = Burst(host, loop: false);
        host.RunFrames(10);
        var list = new List<Vector2>();
        foreach (var q in p.Particles) list.Add(q.position);
        return list;
    }

    [Fact]
    public void Particles_leave_the_games_own_random_draws_alone()
    {
        // Plays ten frames with or without an emitter and returns the next game random number. If
        // particles drew from that same sequence, the two results would differ.
        static float NextGameDraw(bool withParticles)
        {
            using var host = TestEngine.Start(seed: 9);
            if (withParticles) Burst(host, loop: true);
            host.RunFrames(10);
            return GameRandom.value;
        }
        Assert.Equal(NextGameDraw(false), NextGameDraw(true));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Run(5);
        // Without this, two empty lists would count as equal and the seed comparison would prove
        // nothing.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(5));
        Assert.NotEqual(a, Run(6));
    }

    [Fact]
    public void A_one_shot_bursts_emits_then_dies_out()
    {
        using var host = TestEngine.Start();
        var p = Burst(host, loop: false);
        // The burst at time 0 is already out when AddComponent returns, before a frame has run.
        Assert.Equal(12, p.particleCount);
        host.RunFrames(6); // 0.1 s: 2 more from the rate
        Assert.InRange(p.particleCount, 13, 14);
        Assert.True(p.isPlaying);
        // The last particle can be born at 0.5 s and live 0.6 s, so everything is gone by 1.1 s.
        // The clock now stands at about 1.6 s.
        host.RunSeconds(1.5f);
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void Stop_ends_emission_emission_off_keeps_bursts_and_gravity_pulls_down()
    {
        using var host = TestEngine.Start();
        var go = new GameObject("dust");
        var p = go.AddComponent<ParticleEmitter>(e =>
        {
            e.emissionEnabled = false;
            e.startSpeed = 0;
            e.startLifetime = 5;
            e.gravityModifier = 1;
            e.AddBurst(0.2f, 3);
        });
        Assert.Equal(0, p.particleCount);
        // Fifteen frames are 0.25 s, just past the burst at 0.2 s. With start speed 0, only
        // gravity can have moved the particles below zero.
        host.RunFrames(15);
        Assert.Equal(3, p.particleCount);
        Assert.True(p.Particles[0].position.Y < 0);
        p.Stop();
        // Two more seconds bring the time to about 2.25 s, well within the 5 s lifetime, so the
        // three particles must survive a plain Stop.
        host.RunFrames(120);
        Assert.Equal(3, p.particleCount); // bursts do not repeat once stopped
        p.Stop(clear: true);
        Assert.Equal(0, p.particleCount);
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_plays_again()
    {
        using var host = TestEngine.Start();
        var p = Burst(host, loop: true);
        host.RunFrames(3);
        p.gameObject.SetActive(false);
        Assert.Equal(0, p.particleCount);
        p.gameObject.SetActive(true);
        Assert.Equal(12, p.particleCount);
        Assert.True(p.isEmitting);
    }

    [Fact]
    public void An_emitter_made_at_rest_allocates_nothing_when_it_is_first_shown()
    {
        using var host = TestEngine.Start();
        // The scene's lists of renderers and emitters have room already, as in a running battle.
        var shown = new GameObject("shown");
        // This emitter grows the engine's lists. Destroying it leaves the room behind for the one
        // being measured.
        shown.AddComponent<ParticleEmitter>();
        EngineObject.Destroy(shown);
        host.Engine.ProcessDestroys();
        GameObject go;
        // As a pool makes its instances: built, switched off, its creation hooks held back.
        using (host.Engine.DeferAwake())
        {
            go = new GameObject("fx");
            go.AddComponent<ParticleEmitter>(p => p.AddBurst(0, 12));
            go.SetActive(false);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only the activation is measured; building the object and adding the burst happened
        // before the first reading.
        go.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(go.GetComponent<ParticleEmitter>()!.isPlaying);
    }
}

/*
 * Shows effect templates through an FxManager on a headless engine and checks their particles and
 * pooling. The theory resolves each name with ByName, shows the effect, lets a step emit, then
 * runs past its fxTime and looks for it in the pool keyed by the same name. The fact checks that
 * the scale of a showing reaches the emitter's start size.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

public class EffectsContentTests
{
    public static TheoryData<string> Names => new() { "Explode", "BladeSpark", "BulletHit", "Explosion" };

    /// <summary>
    /// A name added to Names needs its own arm, since an unknown one falls through to Explosion.
    /// </summary>
    static Template ByName(string name) => name switch
    {
        "Explode" => EffectsContent.Explode,
        "BladeSpark" => EffectsContent.BladeSpark,
        "BulletHit" => EffectsContent.BulletHit,
        _ => EffectsContent.Explosion,
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_effect_bursts_where_it_is_placed_and_goes_back_to_its_pool(string name)
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var m = new GameObject("Fx").AddComponent<FxManager>(f => f.explode = EffectsContent.Explode);
        host.Step();
        var fx = m.ShowFx(ByName(name), new Vector3(10, 5, 0), Quaternion.Identity)!;
        host.Step();
        var emitters = fx.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        int alive = emitters.Sum(e => e.particleCount);
        Assert.True(alive > 4, $"{name}: {alive} particles");
        foreach (var e in emitters)
            foreach (var p in e.Particles)
                Assert.True(Vector2.Distance(p.position, new Vector2(10, 5)) < 2f);
        // The extra 0.1 s carries the run past the end of the effect's own duration.
        host.RunSeconds(fx.fxTime + 0.1f);
        Assert.False(fx.gameObject.activeSelf);
        Assert.Contains(fx, m.poolDic[name].pool);
    }

    [Fact]
    public void A_scaled_showing_throws_its_particles_wider()
    {
        using var host = TestEngine.Start();
        CollisionLayers.Apply();
        var m = new GameObject("Fx").AddComponent<FxManager>();
        var fx = m.ShowFx(EffectsContent.Explosion, Vector3.Zero, Quaternion.Identity, new Vector3(2.5f))!;
        var fire = fx.GetComponentsInChildren<ParticleEmitter>().First();
        // Unscaled, the smallest particle is 0.18, so a scale of 2.5 must give 0.45, compared to
        // four decimals.
        Assert.Equal(0.18f * 2.5f, fire.startSize.min, 4);
    }
}

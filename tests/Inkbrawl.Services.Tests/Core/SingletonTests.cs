/*
 * Checks the life of a Singleton component: created on the first read of Instance, adopted when a
 * scene already holds one, replaced after its object is destroyed, and kept separately per engine.
 * Two small services serve as subjects, so that one class can be read while the other is watched.
 * Instance takes no engine argument and works on the current engine, so each test starts its own
 * before the first read.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Services.Tests.Core;

public sealed class AlphaService : Singleton<AlphaService>
{
    /// <summary>
    /// Counts Awake runs, which lets a test show that repeated reads of Instance do not wake the
    /// component again.
    /// </summary>
    public int awakes;
    protected override void Awake() => awakes++;
}

public sealed class BetaService : Singleton<BetaService>;

public class SingletonTests
{
    [Fact]
    public void First_read_creates_one_object_named_by_the_short_class_name()
    {
        using var host = TestEngine.Start();
        var a = AlphaService.Instance;
        Assert.Equal("AlphaService", a.gameObject.name);
        Assert.Same(a, AlphaService.Instance);
        Assert.Equal(1, a.awakes);
        Assert.Single(host.Engine.FindObjectsOfType<AlphaService>());
    }

    [Fact]
    public void Classes_have_independent_instances()
    {
        using var host = TestEngine.Start();
        _ = BetaService.Instance;
        // HasInstance is used because reading Instance here would itself create the object the
        // test expects to be absent.
        Assert.False(AlphaService.HasInstance);
        Assert.Empty(host.Engine.FindObjectsOfType<AlphaService>());
    }

    [Fact]
    public void A_component_in_the_scene_is_adopted_and_survives_the_next_scene_change()
    {
        using var host = TestEngine.Start();
        host.Engine.Scenes.Register("A", e => new GameObject(e, "Placed").AddComponent<AlphaService>());
        host.Engine.Scenes.Register("B", e => new GameObject(e, "Other"));
        host.Engine.Scenes.LoadSceneNow("A");
        // Taken after the scene has loaded, so an unchanged count below means Instance adopted the
        // placed component instead of adding an object.
        int objects = host.Engine.Objects.Count;

        var a = AlphaService.Instance;
        Assert.Equal("Placed", a.gameObject.name);
        Assert.Equal(objects, host.Engine.Objects.Count);

        // The component was handed out by Instance before this change, and that is the case in
        // which it has to outlive its scene.
        host.Engine.Scenes.LoadSceneNow("B");
        Assert.True(a == AlphaService.Instance);
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_carrier_counts_as_absent()
    {
        using var host = TestEngine.Start();
        var first = AlphaService.Instance;
        EngineObject.Destroy(first.gameObject);
        // One frame runs so that the destruction has been carried out before Instance is read
        // again.
        host.Step();
        var second = AlphaService.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Engines_side_by_side_do_not_share_an_instance()
    {
        using var one = TestEngine.Start();
        var a = AlphaService.Instance;
        using var two = TestEngine.Start();
        var b = AlphaService.Instance;
        Assert.NotSame(a, b);
        // Starting the second engine made it the current one. Switching back must find the first
        // instance again, not create a third.
        one.Engine.MakeCurrent();
        Assert.Same(a, AlphaService.Instance);
    }
}

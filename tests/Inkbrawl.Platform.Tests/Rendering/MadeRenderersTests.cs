/*
 * Checks the graphics world's record of newly made renderers, which starts with WatchMade and is
 * emptied into a caller's list by TakeMade. Renderers made before watching are left out, while
 * those made afterwards appear in creation order even if their object was never active.
 */
namespace Inkbrawl.Platform.Tests.Rendering;

public class MadeRenderersTests
{
    [Fact]
    public void Renderers_made_while_watched_are_handed_over_once_even_when_they_never_woke()
    {
        using var host = TestEngine.Start();
        var world = host.Engine.Graphics;
        var taken = new List<Renderer>();
        new GameObject("before").AddComponent<ShapeRenderer>();
        world.TakeMade(taken);
        Assert.Empty(taken);

        world.WatchMade();
        var holder = new GameObject("pool");
        holder.SetActive(false);
        var pooled = new GameObject("effect");
        pooled.transform.SetParent(holder.transform);
        // The inactive holder keeps this object inactive, so the renderer is recorded as made yet
        // stays out of world.Renderers.
        var asleep = pooled.AddComponent<ShapeRenderer>();
        var shown = new GameObject("shown").AddComponent<LineRenderer>();
        world.TakeMade(taken);

        Assert.Equal<Renderer>([asleep, shown], taken);
        Assert.DoesNotContain(asleep, world.Renderers);
        // The list still holds two entries here, so an empty result shows that it is cleared and
        // nothing is delivered twice.
        world.TakeMade(taken);
        Assert.Empty(taken);
    }
}

/*
 * Moves an object step by step and checks the points its trail keeps. Points are added as it moves
 * and dropped once older than the trail's time, and deactivating the object leaves none.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void A_trail_records_movement_and_fades_out_after_its_time()
    {
        using var host = TestEngine.Start();
        var bullet = new GameObject("bullet");
        var trail = bullet.AddComponent<TrailRenderer>(t => t.time = 0.25f);
        for (int i = 0; i < 30; i++)
        {
            bullet.transform.position = new Vector3(i * 0.2f, 0, 0);
            host.Step();
        }
        // A quarter second of sixtieths.
        Assert.InRange(trail.positionCount, 14, 16);
        // The newest point is last: the final move was to 29 × 0.2 = 5.8.
        Assert.Equal(29 * 0.2f, trail.GetPosition(trail.positionCount - 1).X, 4);
        Assert.True(trail.GetPosition(0).X > 0, "points older than the trail's time are gone");
        host.Step();
        int still = trail.positionCount;
        // Shows that points remain before emission stops. The 0.3 s that follow outlast the 0.25 s
        // trail time, so they must all expire.
        Assert.True(still > 1);
        trail.emitting = false;
        host.RunSeconds(0.3f);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        bullet.SetActive(false);
        Assert.Equal(0, trail.positionCount);
    }
}

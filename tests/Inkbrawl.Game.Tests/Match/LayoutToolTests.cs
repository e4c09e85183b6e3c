/*
 * Checks that LayoutTool turns marker transforms placed in a scene into layout JSON, using Marker
 * to build each one.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

public class LayoutToolTests
{
    static LayoutToolItem Marker(Vector3 at, Transform? parent = null)
    {
        var go = new GameObject("marker");
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting, so this is the world position whatever the parent's offset.
        go.transform.position = at;
        return new LayoutToolItem { target = go.transform, index = 3 };
    }

    [Fact]
    public void GetJson_writes_the_markers_world_positions_and_no_body()
    {
        using var host = TestEngine.Start();
        var root = new GameObject("root");
        root.transform.position = new Vector3(1, 0, 0);
        var tool = root.AddComponent<LayoutTool>();
        // Under a root at x 1 this marker's local x is 3; the expected 4 shows that world
        // positions are written. The markers' index 3 appears nowhere in the text.
        tool.wheel = Marker(new Vector3(4, 1, 0), root.transform);
        tool.driver = Marker(new Vector3(3, 2.5f, 0));
        tool.driverWeaponState = 2;
        tool.longSharpWeapon.Add(Marker(new Vector3(8, 2, 0)));
        tool.shields.Add(Marker(new Vector3(1, 2, 0)));
        Assert.Equal(
            "{\"points\":[],\"wheel\":{\"x\":4,\"y\":1,\"z\":0},\"driver\":{\"x\":3,\"y\":2.5,\"z\":0},\"driverWeapon\":2," +
            "\"longSharpWeapons\":[{\"x\":8,\"y\":2,\"z\":0}],\"shortSharpWeapons\":[],\"shootingWeapons\":[],\"shields\":[{\"x\":1,\"y\":2,\"z\":0}]}",
            tool.GetJson());
    }
}

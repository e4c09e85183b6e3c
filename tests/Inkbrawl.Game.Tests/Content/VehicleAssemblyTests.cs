/*
 * Builds one complete level and checks that both vehicles are joined up and stay in one piece. The
 * player's body is drawn first, then StartGame is called, and only after that are the joints
 * examined. Three simulated seconds follow before the spacing of the units is measured. The
 * console lines print positions and joints along the way, to help explain a failure.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Content;

[Collection("Serial")]
public class VehicleAssemblyTests
{
    [Fact]
    public void One_level_builds_joins_and_holds_together()
    {
        using var v = new VehicleScene(seed: 5);
        v.DrawPlayerBody();
        Assert.NotEmpty(v.Player.units);
        foreach (var w in v.Player.wheels) System.Console.WriteLine($"wheel {w.trans.position} rb={w.rigid?.position} type={w.rigid?.bodyType}");
        foreach (var u in v.Player.units) System.Console.WriteLine($"unit {u.trans.position} rb={u.rigid?.position} act={u.gameObject.activeInHierarchy}");
        v.Match.StartGame();
        // Only enabled joints are counted, because unused slots exist on the piece as disabled
        // joints.
        foreach (var w in v.Player.wheels) System.Console.WriteLine($"wheel joints {w.fixedJoints.Count(j => j.enabled)}");
        var d = v.Player.driver!;
        System.Console.WriteLine($"driver {d.trans.position} joints {d.fixedJoints.Count(j => j.enabled)} rb {d.rigid?.position}");
        System.Console.WriteLine($"reach {VehicleScene.Reachable(v.Player).Count}");
        foreach (var u in v.Player.units) System.Console.WriteLine($"unitj {u.fixedJoints.Count(j => j.enabled)} {string.Join(",", u.fixedJoints.Where(j => j.enabled).Select(j => j.connectedBody!.name))} type={u.rigid!.bodyType}");
        foreach (var g in new[] { v.Player, v.Enemy })
        {
            // A piece passes when its rigid body is in the set reached through the vehicle's
            // joints.
            var reached = VehicleScene.Reachable(g);
            foreach (var p in VehicleScene.Pieces(g))
                Assert.True(reached.Contains(p.rigid!), $"{g.name}: {p.name} at {p.trans.position} is loose");
        }
        v.host.RunSeconds(3f);
        foreach (var g in new[] { v.Player, v.Enemy })
            for (var i = 1; i < g.units.Count; i++)
                Assert.True(Vector3.Distance(g.units[i - 1].trans.position, g.units[i].trans.position) < 1.5f);
    }
}

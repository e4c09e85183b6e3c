/*
 * Takes one seeded level from drawing to driving and checks the vehicles at three moments: joined
 * at the start, standing after two seconds and unbroken after three. The body has to be drawn
 * before StartGame, because the player's units come from the stroke.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

public class VehicleAssemblyTests
{
    [Fact]
    public void One_level_builds_joins_and_holds_together()
    {
        using var v = new VehicleScene(seed: 5);
        v.DrawPlayerBody();
        Assert.NotEmpty(v.Player.units);
        v.Match.StartGame();
        foreach (var g in new[] { v.Player, v.Enemy })
        {
            var reached = VehicleScene.Reachable(g);
            foreach (var p in VehicleScene.Pieces(g))
                Assert.True(reached.Contains(p.rigid!), $"{g.name}: {p.name} at {p.trans.position} is loose");
        }
        v.host.RunSeconds(2f);
        foreach (var g in new[] { v.Player, v.Enemy })
        {
            // Standing on its wheels: every wheel on the floor, the driver up on the body above them.
            Assert.All(g.wheels, w => Assert.InRange(w.trans.position.Y, 0.45f, 0.75f));
            Assert.True(g.driver!.trans.position.Y > g.wheels.Max(w => w.trans.position.Y) + 0.8f);
        }
        v.host.RunSeconds(1f);
        // Compares each unit with the one before it in the list, starting at index 1. A gap of 1.5
        // or more means the chain has come apart.
        foreach (var g in new[] { v.Player, v.Enemy })
            for (var i = 1; i < g.units.Count; i++)
                Assert.True(Vector3.Distance(g.units[i - 1].trans.position, g.units[i].trans.position) < 1.5f);
    }
}

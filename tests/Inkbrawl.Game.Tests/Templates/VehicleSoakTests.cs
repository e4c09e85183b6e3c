using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;

namespace Inkbrawl.Game.Tests.Templates;

/// <summary>Many random levels back to back: every vehicle is built, joined, driven by physics and stays whole.</summary>
[Trait("Category", "Slow")]
public class VehicleSoakTests
{
    public const float MaxNeighbourGap = 1.5f;

    [Theory]
    [InlineData(1, 200)]
    public void Random_levels_built_back_to_back_hold_together(int seed, int levels)
    {
        using var v = new VehicleScene(seed);
        for (var level = 0; level < levels; level++)
        {
            GameSave.SetInt("Level", level);
            v.Match.NewGame();
            v.DrawPlayerBody();
            v.Match.StartGame();
            // Chain neighbours: consecutive units laid next to each other (a boss body lists its rows one
            // after the other, so the end of one row is no neighbour of the start of the next).
            var neighbours = new[] { v.Player, v.Enemy }.ToDictionary(g => g, g => Enumerable.Range(1, Math.Max(0, g.units.Count - 1))
                .Where(i => Vector3.Distance(g.units[i - 1].trans.position, g.units[i].trans.position) <= GeometryCreater.maxDistance + 0.05f)
                .ToList());
            v.host.RunSeconds(3f);
            foreach (var g in new[] { v.Player, v.Enemy })
            {
                // A piece burst in the fight leaves a gap by design; the pieces on either side of it are not neighbours.
                var units = g.units;
                foreach (var i in neighbours[g])
                {
                    if (!units[i - 1].gameObject.activeInHierarchy || !units[i].gameObject.activeInHierarchy) continue;
                    var gap = Vector3.Distance(units[i - 1].trans.position, units[i].trans.position);
                    Assert.True(gap <= MaxNeighbourGap, $"level {level} {g.layout!.ToJson()}: units {i - 1} and {i} are {gap} apart");
                }
                Assert.InRange(g.driver!.trans.position.Y, -3f, 30f);
            }
        }
    }
}

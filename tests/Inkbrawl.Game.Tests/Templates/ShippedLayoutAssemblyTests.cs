/*
 * Crosses each layout in the three shipped folders with each wheel group and checks that no piece
 * is left loose. Layouts lists the folder and name pairs, and the theory loads each text into a
 * fresh assembler inside a VehicleScene, activates it and searches its joints from the driver.
 * Only player layouts need a drawn stroke before activation.
 */
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

/// <summary>Every shipped layout, built with every wheel group, joins into one vehicle when the battle starts.</summary>
public class ShippedLayoutAssemblyTests
{
    public static TheoryData<string, string> Layouts()
    {
        var data = new TheoryData<string, string>();
        using var host = TestEngine.Start();
        foreach (var folder in new[] { EquipmentManager.LayoutFolder, EquipmentManager.EnemyLayoutFolder, EquipmentManager.BossLayoutFolder })
            foreach (var (name, _) in host.Engine.Resources.LoadAllTexts(folder))
                data.Add(folder, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_pieces_of_a_shipped_layout_hold_together(string folder, string name)
    {
        foreach (var group in EquipmentContent.WheelGroups)
        {
            // The mask turns the name's hash into a seed from 0 to 65535, so a negative hash does
            // no harm.
            using var v = new VehicleScene(seed: name.GetHashCode(StringComparison.Ordinal) & 0xffff);
            var text = v.host.Engine.Resources.LoadText(folder + "/" + name)!;
            EquipmentManager.instance!.wheelGrounps = [group];
            var enemy = folder != EquipmentManager.LayoutFolder;
            var match = v.Match;
            // The scene's own assemblers are removed, and a frame passes, before a new one takes
            // over the player's or enemy's place in the match.
            EngineObject.Destroy(v.Player.gameObject);
            EngineObject.Destroy(v.Enemy.gameObject);
            v.host.RunFrames(1);
            var g = new GameObject("assembler").AddComponent<GeometryCreater>();
            g.componentUnitPrefab = enemy ? Bodies.EnemyBody : Bodies.Body;
            if (enemy) match.enemyCreater = g;
            else match.geometryCreater = g;
            g.ReadLayoutJson(text);
            v.host.RunFrames(1);
            // A player layout has no body points, so the body is drawn here through its pieces.
            // Enemy and boss layouts bring their own points.
            if (!enemy)
            {
                var stroke = VehicleScene.StrokeThroughPieces(g);
                g.StartCreate(stroke);
                v.host.RunFrames(stroke.Length / 5 + 5);
            }
            g.Active();
            var reached = VehicleScene.Reachable(g);
            foreach (var p in VehicleScene.Pieces(g))
                Assert.True(reached.Contains(p.rigid!), $"{name} with {group.Name}: {p.name} at {p.trans.position} is loose");
        }
    }
}

/*
 * Builds the game scene on a headless host for the vehicle tests and offers helpers to draw a body
 * and inspect its joints. The constructor resets the save, unlocks the equipment, adds a floor and
 * runs a few frames, so Player and Enemy can be used as soon as it returns. DrawPlayerBody feeds
 * StrokeThroughPieces to the player's assembler. Reachable walks the joints between the units that
 * Pieces yields, and tests compare the two to find loose pieces. The save is shared static state,
 * so the scene must be disposed.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

/// <summary>The game scene on a plain floor, with every piece of equipment unlocked, for building whole vehicles.</summary>
public sealed class VehicleScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameScene scene;

    public VehicleScene(int seed)
    {
        host = TestEngine.Start(seed: seed);
        GameSave.Reset(host.Engine.DataPath);
        // Written after the reset, which would wipe it, and before the scene is built.
        GameSave.SetInt(nameof(UpgradeType.Equipemnt), 20);
        scene = GameScene.Build(host.Engine);
        var floor = new GameObject("Floor") { tag = Definition.GroundTag };
        // Centred at Y -2 with a height of 4, the floor has its top at Y 0. Its width of 200
        // reaches from X -87.5 to 112.5.
        floor.transform.position = new Vector3(12.5f, -2f, 0);
        floor.AddComponent<Rigidbody2D>(r => r.bodyType = RigidbodyType2D.Static);
        floor.AddComponent<BoxCollider2D>(b => b.size = new Vector2(200f, 4f));
        host.RunFrames(1);
        EquipmentManager.instance!.RefreshState();
        host.RunFrames(2);
    }

    public GameManager Match => scene.GameManager;

    public GeometryCreater Player => Match.geometryCreater!;

    public GeometryCreater Enemy => Match.enemyCreater!;

    /// <summary>A stroke through every piece the player's layout placed, from the rear to the front.</summary>
    public static Vector3[] StrokeThroughPieces(GeometryCreater g)
    {
        // Anchors lie just under the driver, just above each wheel and on each weapon, so the body
        // passes between driver and wheels. The layout must have placed at least one piece, as the
        // last anchor is read without a check.
        var anchors = new List<Vector2>();
        if (g.driver != null) anchors.Add(Flat(g.driver.trans.position) + new Vector2(0, -0.45f));
        foreach (var w in g.wheels) anchors.Add(Flat(w.trans.position) + new Vector2(0, 0.45f));
        foreach (var w in g.weapons) anchors.Add(Flat(w.trans.position));
        anchors.Sort((a, b) => a.X.CompareTo(b.X));
        var stroke = new List<Vector3>();
        for (var i = 0; i + 1 < anchors.Count; i++)
        {
            // Spaces the points about 0.1 apart: anchors 1.05 apart give 10 points at steps of
            // 0.105. The minimum of 1 avoids a division by zero when anchors coincide. The end
            // anchor is never reached inside the loop, so it is added after it.
            var n = Math.Max(1, (int)(Vector2.Distance(anchors[i], anchors[i + 1]) / 0.1f));
            for (var k = 0; k < n; k++) stroke.Add(new Vector3(Vector2.Lerp(anchors[i], anchors[i + 1], k / (float)n), 0));
        }
        stroke.Add(new Vector3(anchors[^1], 0));
        return stroke.ToArray();
    }

    /// <summary>Draws the player's body along its pieces and waits until it is built.</summary>
    public void DrawPlayerBody()
    {
        var stroke = StrokeThroughPieces(Player);
        Player.StartCreate(stroke);
        // The wait grows with the stroke, so 200 points get 45 frames.
        host.RunFrames(stroke.Length / 5 + 5);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Every piece of the vehicle, reached from the driver through enabled joints (either direction).</summary>
    public static HashSet<Rigidbody2D> Reachable(GeometryCreater g)
    {
        // A joint is stored on only one of the two bodies it links, so each is entered in both
        // directions. Disabled joints and those without a connected body hold nothing and are
        // skipped. The search starts at the driver, which must exist and have a body.
        var pieces = Pieces(g).ToList();
        var edges = new Dictionary<Rigidbody2D, List<Rigidbody2D>>();
        foreach (var p in pieces)
        {
            var own = p.rigid;
            if (own is null) continue;
            foreach (var j in p.fixedJoints)
            {
                if (!j.enabled || j.connectedBody is null) continue;
                Add(own, j.connectedBody);
                Add(j.connectedBody, own);
            }
        }
        var seen = new HashSet<Rigidbody2D>();
        var start = g.driver!.rigid!;
        var todo = new Stack<Rigidbody2D>([start]);
        while (todo.Count > 0)
        {
            var b = todo.Pop();
            // Joints can form loops, so a body already seen is dropped here, which also ends the
            // search.
            if (!seen.Add(b)) continue;
            if (edges.TryGetValue(b, out var next)) foreach (var n in next) todo.Push(n);
        }
        return seen;

        void Add(Rigidbody2D a, Rigidbody2D b)
        {
            if (!edges.TryGetValue(a, out var list)) edges[a] = list = new List<Rigidbody2D>();
            list.Add(b);
        }
    }

    /// <summary>
    /// Yields lazily from the live lists, so they must not change while a caller is enumerating.
    /// </summary>
    public static IEnumerable<ComponentUnit> Pieces(GeometryCreater g)
    {
        if (g.driver != null) yield return g.driver;
        foreach (var w in g.wheels) yield return w;
        foreach (var w in g.weapons) yield return w;
        foreach (var u in g.units) yield return u;
    }

    public void Dispose()
    {
        // The host stops first, then the static save is reset so that the next test does not
        // inherit this one's levels.
        host.Dispose();
        GameSave.Reset();
    }
}

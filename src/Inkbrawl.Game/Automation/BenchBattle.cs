using System.Collections;
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Automation;

/// <summary>
/// The fixed battles the benchmarks measure: a 60-piece welded body on each vehicle, both driving back and forth
/// so the pieces grind into each other ("RenderBench"); or the longest stroke the ink upgrades allow grown on the
/// player's vehicle with every weld broken, its pieces loose on the floor ("RenderBenchLoose"). Neither driver
/// can be beaten, so the battle lasts as long as it is measured.
/// </summary>
public sealed class BenchBattle : Behaviour
{
    public const string SceneName = "RenderBench";
    public const string LooseSceneName = SceneName + "Loose";

    public const int PiecesPerVehicle = 60;

    /// <summary>The longest stroke the ink upgrades allow, in world units.</summary>
    public const float LongestStroke = 98f;

    /// <summary>Pieces along the longest stroke, spaced as a drawn stroke's pieces are on average.</summary>
    public const int LongestStrokePieces = 165;

    /// <summary>Frames each way before the drivers turn.</summary>
    public const int FramesEachWay = 90;

    public bool loose;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, e => Build(e, loose: false));
        engine.Scenes.Register(LooseSceneName, e => Build(e, loose: true));
    }

    static void Build(Engine engine, bool loose)
    {
        GameScene.Build(engine);
        new GameObject(engine, "BenchBattle").AddComponent<BenchBattle>(b => b.loose = loose);
    }

    protected override void Start() => StartCoroutine(Play());

    IEnumerator Play()
    {
        yield return null;
        yield return null;
        var gm = GameManager.instance;
        if (gm == null || gm.geometryCreater == null || gm.enemyCreater == null) yield break;
        if (loose) LongestBody(gm.geometryCreater);
        else WavyBody(gm.geometryCreater, PiecesPerVehicle);
        WavyBody(gm.enemyCreater, loose ? 0 : PiecesPerVehicle);
        foreach (var creater in new[] { gm.geometryCreater, gm.enemyCreater })
            if (creater.driver != null) creater.driver.unbeatable = true;
        gm.StartGame();
        if (loose) BreakWelds(gm.geometryCreater);
        int frame = 0;
        while (true)
        {
            if (gm.controller != null && gm.isGaming)
                gm.controller.state = (frame / FramesEachWay) % 2 == 0 ? MotionState.Right : MotionState.Left;
            frame++;
            yield return null;
        }
    }

    /// <summary>A wavy two-row body of the given pieces over the vehicle's parts, in the assembler's own coordinates.</summary>
    public static void WavyBody(GeometryCreater creater, int pieces)
    {
        var points = new List<Vector3>(pieces);
        for (int i = 0; points.Count < pieces; i++)
        {
            float x = 0.5f + (i % 30) * 0.36f;
            float y = 1.9f + (i / 30) * 0.55f + 0.15f * MathF.Sin(i * 0.7f);
            points.Add(creater.transform.TransformPoint(new Vector3(x, y, 0)));
        }
        creater.Create(points);
    }

    /// <summary>The longest stroke, folded into rows above the vehicle, one piece every 98/164 units.</summary>
    public static void LongestBody(GeometryCreater creater)
    {
        const int perRow = 15;
        float step = LongestStroke / (LongestStrokePieces - 1);
        var points = new List<Vector3>(LongestStrokePieces);
        for (int i = 0; i < LongestStrokePieces; i++)
        {
            int row = i / perRow, col = i % perRow;
            // Rows run alternately left and right, as one folded line.
            float x = -2f + (row % 2 == 0 ? col : perRow - 1 - col) * step;
            float y = 1.9f + row * step;
            points.Add(creater.transform.TransformPoint(new Vector3(x, y, 0)));
        }
        creater.Create(points);
    }

    /// <summary>Lets go of every joint of the vehicle, so all its pieces fall loose.</summary>
    public static void BreakWelds(GeometryCreater creater)
    {
        foreach (var u in creater.units) u.ClearJointConnect();
        if (creater.driver != null) creater.driver.ClearJointConnect();
        foreach (var w in creater.wheels) w.ClearJointConnect();
        foreach (var w in creater.weapons) w.ClearJointConnect();
    }
}

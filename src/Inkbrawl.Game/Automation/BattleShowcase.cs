using System.Collections;
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Automation;

/// <summary>
/// Look-check scenes: the game scene playing itself, with a drawn body, a started battle in a chosen arena and
/// the player driving at the enemy. The window host takes its screenshot at the frame it is told; the draw calls
/// of each drawn frame go to the log once a second.
/// </summary>
public sealed class BattleShowcase : Behaviour
{
    public const string SceneName = "Battle";

    public int arena;
    public int seed = 1;

    /// <summary>Frames the two drivers closely, for looking at the balloons and the blows.</summary>
    public bool close;

    public const float CloseSize = 6.5f;

    /// <summary>Lets the battle run on (time never stops), the player's vehicle driving at the enemy's.</summary>
    public bool live;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, e => Build(e, 0));
        engine.Scenes.Register(SceneName + "Close", e => Build(e, 0, close: true));
        engine.Scenes.Register(SceneName + "Live", e => Build(e, 0, live: true));
        for (int i = 0; i < Arenas.ArenaContent.Count; i++)
        {
            int index = i;
            engine.Scenes.Register(SceneName + Arenas.ArenaContent.Names[i], e => Build(e, index));
        }
    }

    static void Build(Engine engine, int arena, bool close = false, bool live = false)
    {
        GameScene.Build(engine);
        new GameObject(engine, "BattleShowcase").AddComponent<BattleShowcase>(s => { s.arena = arena; s.close = close; s.live = live; });
    }

    protected override void Start() => StartCoroutine(Play());

    IEnumerator Play()
    {
        yield return null;
        yield return null;
        var gm = GameManager.instance;
        if (gm == null || gm.geometryCreater == null) yield break;
        var drawing = DrawBody(gm, seed);
        while (drawing.MoveNext()) yield return drawing.Current;
        if (gm.mainMenu != null)
        {
            gm.mainMenu.StartBtnOnClick();
            // Past the warning a loose drawing gets.
            if (!gm.isGaming) gm.mainMenu.StartBtnOnClick();
        }
        else gm.StartGame();
        var scene = gm.battleScene;
        if (scene != null)
            for (int i = 0; i < scene.transform.childCount; i++)
                scene.transform.GetChild(i).gameObject.SetActive(i == arena);
        float next = 0;
        float started = gameObject.Engine.Time.time;
        long burst = BattleStats.piecesBurst;
        float firstBurst = -1;
        bool frozen = false;
        while (true)
        {
            // The look-check stops time at the first blow that bursts a piece (or when the battle is decided),
            // so the picture holds the dents, the shards and the shots in flight.
            float battleTime = gameObject.Engine.Time.time - started;
            if (firstBurst < 0 && BattleStats.piecesBurst > burst) firstBurst = battleTime;
            if (!live && !frozen && ((firstBurst >= 0 && battleTime > firstBurst + 0.12f) || !gm.isGaming || battleTime > 6f))
            {
                frozen = true;
                gameObject.Engine.Time.timeScale = 0f;
                Log.Info($"Showcase: time stopped {battleTime:0.00} s into the battle.");
            }
            if (gm.controller != null && gm.isGaming) gm.controller.state = EnemyIsRight(gm) ? MotionState.Right : MotionState.Left;
            if (close) Frame(gm);
            float now = gameObject.Engine.Time.time;
            if (now >= next)
            {
                next = now + 1f;
                var g = gameObject.Engine.Graphics;
                Log.Info($"Draw calls in the last frame: {g.DrawCalls} ({g.Submissions} submissions, {g.RenderersDrawn} renderers)");
            }
            yield return null;
        }
    }

    /// <summary>Draws the seeded bot's body on the paper, as a player would, and waits until it is built.</summary>
    public static IEnumerator DrawBody(GameManager gm, int seed)
    {
        if (gm.geometryCreater == null) yield break;
        var bot = new AutoplayBot(seed);
        foreach (var stroke in bot.Strokes(gm.geometryCreater))
        {
            var building = gm.geometryCreater.StartCreate(Resample(stroke, 0.6f));
            while (building.IsRunning) yield return null;
        }
    }

    static bool EnemyIsRight(GameManager gm)
    {
        var a = gm.geometryCreater != null ? gm.geometryCreater.driver : null;
        var b = gm.enemyCreater != null ? gm.enemyCreater.driver : null;
        return a == null || b == null || b.transform.position.X >= a.transform.position.X;
    }

    static void Frame(GameManager gm)
    {
        var cam = gm.gameCamera;
        var a = gm.geometryCreater != null ? gm.geometryCreater.driver : null;
        var b = gm.enemyCreater != null ? gm.enemyCreater.driver : null;
        if (cam == null || a == null || b == null) return;
        cam.SetState(GameCamera.State.Idle);
        var mid = (a.transform.position + b.transform.position) * 0.5f;
        cam.transform.position = new Vector3(mid.X, mid.Y + 1.5f, -10f);
        var c = cam.GetComponent<Camera>();
        if (c != null) c.orthographicSize = CloseSize;
    }

    static List<Vector3> Resample(List<Vector3> path, float step)
    {
        var result = new List<Vector3> { path[0] };
        float carry = 0;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            float len = Vector3.Distance(a, b);
            float d = step - carry;
            while (d <= len)
            {
                result.Add(Vector3.Lerp(a, b, d / len));
                d += step;
            }
            carry = len - (d - step);
        }
        return result;
    }
}

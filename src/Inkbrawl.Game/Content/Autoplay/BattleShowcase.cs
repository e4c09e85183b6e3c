/*
 * Registers scenes that build the normal game scene and add a component that plays it. Its
 * coroutine lets an AutoplayBot supply a stroke, has the body built from the resampled points,
 * starts the battle, shows one arena and then drives right for good. The order matters: the battle
 * starts only once the body is finished.
 */
using System.Collections;
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content.Autoplay;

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

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, e => Build(e, 0));
        for (int i = 0; i < Arenas.ArenaContent.Count; i++)
        {
            // The lambda runs later, when the scene is built. It needs its own copy, because a for
            // loop shares one i and every scene would otherwise see its final value.
            int index = i;
            engine.Scenes.Register(SceneName + Arenas.ArenaContent.Names[i], e => Build(e, index));
        }
    }

    static void Build(Engine engine, int arena)
    {
        GameScene.Build(engine);
        new GameObject(engine, "BattleShowcase").AddComponent<BattleShowcase>(s => s.arena = arena);
    }

    protected override void Start() => StartCoroutine(Play());

    IEnumerator Play()
    {
        // Two frames pass before the game manager is looked up; if it or its geometry creater is
        // missing, the showcase ends quietly.
        yield return null;
        yield return null;
        var gm = GameManager.instance;
        if (gm == null || gm.geometryCreater == null) yield break;
        var bot = new AutoplayBot(seed);
        var stroke = bot.Stroke(gm.geometryCreater);
        var points = Resample(stroke, 0.6f);
        var building = gm.geometryCreater.StartCreate(points);
        while (building.IsRunning) yield return null;
        if (gm.mainMenu != null) gm.mainMenu.StartBtnOnClick();
        else gm.StartGame();
        var scene = gm.battleScene;
        // The children of the battle scene are matched by position, so their order must follow the
        // arena indices.
        if (scene != null)
            for (int i = 0; i < scene.transform.childCount; i++)
                scene.transform.GetChild(i).gameObject.SetActive(i == arena);
        float next = 0;
        while (true)
        {
            // Set again on each frame, so that the drive to the right holds whatever else changes
            // the state.
            if (gm.controller != null && gm.isGaming) gm.controller.state = MotionState.Right;
            float now = gameObject.Engine.Time.time;
            if (now >= next)
            {
                next = now + 1f;
                var g = gameObject.Engine.Graphics;
                Log.Info($"Draw calls in the last frame: {g.DrawCalls} ({g.RenderersDrawn} renderers)");
            }
            yield return null;
        }
    }

    /// <summary>
    /// Spaces points evenly along the path, across its corners. carry is the distance walked since
    /// the last point: with step 0.6 and a segment of 1.0, one point falls at 0.6 and carry becomes
    /// 0.4, so the next comes 0.2 into the following segment. The path needs at least one point,
    /// and its end is added only if a step lands there.
    /// </summary>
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

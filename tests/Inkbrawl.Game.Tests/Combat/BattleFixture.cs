/*
 * Sets up the scene that the combat tests share. The constructor clears saved progress before
 * starting the host, adds the managers, lets 0.6 seconds pass and only then starts the match;
 * Dispose stops the host and clears the progress again, so tests hold the fixture in a using.
 * Floor, Piece and Shape are static but work on objects in the running scene, so they are called
 * once a fixture exists.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Combat;

/// <summary>A bare physics scene with a match controller, effects, sound and haptics, for combat scenarios.</summary>
public sealed class BattleFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameManager manager;
    public readonly FxManager fx;

    public BattleFixture(int seed = 7, bool gaming = true)
    {
        GameSave.Reset();
        host = TestEngine.Start(seed: seed);
        manager = new GameObject("GameManager").AddComponent<GameManager>();
        fx = new GameObject("Fx").AddComponent<FxManager>(f => f.explode = Inkbrawl.Game.Templates.EffectsContent.Explode);
        Inkbrawl.Game.Audio.AudioContent.AddAudioManager(new GameObject("Audio"), playMusic: false);
        new GameObject("Haptics").AddComponent<VibrationController>();
        host.RunSeconds(0.6f);
        // With gaming false the match stays unstarted, for tests of what must wait for it.
        if (gaming) manager.StartGame();
    }

    public void Dispose()
    {
        host.Dispose();
        GameSave.Reset();
    }

    public static GameObject Floor(float top = 0f)
    {
        var floor = new GameObject("Floor") { tag = Definition.GroundTag };
        // The box is 2 high, so a centre 1 below top puts its surface at top: for -2 it spans -4
        // to -2.
        floor.transform.position = new Vector3(0, top - 1, 0);
        floor.AddComponent<BoxCollider2D>(b => b.size = new Vector2(100, 2));
        return floor;
    }

    /// <summary>A balloon piece; static ones stay where they are put.</summary>
    public static BodyUnit Piece(Vector2 at, bool enemy = false, bool dynamic = true, float gravity = 0f)
    {
        var go = new GameObject(enemy ? "EnemyBody" : "Body")
        {
            tag = enemy ? Definition.EnemyBodyTag : Definition.BodyTag,
            layer = enemy ? Definition.enemyBodyLayer : Definition.bodyLayer,
        };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>(rb =>
        {
            rb.bodyType = dynamic ? RigidbodyType2D.Dynamic : RigidbodyType2D.Static;
            rb.gravityScale = gravity;
        });
        go.AddComponent<CircleCollider2D>(c => c.radius = 0.42f);
        go.AddComponent<Transshape>();
        // BodyUnit goes on last, when the rigidbody, collider and Transshape are already there.
        return go.AddComponent<BodyUnit>();
    }

    public static Transshape Shape(BodyUnit unit) => unit.GetComponent<Transshape>()!;
}

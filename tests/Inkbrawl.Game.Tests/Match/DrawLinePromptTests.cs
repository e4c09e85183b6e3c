/*
 * Checks the icon that appears on a connect target when a stroke passes over it. The real game
 * scene is loaded because prompts listen to its GameManager: onClear hides the icon and starting
 * the battle switches the whole prompt off. MakePrompt adds a bare target to that scene, and the
 * stroke tests give it a collider and a position before dragging over it. The save store is reset
 * around each test.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

public sealed class DrawLinePromptTests : IDisposable
{
    readonly HeadlessHost host;
    readonly GameManager manager;

    public DrawLinePromptTests()
    {
        GameSave.Reset();
        host = TestEngine.Start(seed: 9);
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        // GameScene.Last refers to the scene just loaded, so it is read only after LoadSceneNow.
        manager = GameScene.Last!.GameManager;
        host.RunFrames(2);
    }

    public void Dispose()
    {
        host.Dispose();
        GameSave.Reset();
    }

    DrawLinePrompt MakePrompt()
    {
        var target = new GameObject("Target");
        var icon = new GameObject("Icon");
        icon.transform.SetParent(target.transform, false);
        var prompt = target.AddComponent<DrawLinePrompt>(p => p.icon = icon);
        // The step lets the new prompt run its first frame, in which it hides the icon and
        // subscribes to the manager. Without it the checks that follow would come too early.
        host.Step();
        return prompt;
    }

    [Fact]
    public void The_icon_starts_hidden_and_clearing_hides_it_again()
    {
        var prompt = MakePrompt();
        Assert.False(prompt.icon!.activeSelf);
        prompt.Show();
        Assert.True(prompt.icon.activeSelf);
        // Raises the notification directly, so the test needs no drawing to clear.
        manager.onClear?.Invoke();
        Assert.False(prompt.icon.activeSelf);
    }

    [Fact]
    public void Starting_the_battle_closes_the_prompt_for_good()
    {
        var prompt = MakePrompt();
        manager.StartGame();
        Assert.False(prompt.gameObject.activeSelf);
        // A new game does not bring the prompt back once a battle has closed it.
        manager.NewGame();
        Assert.False(prompt.gameObject.activeSelf);
    }

    [Fact]
    public void A_destroyed_prompt_leaves_the_notifications()
    {
        // A delegate with no subscribers is null, which counts as zero.
        static int Count(Action? a) => a?.GetInvocationList().Length ?? 0;
        // The vehicle's own prompts subscribe on their first frame.
        host.Step();
        // The scene has subscribers of its own, so the test compares with these starting counts
        // and not with zero.
        int clear = Count(manager.onClear), start = Count(manager.onStart);
        var prompt = MakePrompt();
        Assert.Equal(clear + 1, Count(manager.onClear));
        EngineObject.Destroy(prompt.gameObject);
        // Destruction is carried out during the step, so the subscriptions are counted after it.
        host.Step();
        Assert.Equal(clear, Count(manager.onClear));
        Assert.Equal(start, Count(manager.onStart));
    }

    [Fact]
    public void A_stroke_over_a_connect_target_shows_its_icon()
    {
        var prompt = MakePrompt();
        prompt.transform.position = new Vector3(2, 6, 0);
        // The box covers x from 1 to 3 and y from 5 to 7, so a stroke along y 6 from -2 to 6
        // crosses it, while the other target at (-8, -4) is well clear.
        prompt.gameObject.AddComponent<BoxCollider2D>(b => b.size = new Vector2(2, 2));
        var elsewhere = MakePrompt();
        elsewhere.transform.position = new Vector3(-8, -4, 0);
        elsewhere.gameObject.AddComponent<BoxCollider2D>(b => b.size = new Vector2(2, 2));
        host.Step();

        Drag(new Vector2(-2, 6), new Vector2(6, 6));
        Assert.True(prompt.icon!.activeSelf);
        Assert.False(elsewhere.icon!.activeSelf);
    }

    [Fact]
    public void A_target_off_the_default_layer_is_no_connect_target()
    {
        var prompt = MakePrompt();
        prompt.transform.position = new Vector3(2, 6, 0);
        // Position, box and stroke are those of the target that does light up, so the layer alone
        // makes the difference.
        prompt.gameObject.layer = Definition.bodyLayer;
        prompt.gameObject.AddComponent<BoxCollider2D>(b => b.size = new Vector2(2, 2));
        host.Step();
        Drag(new Vector2(-2, 6), new Vector2(6, 6));
        Assert.False(prompt.icon!.activeSelf);
    }

    void Drag(Vector2 from, Vector2 to)
    {
        static Vector2 Screen(Vector2 w)
        {
            var p = Camera.main!.WorldToScreenPoint(new Vector3(w, 0));
            return new Vector2(p.X, p.Y);
        }
        host.Touch.Press(Screen(from));
        // Eight units in 40 parts moves the finger 0.2 at a time, far less than the two-unit box,
        // so no move can skip it. The finger is never lifted, so the icon is checked during the
        // stroke.
        for (int f = 0; f <= 40; f++) host.Touch.MoveTo(Screen(Vector2.Lerp(from, to, f / 40f)));
    }
}

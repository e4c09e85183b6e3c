/*
 * Follows a match through its states: drawing, battle, result and back to drawing. The tests call
 * the controller's StartGame, GameVictory, GameDefeat and NewGame, or tap the buttons, and then
 * check which scene parts, camera state and panels are on. Delayed effects are tested by running
 * the host to just before and just after the moment they are due. The controller is a single
 * static instance, so a test that needs a fresh one has to dispose the base host first.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Scenes;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

public sealed class GameManagerTests : GameSceneTest
{
    public GameManagerTests() : base(seed: 11)
    {
    }

    GameManager Manager => scene.GameManager;

    GameObject RestartBtn => scene.MainMenu.restartBtn!.gameObject;

    [Fact]
    public void The_first_vehicles_are_built_one_frame_after_the_start()
    {
        host.Dispose(); // one match controller per process at a time
        using var other = TestEngine.Start(seed: 2);
        GameBoot.Configure(other.Engine);
        other.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        var fresh = GameScene.Last!.GameManager;
        // After the first step no vehicle exists yet; the second step builds both. Code that runs
        // on the first frame therefore has to cope with a null geometryCreater.
        other.Step();
        Assert.Null(fresh.geometryCreater);
        other.Step();
        Assert.NotNull(fresh.geometryCreater);
        Assert.Equal(Vector3.Zero, fresh.geometryCreater!.transform.position);
        Assert.Equal(GameManager.EnemyPosition, fresh.enemyCreater!.transform.position);
        // The scale of -1 in x turns the enemy to face the player, so both sides can use layouts
        // written for the same direction.
        Assert.Equal(new Vector3(-1, 1, 1), fresh.enemyCreater.transform.localScale);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void A_point_of_the_enemy_layout_is_mirrored_about_25()
    {
        var enemy = Manager.enemyCreater!;
        // The local point x = 3 is negated by the scale and then moved by the enemy's position: 25
        // - 3 = 22.
        Assert.Equal(22f, enemy.transform.TransformPoint(new Vector3(3, 0, 0)).X, 4);
    }

    [Fact]
    public void A_second_controller_destroys_itself()
    {
        var extra = new GameObject("Extra").AddComponent<GameManager>();
        host.Step();
        // The == comparison reports a destroyed object as null; Assert.Null would test the bare
        // reference instead.
        Assert.True(extra.gameObject == null);
        Assert.Same(Manager, GameManager.instance);
    }

    [Fact]
    public void The_scene_starts_in_the_drawing_state()
    {
        Assert.False(Manager.isGaming);
        Assert.True(scene.DrawLineBackgrounds.activeSelf);
        Assert.False(scene.BattleScene.activeSelf);
        Assert.True(scene.RtCamera.activeSelf);
        Assert.True(scene.MainMenu.hideOnPlay!.activeSelf);
        Assert.True(scene.DrawLine.painting);
        Assert.Equal(GameCamera.State.Idle, scene.GameCamera.state);
    }

    [Fact]
    public void StartGame_enters_the_battle()
    {
        int started = 0;
        // Counts the calls, because the event must fire exactly once for each start.
        Manager.onStart += () => started++;
        Manager.StartGame();

        Assert.True(Manager.isGaming);
        Assert.True(scene.BattleScene.activeSelf);
        Assert.False(scene.DrawLineBackgrounds.activeSelf);
        Assert.False(scene.RtCamera.activeSelf);
        Assert.False(scene.MainMenu.hideOnPlay!.activeSelf);
        Assert.False(scene.DrawLine.painting);
        Assert.Equal(GameCamera.State.BothTrack, scene.GameCamera.state);
        Assert.Equal(1, started);
        // Collects the active ones among the three arenas; comparing with a one-element list
        // proves both that the chosen arena is shown and that the other two are hidden.
        var shown = Enumerable.Range(0, 3).Where(i => scene.BattleScene.transform.GetChild(i).gameObject.activeSelf).ToArray();
        Assert.Equal([Manager.arenaIndex], shown);
    }

    // Loads every arena in turn: a walk through the game, slow.
    [Fact]
    [Trait("Category", "Slow")]
    public void Every_arena_comes_up()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            Manager.StartGame();
            seen.Add(Manager.arenaIndex);
            Manager.NewGame();
        }
        // Forty rounds give each of the three indexes ample chance to turn up, and the comparison
        // also rules out any index outside 0 to 2.
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void The_restart_button_appears_half_a_second_into_the_battle()
    {
        Manager.StartGame();
        // The two checks at 0.45 and 0.55 seconds bracket the half-second delay without depending
        // on the exact frame.
        host.RunSeconds(0.45f);
        Assert.False(RestartBtn.activeSelf);
        host.RunSeconds(0.1f);
        Assert.True(RestartBtn.activeSelf);
    }

    [Fact]
    public void Restarting_during_the_battle_goes_straight_back_to_drawing()
    {
        var oldPlayer = Manager.geometryCreater;
        Manager.StartGame();
        // At 0.6 seconds the restart button is already up, so the check below that it is hidden
        // has something to prove.
        host.RunSeconds(0.6f);
        int restarted = 0;
        Manager.onRestart += () => restarted++;
        Manager.NewGame();
        // Three seconds outlast the roughly two seconds after which a decided battle shows its
        // result, so an end panel left pending would appear here.
        host.RunSeconds(3f);

        Assert.False(Manager.isGaming);
        Assert.False(scene.GameEnd.gameObject.activeSelf);
        Assert.False(RestartBtn.activeSelf);
        Assert.True(scene.DrawLineBackgrounds.activeSelf);
        Assert.True(scene.DrawLine.painting);
        Assert.Equal(GameCamera.State.Idle, scene.GameCamera.state);
        Assert.Equal(GameCamera.MenuPosition, scene.GameCamera.transform.position);
        // The old vehicle is destroyed and the manager holds a new one; references kept from
        // before NewGame are dead.
        Assert.True(oldPlayer == null);
        Assert.NotNull(Manager.geometryCreater);
        Assert.Equal(1, restarted);
        // Abandoning a battle does not advance the level.
        Assert.Equal(0, GameDataManager.GetCurrentLevel());
    }

    [Fact]
    public void Ending_the_battle_early_never_shows_the_restart_button()
    {
        Manager.StartGame();
        host.RunSeconds(0.2f);
        // The victory falls before the restart button is due at 0.5 seconds, so the pending button
        // must be called off. The result panel follows between 1.9 and 2.1 seconds after the
        // decision.
        Manager.GameVictory();
        Assert.Equal(GameCamera.State.Track, scene.GameCamera.state);
        host.RunSeconds(1.9f);
        Assert.False(RestartBtn.activeSelf);
        Assert.False(scene.GameEnd.gameObject.activeSelf);
        host.RunSeconds(0.2f);
        Assert.True(scene.GameEnd.gameObject.activeSelf);
        Assert.True(scene.GameEnd.victory!.activeSelf);
        Assert.False(RestartBtn.activeSelf);
    }

    [Fact]
    public void Only_the_first_decision_of_a_battle_counts()
    {
        Manager.StartGame();
        Manager.GameDefeat();
        // The defeat has already decided the battle, so this call must change nothing, neither now
        // nor when the panel opens.
        Manager.GameVictory();
        host.RunSeconds(2.1f);
        Assert.True(scene.GameEnd.defeat!.activeSelf);
        Assert.False(scene.GameEnd.victory!.activeSelf);

        Manager.GameVictory(); // in the result state
        Assert.False(scene.GameEnd.victory.activeSelf);
    }

    [Fact]
    public void The_rating_prompt_shows_once_at_level_ten()
    {
        var prompt = Manager.comment!.gameObject;
        GameSave.SetInt("Level", 9);
        Manager.NewGame();
        Assert.False(prompt.activeSelf);

        GameSave.SetInt("Level", 10);
        Manager.NewGame();
        Assert.True(prompt.activeSelf);
        Assert.True(GameSave.GetBool("Comment", false));

        // The prompt is closed by hand; the level is still 10, so only the saved Comment flag
        // keeps NewGame from showing it again.
        prompt.SetActive(false);
        Manager.NewGame();
        Assert.False(prompt.activeSelf);
    }

    [Fact]
    public void The_buttons_move_between_drawing_and_battle()
    {
        // The button is shown by hand because no stroke has been drawn in this test.
        scene.StartButton.gameObject.SetActive(true);
        host.Touch.Tap(scene.StartButton.rectTransform.GetScreenRect().center);
        Assert.True(Manager.isGaming);
        Assert.False(scene.StartButton.gameObject.activeSelf);
        // The tap that starts the battle must not leave a stroke open behind the button.
        Assert.False(scene.DrawLine.isPressing);

        // The restart button has to be visible before it can be tapped, which takes more than half
        // a second of battle.
        host.RunSeconds(0.6f);
        Assert.True(RestartBtn.activeSelf);
        host.Touch.Tap(scene.RestartButton.rectTransform.GetScreenRect().center);
        Assert.False(Manager.isGaming);
        Assert.True(scene.DrawLine.painting);
        Assert.False(RestartBtn.activeSelf);
    }
}

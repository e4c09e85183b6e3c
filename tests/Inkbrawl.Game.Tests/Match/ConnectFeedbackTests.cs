/*
 * Plays the drawing phase by touch and checks what tells the player whether the body holds on to
 * the vehicle. Prompt icons appear under the stroke, glows mark the pieces the finished body
 * touches, and pressing fight with a loose body first gives a warning. Stroke turns world
 * positions into touches and waits for the body, after which the tests press the menu's buttons
 * through their handlers. The scene and host come from GameSceneTest, with a fixed seed.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Match;

public sealed class ConnectFeedbackTests : GameSceneTest
{
    public ConnectFeedbackTests() : base(seed: 3)
    {
    }

    GeometryCreater Player => scene.GameManager.geometryCreater!;

    ConnectFeedback Feedback => Player.GetComponent<ConnectFeedback>()!;

    /// <summary>
    /// Passing true also finds prompts whose objects are inactive, as they are once the battle
    /// starts.
    /// </summary>
    static DrawLinePrompt PromptOf(ComponentUnit piece) => piece.GetComponentInChildren<DrawLinePrompt>(true)!;

    /// <summary>
    /// The pieces that are there before anything is drawn: driver, wheels and weapons, without the
    /// drawn units.
    /// </summary>
    static IEnumerable<ComponentUnit> FixedPieces(GeometryCreater g) =>
        new ComponentUnit[] { g.driver! }.Concat(g.wheels).Concat(g.weapons);

    /// <summary>
    /// Touches are given in screen pixels, so world points go through the main camera.
    /// </summary>
    static Vector2 Screen(Vector2 w)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(w, 0));
        return new Vector2(p.X, p.Y);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Draws a straight stroke by touch and, when released, waits until its body is built.</summary>
    void Stroke(Vector2 from, Vector2 to, bool release = true)
    {
        host.Touch.Press(Screen(from));
        const int frames = 40;
        // Both ends are included, giving 41 moves, so the stroke passes over the pieces between
        // instead of jumping.
        for (int f = 0; f <= frames; f++) host.Touch.MoveTo(Screen(Vector2.Lerp(from, to, f / (float)frames)));
        if (!release) return;
        host.Touch.Release();
        // The start button showing is the sign that the body is built. The limit of 200 steps
        // keeps a failed build from hanging the test.
        for (int i = 0; i < 200 && !scene.StartButton.gameObject.activeSelf; i++) host.Step();
        host.RunFrames(2);
    }

    /// <summary>A stroke through the first wheel only: from its left, across it, ending before the next piece.</summary>
    (Wheel wheel, Vector2 from, Vector2 to) AcrossFirstWheel()
    {
        var wheel = Player.wheels.OrderBy(w => w.trans.position.X).First();
        var c = Flat(wheel.trans.position);
        // The stroke runs from 4 units left of the wheel's centre to 0.3 right of it, slightly
        // above the centre.
        return (wheel, c + new Vector2(-4f, 0.1f), c + new Vector2(0.3f, 0.1f));
    }

    [Fact]
    public void Every_fixed_piece_of_the_player_is_a_connect_target_and_the_enemy_has_none()
    {
        var pieces = FixedPieces(Player).ToList();
        Assert.True(pieces.Count >= 3);
        Assert.All(pieces, p =>
        {
            var prompt = PromptOf(p);
            Assert.NotNull(prompt);
            Assert.Equal(Definition.defaultLayer, prompt.gameObject.layer);
            Assert.NotNull(prompt.icon);
            Assert.False(prompt.icon!.activeSelf);
        });
        // Inactive children are searched too, so a hidden prompt on the enemy would also fail
        // here.
        Assert.Empty(scene.GameManager.enemyCreater!.GetComponentsInChildren<DrawLinePrompt>(true));
    }

    [Fact]
    public void A_stroke_shows_the_icons_it_passes_over_clear_hides_them_and_the_battle_closes_them()
    {
        var (wheel, from, to) = AcrossFirstWheel();
        Stroke(from, to, release: false);
        Assert.True(PromptOf(wheel).icon!.activeSelf);
        // The rightmost piece lies beyond the end of the stroke, so its icon must stay hidden.
        var far = FixedPieces(Player).OrderByDescending(p => p.trans.position.X).First();
        Assert.False(PromptOf(far).icon!.activeSelf);

        host.Touch.Release();
        // Lets the released stroke be dealt with before the drawing is cleared.
        host.RunFrames(30);
        scene.MainMenu.ClearBtnOnClick();
        Assert.False(PromptOf(wheel).icon!.activeSelf);

        Stroke(from, to);
        Assert.True(PromptOf(wheel).icon!.activeSelf);
        scene.MainMenu.StartBtnOnClick();
        Assert.True(scene.GameManager.isGaming);
        // The prompt objects themselves are switched off here, not only their icons.
        Assert.All(FixedPieces(Player), p => Assert.False(PromptOf(p).gameObject.activeInHierarchy));
    }

    [Fact]
    public void The_pieces_the_drawn_body_touches_light_up_until_the_battle()
    {
        var (wheel, from, to) = AcrossFirstWheel();
        // The glows are collected once, so the same objects can be checked before the stroke,
        // after it and in battle.
        var glows = Feedback.Targets.ToDictionary(t => t.piece, t => t.glow);
        Assert.All(glows.Values, g => Assert.False(g.activeSelf));

        Stroke(from, to);
        Assert.True(glows[wheel].activeSelf);
        var far = FixedPieces(Player).OrderByDescending(p => p.trans.position.X).First();
        Assert.False(glows[far].activeSelf);

        scene.MainMenu.StartBtnOnClick();
        host.Step();
        Assert.All(glows.Values, g => Assert.False(g.activeInHierarchy));
    }

    [Fact]
    public void Fight_warns_once_about_a_body_that_touches_nothing_and_the_second_press_starts()
    {
        // Five units above the highest piece, a level stroke cannot touch the vehicle.
        var top = FixedPieces(Player).Max(p => p.trans.position.Y) + 5f;
        var x = Player.driver!.trans.position.X;
        Stroke(new Vector2(x - 4f, top), new Vector2(x + 2f, top));
        var hint = scene.MainMenu.connectHint!;
        Assert.False(hint.activeSelf);

        scene.MainMenu.StartBtnOnClick();
        Assert.False(scene.GameManager.isGaming);
        Assert.True(hint.activeSelf);
        Assert.True(Feedback.Warned);
        // The body blinks red, and in turn with it the pieces it should touch light up.
        var balloon = Player.units[0].GetComponent<ShapeRenderer>()!;
        // The normal colour is read before the next step, while the blink has yet to change it,
        // and is compared again once the battle starts.
        var plain = balloon.color;
        var wheelGlow = Feedback.Targets.First(t => t.piece is Wheel).glow;
        // Colour and glow are stored as pairs, so the test can tell that they alternate and do not
        // light up together.
        var seen = new HashSet<(Color, bool)>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add((balloon.color, wheelGlow.activeSelf));
        }
        Assert.Contains((ConnectFeedback.WarnColor, false), seen);
        Assert.Contains((plain, true), seen);

        scene.MainMenu.StartBtnOnClick();
        Assert.True(scene.GameManager.isGaming);
        host.Step();
        Assert.False(hint.activeInHierarchy);
        Assert.Equal(plain, balloon.color);
    }

    [Fact]
    public void A_body_that_holds_on_starts_at_the_first_press_and_a_new_stroke_asks_again()
    {
        var top = FixedPieces(Player).Max(p => p.trans.position.Y) + 5f;
        var x = Player.driver!.trans.position.X;
        Stroke(new Vector2(x - 4f, top), new Vector2(x + 2f, top));
        scene.MainMenu.StartBtnOnClick();
        Assert.True(Feedback.Warned);

        // The warning was for that drawing; a stroke that reaches a wheel starts at once.
        var (_, from, to) = AcrossFirstWheel();
        // The new stroke withdraws the earlier warning and hides the hint, so the next press is
        // judged on the new body alone.
        Stroke(from, to);
        Assert.False(Feedback.Warned);
        Assert.False(scene.MainMenu.connectHint!.activeSelf);
        scene.MainMenu.StartBtnOnClick();
        Assert.True(scene.GameManager.isGaming);
    }
}

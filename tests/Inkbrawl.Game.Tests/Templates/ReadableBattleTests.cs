/*
 * Checks the values that decide how a fight looks, by reading renderers, emitters and colours
 * rather than pixels. The confetti test shows one effect beside a body piece on a bare host. The
 * driver and shadow tests use a full MenuScene, and the shadow test draws a body and presses start
 * to get from the paper to the arena. The outline test needs no scene, as it only does arithmetic
 * on the camera size.
 */
using System.Numerics;
using Inkbrawl.Game.Arenas;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Templates;
using Inkbrawl.Game.Tests.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Templates;

/// <summary>What keeps a blow readable: the confetti, the two drivers' looks, the shadows, the outlines.</summary>
public sealed class ReadableBattleTests
{
    /// <summary>
    /// Touch points dragged across the paper to draw the player's body, ordered from left to right.
    /// </summary>
    static readonly Vector2[] Stroke = [new(450, 330), new(560, 290), new(680, 290), new(800, 330)];

    [Fact]
    public void A_burst_throws_small_short_lived_confetti_behind_the_pieces()
    {
        using var host = TestEngine.Start();
        var m = new GameObject("Fx").AddComponent<FxManager>(f => f.explode = EffectsContent.Explode);
        var piece = Bodies.Body.Instantiate();
        host.Step();
        // Takes the lowest order among the piece's renderers, so confetti below it is drawn behind
        // every part of the piece.
        int pieceOrder = piece.GetComponentsInChildren<Renderer>().Min(r => r.sortingOrder);
        var fx = m.ShowFx(EffectsContent.Explode, Vector3.Zero, Quaternion.Identity)!;
        var confetti = fx.GetComponentsInChildren<ParticleEmitter>().Where(e => e.gameObject.name == "Confetti").ToList();
        Assert.Equal(3, confetti.Count);
        foreach (var e in confetti)
        {
            Assert.True(e.sortingOrder < pieceOrder, $"confetti at {e.sortingOrder}, pieces from {pieceOrder}");
            Assert.True(e.startLifetime.max <= 0.55f);
            Assert.True(e.startSize.max <= 0.2f);
        }
    }

    [Fact]
    public void The_two_drivers_differ_in_colour_and_in_shape()
    {
        using var m = new MenuScene();
        m.host.Step();
        // Both drivers carry both ornaments, and the enemy flag goes with which one is active: the
        // crest for the player, the horns for the enemy.
        var own = m.Game.geometryCreater!.driver!.GetComponent<DriverLook>()!;
        var enemy = m.Game.enemyCreater!.driver!.GetComponent<DriverLook>()!;
        Assert.False(own.enemy);
        Assert.True(enemy.enemy);
        Assert.True(own.playerCrest!.activeSelf);
        Assert.False(own.enemyHorns!.activeSelf);
        Assert.False(enemy.playerCrest!.activeSelf);
        Assert.True(enemy.enemyHorns!.activeSelf);
        Assert.NotEqual(own.helmet!.color, enemy.helmet!.color);
        Assert.NotEqual(own.torso!.color, enemy.torso!.color);
        // Warm against cool.
        Assert.True(own.helmet.color.r > own.helmet.color.b);
        Assert.True(enemy.helmet.color.b > enemy.helmet.color.r);
    }

    [Fact]
    public void In_the_arena_each_vehicle_has_a_soft_shadow_on_the_ground_under_it_and_none_on_the_paper()
    {
        using var m = new MenuScene();
        // The shadows are looked up once, in the order player then enemy. The later Zip relies on
        // the same order to pair each shadow with its own vehicle.
        var shadows = new[] { m.Game.geometryCreater!, m.Game.enemyCreater! }
            .Select(c => c.transform.Find("Shadow")!.gameObject.GetComponent<ShapeRenderer>()!).ToArray();
        m.host.Step();
        Assert.All(shadows, s => Assert.False(s.enabled));
        m.host.Touch.DragPath(Stroke, 40);
        // The start button shows only after the stroke has become a body, so the test waits for it
        // before clicking.
        Assert.True(m.host.RunUntil(() => m.Menu.startBtn!.gameObject.activeSelf, 600));
        m.Click(m.Menu.startBtn!);
        // Clicks again only if the first click did not begin the match.
        if (!m.Game.isGaming) m.Click(m.Menu.startBtn!);
        m.host.RunSeconds(1f);
        foreach (var (creater, shadow) in new[] { m.Game.geometryCreater!, m.Game.enemyCreater! }.Zip(shadows))
        {
            Assert.True(shadow.enabled);
            // Units that no longer exist are left out, so the shadow is compared with the span of
            // the remaining body.
            var xs = creater.units.Where(u => u != null).Select(u => u.transform.position.X).ToList();
            var at = shadow.transform.position;
            Assert.InRange(at.X, xs.Min(), xs.Max());
            // The shadow sits 0.3 below the surface top at its own X, so it must follow the
            // ground's height there and not the vehicle's.
            Assert.Equal(ArenaContent.SurfaceTop(at.X)!.Value - 0.3f, at.Y, 2);
            Assert.True(shadow.shadowSoftness > 0.3f);
        }
    }

    [Theory]
    // 1280×720 and 1920×1080, and 1280×720 with the banner's strip.
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 624)]
    public void Outlines_are_at_least_two_pixels_while_the_drivers_are_within_about_30_units(int width, int height)
    {
        foreach (float apart in new[] { 5f, 25f, 34f })
        {
            var size = GameCamera.CloseTargetSize(new Vector3(0, -8, 0), new Vector3(apart, -8, 0), (float)width / height, GameCamera.Framing.Close);
            // The camera size is half the visible height in world units. At 720 pixels and a size
            // of 12, one unit covers 720 / 24 = 30 pixels, so the outline would have to be at
            // least 0.067 units wide.
            float pixelsPerUnit = height / (2f * size);
            Assert.True(Look.Outline * pixelsPerUnit >= 2f, $"{apart} apart: {Look.Outline * pixelsPerUnit:0.00} px");
        }
    }
}

using System.Numerics;
using Inkbrawl.Game.Automation;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Templates;
using Inkbrawl.Game.Tests.Templates;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Tests.Automation;

/// <summary>The bot draws what a sensible player draws on every shipped layout: a body that holds every part, a wall ahead of the driver, within the ink.</summary>
public class AutoplayBotTests
{
    public static TheoryData<string> PlayerLayouts()
    {
        var data = new TheoryData<string>();
        using var host = TestEngine.Start();
        foreach (var (name, _) in host.Engine.Resources.LoadAllTexts(EquipmentManager.LayoutFolder)) data.Add(name);
        return data;
    }

    // The scene's own vehicle makes way for an assembler that reads one shipped layout.
    static GeometryCreater FreshAssembler(VehicleScene v, string layout)
    {
        EngineObject.Destroy(v.Player.gameObject);
        v.host.RunFrames(1);
        var g = new GameObject("assembler").AddComponent<GeometryCreater>();
        g.componentUnitPrefab = Bodies.Body;
        v.Match.geometryCreater = g;
        g.ReadLayoutJson(v.host.Engine.Resources.LoadText(EquipmentManager.LayoutFolder + "/" + layout)!);
        v.host.RunFrames(1);
        return g;
    }

    static void Draw(VehicleScene v, GeometryCreater g, IEnumerable<IReadOnlyList<Vector3>> strokes)
    {
        foreach (var stroke in strokes)
        {
            var building = g.StartCreate(stroke);
            v.host.RunUntil(() => !building.IsRunning);
        }
    }

    [Theory]
    [MemberData(nameof(PlayerLayouts))]
    public void The_drawn_body_holds_every_part_and_shelters_the_driver(string name)
    {
        foreach (var group in EquipmentContent.WheelGroups)
            for (int seed = 1; seed <= 3; seed++)
            {
                using var v = new VehicleScene(seed);
                EquipmentManager.instance!.wheelGrounps = [group];
                var g = FreshAssembler(v, name);

                var strokes = new AutoplayBot(seed).Strokes(g);
                float ink = strokes.Sum(AutoplayBot.Length);
                Assert.True(ink <= GameDataManager.GetUpgradeValue(UpgradeType.Lenght), $"{name}: {ink} units of ink");
                Draw(v, g, strokes);
                v.host.RunFrames(2);
                g.Active();

                var reached = VehicleScene.Reachable(g);
                foreach (var p in VehicleScene.Pieces(g))
                    Assert.True(reached.Contains(p.rigid!), $"{name} with {group.Name}, seed {seed}: {p.name} at {p.trans.position} is loose");

                // A shot flying level at any height of the driver's head meets a balloon ahead of the driver first.
                var d = g.driver!.trans.position;
                for (float y = d.Y - 0.3f; y <= d.Y + 0.6f; y += 0.1f)
                    Assert.True(g.units.Any(u => u.trans.position.X > d.X && u.trans.position.X < d.X + 1.5f
                            && MathF.Abs(u.trans.position.Y - y) < Bodies.Radius),
                        $"{name}, seed {seed}: nothing shelters the driver at height {y:0.00}");
            }
    }

    [Theory]
    [MemberData(nameof(PlayerLayouts))]
    public void The_naive_bot_draws_one_or_two_straight_lines_that_catch_the_fixed_pieces(string name)
    {
        var counts = new HashSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var v = new VehicleScene(seed);
            var g = FreshAssembler(v, name);

            var strokes = new AutoplayBot(seed, BotStyle.Naive).Strokes(g);
            counts.Add(strokes.Count);
            Assert.InRange(strokes.Count, 1, 2);
            Assert.True(strokes.Sum(AutoplayBot.Length) <= GameDataManager.GetUpgradeValue(UpgradeType.Lenght));
            foreach (var stroke in strokes)
            {
                // Plain: every point lies on the line from the first to the last.
                var (a, b) = (stroke[0], stroke[^1]);
                var dir = Vector3.Normalize(b - a);
                foreach (var p in stroke)
                    Assert.True(MathF.Abs(dir.X * (p.Y - a.Y) - dir.Y * (p.X - a.X)) < 1e-3f, $"{name}: {p} is off the line");
                var building = g.StartCreate(stroke);
                v.host.RunUntil(() => !building.IsRunning);
            }
            v.host.RunFrames(2);
            g.Active();
            // The driver and the wheels hang on the drawn body (weapons may be missed, as a first-timer does).
            var reached = VehicleScene.Reachable(g);
            Assert.Contains(g.driver!.rigid!, reached);
            foreach (var w in g.wheels)
                Assert.True(reached.Contains(w.rigid!), $"{name}, seed {seed}: the wheel at {w.trans.position} is loose; driver {g.driver.trans.position}; units {string.Join(" ", g.units.Select(u => u.trans.position.ToString("0.0", null)))}");
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, counts);
    }

    /// <summary>Balloons a first-timer's plain line must leave behind the driver on every layout.</summary>
    const float TailBehindDriver = 1.5f;

    // When sudden death closes the walls, a driver riding at its vehicle's tail meets the spikes first; first-time
    // players lost most sudden deaths that way until every layout got a piece behind the driver for the line to reach.
    [Theory]
    [MemberData(nameof(PlayerLayouts))]
    public void The_naive_bots_plain_line_leaves_balloons_behind_the_driver(string name)
    {
        foreach (var group in EquipmentContent.WheelGroups)
            for (int seed = 1; seed <= 4; seed++)
            {
                using var v = new VehicleScene(seed);
                EquipmentManager.instance!.wheelGrounps = [group];
                var g = FreshAssembler(v, name);
                Draw(v, g, new AutoplayBot(seed, BotStyle.Naive).Strokes(g));
                float driverX = g.driver!.trans.position.X;
                float rearmost = g.units.Min(u => u.trans.position.X);
                Assert.True(driverX - rearmost >= TailBehindDriver,
                    $"{name} with {group.Name}, seed {seed}: the last balloon sits {driverX - rearmost:0.00} behind the driver");
            }
    }

    [Theory]
    [InlineData("smart", BotStyle.Smart)]
    [InlineData("NAIVE", BotStyle.Naive)]
    [InlineData("clever", null)]
    public void Bot_names_from_the_command_line(string name, BotStyle? style) => Assert.Equal(style, AutoplayBot.ParseStyle(name));

    [Fact]
    public void The_bot_closes_the_rating_prompt_and_still_draws_its_body()
    {
        GameSave.Reset();
        using var host = TestEngine.Start(seed: 4);
        GameSave.Reset(host.Engine.DataPath);
        GameSave.SetInt("Level", GameManager.RatingPromptLevel);
        GameBoot.Configure(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameBoot.GameScene);
        host.RunFrames(3);
        var gm = GameManager.instance!;
        gm.NewGame();
        host.Step();
        Assert.True(gm.comment!.gameObject.activeInHierarchy);

        var runner = new AutoplayRunner(host, 4, TextWriter.Null);
        runner.Play(1);

        Assert.False(gm.comment.gameObject.activeInHierarchy);
        Assert.True(runner.Reports[0].bodyPieces > 10, $"{runner.Reports[0].bodyPieces} balloons drawn");
        GameSave.Reset();
    }
}

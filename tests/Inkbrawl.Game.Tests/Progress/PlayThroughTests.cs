using System.Numerics;
using System.Xml.Linq;
using Inkbrawl.Game.Automation;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Tests.Progress;

/// <summary>
/// Twelve levels played through the menus with taps: draw, fight, continue, buy ink, open the arsenal and the
/// settings. The first run decides the battles through the match controller, so its numbers are pinned; the
/// second lets the vehicles really fight and checks that the save file matches what happened.
/// </summary>
[Trait("Category", "Slow")]
public sealed class PlayThroughTests
{
    static readonly Vector2[] Stroke = [new(450, 330), new(560, 290), new(680, 290), new(800, 330)];

    static void Draw(MenuScene m)
    {
        m.host.Touch.DragPath(Stroke, 40);
        Assert.True(m.host.RunUntil(() => m.Menu.startBtn!.gameObject.activeSelf, 600), "the start button never showed");
    }

    // A body a player would draw: through the vehicle's parts, with a wall ahead of the driver.
    static void DrawThroughVehicle(MenuScene m, AutoplayBot bot)
    {
        foreach (var stroke in bot.Strokes(m.Game.geometryCreater!))
        {
            m.host.Touch.DragPath(stroke.Select(AutoplayBot.ToScreen).ToList(), 40);
            Assert.True(m.host.RunUntil(() => m.Menu.startBtn!.gameObject.activeSelf, 600), "the start button never showed");
        }
    }

    static void Fight(MenuScene m, bool win)
    {
        Draw(m);
        m.Click(m.Menu.startBtn!);
        if (!m.Game.isGaming)
        {
            // That stroke may miss the vehicle: FIGHT warns first, and the second press starts.
            Assert.True(m.Menu.connectHint!.activeSelf);
            m.Click(m.Menu.startBtn!);
        }
        Assert.True(m.Game.isGaming);
        m.host.RunSeconds(1f);
        if (win) m.Game.GameVictory();
        else m.Game.GameDefeat();
        m.host.RunSeconds(2.1f);
        Assert.True(m.End.gameObject.activeSelf);
    }

    [Fact]
    public void Twelve_levels_leave_the_expected_save()
    {
        using var dir = new TempFolder("play");
        int coins = 0, ink = 0, continues = 0;
        using (var m = new MenuScene(seed: 21, dataDir: dir))
        {
            m.ads.videoAvailable = true;
            AdsManager.instance!.lastInterTime = -1000f;
            for (int level = 1; level <= 12; level++)
            {
                if (level == 7)
                {
                    // Two defeats in a row, then the level is skipped with a video: no coins.
                    Fight(m, win: false);
                    Assert.False(m.End.watchAdBtn!.gameObject.activeSelf);
                    m.Click(m.End.continueBtn2!);
                    continues++;
                    Fight(m, win: false);
                    m.Click(m.End.watchAdBtn!);
                }
                else
                {
                    Fight(m, win: true);
                    int won = level;
                    int pay = won / 10 * 50 + 50;
                    coins += won % 5 == 0 ? pay * 2 : pay;
                    m.Click(m.End.continueBtn1!);
                    continues++;
                }
                Assert.Equal(level, GameSave.GetInt("Level", 0));
                Assert.False(m.End.gameObject.activeSelf);

                // Reaching level 10 asks once for a rating; three stars just close it.
                var comment = m.Game.comment!;
                Assert.Equal(level == 10, comment.gameObject.activeSelf);
                if (comment.gameObject.activeSelf)
                {
                    m.host.Step();
                    m.Click(comment.stars[2]);
                }

                // Between levels: one ink level whenever it is affordable.
                var inkCard = m.Menu.upgradeItems.Single(u => u.type == UpgradeType.Lenght);
                int price = 54 * ink + 18;
                if (coins >= price)
                {
                    m.Click(inkCard.upgradeBtn!);
                    coins -= price;
                    ink++;
                }
                Assert.Equal(coins, m.Data.coin);
                if (level == 2)
                {
                    m.Click(m.Menu.settingBtn!);
                    m.host.Step();
                    m.Click(m.Setting.tutorialOffTgl!);
                    m.Click(m.Setting.closeBtn!);
                }
                if (level == 4)
                {
                    m.Click(m.Menu.arsenalBtn!);
                    Assert.False(m.Menu.buttons!.activeSelf);
                    m.Click(m.Menu.closeArsenalBtn!);
                    Assert.True(m.Menu.buttons.activeSelf);
                }
            }
            m.host.RunFrames(2);
        }

        var save = XDocument.Load(Path.Combine(dir, "save.xml")).Root!;
        int Int(string key) => int.Parse(save.Element(key)!.Value);
        Assert.Equal(12, Int("Level"));
        Assert.Equal(coins, Int("Coin"));
        Assert.Equal(ink, Int("Lenght"));
        Assert.Equal(continues, Int("PlayGame"));
        Assert.Equal(1, Int("PlayVideo"));
        Assert.Equal("False", save.Element("Tutorial")!.Value);
        // Pinned so a change in pay or prices shows here: the 11 wins pay 850 (levels 5 and 10 double).
        Assert.Equal(850, coins + SpentSoFar(ink));
        // Five ink levels (18 + 72 + 126 + 180 + 234) leave 220.
        Assert.Equal(5, ink);
        Assert.Equal(220, coins);
    }

    [Fact]
    public void Twelve_levels_of_real_fights_leave_a_save_that_matches_what_happened()
    {
        using var dir = new TempFolder("fights");
        int coins = 0, ink = 0, continues = 0, wins = 0, defeats = 0, skips = 0;
        using (var m = new MenuScene(seed: 21, dataDir: dir))
        {
            m.ads.videoAvailable = true;
            bool lostLast = false;
            var bot = new AutoplayBot(21);
            // Room for twelve levels whatever the balance: at most three battles a level, plus stalemates.
            for (int battle = 0; battle < 100 && GameSave.GetInt("Level", 0) < 12; battle++)
            {
                DrawThroughVehicle(m, bot);
                m.Click(m.Menu.startBtn!);
                if (!m.host.RunUntil(() => !m.Game.isGaming, 60 * 90))
                {
                    // Past the closing walls (they decide every battle): back to drawing, as a player would.
                    m.Click(m.Menu.restartBtn!);
                    continue;
                }
                m.host.RunSeconds(2.1f);
                Assert.True(m.End.gameObject.activeSelf);
                if (m.End.victory!.activeSelf)
                {
                    int won = GameSave.GetInt("Level", 0);
                    int pay = won / 10 * 50 + 50;
                    coins += won % 5 == 0 ? pay * 2 : pay;
                    wins++;
                    lostLast = false;
                    m.Click(m.End.continueBtn1!);
                    continues++;
                }
                else
                {
                    defeats++;
                    Assert.Equal(lostLast, m.End.watchAdBtn!.gameObject.activeSelf);
                    if (lostLast)
                    {
                        m.Click(m.End.watchAdBtn);
                        skips++;
                        lostLast = false;
                    }
                    else
                    {
                        m.Click(m.End.continueBtn2!);
                        continues++;
                        lostLast = true;
                    }
                }
                var comment = m.Game.comment!;
                if (comment.gameObject.activeSelf)
                {
                    m.host.Step();
                    m.Click(comment.closeBtn!);
                }
                int price = 54 * ink + 18;
                if (coins >= price)
                {
                    m.Click(m.Menu.upgradeItems.Single(u => u.type == UpgradeType.Lenght).upgradeBtn!);
                    coins -= price;
                    ink++;
                }
                Assert.Equal(coins, m.Data.coin);
            }
            m.host.RunFrames(2);
        }
        var save = XDocument.Load(Path.Combine(dir, "save.xml")).Root!;
        int Int(string key) => int.Parse(save.Element(key)?.Value ?? "0");
        Assert.Equal(12, Int("Level"));
        Assert.Equal(12, wins + skips);
        Assert.Equal(coins, Int("Coin"));
        Assert.Equal(ink, Int("Lenght"));
        Assert.Equal(continues, Int("PlayGame"));
        Assert.Equal(skips, Int("PlayVideo"));
        Assert.True(wins > 0 && ink > 0);
    }

    static int SpentSoFar(int inkLevels)
    {
        int spent = 0;
        for (int l = 0; l < inkLevels; l++) spent += 54 * l + 18;
        return spent;
    }
}

/*
 * Checks the upgrade cards of the menu: what they show, when they can be bought, and the free
 * level offered for a video. Tests set coins, saved levels or the time of the last video directly,
 * let the cards notice through a frame, a RefreshText or a Reshow, then tap buttons and read back
 * coins, level, widgets and analytics events. The ink card also reaches into the drawing and the
 * gauge, so one test follows a purchase through both.
 */
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Tests.Ui;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Tests.Progress;

public sealed class UpgradeItemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so coins, levels and cards start fresh
    /// every time.
    /// </summary>
    readonly MenuScene m = new();

    public void Dispose() => m.Dispose();

    static Inkbrawl.Platform.Rect Rect(UpgradeItem card) => card.GetComponent<Inkbrawl.Platform.RectTransform>()!.GetScreenRect();

    /// <summary>
    /// Single throws if the menu has no card of the type or more than one, so a duplicate card
    /// fails here.
    /// </summary>
    UpgradeItem Card(UpgradeType type) => m.Menu.upgradeItems.Single(u => u.type == type);

    /// <summary>
    /// A card decides whether to offer the video when it becomes active, so a changed ad time or
    /// level shows only after switching it off and on.
    /// </summary>
    void Reshow(UpgradeItem item)
    {
        item.gameObject.SetActive(false);
        item.gameObject.SetActive(true);
    }

    [Fact]
    public void Four_cards_with_their_maximum_levels()
    {
        Assert.Equal(new[] { UpgradeType.Lenght, UpgradeType.Equipemnt, UpgradeType.Healty, UpgradeType.Offline }, m.Menu.upgradeItems.Select(u => u.type));
        // Level 29 is where the ink gauge reaches its full three segments.
        Assert.Equal(29, Card(UpgradeType.Lenght).maxLevel);
        Assert.All(m.Menu.upgradeItems, u => Assert.True(u.maxLevel > 0));
        // The label counts from 1 while the saved level counts from 0.
        Assert.Equal("1", Card(UpgradeType.Lenght).lvTxt!.text);
        Assert.Equal("18", Card(UpgradeType.Lenght).priceTxt!.text);
        Assert.Equal("22", Card(UpgradeType.Equipemnt).priceTxt!.text);
        Assert.Equal("28", Card(UpgradeType.Healty).priceTxt!.text);
        Assert.Equal("65", Card(UpgradeType.Offline).priceTxt!.text);
    }

    [Fact]
    public void Prices_carry_no_dollar_sign_beside_the_coin()
    {
        // Holds for cards below their maximum, as here; at the maximum the text is Max instead of
        // a number.
        Assert.All(m.Menu.upgradeItems, u =>
        {
            Assert.Matches("^[0-9]+$", u.priceTxt!.text);
            Assert.True(u.priceIcon!.activeSelf, "the coin icon stands for the currency");
        });
    }

    [Fact]
    public void A_card_the_coins_do_not_cover_looks_muted_before_the_tap()
    {
        var ink = Card(UpgradeType.Lenght);
        var face = ink.upgradeFace!;
        // 18 is the first ink price, so this and the 17 below test both sides of the limit: having
        // exactly the price is enough.
        m.Data.coin = 18;
        m.host.RunFrames(1);
        Assert.True(ink.affordable);
        // Remembered as a pair to show later that both colours come back exactly.
        var bright = (face.color, ink.priceTxt!.color);
        Assert.Equal(ink.affordableColor, face.color);

        m.Data.coin = 17;
        m.host.RunFrames(1);
        Assert.False(ink.affordable);
        Assert.Equal(ink.mutedColor, face.color);
        Assert.Equal(ink.shortPriceColor, ink.priceTxt.color);
        Assert.NotEqual(bright.Item2, ink.priceTxt.color);
        // The notice still answers the tap.
        m.Click(ink.upgradeBtn!);
        Assert.True(ink.upgradeFail!.activeSelf);

        // Coins from elsewhere (a victory) brighten it again without a tap.
        m.Data.coin = 500;
        m.host.RunFrames(1);
        Assert.True(ink.affordable);
        Assert.Equal(bright, (face.color, ink.priceTxt.color));

        // Buying raises the price: exactly the old price leaves the next level out of reach at once.
        m.Data.coin = 18 + 71;
        m.host.RunFrames(1);
        m.Click(ink.upgradeBtn!);
        // The next price is 72, one more than the 71 left.
        Assert.Equal(71, m.Data.coin);
        Assert.False(ink.affordable);

        // At the maximum there is nothing to pay for: never muted.
        var offline = Card(UpgradeType.Offline);
        // Writing the save directly does not tell the card, hence the RefreshText below.
        GameSave.SetInt("Offline", offline.maxLevel);
        m.Data.coin = 0;
        offline.RefreshText();
        Assert.True(offline.affordable);
    }

    [Theory]
    [InlineData(UpgradeType.Lenght)]
    [InlineData(UpgradeType.Healty)]
    [InlineData(UpgradeType.Offline)]
    public void The_confetti_bursts_on_the_card_that_was_tapped(UpgradeType type)
    {
        // Enough for the first level of any card; the dearest costs 65.
        m.Data.coin = 1000;
        var card = Card(type);
        var burst = card.burst!;
        Assert.False(burst.gameObject.activeSelf);
        m.Click(card.upgradeBtn!);
        Assert.True(burst.playing);
        Assert.True(burst.gameObject.activeInHierarchy);
        Assert.True(burst.pieceCount > 10);
        // The centre of the burst is compared in screen space, which tells the tapped card from
        // its neighbours whatever their parents are.
        var at = burst.GetComponent<Inkbrawl.Platform.RectTransform>()!.GetScreenRect().center;
        Assert.True(Rect(card).Contains(at), $"burst at {at}, card {Rect(card)}");
        foreach (var other in m.Menu.upgradeItems.Where(u => u != card))
        {
            Assert.False(Rect(other).Contains(at));
            Assert.False(other.burst!.playing);
        }
        // Drawn over the cards: after them in the panel.
        Assert.True(burst.transform.GetSiblingIndex() > m.Menu.upgradeItems.Max(u => u.transform.GetSiblingIndex()));
        m.host.RunSeconds(1f);
        Assert.False(burst.playing);
        Assert.False(burst.gameObject.activeSelf);
    }

    [Fact]
    public void Seventeen_coins_do_not_buy_ink_and_the_notice_hides_after_a_second()
    {
        m.Data.coin = 17;
        var ink = Card(UpgradeType.Lenght);
        m.Click(ink.upgradeBtn!);
        Assert.True(ink.upgradeFail!.activeSelf);
        Assert.Equal(17, m.Data.coin);
        Assert.Equal(0, GameDataManager.GetUpgradeLevel(UpgradeType.Lenght));
        // The two waits bracket the one second: still visible after 0.9, gone after 1.05.
        m.host.RunSeconds(0.9f);
        Assert.True(ink.upgradeFail.activeSelf);
        m.host.RunSeconds(0.15f);
        Assert.False(ink.upgradeFail.activeSelf);

        // No video asked for within the last minute: the free offer shows when the card is next shown.
        AdsManager.instance!.lastVideoTime = -100f;
        // The clock has only just started, so -100 puts the last video well over a minute back.
        // The next case uses 30 seconds ago, which is too recent.
        Reshow(ink);
        Assert.True(ink.videoBtn!.gameObject.activeSelf);
        AdsManager.instance.lastVideoTime = m.host.Engine.Time.time - 30f;
        Reshow(ink);
        Assert.False(ink.videoBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Exactly_the_price_buys_a_level_and_sends_the_event()
    {
        m.Data.coin = 18;
        var ink = Card(UpgradeType.Lenght);
        m.Click(ink.upgradeBtn!);
        Assert.Equal(0, m.Data.coin);
        Assert.Equal(1, GameDataManager.GetUpgradeLevel(UpgradeType.Lenght));
        Assert.Equal("2", ink.lvTxt!.text);
        // The ink price is 54 * level + 18, so level 1 costs 72.
        Assert.Equal("72", ink.priceTxt!.text);
        // Single also proves that one purchase sends the event only once.
        var e = m.analytics.Events.Single(x => x.id == "Upgrade_Lenght");
        Assert.Equal("Lenght", e.values["Upgrade"]);
    }

    [Fact]
    public void A_card_at_its_maximum_shows_max_ignores_buying_and_offers_no_video()
    {
        var offline = Card(UpgradeType.Offline);
        GameSave.SetInt("Offline", offline.maxLevel);
        m.Data.coin = 0;
        AdsManager.instance!.lastVideoTime = -100f;
        Reshow(offline);
        Assert.Equal("Max", offline.priceTxt!.text);
        Assert.False(offline.videoBtn!.gameObject.activeSelf);
        // With plenty of coins, only the maximum level can be the reason that nothing is bought.
        m.Data.coin = 100000;
        // Calls the handler itself, so the refusal is shown to lie there and not in the state of
        // the button.
        offline.UpgradeBtnOnClick();
        Assert.Equal(100000, m.Data.coin);
        Assert.Equal(offline.maxLevel, GameSave.GetInt("Offline", 0));
    }

    [Fact]
    public void Buying_ink_after_drawing_clears_the_drawing_and_grows_the_gauge()
    {
        var draw = m.Game.drawLine!;
        // Half the ink is spent first, so that a residue of 1 after the purchase shows the drawing
        // was cleared.
        draw.usedLenght = draw.length * 0.5f;
        Assert.NotEqual(1f, draw.residue);
        m.Data.coin = 18;
        var bar = m.Menu.lenghtBar!;
        float before = bar.lenghtBar1!.rectTransform.sizeDelta.Y;
        m.Click(Card(UpgradeType.Lenght).upgradeBtn!);
        Assert.Equal(1f, draw.residue);
        Assert.True(bar.lenghtBarBg1!.gameObject.activeSelf);
        Assert.NotNull(bar.upgradeCoro);
        // Long enough for the growth to finish, at which point the routine clears upgradeCoro.
        m.host.RunSeconds(3f);
        Assert.Null(bar.upgradeCoro);
        // Not an exact match, because the last frame of growth may end slightly above the target.
        Assert.True(bar.lenghtBar2!.rectTransform.sizeDelta.Y >= bar.barHeight2);
        Assert.True(bar.lenghtBar2.rectTransform.sizeDelta.Y > 0);
        Assert.True(bar.lenghtBar1.rectTransform.sizeDelta.Y >= before);
        // The backgrounds of the first two segments show only during the growth here; at rest the
        // third one is left.
        Assert.False(bar.lenghtBarBg1.gameObject.activeSelf);
        Assert.False(bar.lenghtBarBg2!.gameObject.activeSelf);
        Assert.True(bar.lenghtBarBg3!.gameObject.activeSelf);
    }

    [Fact]
    public void A_watched_video_gives_a_free_level_and_hides_every_offer()
    {
        m.Data.coin = 0;
        m.ads.videoAvailable = true;
        AdsManager.instance!.lastVideoTime = -100f;
        // All cards are shown again so that each can put up its offer; otherwise the check that
        // every offer disappears would prove little.
        foreach (var card in m.Menu.upgradeItems) Reshow(card);
        var armor = Card(UpgradeType.Healty);
        Assert.True(armor.videoBtn!.gameObject.activeSelf);
        m.Click(armor.videoBtn);
        var offer = m.Game.wacthVideo!;
        Assert.True(offer.gameObject.activeSelf);
        m.Click(offer.ok!);
        Assert.False(offer.gameObject.activeSelf);
        Assert.Equal(1, GameDataManager.GetUpgradeLevel(UpgradeType.Healty));
        Assert.Equal(0, m.Data.coin);
        Assert.All(m.Menu.upgradeItems, u => Assert.False(u.videoBtn!.gameObject.activeSelf));
        Assert.Contains("Button_Video", m.analytics.Ids);
        // The purchase event belongs to levels paid for with coins; a free one reports only the
        // video button.
        Assert.DoesNotContain("Upgrade_Healty", m.analytics.Ids);
    }

    [Fact]
    public void Declining_the_video_keeps_the_offer()
    {
        m.Data.coin = 0;
        AdsManager.instance!.lastVideoTime = -100f;
        var armor = Card(UpgradeType.Healty);
        Reshow(armor);
        m.Click(armor.videoBtn!);
        m.Click(m.Game.wacthVideo!.cancle!);
        Assert.False(m.Game.wacthVideo.gameObject.activeSelf);
        // Declining does not count as a video request, so the offer stays without the card being
        // shown again.
        Assert.True(armor.videoBtn!.gameObject.activeSelf);
        Assert.Equal(0, GameDataManager.GetUpgradeLevel(UpgradeType.Healty));
    }

    [Fact]
    public void Confirming_with_no_video_available_hides_the_offer_and_the_buttons()
    {
        m.Data.coin = 0;
        AdsManager.instance!.lastVideoTime = -100f;
        var armor = Card(UpgradeType.Healty);
        Reshow(armor);
        m.Click(armor.videoBtn!);
        // videoAvailable is left untouched in this test, unlike in the one where the video is
        // watched, so confirming grants no level.
        m.Click(m.Game.wacthVideo!.ok!);
        Assert.False(m.Game.wacthVideo.gameObject.activeSelf);
        Assert.False(armor.videoBtn!.gameObject.activeSelf);
        Assert.Equal(0, GameDataManager.GetUpgradeLevel(UpgradeType.Healty));
    }
}

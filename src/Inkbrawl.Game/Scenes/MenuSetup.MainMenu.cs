/*
 * Fills a MainMenu component with its whole interface: buttons, hints, upgrade cards, ink gauge,
 * tutorial and pop-up windows. BuildMainMenu creates the parts in drawing order and stores each in
 * the menu's fields, calling one helper per larger part. What should vanish during play goes under
 * "HideOnPlay"; the rest hangs directly from the menu's root. Several parts are built hidden and
 * wait for other code to activate them. The catalogue is optional: it supplies the arsenal rows
 * and the cap of the equipment card.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Presentation;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using static Inkbrawl.Game.Presentation.UiKit;

namespace Inkbrawl.Game.Scenes;

public static partial class MenuSetup
{
    /// <summary>Designer maximum level of each upgrade card, in card order.</summary>
    public static readonly (UpgradeType type, int maxLevel, string key, Sprite icon, Color color, Color top)[] UpgradeCards =
    [
        (UpgradeType.Lenght, GameDataManager.MaxLenghtLevel, "upgrade_Lenght", Icons.InkDrop, Blue, BlueTop),
        (UpgradeType.Equipemnt, 8, "upgrade_Equipemnt", Icons.Weapons, Red, RedTop),
        (UpgradeType.Healty, 50, "upgrade_Healty", Icons.ArmorShield, Green, GreenTop),
        (UpgradeType.Offline, 30, "upgrade_Offline", Icons.Clock, Orange, OrangeTop),
    ];

    /// <summary>
    /// Expects the MainMenu component to be on its object already and writes into its fields. The
    /// out list comes straight from BuildArsenal, so it is empty, not null, without a catalogue.
    /// </summary>
    static void BuildMainMenu(MainMenu menu, EquipmentManager? catalogue, out List<EquipmentItem> items)
    {
        var root = menu.transform;

        // Groups what one switch should hide when a fight starts: the setting button, the
        // "Buttons" group and the ink gauge. A control that must stay usable in a fight has to be
        // parented to root instead.
        var hideOnPlay = Node(root, "HideOnPlay");
        hideOnPlay.Stretch();
        menu.hideOnPlay = hideOnPlay.gameObject;

        menu.settingBtn = RoundButton(hideOnPlay.transform, "SettingBtn", new Vector2(1, 1), new Vector2(-82, -70), 104, Blue, BlueTop, Icons.Gear);

        // A second, smaller group inside the first. Hiding it removes the hints, main buttons and
        // upgrade cards but leaves the setting button and the gauge on screen.
        var buttons = Node(hideOnPlay.transform, "Buttons");
        buttons.Stretch();
        menu.buttons = buttons.gameObject;

        var hint = Label(buttons.transform, "DrawHint", "menu_draw_hint", 44, Color.FromHex("#5B5470"));
        hint.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(640, 64));
        hint.gameObject.AddComponent<PaperAnchor>();
        buttons.gameObject.AddComponent<DrawHint>(d => d.hint = hint.gameObject);
        // Covers 207 to 317 units below the top edge, and the draw hint 218 to 282, so the two
        // overlap if both are shown. This one starts hidden.
        var connect = Label(buttons.transform, "ConnectHint", "menu_connect_hint", 38, Color.FromHex("#D7263D"));
        connect.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(760, 110));
        connect.gameObject.SetActive(false);
        menu.connectHint = connect.gameObject;

        menu.arsenalBtn = Button(buttons.transform, "ArsenalBtn", Vector2.Zero, new Vector2(180, 96), new Vector2(290, 124), Violet, VioletTop, Icons.Sword, "menu_arsenal", 44);
        menu.clearBtn = Button(buttons.transform, "ClearBtn", new Vector2(1, 0), new Vector2(-210, 292), new Vector2(280, 104), Grey, GreyTop, Icons.Eraser, "menu_clear", 40);
        menu.startBtn = Button(buttons.transform, "StartBtn", new Vector2(1, 0), new Vector2(-222, 116), new Vector2(380, 156), Orange, OrangeTop, Icons.Fight, "menu_start", 62);
        // Shown by the assembler once a drawn body is built.
        menu.startBtn.gameObject.SetActive(false);

        menu.upgradeItems = BuildUpgradeCards(buttons.transform, catalogue);
        menu.lenghtBar = BuildLengthBar(hideOnPlay.transform);

        // Sits in the same corner as the setting button and would cover it, so it starts hidden;
        // being outside HideOnPlay, it can be shown while that group is off.
        menu.restartBtn = Button(root, "RestartBtn", new Vector2(1, 1), new Vector2(-160, -70), new Vector2(270, 104), Orange, OrangeTop, Icons.Restart, "menu_restart", 40);
        menu.restartBtn.gameObject.SetActive(false);

        // These come after the groups above, so they are drawn over them. The unlock banner is
        // last and therefore lies on top of the arsenal and the offline dialog.
        menu.tutorial = BuildTutorial(root);
        menu.arsenal = BuildArsenal(root, menu, catalogue, out items);
        menu.offlineReward = BuildOfflineReward(root);
        menu.unlockPrompt = BuildUnlockPrompt(root);
    }

    /// <summary>
    /// Makes one card per row of UpgradeCards, in that order, and returns the items in the same
    /// order. Each card gets its buttons, texts and notices first, then an UpgradeItem that refers
    /// to them, and finally a confetti burst.
    /// </summary>
    static UpgradeItem[] BuildUpgradeCards(Transform parent, EquipmentManager? catalogue)
    {
        // The equipment track ends when the whole arsenal is unlocked (four entries come free).
        int arsenalSize = catalogue is null ? 0 : catalogue.arsenal.Length > 0 ? catalogue.arsenal.Length
            : catalogue.sharpWeapons.Length + catalogue.shootingWeapons.Length + catalogue.shields.Length + catalogue.wheels.Length;
        var panel = Node(parent, "UpgradePanel").Place(new Vector2(0.5f, 0), new Vector2(-40, 160), new Vector2(1080, 300));
        panel.gameObject.AddComponent<UpgradeMenu>();
        var list = new List<UpgradeItem>();
        for (int i = 0; i < UpgradeCards.Length; i++)
        {
            var (type, maxLevel, key, icon, color, top) = UpgradeCards[i];
            // Replaces the table's cap for the equipment card by the number of entries still to
            // unlock: an arsenal of 14 gives 14 - 4 = 10 levels. With no catalogue, or four
            // entries or fewer, the table's 8 stands, so the cap never becomes zero or negative
            // here.
            if (type == UpgradeType.Equipemnt && arsenalSize > 4) maxLevel = arsenalSize - 4;
            var card = Panel(panel.transform, "Upgrade" + type, Cream, CreamTop, radius: 30);
            // Centres fall at -405, -135, 135 and 405, which is symmetric for four cards and
            // leaves 20 units between cards 250 wide. Another number of cards needs a new start
            // value, here and in the burst positions below.
            card.rectTransform.Place(Center, new Vector2(-405 + i * 270, -10), new Vector2(250, 270));

            var badge = Panel(card.transform, "Badge", color, top, radius: 40);
            badge.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(-70, -56), new Vector2(80, 80));
            Icon(badge.transform, "Icon", icon, Center, Vector2.Zero, new Vector2(58, 58));

            var title = Label(card.transform, "Title", key, 32, Ink);
            title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(48, -38), new Vector2(136, 48));
            var lvCaption = Label(card.transform, "LvCaption", "upgrade_level", 26, Grey);
            lvCaption.alignment = TextAnchor.MiddleRight;
            lvCaption.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(22, -84), new Vector2(84, 40));
            var lvText = Label(card.transform, "Level", null, 38, Ink, text: "1");
            lvText.alignment = TextAnchor.MiddleLeft;
            lvText.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(100, -84), new Vector2(72, 44));

            // The face is built as a panel of its own because its image is also handed to the item
            // as upgradeFace, next to the affordable colours.
            var buy = Panel(card.transform, "UpgradeBtn", Green, GreenTop, radius: 30);
            buy.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(216, 88));
            buy.raycastTarget = true;
            var buyButton = buy.gameObject.AddComponent<Button>(b => { b.targetGraphic = buy; b.pressedScale = 0.93f; b.pressedColor = new Color(0.82f, 0.8f, 0.86f, 1); });
            buyButton.onClick.AddListener(ClickSound);
            // The coin comes back separately so that the item can hold it as priceIcon, apart from
            // the price text.
            var price = CoinAmount(buy.transform, "Price", "0", 36, Color.white, coinX: 42, coinSize: 58, textLeft: 74, textRight: 12, textInset: 6, out var coin);
            var arrow = Icon(buy.transform, "Arrow", Icons.Upgrade, new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(34, 34));
            _ = arrow;

            // Floats 79 to 141 units above the card's top edge, while the video button below it
            // takes 6 to 70, so both can be visible without touching.
            var fail = Panel(card.transform, "UpgradeFail", Red, RedTop, radius: 22);
            fail.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 110), new Vector2(250, 62));
            var failText = Label(fail.transform, "Text", "upgrade_fail", 28, Color.white);
            failText.rectTransform.Stretch(6);
            fail.gameObject.SetActive(false);

            var videoBtn = Button(card.transform, "VideoBtn", new Vector2(0.5f, 1), new Vector2(0, 38), new Vector2(190, 64), Violet, VioletTop, Icons.Video, "upgrade_free", 30);
            videoBtn.gameObject.SetActive(false);

            // The explosion effect is read from FxManager once, as the card is made. If no
            // FxManager instance exists at that moment, fx stays null, so it has to be set up
            // before the menus for the cards to have it.
            var item = card.gameObject.AddComponent<UpgradeItem>(u =>
            {
                u.type = type;
                u.maxLevel = maxLevel;
                u.upgradeBtn = buyButton;
                u.videoBtn = videoBtn;
                u.lvTxt = lvText;
                u.priceTxt = price;
                u.upgradeFail = fail.gameObject;
                u.priceIcon = coin.gameObject;
                u.upgradeFace = buy;
                u.affordableColor = Green;
                u.affordableTop = GreenTop;
                u.fx = FxManager.instance?.explode;
            });
            list.Add(item);
        }
        // The bursts come after every card, so their confetti flies over the neighbours too.
        for (int i = 0; i < list.Count; i++) list[i].burst = BuildBurst(panel.transform, "Burst" + list[i].type, new Vector2(-405 + i * 270, 20));
        return list.ToArray();
    }

    /// <summary>
    /// Handed out in turn by piece number, so piece 7 is gold again like piece 0.
    /// </summary>
    static readonly Color[] ConfettiColors = [Gold, Orange, Blue, Green, Red, Violet, Color.white];

    /// <summary>
    /// Prepares 22 confetti pieces at one point, each registered with its starting velocity, and
    /// returns the burst hidden. Pieces are made once here and belong to the burst's node.
    /// </summary>
    static CardBurst BuildBurst(Transform parent, string name, Vector2 at)
    {
        // The node has no size; it only marks the common starting point, which for the cards lies
        // 30 units above the card's centre.
        var rt = Node(parent, name).Place(Center, at, Vector2.Zero);
        var burst = rt.gameObject.AddComponent<CardBurst>(b => b.gravity = 2600f);
        // Directions stay between 35 and 145 degrees, where 90 is straight up: piece 0 leaves at
        // 35, piece 1 at about 103, piece 2 at about 61. No random numbers are used.
        for (int i = 0; i < 22; i++)
        {
            // Golden-ratio steps spread the pieces evenly over an upward fan, the same at every upgrade.
            float angle = (35f + (i * 0.618034f % 1f) * 110f) * MathF.PI / 180f;
            // The remainder runs through 0, 2, 4, 1, 3, so speeds go 700, 960, 1220, 830, 1090 and
            // repeat. Neighbouring numbers thus differ in speed as well as in direction.
            float speed = 700f + (i * 7 % 5) * 130f;
            // Every third piece is a disc, since a radius of 11 on a 22 unit square rounds it
            // fully; the others are 16 by 28 strips.
            bool round = i % 3 == 0;
            var piece = Panel(rt.transform, "Piece" + i, ConfettiColors[i % ConfettiColors.Length], radius: round ? 11 : 5, outline: 2.5f, shadow: false);
            piece.rectTransform.Place(Center, Vector2.Zero, round ? new Vector2(22, 22) : new Vector2(16, 28));
            // The direction has length one, so multiplying by speed gives the velocity: piece 0
            // starts at about 573 sideways and 402 upwards.
            burst.Add(piece.rectTransform, piece, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed);
        }
        rt.gameObject.SetActive(false);
        return burst;
    }

    /// <summary>Height of one gauge segment in canvas units: three segments fill most of the screen height.</summary>
    public const float GaugeSegment = 205f;

    /// <summary>
    /// Stacks three segments of 205 units, 615 in all, with a highlight behind each, and passes
    /// them to LengthBar from the lowest up. The gauge's pivot is at its bottom, so its parts are
    /// measured upwards from there.
    /// </summary>
    static LengthBar BuildLengthBar(Transform parent)
    {
        const float segment = GaugeSegment;
        const float width = 58f;
        var gauge = Node(parent, "LengthBar").Place(new Vector2(0, 0.5f), new Vector2(92, -262), new Vector2(width, segment * 3), pivot: new Vector2(0.5f, 0));

        var tube = Panel(gauge.transform, "Tube", Paper, Cream, radius: 20, outline: 4, shadow: true);
        // Placed by its centre, at 1.5 segments or 307.5 units up, and 18 units larger both ways,
        // so a 9 unit rim shows around the stack.
        tube.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, segment * 1.5f), new Vector2(width + 18, segment * 3 + 18));

        // Creates a segment at its fixed foot, 0, 205 or 410 units up, with no height yet. The
        // bottom pivot makes it grow upwards from that foot once it is given a height, and the
        // vertical fill lets part of it show.
        Image Segment(string name, int index, Color bottom, Color top)
        {
            var img = Panel(gauge.transform, name, bottom, top, radius: 14, outline: 0, shadow: false);
            img.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, index * segment), new Vector2(width, 0), pivot: new Vector2(0.5f, 0));
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Vertical;
            return img;
        }

        // Shares the foot and bottom pivot of its segment but is 12 units wider, so 6 units stand
        // out on either side. It starts hidden and without height.
        RectTransform Highlight(string name, int index)
        {
            var img = Panel(gauge.transform, name, new Color(1, 0.88f, 0.3f, 0.85f), radius: 18, outline: 0, shadow: false);
            img.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, index * segment), new Vector2(width + 12, 0), pivot: new Vector2(0.5f, 0));
            img.gameObject.SetActive(false);
            return img.rectTransform;
        }

        // Highlights are created before the segments so that they are drawn behind them; swapping
        // the two groups would lay the yellow over the ink colours.
        var bg1 = Highlight("LenghtBarBg1", 0);
        var bg2 = Highlight("LenghtBarBg2", 1);
        var bg3 = Highlight("LenghtBarBg3", 2);
        var bar1 = Segment("LenghtBar1", 0, Color.FromHex("#2B3BCF"), Color.FromHex("#4A63F0"));
        var bar2 = Segment("LenghtBar2", 1, Color.FromHex("#6B3FE0"), Color.FromHex("#9A6BFF"));
        var bar3 = Segment("LenghtBar3", 2, Color.FromHex("#D0408F"), Color.FromHex("#FF6FB5"));

        // Reaches from 84 to 4 units below the gauge's foot, slightly overlapping the tube's rim,
        // and is created last so that it lies on top.
        var drop = Panel(gauge.transform, "Drop", Cream, CreamTop, radius: 40);
        drop.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(80, 80));
        Icon(drop.transform, "Icon", Icons.InkDrop, Center, Vector2.Zero, new Vector2(58, 58));

        // The height passed on is the same constant that spaces the feet above. Changing one
        // without the other would leave gaps or overlaps between the segments.
        return gauge.gameObject.AddComponent<LengthBar>(l =>
        {
            l.lenghtBar1 = bar1;
            l.lenghtBar2 = bar2;
            l.lenghtBar3 = bar3;
            l.lenghtBarBg1 = bg1;
            l.lenghtBarBg2 = bg2;
            l.lenghtBarBg3 = bg3;
            l.height = segment;
        });
    }

    /// <summary>
    /// Returns the driving hint hidden, with a hand between two arrows in the upper half and the
    /// text bubble below. Their centres at 50 and -60 keep the hand, 110 high, clear of the bubble.
    /// </summary>
    static GameObject BuildTutorial(Transform parent)
    {
        // High on the screen, so the fight below stays in view.
        var t = Node(parent, "Tutorial").Place(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(760, 230));
        // A light bubble with the dark outline: it reads over the day sky and the night city alike.
        var bubble = Panel(t.transform, "Bubble", Cream, CreamTop, radius: 36);
        bubble.rectTransform.Place(Center, new Vector2(0, -60), new Vector2(720, 86));
        // In the window the keys drive too, so the hint names them.
        var text = Label(bubble.transform, "Text", Engine.Current.Options.Headless ? "menu_tutorial_hint" : "menu_tutorial_hint_keys", 40, Ink);
        text.rectTransform.Stretch(10);
        var hand = Icon(t.transform, "Hand", Icons.Hand, Center, new Vector2(0, 50), new Vector2(110, 110));
        hand.gameObject.AddComponent<Sway>(s => s.amplitude = 90f);
        Icon(t.transform, "Left", Icons.ArrowLeft, Center, new Vector2(-150, 50), new Vector2(80, 80));
        Icon(t.transform, "Right", Icons.ArrowRight, Center, new Vector2(150, 50), new Vector2(80, 80));
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>
    /// Builds the banner for newly unlocked equipment, hidden, and returns the component that
    /// controls its canvas group and picture.
    /// </summary>
    static UnlockPrompt BuildUnlockPrompt(Transform parent)
    {
        var banner = Panel(parent, "UnlockPrompt", Cream, CreamTop, radius: 40);
        // The place comes from UnlockPrompt itself, so the builder and the component work from one
        // value.
        banner.rectTransform.Place(new Vector2(0.5f, 1), UnlockPrompt.Position, new Vector2(620, 130));
        // Lets clicks pass through the banner to the controls beneath it while it is on screen.
        var group = banner.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        var ribbon = Panel(banner.transform, "Glow", Gold, Color.FromHex("#FFE28A"), radius: 34, outline: 4, shadow: false);
        ribbon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(112, 112));
        // Created without a sprite, because the picture depends on what was unlocked; the
        // component receives the image to fill in.
        var icon = Icon(banner.transform, "Icon", null, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(96, 96));
        var text = Label(banner.transform, "Text", "unlock_new", 42, Ink);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(150, 10);
        text.rectTransform.offsetMax = new Vector2(-20, -10);
        banner.gameObject.SetActive(false);
        return banner.gameObject.AddComponent<UnlockPrompt>(p =>
        {
            p.canvasGroup = group;
            p.image = icon;
        });
    }
}

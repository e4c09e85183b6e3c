/*
 * Assembles the modal panels of the menu canvas: the result screen, the settings, the video offer
 * and the rating prompt. Each panel's builder lays out a tree under a full-screen root, switches
 * that root off, then adds the behaviour that runs the panel and hands it the controls it needs.
 * Settings, video offer and rating share the frame made by Dialog, while the result screen builds
 * its own pair of panels. In the settings, RowCaption makes the row that SliderRow and ChoiceRow
 * fill, and ToggleRow is a ChoiceRow with two choices.
 */
using System.Numerics;
using Inkbrawl.Game.Presentation;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using static Inkbrawl.Game.Presentation.UiKit;

namespace Inkbrawl.Game.Scenes;

public static partial class MenuSetup
{
    /// <summary>The result panels sit low enough that their ribbon clears the stage bar's marker ("Boss").</summary>
    public static readonly Vector2 ResultPanelOffset = new(0, -70);

    /// <summary>
    /// Victory and Defeat are two full-size groups under one root, so they share its dim layer and
    /// its replay column. Victory is left active and Defeat off inside the hidden root, so the pair
    /// has to be set to match the outcome when the screen is shown.
    /// </summary>
    static GameEnd BuildGameEnd(Transform parent)
    {
        var root = Node(parent, "GameEnd");
        root.Stretch();
        DimLayer(root.transform);

        // Victory
        var victory = Node(root.transform, "Victory");
        victory.Stretch();
        var vPanel = Panel(victory.transform, "Panel", Cream, CreamTop, radius: 52);
        vPanel.rectTransform.Place(Center, ResultPanelOffset, new Vector2(860, 640));
        vPanel.gameObject.AddComponent<PopIn>();
        // Only the alpha differs between the two colours, from 0 to 0.55, so the glow fades out
        // instead of ending in an edge. It is added before the trophy to lie behind it.
        var burst = Panel(vPanel.transform, "Glow", new Color(1, 0.86f, 0.35f, 0.0f), new Color(1, 0.86f, 0.35f, 0.55f), radius: 120, outline: 0, shadow: false);
        burst.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(300, 240));
        Icon(vPanel.transform, "Trophy", Icons.Trophy, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(190, 190));
        var vRibbon = Panel(vPanel.transform, "Ribbon", Gold, Color.FromHex("#FFE28A"), radius: 40);
        vRibbon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 8), new Vector2(640, 124));
        var vTitle = Label(vRibbon.transform, "Title", "end_victory", 76, Color.white);
        vTitle.rectTransform.Stretch(8);
        var rewardCaption = Label(vPanel.transform, "RewardCaption", "end_reward", 34, Grey);
        rewardCaption.rectTransform.Place(Center, new Vector2(0, -10), new Vector2(500, 48));
        var reward = Panel(vPanel.transform, "Reward", Paper, radius: 36, outline: 4, shadow: false);
        reward.rectTransform.Place(Center, new Vector2(0, -90), new Vector2(400, 100));
        var coinText = CoinAmount(reward.transform, "CoinText", "+50", 64, Ink, coinX: 62, coinSize: 96, textLeft: 116, textRight: 18, textInset: 6, out _);
        var continue1 = Button(vPanel.transform, "ContinueBtn1", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(420, 130), Green, GreenTop, Icons.ArrowRight, "end_continue", 56);

        // Defeat
        var defeat = Node(root.transform, "Defeat");
        defeat.Stretch();
        var dPanel = Panel(defeat.transform, "Panel", Cream, CreamTop, radius: 52);
        dPanel.rectTransform.Place(Center, ResultPanelOffset, new Vector2(860, 640));
        dPanel.gameObject.AddComponent<PopIn>();
        Icon(dPanel.transform, "Broken", Icons.Broken, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(170, 170));
        var dRibbon = Panel(dPanel.transform, "Ribbon", Red, RedTop, radius: 40);
        dRibbon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 8), new Vector2(640, 124));
        var dTitle = Label(dRibbon.transform, "Title", "end_defeat", 76, Color.white);
        dTitle.rectTransform.Stretch(8);
        var tip = Label(dPanel.transform, "Tip", "end_defeat_tip", 36, Ink, bold: false);
        tip.rectTransform.Place(Center, new Vector2(0, -30), new Vector2(740, 120));
        // The two buttons sit at -200 and 200 and are 360 wide, so each stops 20 units short of
        // the middle and a gap of 40 remains between them.
        var watchAd = Button(dPanel.transform, "WatchAdBtn", new Vector2(0.5f, 0), new Vector2(-200, 24), new Vector2(360, 130), Violet, VioletTop, Icons.Video, "end_skip", 46);
        var continue2 = Button(dPanel.transform, "ContinueBtn2", new Vector2(0.5f, 0), new Vector2(200, 24), new Vector2(360, 130), Orange, OrangeTop, Icons.Restart, "end_retry", 46);
        // The ad button starts hidden, so the defeat panel offers just the retry button until
        // something switches this one on. CenterWhenAlone below watches this same object as its
        // partner.
        watchAd.gameObject.SetActive(false);
        defeat.gameObject.SetActive(false);

        // Alone in its row the retry button moves to the middle.
        continue2.gameObject.AddComponent<CenterWhenAlone>(c => c.partner = watchAd.gameObject);

        // The replay column hangs from the shared root, not from Victory or Defeat, so it appears
        // with either outcome and needs no switching of its own.
        BuildReplayActions(root.transform);
        // The root goes inactive before GameEnd is added, so the component joins a hidden object
        // and the screen does not show while the menu is being built.
        root.gameObject.SetActive(false);
        return root.gameObject.AddComponent<GameEnd>(g =>
        {
            g.victory = victory.gameObject;
            g.defeat = defeat.gameObject;
            g.continueBtn1 = continue1;
            g.continueBtn2 = continue2;
            g.watchAdBtn = watchAd;
            g.coinText = coinText;
        });
    }

    /// <summary>
    /// A modal dialog: a full-screen root that dims the scene, a cream panel that pops in and a coloured header
    /// at its top edge.
    /// </summary>
    static (RectTransform root, Image panel, Image header) Dialog(Transform parent, string name, Vector2 panelOffset, Vector2 panelSize,
        Color headerBottom, Color headerTop, float headerWidth)
    {
        // The root is returned still active: the caller fills the panel and header, then must
        // switch the root off itself before adding its behaviour. Content belongs under the panel,
        // not the root, so that it pops in together with it.
        var root = Node(parent, name);
        root.Stretch();
        DimLayer(root.transform);
        var panel = Panel(root.transform, "Panel", Cream, CreamTop, radius: 48);
        panel.rectTransform.Place(Center, panelOffset, panelSize);
        panel.gameObject.AddComponent<PopIn>();
        var header = Panel(panel.transform, "Header", headerBottom, headerTop, radius: 36);
        header.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(headerWidth, 104));
        return (root, panel, header);
    }

    /// <summary>
    /// Rows are stacked from the top in call order, and the toggles they return are matched to the
    /// fields of Setting at the end. Nothing here reads the saved settings; the controls are only
    /// created and handed over.
    /// </summary>
    static Setting BuildSetting(Transform parent)
    {
        var (root, panel, header) = Dialog(parent, "Setting", new Vector2(0, -20), new Vector2(1000, 780), Blue, BlueTop, 560);
        Icon(header.transform, "Icon", Icons.Gear, new Vector2(0, 0.5f), new Vector2(66, 2), new Vector2(72, 72));
        var title = Label(header.transform, "Title", "settings_title", 54, Color.white);
        title.rectTransform.Stretch();
        // These two lines replace the even stretch with separate insets: 100 on the left keeps the
        // text off the gear, 40 on the right, and 8 above and below. They must follow Stretch,
        // which would otherwise overwrite them.
        title.rectTransform.offsetMin = new Vector2(100, 8);
        title.rectTransform.offsetMax = new Vector2(-40, -8);

        // Each later row passes "y -= step", which lowers y before the call uses it, so the order
        // of the calls is the order on screen. The rows land at -146, -252, -358, -464, -570 and
        // -676. The panel is 780 high, so a seventh row at -782 would need a taller panel.
        float y = -146;
        const float step = 106;
        var music = SliderRow(panel.transform, "Music", Icons.Music, "settings_music", y);
        var sound = SliderRow(panel.transform, "Sound", Icons.Speaker, "settings_sound", y -= step);
        var (vibOn, vibOff) = ToggleRow(panel.transform, "Vibrate", Icons.Vibrate, "settings_vibrate", "settings_on", "settings_off", y -= step);
        // Each language is named in its own script, so a player can find theirs from any language.
        var languages = ChoiceRow(panel.transform, "Language", Icons.Globe, "settings_language", ["lang_chinese", "lang_english", "lang_japanese", "lang_korean"],
            y -= step, [(Blue, BlueTop)], 620, 32);
        var (tutOn, tutOff) = ToggleRow(panel.transform, "Tutorial", Icons.Hand, "settings_tutorial", "settings_on", "settings_off", y -= step);
        var (classicOn, classicOff) = ToggleRow(panel.transform, "ClassicView", Icons.ViewFinder, "settings_classic_view", "settings_on", "settings_off", y -= step);

        // The key is null because this text is composed at run time from the application's version
        // and has no entry to look up.
        var version = Label(panel.transform, "Version", null, 26, Grey, bold: false, text: "Inkbrawl " + Application.version);
        version.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(600, 36));
        var close = RoundButton(panel.transform, "CloseBtn", new Vector2(1, 1), new Vector2(-18, -18), 92, Red, RedTop, Icons.Close);
        root.gameObject.SetActive(false);
        return root.gameObject.AddComponent<Setting>(s =>
        {
            s.closeBtn = close;
            s.musicSld = music;
            s.soundSld = sound;
            s.vibrateOnTgl = vibOn;
            s.vibrateOffTgl = vibOff;
            // The indexes follow the order of the keys passed to ChoiceRow above. Reordering or
            // inserting a language there without changing these lines would tie a toggle to the
            // wrong language.
            s.chineseTgl = languages[0];
            s.englishTgl = languages[1];
            s.japaneseTgl = languages[2];
            s.koreanTgl = languages[3];
            s.tutorialOnTgl = tutOn;
            s.tutorialOffTgl = tutOff;
            s.classicViewOnTgl = classicOn;
            s.classicViewOffTgl = classicOff;
        });
    }

    /// <summary>
    /// Creates the row itself, 880 by 104, and puts the icon and caption at its left. Only the
    /// caption is returned, and callers reach the row as its parent, so the caption must stay a
    /// direct child of the row. With rows 106 apart, a height of 104 leaves 2 units between
    /// neighbours.
    /// </summary>
    static Text RowCaption(Transform parent, string name, Sprite icon, string key, float y)
    {
        var row = Node(parent, name).Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(880, 104));
        Icon(row.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(66, 66));
        var caption = Label(row.transform, "Caption", key, 40, Ink);
        caption.alignment = TextAnchor.MiddleLeft;
        caption.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(205, 0), new Vector2(250, 70));
        return caption;
    }

    static Slider SliderRow(Transform parent, string name, Sprite icon, string key, float y)
    {
        var caption = RowCaption(parent, name, icon, key, y);
        // The slider is attached to the row that RowCaption has just made, anchored to its right
        // edge so that it stays clear of the caption.
        var row = caption.transform.parent!;
        var rt = Node(row, "Slider").Place(new Vector2(1, 0.5f), new Vector2(-250, 0), new Vector2(460, 34));
        var back = Panel(rt.transform, "Background", Color.FromHex("#E4D6BB"), radius: 17, outline: 4, shadow: false);
        back.rectTransform.Stretch();
        var area = Node(rt.transform, "Fill Area");
        area.Stretch();
        var fill = Panel(area.transform, "Fill", Green, GreenTop, radius: 17, outline: 0, shadow: false);
        var handle = Panel(rt.transform, "Handle", Color.white, CreamTop, radius: 30, outline: 5);
        handle.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 60));
        // The handle and the track both take pointer hits, so the player can press anywhere along
        // the bar and need not find the handle first.
        handle.raycastTarget = true;
        back.raycastTarget = true;
        return rt.gameObject.AddComponent<Slider>(s =>
        {
            s.minValue = 0;
            s.maxValue = 1;
            s.fillRect = fill.rectTransform;
            s.handleRect = handle.rectTransform;
            s.targetGraphic = handle;
            // The slider starts full, at the top of its 0 to 1 range, and setting it this way
            // raises no change event.
            s.SetValueWithoutNotify(1);
        });
    }

    /// <summary>
    /// The order of the keys fixes the order of the result: the first key gives the left, green
    /// toggle and the second the right, grey one. Callers pass "on" first and unpack the pair in
    /// that order.
    /// </summary>
    static (Toggle first, Toggle second) ToggleRow(Transform parent, string name, Sprite icon, string key, string firstKey, string secondKey, float y)
    {
        var t = ChoiceRow(parent, name, icon, key, [firstKey, secondKey], y, [(Green, GreenTop), (Grey, GreyTop)], 480, 36);
        return (t[0], t[1]);
    }

    /// <summary>A captioned row of exclusive choices in one rounded track; the chosen one is lit in its colour.</summary>
    static Toggle[] ChoiceRow(Transform parent, string name, Sprite icon, string key, string[] keys, float y, (Color on, Color top)[] colors, float width, float fontSize)
    {
        var caption = RowCaption(parent, name, icon, key, y);
        var row = caption.transform.parent!;
        // The track ends where a two-choice track ends, growing to the left.
        var groupRect = Node(row, "Group").Place(new Vector2(1, 0.5f), new Vector2(-10 - width / 2, 0), new Vector2(width, 84));
        var back = Panel(groupRect.transform, "Back", Paper, radius: 42, outline: 4, shadow: false);
        back.rectTransform.Stretch();
        var group = groupRect.gameObject.AddComponent<ToggleGroup>();

        // Shares the track out evenly after 8 units of padding at each end. Four choices in 620
        // give (620 - 16) / 4 = 151 each; two in 480 give 232.
        float step = (width - 16) / keys.Length;
        var toggles = new Toggle[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // When there are more choices than colours, the last colour repeats: the languages
            // pass one pair and are all blue, while a toggle row passes two. The colour array must
            // hold at least one entry, or the index would be -1.
            var (on, onTop) = colors[Math.Min(i, colors.Length - 1)];
            // The centre of cell i, measured from the middle of the track. For a width of 620 and
            // a step of 151 the cells lie at -226.5, -75.5, 75.5 and 226.5.
            float x = -width / 2 + 8 + step * (i + 0.5f);
            var rt = Node(groupRect.transform, i == 0 ? "First" : i == 1 ? "Second" : "Choice" + (i + 1)).Place(Center, new Vector2(x, 0), new Vector2(step - 4, 74));
            // An invisible image over the whole cell takes the pointer, so a choice can be pressed
            // while its lit panel is hidden.
            rt.gameObject.AddComponent<Image>(img => { img.color = Color.clear; img.raycastTarget = true; });
            var lit = Panel(rt.transform, "Checkmark", on, onTop, radius: 37, outline: 4, shadow: false);
            lit.rectTransform.Stretch();
            var label = Label(rt.transform, "Label", keys[i], fontSize, Ink);
            label.rectTransform.Stretch(8);
            // The caption exists twice: dark on the bare track and white on the lit panel.
            // ToggleLook is given one object for each state, so a change of wording or size has to
            // be made to both labels.
            var litLabel = Label(lit.transform, "Label", keys[i], fontSize, Color.white);
            litLabel.rectTransform.Stretch(8);
            var toggle = rt.gameObject.AddComponent<Toggle>(t =>
            {
                t.targetGraphic = lit;
                t.pressedScale = 0.96f;
                // The shared group makes the choices exclusive. No initial choice is set in this
                // method; that is left to whoever uses the returned toggles.
                t.group = group;
            });
            rt.gameObject.AddComponent<ToggleLook>(l => { l.toggle = toggle; l.onLook = lit.gameObject; l.offLook = label.gameObject; });
            toggles[i] = toggle;
        }
        return toggles;
    }

    /// <summary>
    /// Cancel and the round close button are separate references, so WacthVideo has two ways out to
    /// handle besides accepting.
    /// </summary>
    static WacthVideo BuildWacthVideo(Transform parent)
    {
        var (root, panel, header) = Dialog(parent, "WacthVideo", new Vector2(0, -10), new Vector2(860, 560), Violet, VioletTop, 600);
        var title = Label(header.transform, "Title", "video_title", 50, Color.white);
        title.rectTransform.Stretch(10);
        Icon(panel.transform, "Video", Icons.Video, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(140, 140));
        var desc = Label(panel.transform, "Desc", "video_desc", 36, Ink, bold: false);
        desc.rectTransform.Place(Center, new Vector2(0, -30), new Vector2(740, 120));
        var ok = Button(panel.transform, "Ok", new Vector2(0.5f, 0), new Vector2(190, 24), new Vector2(340, 120), Violet, VioletTop, Icons.Video, "video_ok", 48);
        var cancel = Button(panel.transform, "Cancle", new Vector2(0.5f, 0), new Vector2(-190, 24), new Vector2(340, 120), Grey, GreyTop, null, "video_cancel", 44);
        var close = RoundButton(panel.transform, "CloseBtn", new Vector2(1, 1), new Vector2(-18, -18), 88, Red, RedTop, Icons.Close);
        root.gameObject.SetActive(false);
        return root.gameObject.AddComponent<WacthVideo>(w =>
        {
            w.ok = ok;
            w.cancle = cancel;
            w.closeBtn = close;
        });
    }

    static Comment BuildComment(Transform parent)
    {
        var (root, panel, header) = Dialog(parent, "Comment", new Vector2(0, -10), new Vector2(900, 500), Gold, Color.FromHex("#FFE28A"), 680);
        var title = Label(header.transform, "Title", "comment_title", 48, Color.white);
        title.rectTransform.Stretch(10);
        var desc = Label(panel.transform, "Desc", "comment_desc", 36, Ink, bold: false);
        desc.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(760, 60));
        var stars = new Button[5];
        // Spaces five stars 150 apart around the middle, at -300, -150, 0, 150 and 300. At 122
        // wide they leave 28 units between them.
        for (int i = 0; i < 5; i++)
        {
            var rt = Node(panel.transform, "Star" + (i + 1)).Place(Center, new Vector2(-300 + i * 150, -70), new Vector2(122, 122));
            var img = rt.gameObject.AddComponent<Image>(im => { im.sprite = Icons.StarEmpty; im.raycastTarget = true; im.preserveAspect = true; });
            stars[i] = rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = img; b.pressedScale = 0.88f; });
            // The star is put together from a bare Button component, so its click sound is
            // attached here by hand.
            stars[i].onClick.AddListener(ClickSound);
            // The lit star is a hidden child laid exactly over the empty one, so lighting a star
            // means activating this child and the empty image beneath keeps taking the press. Only
            // the buttons go to Comment, which leaves the child to be found under its button.
            var lit = Icon(rt.transform, "Star", Icons.StarLit, Center, Vector2.Zero, new Vector2(122, 122));
            lit.gameObject.SetActive(false);
        }
        var close = RoundButton(panel.transform, "CloseBtn", new Vector2(1, 1), new Vector2(-18, -18), 88, Red, RedTop, Icons.Close);
        root.gameObject.SetActive(false);
        return root.gameObject.AddComponent<Comment>(c =>
        {
            c.closeBtn = close;
            // Index 0 is the leftmost star, so a star's rating is its index plus one.
            c.stars = stars;
        });
    }
}

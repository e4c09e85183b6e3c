/*
 * Creates the menu canvas and the counters on it, and calls the builders of the main menu, the
 * modal panels and the replay bar. Build is the entry point: it opens a scope that defers Awake,
 * adds the layers from back to front and returns a MenuSet with references to the main parts. The
 * coin bar and level progress are made by their own methods, which only lay out the graphics and
 * pass them to the component that updates them.
 */
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Presentation;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using static Inkbrawl.Game.Presentation.UiKit;

namespace Inkbrawl.Game.Scenes;

/// <summary>
/// Builds the game scene's menu layer on one canvas: the always-shown counters, the main menu of the drawing
/// phase (buttons, upgrade cards, ink gauge, arsenal, offline reward, unlock prompt, tutorial) and the modal
/// panels (result, settings, video offer, rating). Everything starts in the drawing-state layout.
/// </summary>
public static partial class MenuSetup
{
    public const int SortingOrder = 10;

    /// <summary>
    /// Builds the menus. The arsenal lists the catalogue's equipment when one is given (its templates must be
    /// set); the main menu unlocks the first entries when it starts.
    /// </summary>
    public static MenuSet Build(EquipmentManager? catalogue = null, Transform? parent = null)
    {
        // An engine must be current before Build is called, since the deferral scope is taken from
        // it.
        var engine = Engine.Current;
        // Awake is held back until this scope closes, so components do not wake up in a half-built
        // tree. The MenuSet is constructed inside the scope, before the deferred calls are
        // released.
        using (engine.DeferAwake())
        {
            var canvasObject = new GameObject("Menu Canvas");
            // Without a parent the canvas stays a root object. With one, passing false keeps the
            // local placement instead of preserving the world position.
            if (parent is not null) canvasObject.transform.SetParent(parent, false);
            var canvas = canvasObject.AddComponent<Canvas>(c =>
            {
                c.referenceResolution = ReferenceResolution;
                c.matchWidthOrHeight = 0.5f;
                c.sortingOrder = SortingOrder;
            });
            var root = canvasObject.transform;

            var hud = Node(root, "HUD");
            hud.Stretch();
            var coinBar = BuildCoinBar(hud.transform);
            var levelProgress = BuildLevelProgress(hud.transform);

            var menuRect = Node(root, "MainMenu");
            menuRect.Stretch();
            // MainMenu is added while its object is still empty and BuildMainMenu fills it in
            // afterwards. That order depends on the deferral above, or the menu could wake without
            // its controls.
            var mainMenu = menuRect.gameObject.AddComponent<MainMenu>();
            BuildMainMenu(mainMenu, catalogue, out var items);

            // The panels are added after the HUD and the main menu so that their dim layers cover
            // both; moving these calls up would put the menu on top of an open dialog.
            var gameEnd = BuildGameEnd(root);
            var setting = BuildSetting(root);
            var video = BuildWacthVideo(root);
            var comment = BuildComment(root);
            var replayBar = BuildReplayBar(root);

            return new MenuSet(canvas, mainMenu, setting, gameEnd, video, comment, coinBar, levelProgress) { arsenalItems = items, replayBar = replayBar };
        }
    }

    static CoinBar BuildCoinBar(Transform parent)
    {
        var pill = Panel(parent, "CoinBar", Cream, CreamTop, radius: 40);
        pill.rectTransform.Place(new Vector2(0, 1), new Vector2(190, -68), new Vector2(300, 84));
        var number = CoinAmount(pill.transform, "Number", "0", 50, Ink, coinX: 44, coinSize: 96, textLeft: 92, textRight: 18, textInset: 4, out _);
        // Only the number is handed over; it shows "0" until CoinBar writes an amount.
        return pill.gameObject.AddComponent<CoinBar>(c => c.numberText = number);
    }

    static LevelProgress BuildLevelProgress(Transform parent)
    {
        var bar = Node(parent, "LevelProgress").Place(new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(760, 120));
        var back = Panel(bar.transform, "Back", Cream, CreamTop, radius: 44);
        back.rectTransform.Place(Center, new Vector2(10, -8), new Vector2(760, 88));

        // The track runs so that each level's fill ends just past its dot.
        var track = Panel(bar.transform, "Track", Color.FromHex("#E4D6BB"), radius: 14, outline: 4, shadow: false);
        track.rectTransform.Place(Center, new Vector2(10, -8), new Vector2(520, 28));
        var fill = Panel(track.transform, "Fill", Orange, OrangeTop, radius: 14, outline: 0, shadow: false);
        fill.rectTransform.Stretch(3);
        // A filled image shows a share of itself from one side, so progress is a change of fill
        // amount and the rectangle keeps its size.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;

        var light = Panel(bar.transform, "LightLine", new Color(1, 0.85f, 0.3f, 0.55f), radius: 30, outline: 0, shadow: false);
        light.rectTransform.Place(Center, new Vector2(LevelProgress.StartPos, -8), new Vector2(60, 60));

        var dots = new List<Image>();
        for (int p = 0; p < 5; p++)
        {
            // Dots, light and marker take their positions from the constants of LevelProgress, so
            // they stay aligned if those change. The track's place and width are fixed numbers
            // above and would have to be adjusted with them.
            float x = LevelProgress.StartPos + p * LevelProgress.Distance;
            // The fifth stop is the boss, drawn larger and with a skull. It is not added to the
            // list, so LevelProgress receives four dots, indexes 0 to 3, which it can recolour
            // without touching the boss.
            if (p == 4)
            {
                var boss = Panel(bar.transform, "BossDot", Red, RedTop, radius: 32);
                boss.rectTransform.Place(Center, new Vector2(x, -8), new Vector2(64, 64));
                Icon(boss.transform, "Skull", Icons.Skull, Center, new Vector2(0, 1), new Vector2(46, 46));
            }
            else
            {
                var dot = Panel(bar.transform, "Dot" + (p + 1), Color.white, radius: 16, outline: 4, shadow: false);
                dot.rectTransform.Place(Center, new Vector2(x, -8), new Vector2(32, 32));
                dots.Add(dot);
            }
        }

        var cur = Panel(bar.transform, "Current", Orange, OrangeTop, radius: 30);
        // The level badges at -312 and 332 are each 322 from x = 10, the centre of the track and
        // its backing, so the pair looks even although the numbers differ.
        cur.rectTransform.Place(Center, new Vector2(-312, -8), new Vector2(60, 60));
        var curText = Label(cur.transform, "Text", null, 34, Color.white, text: "1");
        curText.rectTransform.Stretch(4);
        var next = Panel(bar.transform, "Next", Grey, GreyTop, radius: 30);
        next.rectTransform.Place(Center, new Vector2(332, -8), new Vector2(60, 60));
        var nextText = Label(next.transform, "Text", null, 34, Color.white, text: "2");
        nextText.rectTransform.Stretch(4);

        var marker = Panel(bar.transform, "LevelPrompt", Violet, VioletTop, radius: 18);
        // The marker's top is at -76 + 22 = -54, just under the backing's lower edge at -8 - 44 =
        // -52. The tip sits on its upper edge, towards the dots.
        marker.rectTransform.Place(Center, new Vector2(LevelProgress.StartPos, -76), new Vector2(104, 44));
        var markerText = Label(marker.transform, "Text", null, 28, Color.white, text: "1-1");
        markerText.rectTransform.Stretch(3);
        var tip = Panel(marker.transform, "Tip", Violet, radius: 2, outline: 0, shadow: false);
        tip.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(16, 10));

        return bar.gameObject.AddComponent<LevelProgress>(l =>
        {
            l.progressBar = fill;
            l.curLevelText = curText;
            l.nextLevelText = nextText;
            l.lightLine = light.rectTransform;
            l.levelPrompt = marker.rectTransform;
            l.levelPromptText = markerText;
            l.dots = dots.ToArray();
            l.passedColor = Gold;
        });
    }
}

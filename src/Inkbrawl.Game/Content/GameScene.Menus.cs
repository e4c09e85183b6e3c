/*
 * Builds the scene's menu canvases in code and keeps the references that other code needs.
 * BuildMenus creates the main menu, the end screen and three separate panels, and hands the
 * finished parts to the MainMenu and GameEnd components. Most parts start hidden and wait to be
 * activated. Canvases stack by sorting order: menu 10, end screen 20, panels 30.
 */
using System.Numerics;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Content;

public sealed partial class GameScene
{
    Setting? setting;
    WacthVideo? wacthVideo;
    Comment? comment;

    /// <summary>
    /// Null until BuildMenus has run, despite the non-null type, so nothing may use the buttons
    /// earlier.
    /// </summary>
    public Button StartButton { get; private set; } = null!;
    public Button RestartButton { get; private set; } = null!;

    void BuildMenus(Engine engine)
    {
        var canvas = UiBuilder.Canvas("MainMenu", sortingOrder: 10, engine: engine);
        var root = canvas.transform;
        // Groups what should vanish together during play: the start button and the length bar.
        // Restart button, tutorial and offline reward hang on the root instead, so hiding the
        // group leaves them alone.
        var hideOnPlay = UiBuilder.Stretched(root, "HideOnPlay").gameObject;

        // Bottom right, the thumb's place; hidden until a body has been drawn.
        StartButton = UiBuilder.Button(hideOnPlay.transform, "StartBtn", "FIGHT!", new Vector2(1, 0), new Vector2(-150, 80), new Vector2(240, 100));
        StartButton.gameObject.SetActive(false);

        RestartButton = UiBuilder.Button(root, "RestartBtn", "Restart", new Vector2(1, 1), new Vector2(-110, -60), new Vector2(180, 72));
        RestartButton.gameObject.SetActive(false);

        var tutorial = UiBuilder.Label(root, "Tutorial", "Swipe left or right to drive", new Vector2(0.5f, 0), new Vector2(0, 120),
            new Vector2(700, 60), fontSize: 34, color: Color.white).gameObject;
        tutorial.SetActive(false);

        var lengthBar = UiBuilder.Element(hideOnPlay.transform, "LengthBar", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(36, 420))
            .gameObject.AddComponent<LengthBar>();

        var offline = UiBuilder.Panel(root, "OfflineReward", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 320)).gameObject;
        var offlineReward = offline.AddComponent<OfflineReward>();
        offline.SetActive(false);

        // Added after the parts it refers to, since the callback copies their references into the
        // component.
        MainMenu = canvas.gameObject.AddComponent<MainMenu>(m =>
        {
            m.startBtn = StartButton;
            m.restartBtn = RestartButton;
            m.tutorial = tutorial;
            m.hideOnPlay = hideOnPlay;
            m.lenghtBar = lengthBar;
            m.offlineReward = offlineReward;
        });

        // Its order of 20 puts the result above the main menu.
        var endCanvas = UiBuilder.Canvas("GameEnd", sortingOrder: 20, engine: engine);
        var victory = UiBuilder.Panel(endCanvas.transform, "Victory", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 360)).gameObject;
        UiBuilder.Label(victory.transform, "Title", "Victory!", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(500, 80), fontSize: 56);
        var defeat = UiBuilder.Panel(endCanvas.transform, "Defeat", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 360)).gameObject;
        UiBuilder.Label(defeat.transform, "Title", "Defeat", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(500, 80), fontSize: 56);
        GameEnd = endCanvas.gameObject.AddComponent<GameEnd>(g =>
        {
            g.victory = victory;
            g.defeat = defeat;
        });
        // Hiding the canvas object hides both result panels with it, so they need no switching off
        // of their own here.
        endCanvas.gameObject.SetActive(false);

        setting = Panel(engine, "Setting").AddComponent<Setting>();
        wacthVideo = Panel(engine, "WacthVideo").AddComponent<WacthVideo>();
        comment = Panel(engine, "Comment").AddComponent<Comment>();
        // Hidden only after the component has been added to the canvas object.
        setting.gameObject.SetActive(false);
        wacthVideo.gameObject.SetActive(false);
        comment.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the canvas object and not the inner panel, so the component sits on the canvas and
    /// deactivating it hides the whole dialog. Order 30 puts it above both menu and end screen.
    /// </summary>
    static GameObject Panel(Engine engine, string name)
    {
        var canvas = UiBuilder.Canvas(name, sortingOrder: 30, engine: engine);
        UiBuilder.Panel(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 420));
        return canvas.gameObject;
    }
}

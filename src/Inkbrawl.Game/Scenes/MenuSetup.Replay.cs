/*
 * Builds the two pieces of replay interface: the column of actions on the result screen and the
 * bar shown during playback. The column is made by BuildGameEnd inside its root, whereas Build
 * puts the bar straight on the canvas, so the bar can be shown while the result screen is hidden.
 */
using System.Numerics;
using Inkbrawl.Game.Presentation;
using Inkbrawl.Game.Replay;
using Inkbrawl.Platform;
using static Inkbrawl.Game.Presentation.UiKit;

namespace Inkbrawl.Game.Scenes;

public static partial class MenuSetup
{
    /// <summary>The result screen's "Watch replay" and "Save GIF", beside the panel, with the GIF's status below.</summary>
    static ReplayActions BuildReplayActions(Transform gameEnd)
    {
        // The column is never switched off here, because its visibility follows the result
        // screen's root.
        var column = Node(gameEnd, "ReplayActions");
        column.Place(new Vector2(1, 0.5f), new Vector2(-230, -40), new Vector2(380, 420));
        var watch = Button(column.transform, "WatchReplayBtn", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(360, 110), Blue, BlueTop, Icons.Replay, ReplayActions.WatchKey, 36);
        var gif = Button(column.transform, "SaveGifBtn", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(360, 110), Violet, VioletTop, Icons.Picture, "end_save_gif", 36);
        // Starts empty and without a key, leaving ReplayActions to write the text through its
        // reference.
        var status = Label(column.transform, "GifStatus", null, 28, Color.white, text: "");
        status.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(380, 90));
        return column.gameObject.AddComponent<ReplayActions>(a =>
        {
            a.watchBtn = watch;
            a.gifBtn = gif;
            a.status = status;
        });
    }

    /// <summary>Shown while a replay plays: a "Replay" badge and a "Skip" button at the top right.</summary>
    static ReplayBar BuildReplayBar(Transform parent)
    {
        var bar = Node(parent, "ReplayBar");
        bar.Stretch();
        var badge = Panel(bar.transform, "Badge", Red, RedTop, radius: 30);
        badge.rectTransform.Place(new Vector2(0, 1), new Vector2(170, -150), new Vector2(260, 76));
        Label(badge.transform, "Text", "replay_badge", 40, Color.white).rectTransform.Stretch(6);
        var skip = Button(bar.transform, "SkipBtn", new Vector2(1, 1), new Vector2(-170, -150), new Vector2(280, 100), Orange, OrangeTop, Icons.ArrowRight, "replay_skip", 40);
        // Hidden before ReplayBar is added, so the badge and skip button stay out of sight until
        // playback activates the bar.
        bar.gameObject.SetActive(false);
        return bar.gameObject.AddComponent<ReplayBar>(b => b.skipBtn = skip);
    }
}

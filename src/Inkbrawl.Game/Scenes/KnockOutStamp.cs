/*
 * Builds the knock-out sign as one hidden object under the given canvas and returns its root;
 * nothing here shows it, so the caller keeps that object and activates it when wanted. The pop-in
 * component sits on the root rather than on the plate, so plate, letters and both stars start at
 * 2.2 times their size and settle together within 0.28 seconds.
 */
using System.Numerics;
using Inkbrawl.Game.Presentation;
using Inkbrawl.Platform;
using static Inkbrawl.Game.Presentation.UiKit;

namespace Inkbrawl.Game.Scenes;

/// <summary>The "K.O." stamp: a red plate with the letters, popping in large over the upper part of the battle.</summary>
public static class KnockOutStamp
{
    public const string Text = "K.O.";

    public static GameObject Build(Transform canvas)
    {
        var root = Node(canvas, "KnockOut").Place(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(560, 230));
        var plate = Panel(root.transform, "Plate", Red, RedTop, radius: 56, outline: 8);
        plate.rectTransform.Stretch();
        var label = Label(plate.transform, "Text", null, 170, Color.white, text: Text);
        label.outlineWidth = 12;
        label.rectTransform.Stretch(6);
        Icon(root.transform, "StarLeft", Icons.StarLit, new Vector2(0, 1), new Vector2(-10, -10), new Vector2(110, 110));
        Icon(root.transform, "StarRight", Icons.StarLit, new Vector2(1, 0), new Vector2(10, 10), new Vector2(90, 90));
        root.gameObject.AddComponent<PopIn>(p => { p.startScale = 2.2f; p.duration = 0.28f; });
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}

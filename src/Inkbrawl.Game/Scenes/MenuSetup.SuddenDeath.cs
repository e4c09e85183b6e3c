using System.Numerics;
using Inkbrawl.Game.Presentation;
using Inkbrawl.Platform;
using static Inkbrawl.Game.Presentation.UiKit;

namespace Inkbrawl.Game.Scenes;

public static partial class MenuSetup
{
    /// <summary>
    /// The sudden-death banner on the HUD, under the stage bar: a bold pill with a skull at each end and a white
    /// label; hidden until the countdown. Returns the banner, its face (recoloured) and its label.
    /// </summary>
    public static (GameObject banner, Image face, Text label) BuildSuddenDeathBanner(Canvas canvas)
    {
        var root = Node(canvas.transform, "SuddenDeath").Place(new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(640, 104));
        var face = Panel(root.transform, "Face", Red, RedTop, radius: 46);
        face.rectTransform.Stretch();
        Icon(face.transform, "SkullLeft", Icons.Skull, new Vector2(0, 0.5f), new Vector2(58, 2), new Vector2(76, 76));
        Icon(face.transform, "SkullRight", Icons.Skull, new Vector2(1, 0.5f), new Vector2(-58, 2), new Vector2(76, 76));
        var label = Label(face.transform, "Text", null, 54, Color.white);
        label.alignment = TextAnchor.MiddleCenter;
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(104, 6);
        label.rectTransform.offsetMax = new Vector2(-104, -6);
        root.gameObject.SetActive(false);
        return (root.gameObject, face, label);
    }
}

/*
 * Builds the title screen's whole object tree in code and returns the Logo component on its
 * canvas. Siblings are created back to front: the backdrop comes first, then the badge with the
 * game's name, then the two text lines. The Logo is added last, once everything below the canvas
 * exists.
 */
using System.Numerics;
using Inkbrawl.Game.Presentation;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using static Inkbrawl.Game.Presentation.UiKit;

namespace Inkbrawl.Game.Scenes;

/// <summary>The opening screen: the game's name on a warm backdrop with a tagline, shown for a second.</summary>
public static class LogoScreen
{
    public static Logo Build(Engine engine)
    {
        // The scope covers the whole construction and closes only after the return value has been
        // made, so Logo is already attached when deferral ends.
        using (engine.DeferAwake())
        {
            var canvasObject = new GameObject(engine, "Logo");
            canvasObject.AddComponent<Canvas>(c => { c.referenceResolution = ReferenceResolution; c.matchWidthOrHeight = 0.5f; });
            var root = canvasObject.transform;
            var back = Node(root, "Backdrop");
            back.Stretch();
            back.gameObject.AddComponent<Image>(i => { i.color = Color.FromHex("#FF9A3D"); i.gradientTopColor = Color.FromHex("#FFD36B"); i.raycastTarget = false; });

            var badge = Panel(root, "Badge", Cream, CreamTop, radius: 80);
            badge.rectTransform.Place(Center, new Vector2(0, 80), new Vector2(1000, 340));
            Icon(badge.transform, "Left", Icons.InkDrop, new Vector2(0, 0.5f), new Vector2(130, 10), new Vector2(170, 170));
            Icon(badge.transform, "Right", Icons.Fight, new Vector2(1, 0.5f), new Vector2(-130, 10), new Vector2(170, 170));
            var title = Label(badge.transform, "Title", null, 150, Orange, text: "Inkbrawl");
            title.outlineColor = Ink;
            title.outlineWidth = 8;
            title.rectTransform.Stretch();
            // Set after Stretch, which lays the title over the whole badge. The 220 unit margins
            // clear the side icons, which reach 130 + 85 = 215 units inwards, and leave 1000 - 440
            // = 560 units for the name.
            title.rectTransform.offsetMin = new Vector2(220, 30);
            title.rectTransform.offsetMax = new Vector2(-220, -30);

            var tagline = Label(root, "Tagline", "logo_tagline", 56, Color.white);
            tagline.rectTransform.Place(Center, new Vector2(0, -170), new Vector2(1400, 90));
            var loading = Label(root, "Loading", "logo_loading", 36, Color.white, bold: false);
            loading.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(600, 60));
            return canvasObject.AddComponent<Logo>();
        }
    }
}

using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Scenes;

/// <summary>
/// Keeps a label on the paper: its top-centre anchored spot follows a point given from the paper's top edge, so
/// it stays inside the sheet whatever the window's shape (the paper scales with the camera, the UI does not).
/// </summary>
public sealed class PaperAnchor : Behaviour
{
    /// <summary>World units below the middle of the paper's top edge.</summary>
    public float below = 2.2f;

    RectTransform? rt;
    Canvas? canvas;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        rt ??= gameObject.GetComponent<RectTransform>();
        canvas ??= gameObject.GetComponentInParent<Canvas>();
        if (cam is null || rt is null || canvas is null) return;
        var paper = GameScene.PaperRect;
        var s = cam.WorldToScreenPoint(new Vector3(paper.center.X, paper.yMax - below, 0));
        float k = canvas.scaleFactor;
        var screen = gameObject.Engine.Screen;
        // The label hangs from the canvas's top centre.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2((s.X - screen.width * 0.5f) / k, (s.Y - screen.height) / k);
    }

    /// <summary>The paper's rectangle in screen pixels (bottom-left origin).</summary>
    public static Rect ScreenRect(Camera cam)
    {
        var paper = GameScene.PaperRect;
        var a = cam.WorldToScreenPoint(new Vector3(paper.xMin, paper.yMin, 0));
        var b = cam.WorldToScreenPoint(new Vector3(paper.xMax, paper.yMax, 0));
        return Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }
}

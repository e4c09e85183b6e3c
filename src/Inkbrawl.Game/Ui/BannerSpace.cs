using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// Keeps the game above a shown banner: the world camera draws and the menu canvas is laid out in the part of
/// the window above the banner's strip, so the strip never covers the floor, the fall or a button.
/// </summary>
public class BannerSpace : Behaviour
{
    public Camera? view;
    public Canvas? canvas;

    /// <summary>Screen pixels kept free at the bottom this frame.</summary>
    public float inset { get; private set; }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var screen = gameObject.Engine.Screen;
        inset = Singleton<SDKBinding>.Instance.BannerPixelHeight(screen);
        if (view != null)
        {
            float share = screen.height > 0 ? Math.Clamp(inset / screen.height, 0f, 0.5f) : 0f;
            view.rect = new Rect(0, share, 1, 1 - share);
        }
        if (canvas != null) canvas.bottomInset = inset;
    }
}

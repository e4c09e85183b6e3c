using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// The small banner that fades in with the icon of newly unlocked equipment, holds a second and fades out. It
/// hangs from the top edge over the stage bar, clear of the paper and the vehicle on it.
/// </summary>
public class UnlockPrompt : Behaviour
{
    /// <summary>
    /// Anchored position under the top edge (over the stage bar). It stays there while the arsenal is open too:
    /// the arsenal's title is the one thing it covers then.
    /// </summary>
    public static readonly Vector2 Position = new(0, -84);

    public CanvasGroup? canvasGroup;
    public Image? image;
    public float timer;
    public float fadeSpeed = 2f;
    public int state;

    public void Show(Sprite? icon)
    {
        if (image is not null) image.sprite = icon;
        if (canvasGroup is not null) canvasGroup.alpha = 0;
        timer = 0;
        state = 0;
        gameObject.SetActive(true);
        Place();
    }

    public void Hide() => gameObject.SetActive(false);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float alpha = canvasGroup?.alpha ?? 1f;
        switch (state)
        {
            case 0:
                alpha += dt * fadeSpeed;
                if (alpha >= 1) state = 1;
                break;
            case 1:
                timer += dt;
                if (timer >= 1) state = 2;
                break;
            default:
                alpha -= dt * fadeSpeed;
                break;
        }
        if (canvasGroup is not null) canvasGroup.alpha = alpha;
        Place();
        if (state == 2 && alpha <= 0) Hide();
    }

    void Place()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is not null) rt.anchoredPosition = Position;
    }
}

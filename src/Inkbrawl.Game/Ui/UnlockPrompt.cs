using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>The small banner that fades in with the icon of newly unlocked equipment, holds a second and fades out.</summary>
public class UnlockPrompt : Behaviour
{
    public static readonly Vector2 LowPosition = new(0, 600);
    public static readonly Vector2 HighPosition = new(0, 1000);

    public CanvasGroup? canvasGroup;
    public Image? image;
    public float timer;
    public float fadeSpeed = 2f;
    public int state;

    /// <summary>The arsenal panel; the prompt moves up while it is open. Defaults to the main menu's.</summary>
    public GameObject? arsenal;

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
        var panel = arsenal;
        if (panel is null)
        {
            var menu = GameManager.instance?.mainMenu;
            panel = menu is not null ? menu.arsenal : null;
        }
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        rt.anchoredPosition = panel is not null && panel.activeInHierarchy ? HighPosition : LowPosition;
    }
}

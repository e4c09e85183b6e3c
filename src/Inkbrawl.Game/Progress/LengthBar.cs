using System.Collections;
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>
/// The ink gauge beside the drawing area: three stacked segments of at most <see cref="height"/> each, filled in
/// order, whose total height follows the ink upgrade; it shows how much ink is left and animates its growth.
/// </summary>
public class LengthBar : Behaviour
{
    /// <summary>Growth speed of the upgrade animation, UI units per second.</summary>
    public const float GrowSpeed = 30f;

    public Image? lenghtBar1;
    public Image? lenghtBar2;
    public Image? lenghtBar3;
    public RectTransform? lenghtBarBg1;
    public RectTransform? lenghtBarBg2;
    public RectTransform? lenghtBarBg3;
    public float maxValue = 98f;
    public float height = 771.67f;
    public Routine? upgradeCoro;
    public float barHeight1;
    public float barHeight2;
    public float barHeight3;
    public float totalHeight;

    /// <summary>The fraction of ink left that the gauge shows, 0 to 1.</summary>
    public float fraction { get; private set; } = 1f;

    protected override void Awake()
    {
        GetHeigth();
        HideBackgrounds();
        SizeSegments();
    }

    protected override void OnEnable()
    {
        HideBackgrounds();
        if (GameDataManager.instance is null) return;
        GetHeigth();
        SizeSegments();
    }

    /// <summary>Recomputes the gauge's total height and the three segments' target heights for the current ink level.</summary>
    public void GetHeigth()
    {
        float v = GameDataManager.GetUpgradeValue(UpgradeType.Lenght);
        float h = height;
        totalHeight = h * (v / maxValue) * 3f;
        barHeight3 = MathF.Max(totalHeight - 2 * h, 0);
        barHeight2 = MathF.Max(totalHeight - h - barHeight3, 0);
        barHeight1 = MathF.Min(totalHeight, h);
    }

    /// <summary>Shows the fraction of the current ink that is left.</summary>
    public void SetLengthBar(float f)
    {
        fraction = Math.Clamp(f, 0f, 1f);
        HideBackgrounds();
        SizeSegments();
        float e = totalHeight * f;
        float h = height;
        SetFill(lenghtBar3, barHeight3, MathF.Max(e - 2 * h, 0));
        SetFill(lenghtBar2, barHeight2, MathF.Max(e - h, 0));
        SetFill(lenghtBar1, barHeight1, e);
        if (upgradeCoro is not null)
        {
            StopCoroutine(upgradeCoro);
            upgradeCoro = null;
        }
    }

    /// <summary>Grows the gauge to the new ink level, segment by segment, over the highlighted new size.</summary>
    public void Upgrade()
    {
        GetHeigth();
        SetBackground(lenghtBarBg1, barHeight1);
        SetBackground(lenghtBarBg2, barHeight2);
        SetBackground(lenghtBarBg3, barHeight3);
        if (upgradeCoro is not null) StopCoroutine(upgradeCoro);
        upgradeCoro = StartCoroutine(Grow());
    }

    IEnumerator Grow()
    {
        yield return null;
        foreach (var (bar, target) in new[] { (lenghtBar1, barHeight1), (lenghtBar2, barHeight2), (lenghtBar3, barHeight3) })
        {
            if (bar is null) continue;
            while (bar.rectTransform.sizeDelta.Y < target)
            {
                var size = bar.rectTransform.sizeDelta;
                bar.rectTransform.sizeDelta = new Vector2(size.X, size.Y + GrowSpeed * Time.deltaTime);
                yield return null;
            }
        }
        lenghtBarBg1?.gameObject.SetActive(false);
        lenghtBarBg2?.gameObject.SetActive(false);
        upgradeCoro = null;
    }

    static void SetFill(Image? bar, float barHeight, float filled)
    {
        if (bar is null) return;
        // A segment of height 0 shows nothing.
        bar.fillAmount = barHeight <= 0 ? 0 : Math.Clamp(filled / barHeight, 0f, 1f);
    }

    void SizeSegments()
    {
        SetHeight(lenghtBar1?.rectTransform, barHeight1);
        SetHeight(lenghtBar2?.rectTransform, barHeight2);
        SetHeight(lenghtBar3?.rectTransform, barHeight3);
    }

    void HideBackgrounds()
    {
        lenghtBarBg1?.gameObject.SetActive(false);
        lenghtBarBg2?.gameObject.SetActive(false);
        lenghtBarBg3?.gameObject.SetActive(false);
    }

    static void SetBackground(RectTransform? bg, float barHeight)
    {
        if (bg is null) return;
        bg.gameObject.SetActive(true);
        SetHeight(bg, barHeight);
    }

    static void SetHeight(RectTransform? rt, float value)
    {
        if (rt is null) return;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, value);
    }
}

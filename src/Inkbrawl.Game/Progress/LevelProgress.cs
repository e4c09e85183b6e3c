using System.Globalization;
using System.Numerics;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>The stage bar: levels in stages of five (four normal levels, then the boss), with a marker over the current one.</summary>
public class LevelProgress : Behaviour
{
    public const float StartPos = -148f;
    public const float Distance = 74f;
    public const string BossKey = "level_boss";

    public Image? progressBar;
    public Text? curLevelText;
    public Text? nextLevelText;
    public RectTransform? lightLine;
    public RectTransform? levelPrompt;
    public Text? levelPromptText;

    /// <summary>Shown on the marker instead of the text at the boss level (a skull); optional.</summary>
    public GameObject? bossIcon;

    /// <summary>The dots of the four normal levels; passed ones take <see cref="passedColor"/>. Optional.</summary>
    public Image[] dots = [];

    public Color passedColor = Color.FromHex("#FF7A2F");
    public Color openColor = Color.white;

    GameManager? subscribedTo;
    bool languageSubscribed;

    protected override void Start()
    {
        Refresh();
        var gm = GameManager.instance;
        if (gm is not null)
        {
            subscribedTo = gm;
            gm.onNextPass += Refresh;
        }
        Localization.onLanguageChanged += Refresh;
        languageSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.onNextPass -= Refresh;
        subscribedTo = null;
        if (languageSubscribed) Localization.onLanguageChanged -= Refresh;
        languageSubscribed = false;
    }

    public void Refresh() => SetLevel(GameSave.GetInt("Level", 0));

    public void SetLevel(int level)
    {
        var layout = Layout(level);
        if (curLevelText is not null) curLevelText.text = layout.stage.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText is not null) nextLevelText.text = (layout.stage + 1).ToString(CultureInfo.InvariantCulture);
        if (levelPromptText is not null) levelPromptText.text = layout.boss ? Localization.GetText(BossKey) : layout.prompt;
        bossIcon?.SetActive(layout.boss);
        if (progressBar is not null) progressBar.fillAmount = layout.fill;
        int passed = level - (layout.stage - 1) * 5;
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] is not null) dots[i].color = i < passed ? passedColor : openColor;
        if (levelPrompt is not null) levelPrompt.anchoredPosition = new Vector2(layout.x, levelPrompt.anchoredPosition.Y);
        if (lightLine is not null) lightLine.anchoredPosition = new Vector2(layout.x, lightLine.anchoredPosition.Y);
    }

    /// <summary>Where a level count puts the stage bar: stage number, marker text ("S-n"), fill and marker x.</summary>
    public static (int stage, string prompt, bool boss, float fill, float x) Layout(int level)
    {
        // Floor division keeps a (corrupt) negative count on the first stage's grid instead of wrapping.
        int stage = (int)Math.Floor(level / 5.0) + 1;
        int p = level - (stage - 1) * 5;
        bool boss = p == 4;
        string prompt = boss ? "Boss" : stage.ToString(CultureInfo.InvariantCulture) + "-" + (p + 1).ToString(CultureInfo.InvariantCulture);
        float fill = boss ? 1f : p * 0.57f * 0.25f + 0.22f;
        return (stage, prompt, boss, fill, StartPos + p * Distance);
    }
}

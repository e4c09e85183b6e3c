using Inkbrawl.Game.Progress;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>
/// The settings panel: music and effect volume, and four switch pairs (vibration, language, tutorial, classic view).
/// Every change applies at once and is saved; the key A switches vibration off.
/// </summary>
public class Setting : Behaviour
{
    public Button? closeBtn;
    public Slider? musicSld;
    public Slider? soundSld;
    public Toggle? vibrateOnTgl;
    public Toggle? vibrateOffTgl;
    public Toggle? chineseTgl;
    public Toggle? englishTgl;
    public Toggle? tutorialOnTgl;
    public Toggle? tutorialOffTgl;
    public Toggle? classicViewOnTgl;
    public Toggle? classicViewOffTgl;

    protected override void Start()
    {
        var audio = AudioManager.instance;
        if (musicSld is not null)
        {
            if (audio is not null) musicSld.SetValueWithoutNotify(audio.bgmVolume);
            musicSld.onValueChanged.AddListener(MusicSldOnChanged);
        }
        if (soundSld is not null)
        {
            if (audio is not null) soundSld.SetValueWithoutNotify(audio.soundVolume);
            soundSld.onValueChanged.AddListener(SoundSldOnChanged);
        }
        SetUpPair(vibrateOnTgl, vibrateOffTgl, GameSave.GetBool("Vibrate", true), VibrateOnTglOnChanged);
        SetUpPair(chineseTgl, englishTgl, Localization.language == Language.Chinese, ChineseTglOnChanged);
        SetUpPair(tutorialOnTgl, tutorialOffTgl, GameSave.GetBool("Tutorial", true), TutorialOnTglOnChanged);
        SetUpPair(classicViewOnTgl, classicViewOffTgl, ViewPreference.Classic, ClassicViewOnTglOnChanged);
        closeBtn?.onClick.AddListener(CloseBtnOnClick);
    }

    // The pair's state is set before the handler is subscribed, so opening the panel saves nothing.
    static void SetUpPair(Toggle? first, Toggle? second, bool firstOn, Action<bool> handler)
    {
        if (first is null) return;
        if (firstOn)
        {
            first.SetIsOnWithoutNotify(true);
            second?.SetIsOnWithoutNotify(false);
        }
        else
        {
            second?.SetIsOnWithoutNotify(true);
            first.SetIsOnWithoutNotify(false);
        }
        first.group?.gameObject.SetActive(true);
        first.onValueChanged.AddListener(handler);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A) && vibrateOffTgl is not null) vibrateOffTgl.isOn = true;
    }

    public void CloseBtnOnClick() => gameObject.SetActive(false);

    public void MusicSldOnChanged(float value)
    {
        var audio = AudioManager.instance;
        if (audio is not null && value != audio.bgmVolume) audio.bgmVolume = value;
    }

    public void SoundSldOnChanged(float value)
    {
        var audio = AudioManager.instance;
        if (audio is not null && value != audio.soundVolume) audio.soundVolume = value;
    }

    public void VibrateOnTglOnChanged(bool isOn) => GameSave.SetBool("Vibrate", isOn);

    public void ChineseTglOnChanged(bool isOn) => Localization.SetLanguage(isOn ? Language.Chinese : Language.English);

    public void TutorialOnTglOnChanged(bool isOn) => GameSave.SetBool("Tutorial", isOn);

    /// <summary>The phone framing of the battle camera, kept in the preferences.</summary>
    public void ClassicViewOnTglOnChanged(bool isOn) => ViewPreference.SetClassic(isOn);
}

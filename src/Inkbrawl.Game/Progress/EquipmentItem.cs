using System.Globalization;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>
/// One entry of the arsenal: locked until the equipment upgrade reaches it, then switchable between selected
/// (the random layouts may use it) and deselected. The choice is saved under the equipment's name.
/// </summary>
public class EquipmentItem : Behaviour
{
    public string equipmentName = "";
    public EquipmentType equipmentType;
    public GameObject? lockState;
    public GameObject? unlockState;
    public GameObject? selectedIcon;
    public Button? selectedButton;

    /// <summary>Shown for a moment when a deselection is refused (the last usable item of its kind); optional.</summary>
    public GameObject? refusedNotice;

    /// <summary>Tells, while locked, at which equipment level the entry unlocks; optional.</summary>
    public Text? lockText;

    public const string UnlockAtKey = "arsenal_unlock_at";
    public const string TrackKey = "upgrade_Equipemnt";

    public bool isUnlocked { get; private set; }

    Routine? refusedRoutine;

    protected override void Awake()
    {
        selectedButton?.onClick.AddListener(SelectedBtnOnClick);
        Localization.onLanguageChanged += RefreshLockText;
        RefreshLockText();
    }

    protected override void OnDestroy()
    {
        selectedButton?.onClick.RemoveListener(SelectedBtnOnClick);
        Localization.onLanguageChanged -= RefreshLockText;
    }

    /// <summary>The entry's place in the arsenal list (its unlock order).</summary>
    public int arsenalIndex => transform.parent is null ? 0 : transform.GetSiblingIndex();

    /// <summary>"Weapons Lv.3": the upgrade that unlocks this entry, in the current language.</summary>
    public void RefreshLockText()
    {
        if (lockText is null) return;
        var format = Localization.GetText(UnlockAtKey);
        var shown = GameDataManager.ArsenalUnlockLevelShown(arsenalIndex).ToString(CultureInfo.InvariantCulture);
        lockText.text = format.Replace("{0}", Localization.GetText(TrackKey), StringComparison.Ordinal)
            .Replace("{1}", shown, StringComparison.Ordinal);
    }

    public void SetUnlock()
    {
        isUnlocked = true;
        EquipmentManager.instance?.UnlockEquipment(equipmentType, equipmentName);
        unlockState?.SetActive(true);
        lockState?.SetActive(false);
        SetAvailableState(GameSave.GetBool(equipmentName, true));
        selectedIcon?.SetActive(GameSave.GetBool(equipmentName, true));
    }

    /// <summary>Shows the locked look again (the list is rebuilt from the upgrade level at every refresh).</summary>
    public void SetLock()
    {
        isUnlocked = false;
        RefreshLockText();
        unlockState?.SetActive(false);
        lockState?.SetActive(true);
    }

    public void SetAvailableState(bool isAvailable)
    {
        var catalogue = EquipmentManager.instance;
        if (isAvailable)
        {
            selectedIcon?.SetActive(true);
            GameSave.SetBool(equipmentName, true);
            catalogue?.UnlockEquipment(equipmentType, equipmentName);
            return;
        }
        if (catalogue is null || catalogue.LockEquipment(equipmentType, equipmentName))
        {
            selectedIcon?.SetActive(false);
            GameSave.SetBool(equipmentName, false);
        }
        else if (refusedNotice is not null)
        {
            refusedNotice.SetActive(true);
            if (refusedRoutine is not null) StopCoroutine(refusedRoutine);
            refusedRoutine = Invoke(() => refusedNotice.SetActive(false), 1.2f);
        }
    }

    public void SelectedBtnOnClick()
    {
        // A locked item's button does nothing: pressing it must not make locked equipment usable.
        if (!isUnlocked) return;
        SetAvailableState(!GameSave.GetBool(equipmentName, true));
    }
}

/*
 * Builds one row per tunable and ties it to the preference store. Awake fills the first page
 * through CreateItem, where each row's Init looks up its parameter and writes the stored or
 * current value into it. From then on the rows handle their own edits, and the panel only switches
 * pages, hides its content or resets.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// The developer tuning panel: rows for the combat tunables, page tabs, a show/hide button and a reset button
/// that wipes the preference store and quits. Its rows apply stored values the moment the panel is created.
/// </summary>
public sealed class ParameterUI : Behaviour
{
    public Button? resetBtn;
    public Button? displayBtn;
    public GameObject? content;
    public Button[] buttons = Array.Empty<Button>();
    public GameObject[] contents = Array.Empty<GameObject>();
    public Template? inputPrefab;
    public Template? togglePrefab;
    public List<ParameterItem> page1 = new();

    /// <summary>
    /// The numbers are maximum, minimum and step. Each class and field pair must be in the
    /// StaticParameters table, or its row logs an error and drives no tunable. The minimum of 0.1
    /// for defense keeps Transshape's division by it away from zero.
    /// </summary>
    public static List<ParameterItem> DefaultPage1() =>
    [
        new(ParameterType.Parameter_Float, "移动速度", "Controller", "velocity", 100, 10, 5),
        new(ParameterType.Parameter_Float, "移动速度上限", "Controller", "maxVelocity", 100, 5, 5),
        new(ParameterType.Parameter_Float, "刹车系数", "Controller", "brakeRate", 1, 0, 0.1f),
        new(ParameterType.Parameter_Float, "移动变形系数", "BodyUnit", "transshapeForce", 15, 1, 1),
        new(ParameterType.Parameter_Float, "气球防御力", "Transshape", "defense", 5, 0.1f, 0.25f),
        new(ParameterType.Parameter_Float, "气球韧性", "Transshape", "tenacity", 50, 20, 5),
        new(ParameterType.Parameter_Float, "气球反弹速度", "Transshape", "springForce", 500, 100, 25),
        new(ParameterType.Parameter_Float, "敌人移动速度", "EnemyAI", "velocity", 100, 10, 5),
        new(ParameterType.Parameter_Float, "敌人速度上限", "EnemyAI", "maxVelocity", 50, 5, 5),
        new(ParameterType.Parameter_Float, "摩擦伤害", "SharpWeapon", "contactInjury", 10, 1, 1),
    ];

    protected override void Awake()
    {
        page1 = DefaultPage1();
        for (int j = 0; j < buttons.Length; j++)
        {
            // Each lambda needs its own copy; sharing the loop variable, every tab would ask for
            // page buttons.Length.
            int page = j;
            buttons[j].onClick.AddListener(() => ShowPage(page));
        }
        displayBtn?.onClick.AddListener(() => content?.SetActive(!content.activeSelf));
        resetBtn?.onClick.AddListener(ResetAll);
        if (contents.Length > 0) CreateItem(page1, contents[0].transform);
    }

    void ShowPage(int page)
    {
        for (int i = 0; i < contents.Length; i++) contents[i].SetActive(i == page);
    }

    static void ResetAll()
    {
        // Deleting the keys leaves the running tunables as they are; the next start finds no keys
        // and begins from the class defaults.
        Prefs.DeleteAll();
        Prefs.Save();
        Application.Quit();
    }

    public void CreateItem(List<ParameterItem> items, Transform container)
    {
        foreach (var item in items)
        {
            switch (item.type)
            {
                // The guard covers both types: without a prefab the row is skipped, so its stored
                // value is not applied either.
                case ParameterType.Parameter_Int or ParameterType.Parameter_Float when inputPrefab is not null:
                    var row = inputPrefab.Instantiate(container).GetComponent<StaticFieldInput>();
                    row?.Init(item.describe, item.className, item.fieldName, item.max, item.min, item.stepValue, item.type == ParameterType.Parameter_Int);
                    break;
                case ParameterType.Parameter_Bool when togglePrefab is not null:
                    togglePrefab.Instantiate(container).GetComponent<StaticFieldToggle>()?.Init(item.describe, item.className, item.fieldName);
                    break;
            }
        }
    }
}

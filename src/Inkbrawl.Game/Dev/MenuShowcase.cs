using System.Collections;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Dev;

/// <summary>
/// Developer scenes that open the game scene straight in one menu state and language ("Menus.Victory.Chinese"),
/// for looking at every screen without playing to it. Start one with "--scene NAME".
/// </summary>
public static class MenuShowcase
{
    public enum Shot
    {
        Main,
        Upgrade,
        Arsenal,
        Settings,
        Victory,
        Defeat,
        Offline,
        Video,
        Comment,
        Battle,
    }

    public static string SceneName(Shot shot, Language language) => "Menus." + shot + "." + language;

    public static void Register(Engine engine)
    {
        foreach (var shot in Enum.GetValues<Shot>())
            foreach (var language in Enum.GetValues<Language>())
            {
                var s = shot;
                var l = language;
                engine.Scenes.Register(SceneName(s, l), e =>
                {
                    GameBoot.BuildGameScene(e);
                    new GameObject(e, "MenuShowcase").AddComponent<Driver>(d => { d.shot = s; d.language = l; });
                });
            }
    }

    /// <summary>Puts the freshly built scene into the wanted state once its components have started.</summary>
    public sealed class Driver : Behaviour
    {
        public Shot shot;
        public Language language;

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            Localization.SetLanguage(language);
            yield return null;
            yield return null;
            var gm = GameManager.instance;
            var data = GameDataManager.instance;
            if (gm is null || data is null) yield break;
            var menu = gm.mainMenu!;
            menu.offlineReward?.gameObject.SetActive(false);
            if (data.coin < 120) data.coin = 350;
            if (GameSave.GetInt("Level", 0) == 0) GameSave.SetInt("Level", 3);
            foreach (var l in EngineObject.FindObjectsOfType<LevelProgress>()) l.Refresh();
            switch (shot)
            {
                case Shot.Upgrade:
                    // Late, so the notice and the prompt are still up when a 100-frame screenshot is taken.
                    for (int i = 0; i < 78; i++) yield return null;
                    var weapons = menu.upgradeItems.FirstOrDefault(u => u.type == UpgradeType.Equipemnt);
                    weapons?.UpgradeBtnOnClick();
                    var armor = menu.upgradeItems.FirstOrDefault(u => u.type == UpgradeType.Healty);
                    if (armor is not null)
                    {
                        data.coin = 5;
                        armor.UpgradeBtnOnClick();
                    }
                    // The free offer of a card the player cannot afford.
                    var offline = menu.upgradeItems.FirstOrDefault(u => u.type == UpgradeType.Offline);
                    if (offline is not null && Inkbrawl.Services.AdsManager.instance is { } ads)
                    {
                        ads.lastVideoTime = Time.time - 120f;
                        offline.gameObject.SetActive(false);
                        offline.gameObject.SetActive(true);
                    }
                    break;
                case Shot.Arsenal:
                    menu.ArsenalBtnOnClick();
                    yield return null;
                    // Half-way down the list, where unlocked entries meet locked ones.
                    var list = menu.arsenal!.GetComponentInChildren<ScrollRect>();
                    if (list is not null) list.verticalNormalizedPosition = 0.55f;
                    break;
                case Shot.Settings:
                    menu.SettingBtnOnClick();
                    break;
                case Shot.Victory:
                    gm.StartGame();
                    gm.GameVictory();
                    gm.gameEnd!.gameObject.SetActive(true);
                    break;
                case Shot.Defeat:
                    gm.StartGame();
                    gm.GameDefeat();
                    var end = gm.gameEnd!;
                    end.prevGameFailed = true;
                    end.ShowDefeat();
                    end.gameObject.SetActive(true);
                    break;
                case Shot.Offline:
                    menu.offlineReward?.Show(236);
                    break;
                case Shot.Video:
                    gm.wacthVideo?.Show(_ => { });
                    break;
                case Shot.Comment:
                    gm.comment?.gameObject.SetActive(true);
                    break;
                case Shot.Battle:
                    // A body first, as a player draws one: a fight without one is lost at once.
                    var drawing = Automation.BattleShowcase.DrawBody(gm, 1);
                    while (drawing.MoveNext()) yield return drawing.Current;
                    menu.startBtn?.gameObject.SetActive(true);
                    menu.StartBtnOnClick();
                    if (!gm.isGaming) menu.StartBtnOnClick();
                    break;
            }
        }
    }
}

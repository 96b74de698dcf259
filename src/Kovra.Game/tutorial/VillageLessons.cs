/*
 * Runs the actions behind the village tutorial: opening popups, giving starter gifts, choosing a
 * stage and starting quest dialogs. The static VillageLessons methods hold the logic, and the
 * small components after it forward to them so that scene objects can call the same code. Nothing
 * is stored here between calls: progress lives in the player's UnlockFeature flags, and popups are
 * looked up again through PopupManager when needed. Control usually goes from a pressed step to a
 * popup, and from that popup's callback to TutorialManager, which shows the next step. Flags set
 * by one lesson steer another, as when SelectMap sets CompleteTutorial4 and ConfirmUpdate then
 * leaves out the "T4" dialog.
 */
using static GameDefine;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The village lessons' actions: each does what pressing the lesson's control means (opening the gate, choosing the
    /// zone and the stage, the menu and the quest board, the smithy and the workshop, the boss unlock), sets the
    /// lesson's flag and leads on. The components below carry the same actions for scenes that bind them.
    /// </summary>
    public static class VillageLessons
    {
        public const MapType TutorialZone = MapType.Suburban;
        public const int TutorialStage = 3;

        private static PopupManager? Popups => PopupManager.Instance;
        /// <summary>
        /// Null when the manager, the popup or the component on it is missing. Callers chain with
        /// ?. or test for null, so a lesson action whose popup is absent skips that part instead of
        /// throwing.
        /// </summary>
        private static T? Popup<T>(PopupName name) where T : class => Popups?.GetPopup(name)?.GetComponent<T>();

        /// <summary>
        /// The lesson continues through end, which is handed to the dialog as its callback. With no
        /// PopupManager nothing opens and end is not run from here, so the chain stops at this
        /// point.
        /// </summary>
        public static void Dialog(string id, Action? end) =>
            Popups?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = id, NeedLoadResouces = true, CallBack = end });

        // ---- the first skill level ----------------------------------------------------------------------

        /// <summary>Gold as the player actually gets it: a gift not bought in a shop is multiplied by an active gold boost.</summary>
        public static int Boosted(int gold) => ItemExchangeShopManager.GetBoostCoinValue() is var f && f >= 2 ? gold * f : gold;

        private static PopupUpgradeSkill? SkillPopup => Popup<PopupUpgradeSkill>(PopupName.UpgradeSkill);

        /// <summary>The dojo lesson's opening: the dojo, a gift of the first Vitality level's gold the first time, then the skill step.</summary>
        public static void UpdateSkill()
        {
            Popups?.OnShowScreen(PopupName.UpgradeSkill);
            var prop = PlayerData.PlayerProp;
            // CompleteTutorial3A records that the gift was given. A later visit goes straight to
            // the skill step, without gold and without the gift popup.
            if (prop.IsUnlockFeature(UnlockFeature.CompleteTutorial3A))
            {
                TutorialManager.Instance?.ShowStepAfterWait(nameof(TutorialStepEnum.SelectSkill), 0.3f);
                return;
            }
            // Set before the gold is added, so a second call takes the branch above and cannot pay
            // the gift twice.
            prop.UnlockFeature(UnlockFeature.CompleteTutorial3A);
            // The price falls back to 0 when the config, the Taijutsu entry or its first level is
            // missing. The gift popup still opens then, showing 0, and its callback still leads to
            // the skill step.
            int price = GameConfig.Instance?.SkillConfig is { } skills && skills.TryGetValue(SkillUpgradeType.Taijutsu, out var vitality)
                        && vitality?.SkillLevelConfigs.Count > 0 ? vitality.SkillLevelConfigs[0].Gold : 0;
            // The unboosted price is passed here while the popup below shows Boosted(price).
            // Passing the boosted figure here too would count the boost twice wherever AddResource
            // applies it itself.
            prop.AddResource(ResourceType.Gold, price, false, true);
            Popups?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.Default,
                Sprite = GameAsset.Instance?.InventoryItemAsset?.GetIcon(RewardType.Gold),
                Number = Boosted(price),
                CloseAllPopupWhenDone = false,
                callback = () =>
                {
                    // Waits for the gift popup's callback, so the step does not point at a dojo
                    // still covered by the gift. The same callback clicks the Taijutsu button,
                    // which selects the skill the gift was priced for.
                    TutorialManager.Instance?.ShowStepAfterWait(nameof(TutorialStepEnum.SelectSkill), 0.3f);
                    SkillPopup?.GetButtonSkill(SkillUpgradeType.Taijutsu)?.OnBtnClick();
                },
            }, ParentPopup.Hight);
        }

        /// <summary>The dojo lesson's payment: the gold button pressed; after the second stage, "T4" once the dojo closes.</summary>
        public static void ConfirmUpdate()
        {
            var popup = SkillPopup;
            popup?.OnBtnGoldClick();
            var prop = PlayerData.PlayerProp;
            // The payment above has already run, so this only decides whether the story moves on.
            // Before CompleteTutorial2B a payment is just a payment; the first one after it sets
            // CompleteTutorial3, and later ones return here.
            if (prop.IsUnlockFeature(UnlockFeature.CompleteTutorial3) || !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2B)) return;
            prop.UnlockFeature(UnlockFeature.CompleteTutorial3);
            // CompleteTutorial3 is already set by now, so leaving here drops the "T4" dialog for
            // good. That suits a player who has CompleteTutorial4, since the dialog only leads to
            // the way out.
            if (popup is null || prop.IsUnlockFeature(UnlockFeature.CompleteTutorial4)) return;
            popup.AddCallBack(() =>
            {
                var home = HomeController.Instance;
                // Home clicks stay blocked for the 0.3 seconds before the dialog opens, so the
                // player cannot open something else in between. The delayed action must lift the
                // block, or the home screen would stay unresponsive.
                home?.SetBlockClick(true);
                Tweens.Delay(0.3f, () =>
                {
                    HomeController.Instance?.SetBlockClick(false);
                    Dialog("T4", () => TutorialManager.Instance?.ShowStep(nameof(TutorialStepEnum.GoOutMap)));
                }, realTime: true);
            });
        }

        // ---- the coating workshop -------------------------------------------------------------------------

        public static void CraftGrease()
        {
            var prop = PlayerData.PlayerProp;
            // CraftShuriken reads this flag and stops offering the "T9" dialog once it is set.
            prop.UnlockFeature(UnlockFeature.CompleteTutorial9);
            Popups?.OnShowScreen(PopupName.CraftPotion);
            PlayerData.Inventory.AddItem(InventoryItem.PoisonMushroom, 2, false);
            PlayerData.Inventory.AddItem(InventoryItem.Herbal, 1, false);
            Popups?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.List,
                ListReward = new List<RewardInfo> { new(InventoryItem.PoisonMushroom, 2), new(InventoryItem.Herbal, 1) },
                CloseAllPopupWhenDone = false,
                callback = () => Popup<Popup_CraftGrease>(PopupName.CraftPotion)?.TutCraftGreaseReloadButton(),
            }, ParentPopup.Hight);
        }

        // ---- the way out ---------------------------------------------------------------------------------

        public static void GoOutMap() => Popups?.OnShowScreen(PopupName.Gate);

        /// <summary>The back key on the stage map during the way out: the map closes and the lesson points at the gate again.</summary>
        public static void BackFromGate()
        {
            // The map closes first, because the GoOutMap step points at the gate behind it; the
            // 0.4 second wait leaves time before the step appears.
            Popups?.OnCloseScreen(PopupName.Gate);
            TutorialManager.Instance?.ShowStepAfterWait(nameof(TutorialStepEnum.GoOutMap), 0.4f);
        }

        public static void SelectArea()
        {
            var gate = Popup<PopupGate>(PopupName.Gate);
            if (gate is null) { Log.Warning("can find the gate"); return; }
            gate.ShowLevelMap(TutorialZone);
        }

        /// <summary>The gate's button of stage <paramref name="level"/> of the zone on show, when it is there.</summary>
        public static Button? StageButton(int level)
        {
            // Stages count from 1 and the list from 0: stage 3 reads listButton[2]. A level of 0,
            // or 3 when the list holds two buttons, gives null.
            var panel = Popup<PopupGate>(PopupName.Gate)?.mapLevelPanel;
            if (panel is null || level < 1 || level > panel.listButton.Count) return null;
            return panel.listButton[level - 1]?.button;
        }

        /// <summary>
        /// Without arguments this starts the tutorial stage, Suburban 3; TutSelectMap passes its
        /// own fields instead. The popup on top is closed before the loading scene opens, and the
        /// same MapInfo supplies both the loading name and the map shown.
        /// </summary>
        public static void SelectMap(MapType zone = TutorialZone, int level = TutorialStage)
        {
            Popups?.CloseCurrentPopup();
            var map = new MapInfo(zone, level);
            MainStats.Instance?.ResetLevel();
            Popups?.ShowLoadingScene(KovraUtils.GetMapName(map));
            UIManager.Instance?.ShowUINormalMap(map);
            PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial4);
        }

        // ---- the quest popup and the quest board -------------------------------------------------------------

        public static void Answer(PlayerOption option) => Popup<PopupQuest>(PopupName.QuestPopup)?.PlayerAnswer(option);

        public static void BackFromAccept() => Popup<PopupQuest>(PopupName.QuestPopup)?.OnBackDialogue();

        public static void OpenMainMenu()
        {
            GameConfig.Instance?.PauseGame(false);
            Popups?.OnShowScreen(PopupName.Menu);
        }

        public static void OpenQuestBoad()
        {
            Popups?.OnShowScreen(PopupName.QuestBoard);
            PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorial6);
        }

        // ---- the blade smithy ---------------------------------------------------------------------------------

        public const int SmithyGiftGold = 1000;

        public static void OpenCraftShuriken()
        {
            Popups?.OnShowScreen(PopupName.CraftShuriken);
            var prop = PlayerData.PlayerProp;
            // The same one-time gift guard as in UpdateSkill, here with CompleteTutorial7A: a
            // repeat visit only shows the selection step.
            if (prop.IsUnlockFeature(UnlockFeature.CompleteTutorial7A))
            {
                TutorialManager.Instance?.ShowStepAfterWait("SelectSuriken", 0.3f);
                return;
            }
            prop.UnlockFeature(UnlockFeature.CompleteTutorial7A);
            // The raw 1000 is credited and the popup lists the boosted figure, so with a boost of
            // 2 it reads 2000.
            prop.AddResource(ResourceType.Gold, SmithyGiftGold, false, true);
            PlayerData.Inventory.AddItem(InventoryItem.Bronze, 1, false);
            Popups?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.List,
                ListReward = new List<RewardInfo> { new(InventoryItem.Bronze, 1), new(RewardType.Gold, Boosted(SmithyGiftGold)) },
                CloseAllPopupWhenDone = false,
                callback = () =>
                {
                    TutorialManager.Instance?.ShowStepAfterWait("SelectSuriken", 0.3f);
                    // The smithy was opened before the gift arrived, so it is refreshed once the
                    // gift popup calls back.
                    Popup<PopupCraftShuriken>(PopupName.CraftShuriken)?.Refresh(false);
                },
            }, ParentPopup.Hight);
        }

        public static void SellectShuriken() => Popup<PopupCraftShuriken>(PopupName.CraftShuriken)?.OnTutCraftSurikenSellect();

        public static void CraftShuriken()
        {
            var prop = PlayerData.PlayerProp;
            prop.UnlockFeature(UnlockFeature.CompleteTutorial7);
            var smithy = Popup<PopupCraftShuriken>(PopupName.CraftShuriken);
            smithy?.OnTutCraftClick();
            // The coating lesson follows only if its feature is unlocked and CompleteTutorial9 is
            // not yet set. It is attached to the smithy's callback so that the dialog does not
            // open over the crafting that was just started.
            if (smithy is not null && prop.IsUnlockFeature(UnlockFeature.CraftPoisonGrease) && !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial9))
                smithy.AddCallBack(() => Dialog("T9", () => TutorialManager.Instance?.ShowStep("OpenCraftGrease")));
        }

        // ---- the boss unlock ------------------------------------------------------------------------------------

        public static void UnlockBoss(float delay = 1f)
        {
            Popups?.OnShowScreen(PopupName.Gate);
            TutorialManager.Instance?.HideStep();
            // The popup is looked up and its zone read after the delay, not when the action
            // starts, so the quest matches the zone on show by then. The delay runs on real time,
            // so a paused game does not hold it up.
            Tweens.Delay(delay, () =>
            {
                var gate = Popup<PopupGate>(PopupName.Gate);
                if (gate is null) return;
                string? quest = gate.ZoneOnShowing() switch
                {
                    MapType.Suburban => "Q5",
                    MapType.FishingVillage => "Q6",
                    MapType.Forest => "Q7",
                    MapType.HillLand => "Q8",
                    MapType.Citadel => "Q9",
                    _ => null,
                };
                // A zone outside the five above gets neither a dialog nor the flame highlight,
                // which runs only from the dialog's callback. With Forest on show, "Q7" opens
                // first and the highlight follows.
                if (quest is null) return;
                Dialog(quest, () => Popup<PopupGate>(PopupName.Gate)?.HightLightTotalFlame());
            }, realTime: true);
        }
    }

    public class TutUpdateSkill : MonoBehaviour { public void Action() => VillageLessons.UpdateSkill(); }

    public class TutConfirmUpdate : MonoBehaviour { public void Action() => VillageLessons.ConfirmUpdate(); }

    public class TutCraftGrease : MonoBehaviour { public void ShowTut() => VillageLessons.CraftGrease(); }

    public class TutGoOutMap : MonoBehaviour { public void Action() => VillageLessons.GoOutMap(); }

    public class TutSelectArea : MonoBehaviour
    {
        public MapType _mapType = MapType.Suburban;
        public void Action() { _mapType = MapType.Suburban; VillageLessons.SelectArea(); }
    }

    public class TutSelectMap : MonoBehaviour
    {
        /// <summary>
        /// These two values are passed on as they stand, so a scene can start another stage by
        /// changing them; the defaults equal the tutorial stage.
        /// </summary>
        public MapType _mapType = MapType.Suburban;
        public int _level = 3;
        public void Action() => VillageLessons.SelectMap(_mapType, _level);
    }

    public class TutSellectAnswear : MonoBehaviour
    {
        public void ComfirmQuest() => VillageLessons.Answer(PlayerOption.Confirm);
        public void ComfirmQuest2() => VillageLessons.Answer(PlayerOption.RewardAfterThis);
    }

    public class TutSelectAccept : MonoBehaviour { public void Action() => VillageLessons.BackFromAccept(); }

    public class TutShowQuestBoard : MonoBehaviour
    {
        public void OpenMainMenu() => VillageLessons.OpenMainMenu();
        public void OpenQuestBoad() => VillageLessons.OpenQuestBoad();
    }

    public class TutCraftShuriken : MonoBehaviour
    {
        public void OpenCraftShuriken() => VillageLessons.OpenCraftShuriken();
        public void SellectShuriken() => VillageLessons.SellectShuriken();
        public void CraftShuriken() => VillageLessons.CraftShuriken();
    }

    public class TutUnlockBoss : MonoBehaviour
    {
        /// <summary>
        /// Seconds between opening the gate and choosing the quest dialog, handed to UnlockBoss as
        /// its delay.
        /// </summary>
        public float delayTimeShowQuest = 1f;
        public void Action() => VillageLessons.UnlockBoss(delayTimeShowQuest);
    }
}

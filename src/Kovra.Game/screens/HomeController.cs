using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using Kovra.Analytics;

namespace Kovra
{
    /// <summary>
    /// The home screen of the scene "Home": runs the arrival chain of story dialogues and tutorial steps on its first
    /// frame, opens a village service for each of its buttons and slides its panels away while a popup is open. The
    /// popup manager shows the panels again once the last popup has closed.
    /// </summary>
    public class HomeController : ManualSingletonMono<HomeController>
    {
        public const float ClickGuardSeconds = 0.1f;

        public Text? txtDisplayName;
        public Button? craftBtn, shurikenBtn, skillBtn, mapBtn;
        [NonSerializedField] public bool OnClick;
        [NonSerializedField] public UIHomePanel[] panels = Array.Empty<UIHomePanel>();

        /// <summary>Told of every dialogue and tutorial step the arrival chain asks for (the chain's own checks).</summary>
        internal static Action<string>? OnArrivalStep;

        private Action? _unblock;

        protected override void Awake()
        {
            base.Awake();
            panels = gameObject.GetComponentsInChildren<UIHomePanel>(true).ToArray();
        }

        protected override void Start()
        {
            UIManager.Instance?.ShowUIHome(true);
            // Built without the start-up (a showcase scene, --scene Home), the records may still be loading: the
            // arrival reads them once they are in, or it would take every player for a new one.
            if (PlayerData.Instance is { InitData: false }) StartCoroutine(ArriveOnceLoaded());
            else Arrive();
        }

        private System.Collections.IEnumerator ArriveOnceLoaded()
        {
            while (PlayerData.Instance is { IsDestroyed: false, InitData: false }) yield return null;
            Arrive();
        }

        // ---- arrival ---------------------------------------------------------------------------------

        /// <summary>The arrival chain: the name, the panels, then the first rule of each block that applies.</summary>
        public void Arrive()
        {
            var prop = PlayerData.PlayerProp;
            var maps = PlayerData.PlayerMapInfo;
            _arrivalLessons = 0;
            OnChangeDisplayName(prop.DisplayName ?? string.Empty);
            OnShowScreen();

            if (prop.GetTotalSkill() == 0) Step("StartTut3", afterWait: true);
            else if (!prop.IsUnlockFeature(UnlockFeature.CompleteTutorial4)) Dialog("T4", () => Step("GoOutMap"));

            int highest = maps.GetHighestLevel();
            var achievements = AchievementManager.Instance;
            bool Killed(int zone) => achievements is not null && achievements.CheckKilledBossZone(zone);
            var zoneTutorials = new (UnlockFeature flag, int zone, string dialog, MapType unlock)[]
            {
                (UnlockFeature.CompleteTutorial12Ex, 1, "T12-EX", MapType.FishingVillage),
                (UnlockFeature.CompleteTutorial13Ex, 2, "T13-EX", MapType.Forest),
                (UnlockFeature.CompleteTutorial14Ex, 3, "T14-EX", MapType.HillLand),
                (UnlockFeature.CompleteTutorial15Ex, 4, "T15-EX", MapType.Citadel),
            };
            foreach (var (flag, zone, dialog, unlock) in zoneTutorials)
            {
                if (!Killed(zone) || highest >= (zone + 1) * 100) continue;
                if (prop.IsUnlockFeature(flag))
                {
                    if (ZoneOpen(unlock)) continue;
                    // the word was heard but the game closed before the zone's lock broke: it breaks now
                    _arrivalLessons++;
                    PopupManager.Instance?.OnShowScreen(PopupName.Gate, new PopupGate.Param { ZoneShowUnlock = unlock });
                    FinishArrival();
                    return;
                }
                Dialog(dialog, () =>
                {
                    PlayerData.PlayerProp.UnlockFeature(flag);
                    PopupManager.Instance?.OnShowScreen(PopupName.Gate, new PopupGate.Param { ZoneShowUnlock = unlock });
                });
                FinishArrival();
                return;
            }
            var quests = PlayerData.PlayerQuest;
            if (!prop.IsUnlockFeature(UnlockFeature.CompleteTutorial16) && Killed(5))
                prop.UnlockFeature(UnlockFeature.CompleteTutorial16);
            else if (prop.IsUnlockFeature(UnlockFeature.CompleteTutorial12) && !quests.IsCompleteOrActiceQuest("Q5")
                     || prop.IsUnlockFeature(UnlockFeature.CompleteTutorial13) && !quests.IsCompleteOrActiceQuest("Q6"))
                Step("OpenGate");
            else if (prop.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken) && !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial7)
                     && PlayerData.Inventory.CanCraftShuriken())
                Dialog("T7", () => Step("OpenCraftShuriken"));
            else if (prop.IsUnlockFeature(UnlockFeature.CraftPoisonGrease) && !prop.IsUnlockFeature(UnlockFeature.CompleteTutorial9))
                Dialog("T9", () => Step("OpenCraftGrease"));
            FinishArrival();
        }

        /// <summary>Whether a zone a boss opens is open; a zone with no stages yet has nothing to open.</summary>
        private static bool ZoneOpen(MapType zone) =>
            zone is not (MapType.FishingVillage or MapType.Forest) || PlayerData.PlayerProp.IsUnlockFeature(UIButtonMap.ZoneFeature(zone));

        private static void FinishArrival()
        {
            QuestManager.Instance?.OnCollectedFlame(false);
            PlayerData.PlayerDailyReward.CheckActiveTelekisness();
            if (_arrivalLessons != 0) return;
            // back from a lost stage: the defeat's suggestion opens what it named; otherwise an offer may show
            if (UIManager.Instance is { showRecomentUpgrade: true } hud) hud.ShowRecomentDefeat();
            else IAPManager.Instance?.ShowPackWhenBackToVillage();
        }

        /// <summary>Lessons and dialogues the current arrival started.</summary>
        private static int _arrivalLessons;

        private static void Step(string step, bool afterWait = false)
        {
            _arrivalLessons++;
            OnArrivalStep?.Invoke(step);
            var tutorial = TutorialManager.Instance;
            if (tutorial is null) return;
            if (afterWait) Tweens.Delay(0.5f, () => tutorial.ShowStep(step), realTime: true);
            else tutorial.ShowStep(step);
        }

        private static void Dialog(string id, Action end)
        {
            _arrivalLessons++;
            OnArrivalStep?.Invoke(id);
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param { QuesId = id, NeedLoadResouces = true, CallBack = end });
        }

        // ---- screen -----------------------------------------------------------------------------------

        /// <summary>Shows the screen again: the click lock off and every panel sliding in.</summary>
        public void OnShowScreen()
        {
            OnClick = false;
            foreach (var panel in panels)
                if (panel is not null && !panel.IsDestroyed) panel.OnShow();
        }

        public void HideAllPanel()
        {
            foreach (var panel in panels)
                if (panel is not null && !panel.IsDestroyed) panel.OnHide();
        }

        public void OnChangeDisplayName(string displayName)
        {
            if (txtDisplayName is not null && !txtDisplayName.IsDestroyed) txtDisplayName.text = displayName;
        }

        public void BlockMultyClick()
        {
            OnClick = true;
            _unblock ??= () => OnClick = false;
            Tweens.Delay(ClickGuardSeconds, _unblock, realTime: true).Bind(this);
        }

        public void SetBlockClick(bool isBlock) => OnClick = isBlock;

        public GameObject? GetButtonSkill() => skillBtn?.gameObject;
        public GameObject? GetButtonCraft() => craftBtn?.gameObject;
        public GameObject? GetButtonCraftShuriken() => shurikenBtn?.gameObject;
        public GameObject? GetButtonMap() => mapBtn?.gameObject;

        // ---- buttons ----------------------------------------------------------------------------------

        /// <summary>The shared start of a handler: false while the lock is on; else the guard and the report.</summary>
        private bool Accept(string analytics)
        {
            if (OnClick) return false;
            BlockMultyClick();
            if (analytics.Length > 0) AnalyticsManager.LogEventMenuClick(analytics);
            return true;
        }

        /// <summary>The popup manager, once the panels are on their way out for the screen about to open.</summary>
        private PopupManager? Panels()
        {
            HideAllPanel();
            return PopupManager.Instance;
        }

        /// <summary>A locked feature: the notice with its reason, opened on the upper layer.</summary>
        public static void LockedNotice(string content)
        {
            PopupManager.Instance?.OnShowScreen(PopupName.Notice,
                new PopupNotice.Param { NoticeType = NoticeType.LinkTo, Content = content }, ParentPopup.Hight);
        }

        private void LockedFeature(string key)
        {
            HideAllPanel();
            LockedNotice(LanguageUtils.GetLanguageValue(key));
        }

        public static void Toast(string key) => PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(key));

        /// <summary>"Clear Outskirts 8 first"-style notice of a stage still to finish.</summary>
        public static string StageFirst(MapType zone, int level) =>
            LanguageUtils.GetLanguageValue("Complete_Map").Replace("{0}", LanguageUtils.GetLanguageValue(zone.ToString()) + " " + level + " ");

        public void OnBtnNewClick() { if (Accept("Mail")) Panels()?.OnShowScreen(PopupName.Mail); }

        public void OnBtnLuckyWheelClick() { if (Accept("LuckyWheel")) Panels()?.OnShowScreen(PopupName.LuckyWheel, new PopupLuckyWheel.Param()); }

        public void OnBtnSettingClick() { if (Accept("Setting")) Panels()?.OnShowScreen(PopupName.Setting, ParentPopup.Hight); }

        public void OnBtnAdventureClick()
        {
            if (Accept("AdventureShop")) Panels()?.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = ShopTab.Materias });
        }

        public void OnBtnCraftGreaseClick()
        {
            if (!Accept("CraftGrease")) return;
            if (PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CraftPoisonGrease)) Panels()?.OnShowScreen(PopupName.CraftPotion);
            else if (MillukBrew.Due) { HideAllPanel(); MillukBrew.TryGive(); }
            else LockedFeature("Complete_Milluk_Quest");
        }

        public void OnBtnCraftShurikenClick()
        {
            if (!Accept("CraftShuriken")) return;
            if (PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken)) Panels()?.OnShowScreen(PopupName.CraftShuriken);
            else LockedFeature("Complete_Wan_Quest");
        }

        public void OnBtnGardenClick()
        {
            if (!Accept("Garden")) return;
            if (PlayerData.PlayerMapInfo.MapFinishCheck(new MapInfo(MapType.Suburban, 8))) Panels()?.OnShowScreen(PopupName.Garden);
            else
            {
                HideAllPanel();
                LockedNotice(StageFirst(MapType.Suburban, 8));
            }
        }

        public void OnBtnOnlineRewardClick() { if (Accept("OnlineReward")) Toast("TXT_COMING_SOON"); }

        public void OnBtnAchivementsClick() { if (Accept("Achivements")) Panels()?.OnShowScreen(PopupName.Achievement); }

        public void OnBtnPlayMapClick() { if (Accept("Warp")) Panels()?.OnShowScreen(PopupName.Gate); }

        public void OnBtnShop() { if (Accept("Shop")) Panels()?.OnShowScreen(PopupName.ShopAll); }

        public void OnBtnDailyRewardClick()
        {
            if (OnClick) return;
            if (UpdateManager.Instance is not { HasInternetTime: true })
            {
                BlockMultyClick();
                Toast("InternetCheck");
                return;
            }
            if (Accept("DailyReward")) Panels()?.OnShowScreen(PopupName.DailyReward);
        }

        public void OnBtnVillageClick() { if (Accept("MainVillage")) Toast("TXT_COMING_SOON"); }

        public void OnBtnQuestBoardClick()
        {
            if (!Accept("QuestBoard")) return;
            if (QuestBoardOpen()) Panels()?.OnShowScreen(PopupName.QuestBoard);
            else Toast("Unlock_quest");
        }

        /// <summary>The quest board opens once the bronze blade is unlocked or the first quest was taken.</summary>
        public static bool QuestBoardOpen() =>
            PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken) || PlayerData.PlayerQuest.IsCompleteOrActiceQuest("Q1");

        public void OnBtnUpgradeSkillClick()
        {
            if (!Accept("UpgradeSkill")) return;
            Panels()?.OnShowScreen(PopupName.UpgradeSkill);
            NoticeManager.Instance?.TriggerEvent(Notice.Skill, 0);
        }

        public void OnBtnInventoryClick() { if (Accept("Inventory")) Panels()?.OnShowScreen(PopupName.Inventory); }

        public void OnBtnNameClick() { if (Accept("ChangeName")) Panels()?.OnShowScreen(PopupName.ChangeName); }
    }
}

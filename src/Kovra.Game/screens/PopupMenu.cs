/*
 * Turns button taps into opening another popup, or into leaving or reloading the running scene.
 * OnInitScreen wires the buttons; most handlers then go through Accept, which drops a tap while
 * OnClick is set and logs the accepted ones, before they check their own unlock conditions. Going
 * home and restarting take a longer path: Confirm shows a yes/no notice, its callback goes through
 * AfterAdvert, and only then does ConfirmHomeScene or ConfirmResetMap reset the level state and
 * change the scene. Two overlay panels, the timed announcement and the telekinesis offer, belong
 * to the menu itself and are hidden when it is shown.
 */
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>Remote switches the menu reads.</summary>
    public enum MenuRemoteKey
    {
        /// <summary>
        /// Read in AfterAdvert with false as the fallback. Despite its name it governs the advert
        /// before going home as well as the one before a restart.
        /// </summary>
        show_inter_ads_reset_map,
    }

    /// <summary>
    /// The main menu of a stage and of the village: the village services, the settings, restarting the stage and
    /// going back home, each of the last two behind a confirmation. Screens it opens without closing itself bring the
    /// player back to it when they close.
    /// </summary>
    public class PopupMenu : BasePopup
    {
        public const float ComingSoonSeconds = 3f;

        public GameObject? announcePanel;
        public GameObject? packTelePanel;
        public Button? btnClose;
        public Button? btnNews, btnSettings, btnAdventureShop, btnCraftGrease, btnCraftShuriken, btnAchivements, btnWarp,
            btnExchange, btnDailyReward, btnHome, btnRestart, btnQuestBoard, btnUpgradeSkill, btnInventory, btnPack, btnCloseTelePack;
        /// <summary>
        /// The pending hide of announcePanel. It is kept so that showing the menu, or announcing
        /// again, can cancel the earlier timer before it hides the panel too soon.
        /// </summary>
        [NonSerializedField] public TweenHandle announceTween;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            Bind(btnClose, OnCloseScreen);
            Bind(btnNews, OnOpenNews);
            Bind(btnSettings, OnOpenSettings);
            Bind(btnAdventureShop, OnOpenAdventureShop);
            Bind(btnCraftGrease, OnOpenCraftGrease);
            Bind(btnCraftShuriken, OnOpenCraftShuriken);
            Bind(btnAchivements, OnOpenAchivements);
            Bind(btnWarp, OnOpenWarp);
            Bind(btnExchange, OnOpenExchange);
            Bind(btnDailyReward, OnOpenDailyReward);
            Bind(btnHome, OnHomeClick);
            Bind(btnRestart, OnRestartClick);
            Bind(btnQuestBoard, OnQuestBoardClick);
            Bind(btnUpgradeSkill, OnOpenUpgradeSkill);
            Bind(btnInventory, OnOpenInventory);
            Bind(btnPack, OpenPackClick);
            Bind(btnCloseTelePack, OnCloseTelePack);
        }

        /// <summary>
        /// A button left unassigned is skipped, so a menu layout may omit any of them.
        /// </summary>
        private static void Bind(Button? b, Action a) => b?.onClick.AddListener(a);

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            announceTween.Kill();
            announcePanel?.SetActive(false);
            packTelePanel?.SetActive(false);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            packTelePanel?.SetActive(false);
        }

        /// <summary>
        /// Gate for a tap: returns false, with nothing logged or blocked, when OnClick is already
        /// set. Handlers call it before their unlock checks, so a tap on a locked service is still
        /// logged.
        /// </summary>
        private bool Accept(string analytics)
        {
            if (OnClick) return false;
            BlockMultyClick();
            if (analytics.Length > 0) AnalyticsManager.LogEventMenuClick(analytics);
            return true;
        }

        private void CloseMenu() => PopupManager.Instance?.OnCloseScreen(PopupName.Menu);

        public void OnOpenNews()
        {
            if (!Accept("Mail")) return;
            PopupManager.Instance?.OnShowScreen(PopupName.Mail);
            CloseMenu();
        }

        public void OnOpenSettings() { if (Accept("Setting")) PopupManager.Instance?.OnShowScreen(PopupName.Setting, ParentPopup.Hight); }

        public void OnOpenAdventureShop()
        {
            if (!Accept("AdventureShop")) return;
            // The shop needs Suburban stage 6 finished; the notice in the else branch names that
            // same stage, so change both together.
            if (PlayerData.PlayerMapInfo.MapFinishCheck(new MapInfo(MapType.Suburban, 6)))
                PopupManager.Instance?.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = ShopTab.Materias });
            else HomeController.LockedNotice(HomeController.StageFirst(MapType.Suburban, 6));
        }

        public void OnOpenCraftGrease() => Craft("CraftGrease", UnlockFeature.CraftPoisonGrease, "Complete_Milluk_Quest", () => PopupManager.Instance?.OnShowScreen(PopupName.CraftPotion));

        public void OnOpenCraftShuriken() => Craft("CraftShuriken", UnlockFeature.CraftBronzeShuriken, "Complete_Wan_Quest", () => PopupManager.Instance?.OnShowScreen(PopupName.CraftShuriken));

        /// <summary>
        /// Two conditions in order. A locked feature gives only the notice for lockedKey. An
        /// unlocked one also needs telekinesis, from the pack or from the daily reward: either is
        /// enough, and with neither the menu stays open and shows the offer panel instead of
        /// running open.
        /// </summary>
        private void Craft(string analytics, UnlockFeature feature, string lockedKey, Action open)
        {
            if (!Accept(analytics)) return;
            if (!PlayerData.PlayerProp.IsUnlockFeature(feature))
            {
                HomeController.LockedNotice(LanguageUtils.GetLanguageValue(lockedKey));
                return;
            }
            if (PlayerData.PlayerPack.GetActivePack(IAPType.Telekinesis) || PlayerData.PlayerDailyReward.IsTeleKisnessActive)
            {
                open();
                CloseMenu();
            }
            else packTelePanel?.SetActive(true);
        }

        public void OpenPackClick()
        {
            // Repeats the guard of Accept by hand because this tap logs no menu event.
            if (OnClick) return;
            BlockMultyClick();
            CloseMenu();
            PlayerData.PlayerPack.SetCanShowIconPack(IAPType.Telekinesis, true);
            PopupManager.Instance?.OnShowScreen(PopupName.Pack, new PopupPack.Param { Type = IAPType.Telekinesis });
        }

        public void OnOpenAchivements() { if (Accept("Achivements")) PopupManager.Instance?.OnShowScreen(PopupName.Achievement); }
        public void OnOpenWarp() { if (Accept("Warp")) PopupManager.Instance?.OnShowScreen(PopupName.Gate); }
        /// <summary>
        /// Opens the same popup as the adventure shop but passes no Param, so no tab is requested
        /// and no stage is required.
        /// </summary>
        public void OnOpenExchange() { if (Accept("Exchange")) PopupManager.Instance?.OnShowScreen(PopupName.ShopAll); }
        /// <summary>
        /// Opens no popup; the tap only shows the timed announcement.
        /// </summary>
        public void OnOpenDailyReward() { if (Accept("DailyReward")) ShowCommingSoonText(); }
        public void OnOpenUpgradeSkill() { if (Accept("UpgradeSkill")) PopupManager.Instance?.OnShowScreen(PopupName.UpgradeSkill); }
        public void OnOpenInventory() { if (Accept("Inventory")) PopupManager.Instance?.OnShowScreen(PopupName.Inventory); }

        public void OnQuestBoardClick()
        {
            if (!Accept("QuestBoard")) return;
            if (HomeController.QuestBoardOpen()) PopupManager.Instance?.OnShowScreen(PopupName.QuestBoard);
            else HomeController.Toast("Unlock_quest");
        }

        public void OnHomeClick()
        {
            if (!Accept("BackMainVillage")) return;
            Confirm("BackToHomeScene", ReturnHomeScene);
        }

        public void OnRestartClick()
        {
            if (!Accept("Restart")) return;
            // The village is refused before any confirmation appears, so the notice and the advert
            // are reached only from other scenes.
            if (ActiveScene == KovraUtils.VillageSceneName) HomeController.Toast("CantResetInVillage");
            else Confirm("ResetMap", RestartCurrentMap);
        }

        /// <summary>
        /// Nothing happens here beyond showing the notice: yes is handed over as its callback, and
        /// the menu stays open until the confirmed action closes it.
        /// </summary>
        private static void Confirm(string key, Action yes) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                Content = LanguageUtils.GetLanguageValue(key),
                NoticeType = NoticeType.YesNo,
                CanOverlay = false,
                CallBack = yes,
            }, ParentPopup.Hight);

        private static string ActiveScene => GameHost.Current.Scenes.ActiveScene.name;

        /// <summary>An interstitial first when the remote switch asks for one and adverts are not removed.</summary>
        private static void AfterAdvert(Action then)
        {
            // The pattern also matches a null IAPManager, so with the switch on and no manager the
            // advert is still wanted. Without an AdController the action runs at once, so a
            // missing advert service does not block going home or restarting.
            bool ads = FirebaseManager.GetBoolConfig(MenuRemoteKey.show_inter_ads_reset_map, false) && IAPManager.Instance is not { IsRemoveAds: true };
            if (ads && AdController.Instance is { } adverts) adverts.ShowInterstitial(then);
            else then();
        }

        public void ReturnHomeScene() => AfterAdvert(ConfirmHomeScene);

        public void ConfirmHomeScene()
        {
            // The level event is logged only when leaving a scene other than the home scene, and
            // has to be sent before the loading starts, while ActiveScene still names the one
            // being left.
            if (ActiveScene != SplashController.HomeScene) AnalyticsManager.LogEventLevel(0, 3, 0);
            MainStats.Instance?.ResetLevel();
            PopupManager.Instance?.HideBossWarning(0f);
            var popups = PopupManager.Instance;
            popups?.OnCloseScreen(PopupName.Menu);
            UIManager.Instance?.ShowUIHome(true);
            popups?.ShowLoadingScene(SplashController.HomeScene);
        }

        public void RestartCurrentMap() => AfterAdvert(ConfirmResetMap);

        /// <summary>
        /// Plays the stage again from its start. The reload skips the loading screen, so the stage's no-hit and
        /// no-kill records and its boss status are reset here.
        /// </summary>
        public void ConfirmResetMap()
        {
            // Read once up front, so the logged check and the reload below refer to the same
            // scene.
            var scene = ActiveScene;
            if (scene != KovraUtils.VillageSceneName) AnalyticsManager.LogEventLevel(2, 3, 0);
            MainStats.Instance?.ResetLevel();
            // Stages without a boss manager skip this. It comes before LoadScene so that the
            // reloaded stage starts with these values already cleared.
            if (BossSpawnManager.Instance is { } bosses)
            {
                bosses.ResetNoHitNoKill();
                bosses.bossMapStatus = BossMapStatus.None;
            }
            GameHost.Current.Scenes.LoadScene(scene);
            PopupManager.Instance?.OnCloseScreen(PopupName.Menu);
            // Runs 0.3 real seconds after the reload is requested. Unlike the announcement timer
            // it is not bound to this popup, which has just been closed.
            Tweens.Delay(0.3f, IAPManager.OfferAfterInterstitials, realTime: true);
        }

        public void ShowCommingSoonText()
        {
            announcePanel?.SetActive(true);
            // Cancels the earlier timer so each call gets the full time: called at 0 s and again
            // at 2 s, the panel hides at 5 s, not at 3 s.
            announceTween.Kill();
            announceTween = Tweens.Delay(ComingSoonSeconds, () => announcePanel?.SetActive(false), realTime: true).Bind(this);
        }

        /// <summary>
        /// Leaves the timer running; when it fires it only hides a panel that is already hidden,
        /// and a new announcement cancels it first.
        /// </summary>
        public void CloseComingSoon() => announcePanel?.SetActive(false);

        public void OnCloseTelePack() => packTelePanel?.SetActive(false);
    }
}

using Kovra.Analytics;
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The end of a lost stage: after the defeat plays out it offers a replay, the way home, and four ways home with
    /// a suggestion of how to get stronger, which the village opens on the next arrival there. Replaying and going
    /// home may be preceded by an interstitial advert when the remote configuration asks for one.
    /// </summary>
    public class PopupDefeat : BasePopup
    {
        public const float ResultTime = 3.5f;
        public const int MaxExtraBladePacks = 9;

        /// <summary>The remote flag for interstitials on leaving a lost stage.</summary>
        public enum InterKey { show_inter_ads_reset_map }

        public Button? btnReplay, btnHome;
        /// <summary>Authored: the skill-upgrade, special-item and item-crafting suggestions.</summary>
        public Button? btnUpgradeSkill, btnBuySpItems, btnCraftSpItems;
        public GameObject? defeatContainer;
        public GameObject? buyShurikenBtn;
        public GameObject? btnCraftGrease;
        public ResultAnimation? skeletonGraphic;
        [NonSerializedField] public string currenScene = string.Empty;

        private Action? _showContainer;

        public override void OnInitScreen()
        {
            btnReplay?.onClick.AddListener(OnReplay);
            btnHome?.onClick.AddListener(OnHome);
            btnUpgradeSkill?.onClick.AddListener(OnUpgradeSkill);
            btnBuySpItems?.onClick.AddListener(OnBuySpItems);
            btnCraftSpItems?.onClick.AddListener(OnCraftSpItems);
            btnCraftGrease?.GetComponent<Button>()?.onClick.AddListener(OnBuyGrease);
            buyShurikenBtn?.GetComponent<Button>()?.onClick.AddListener(OnBuyShuriken);
        }

        public override void OnShowScreen() => Open();

        public override void OnShowScreen(object arg) => Open();

        private void Open()
        {
            base.OnShowScreen();
            currenScene = GameHost.Current.Scenes.ActiveScene.name;
            Guard(() => PlayerData.PlayerDailyReward?.CheckActiveTelekisness());
            PopupVictory.HeroControl(false);

            defeatContainer?.SetActive(false);
            if (skeletonGraphic is not null)
            {
                skeletonGraphic.gameObject.SetActive(true);
                skeletonGraphic.Play(ResultAnimation.Defeated, 0, 0);
            }
            Sound.StopMusic();
            HeroSounds.Play(AudioClipType.Defeat);
            HeroSounds.PlayMusic(AudioClipType.BackGroundDefeat);
            Tweens.Delay(ResultTime, _showContainer ??= ShowSuggestions, realTime: true).Bind(this);

            btnCraftGrease?.SetActive(PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CraftPoisonGrease));
            buyShurikenBtn?.SetActive((PlayerData.PlayerPack?.GetTotalBuyCount(IAPType.ExtraShuriken) ?? 0) < MaxExtraBladePacks);
            PlayerData.Instance?.SaveLocalDelay(2);
        }

        private void ShowSuggestions()
        {
            skeletonGraphic?.gameObject.SetActive(false);
            defeatContainer?.SetActive(true);
        }

        // ---- suggestions ----------------------------------------------------------------------------------

        public void OnUpgradeSkill() => Suggest(PopupName.UpgradeSkill, 4);
        public void OnBuyGrease() => Suggest(PopupName.CraftPotion, 5);
        public void OnBuyShuriken() => Suggest(PopupName.Pack, 6);
        public void OnCraftSpItems() => Suggest(PopupName.None, 7);
        public void OnBuySpItems() => Suggest(PopupName.ShopAll, 8);

        /// <summary>
        /// Home, the stage-end report with the suggestion's action code, and the popup the village is to open on the
        /// next arrival (None: no popup).
        /// </summary>
        private void Suggest(PopupName recommended, int actionCode)
        {
            if (!TakeClick()) return;
            BackVillage();
            Guard(() => AnalyticsManager.LogEventLevel(1, actionCode, 0));
            if (recommended != PopupName.None) UIManager.Instance?.SetRecomentDefeat(recommended);
        }

        public void OnHome()
        {
            if (!TakeClick()) return;
            BackVillage();
        }

        /// <summary>The common way home: a fresh run state, the popup closed, "Home" through the loading screen.</summary>
        public void BackVillage()
        {
            if (BossSpawnManager.Instance is { } bosses) bosses.bossMapStatus = BossMapStatus.None;
            Relock(btnHome);
            MainStats.Instance?.ResetLevel();
            PopupManager.Instance?.OnCloseScreen(PopupName.Defeat);
            if (!WantsInterstitial()) LoadHome();
            else AdController.Instance!.ShowInterstitial(() => { if (!WonMeanwhile()) LoadHome(); });
        }

        public void OnReplay()
        {
            if (!TakeClick()) return;
            Relock(btnReplay);
            PopupManager.Instance?.OnCloseScreen(PopupName.Defeat);
            Guard(() => AnalyticsManager.LogEventLevel(1, 2, 0));
            Guard(() => AnalyticsManager.BeginPlayLevel(PlayerData.PlayerMapInfo.GetCurrentMap()));
            MainStats.Instance?.ResetLevel();
            var scene = currenScene;
            if (!WantsInterstitial()) { Load(scene); return; }
            AdController.Instance!.ShowInterstitial(() =>
            {
                if (WonMeanwhile()) return;
                Load(scene);
                Kovra.PlayerDatas.MainThreadWork.AfterRealtime(2.3f, IAPManager.OfferAfterInterstitials);
            });
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            PopupVictory.HeroControl(true);
        }

        // ---- helpers ----------------------------------------------------------------------------------------

        private static bool WantsInterstitial() =>
            FirebaseManager.GetBoolConfig(InterKey.show_inter_ads_reset_map, false)
            && IAPManager.Instance is not { IsRemoveAds: true }
            && AdController.Instance is not null;

        /// <summary>
        /// Only a result that offers its own ways on may stop the journey: a victory shown meanwhile. A boss-slain
        /// overlay alone is no way on, so the journey goes ahead under it.
        /// </summary>
        public static bool WonMeanwhile() => PopupManager.Instance?.IsPopupShowing(PopupName.Victory) ?? false;

        private static void LoadHome() => Load(SplashController.HomeScene);

        private static void Load(string scene)
        {
            var popups = PopupManager.Instance;
            if (popups is null) { Log.Error("No popup manager to load " + scene); return; }
            popups.ShowLoadingScene(scene);
        }

        private void Guard(Action a)
        {
            try { a(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }
}

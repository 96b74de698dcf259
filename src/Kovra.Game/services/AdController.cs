using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>What the advert facade needs of an advertising network.</summary>
    public interface IAd
    {
        bool IsBannerLoaded { get; }
        bool IsInterLoaded { get; }
        bool IsRewardLoaded { get; }

        void Init(Action onInterClosed, Action onInterLoaded, Action onRewardLoaded, Action onRewardClosed, Action onRewardEarned, Action onRewardLoadFail);
        void RequestBanner();
        void ShowBanner();
        void HideBanner();
        void RequestInterstitial();
        void ShowInterstitial();
        void RequestRewarded();
        void ShowRewardedAd();

        Action? OnInterClosed { get; set; }
        Action? OnInterLoaded { get; set; }
        Action? OnRewardClosed { get; set; }
        Action? OnRewardLoaded { get; set; }
        Action? OnRewardEarned { get; set; }
    }

    /// <summary>
    /// The one way the game shows adverts. An interstitial runs its follow-up afterwards in every case; a rewarded
    /// advert is settled 0.5 s of real time after it closes: paid out, it offers the advert pack, runs the caller's
    /// reward, and is counted once for the day, for the lifetime and for the advert achievement; not paid out, it says
    /// so and runs the caller's failure action. A new rewarded advert is asked for 0.2 s after that.
    /// </summary>
    public class AdController : ManualSingletonMono<AdController>
    {
        /// <summary>How long the desktop's rewarded advert runs, in seconds of real time.</summary>
        public const float RewardedSeconds = LocalAdBinding.RewardedSeconds;
        public const float SettleDelay = 0.5f;
        public const float FollowUpDelay = 0.2f;
        public const float RewardedRequestPause = 5f;
        public const int DefaultInterCooldown = 60;
        public const int PackHolderInterCooldown = 300;
        public const int DefaultLevelBeginInter = 4;

        public IAd? ad;
        [NonSerializedField] public bool isRewardEarned;
        [NonSerializedField] public Action? handleRewardAfterEarned;
        [NonSerializedField] public Action? rewardAdsFail;
        [NonSerializedField] public Action? handleInterAfterClosed;
        [NonSerializedField] public bool isRequestAds;

        /// <summary>Interstitial closings (shown or refused by the cool-down) since launch; never stored.</summary>
        public static int NumberShowInterAds { get; set; }

        /// <summary>Raised each time a rewarded advert has finished loading.</summary>
        public static event Action? OnAdsRewardLoaded;

        static AdController()
        {
            GameHost.OnHostCreated(_ => { NumberShowInterAds = 0; OnAdsRewardLoaded = null; });
        }

        public bool IsRewardLoaded => ad?.IsRewardLoaded ?? false;
        public bool IsInterLoaded => ad?.IsInterLoaded ?? false;

        /// <summary>A rewarded advert card is on screen.</summary>
        public bool IsShowingRewarded => (ad as LocalAdBinding)?.IsShowingRewarded ?? false;

        protected override void Awake()
        {
            dontDestroyOnload = true;
            base.Awake();
        }

        protected override void Start()
        {
            base.Start();
            if (Instance == this) Init();
        }

        /// <summary>Takes the network binding of this object (or <paramref name="binding"/>), hands it the handlers and asks for adverts.</summary>
        public void Init(IAd? binding = null)
        {
            ad = binding ?? GetComponent<IAd>() ?? gameObject.AddComponent<LocalAdBinding>();
            ad.Init(OnInterClosed, OnInterLoaded, OnRewardLoaded, OnRewardClosed, OnRewardEarned, OnRewardAdsLoadFail);
            Request();
        }

        public void Request()
        {
            RequestInterstitial();
            RequestRewarded();
        }

        public void RequestInterstitial() => ad?.RequestInterstitial();

        /// <summary>Asks for a rewarded advert, at most once every five seconds of real time.</summary>
        public void RequestRewarded()
        {
            if (isRequestAds) return;
            isRequestAds = true;
            Tweens.Delay(RewardedRequestPause, () => isRequestAds = false, realTime: true).Bind(this);
            ad?.RequestRewarded();
        }

        public void RequestBanner() => ad?.RequestBanner();
        public void HideBanner() => ad?.HideBanner();

        /// <summary>
        /// An interstitial between two steps: only with a network, a loaded advert, a player past the first stages
        /// and no advert removal; otherwise <paramref name="action"/> runs at once.
        /// </summary>
        public void ShowInterstitial(Action? action)
        {
            handleInterAfterClosed = action;
            bool show = WebRequest.IsNetworkReachable
                        && IsInterLoaded
                        && StageRules.HighestLevel() > FirebaseManager.GetIntConfig(FirebaseManager.RemoteConfigKey.level_begin_show_inter, DefaultLevelBeginInter)
                        && IAPManager.Instance is not { IsRemoveAds: true };
            if (!show || ad is null)
            {
                Run(action);
                return;
            }
            ad.ShowInterstitial();
        }

        /// <summary>The pause between two interstitials: longer for a player who has ever taken a pack.</summary>
        public static int InterCooldownSeconds() =>
            PlayerData.PlayerPack?.HasBuyAnyPack() == true
                ? PackHolderInterCooldown
                : FirebaseManager.GetIntConfig(FirebaseManager.RemoteConfigKey.time_between_inter_ads, DefaultInterCooldown);

        /// <summary>Shows a rewarded advert: <paramref name="action"/> when it paid out, <paramref name="callback"/> when it did not.</summary>
        public void ShowRewardedAd(Action? action, Action? callback)
        {
            handleRewardAfterEarned = action;
            rewardAdsFail = callback;
            if (ad is null)
            {
                OnRewardAdsLoadFail();
                return;
            }
            ad.ShowRewardedAd();
        }

        // ---- the binding's answers ----------------------------------------------------------------------

        private void OnInterClosed()
        {
            RequestInterstitial();
            NumberShowInterAds++;
            Tweens.Delay(FollowUpDelay, () => Run(handleInterAfterClosed), realTime: true).Bind(this);
        }

        private static void OnInterLoaded() { }

        private void OnRewardLoaded()
        {
            try { OnAdsRewardLoaded?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void OnRewardEarned() => isRewardEarned = true;

        private void OnRewardClosed() => Tweens.Delay(SettleDelay, Settle, realTime: true).Bind(this);

        private void Settle()
        {
            if (isRewardEarned)
            {
                isRewardEarned = false;
                Run(() => IAPManager.Instance?.ShowAdsPack());
                Run(handleRewardAfterEarned);
                Run(() => PlayerData.playerAdventureShop?.WatchAds());
                Run(() => AchievementManager.Instance?.WatchAds());
            }
            else
            {
                Notice("WatchAdsError");
                Run(rewardAdsFail);
            }
            Tweens.Delay(FollowUpDelay, RequestRewarded, realTime: true).Bind(this);
        }

        /// <summary>No advert could be shown: the caller's failure action, then a new request.</summary>
        private void OnRewardAdsLoadFail()
        {
            Run(rewardAdsFail);
            RequestRewarded();
        }

        /// <summary>The shared notice on the high layer with one button.</summary>
        public static void Notice(string key, Action? then = null) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                Content = LanguageUtils.GetLanguageValue(key),
                NoticeType = NoticeType.LinkTo,
                CallBack = then,
            }, ParentPopup.Hight);

        private void Run(Action? a)
        {
            try { a?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }
}

using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The desktop's advertising network. Its adverts are our own cards: a rewarded one counts down
    /// <see cref="RewardedSeconds"/> of real time and pays only when watched to the end; an interstitial can be closed
    /// at once. Like a real network it loads one advert of each kind at a time, a short while after being asked, and
    /// only while the network is reachable; a shown interstitial is gone and has to be asked for again, while the
    /// next rewarded advert starts loading as one closes.
    /// </summary>
    public class LocalAdBinding : MonoBehaviour, IAd
    {
        public const float RewardedSeconds = 3f;
        public const float LoadSeconds = 0.3f;

        [NonSerializedField] public bool isConnected;
        [NonSerializedField] public bool _initComplete;
        /// <summary>When the last interstitial showed (or the binding was made), on the game's own clock of real time:
        /// the pause between two counts the time the game has run, so a recorded run meets the same adverts in the
        /// window as headless, however fast either runs.</summary>
        [NonSerializedField] public float _lastTimeShowInterAds = Time.realtimeSinceStartup;

        private bool _interLoaded, _rewardLoaded, _interLoading, _rewardLoading;
        private LocalAdvertCard? _card;
        private Action? _onRewardFailed;

        public Action? OnInterClosed { get; set; }
        public Action? OnInterLoaded { get; set; }
        public Action? OnRewardClosed { get; set; }
        public Action? OnRewardLoaded { get; set; }
        public Action? OnRewardEarned { get; set; }

        public bool IsBannerLoaded => false;
        public bool IsInterLoaded => _interLoaded && !IsShowingCard;
        public bool IsRewardLoaded => _rewardLoaded && !IsShowingCard;

        /// <summary>A rewarded card is on screen.</summary>
        public bool IsShowingRewarded => IsShowingCard && _card!.Rewarded;

        private bool IsShowingCard => _card is { IsDestroyed: false } c && c.gameObject.activeSelf;

        public void Init(Action onInterClosed, Action onInterLoaded, Action onRewardLoaded, Action onRewardClosed, Action onRewardEarned, Action onRewardLoadFail)
        {
            isConnected = WebRequest.IsNetworkReachable;
            OnInterClosed = onInterClosed;
            OnInterLoaded = onInterLoaded;
            OnRewardLoaded = onRewardLoaded;
            OnRewardClosed = onRewardClosed;
            OnRewardEarned = onRewardEarned;
            _onRewardFailed = onRewardLoadFail;
            InitAdapter();
        }

        private void InitAdapter()
        {
            if (_initComplete) return;
            _initComplete = true;
            RequestRewarded();
            RequestInterstitial();
        }

        protected override void OnApplicationFocus(bool focus)
        {
            if (focus) InitAdapter();
        }

        public void RequestBanner() { }
        public void ShowBanner() { }
        public void HideBanner() { }

        public void RequestInterstitial()
        {
            if (IsInterLoaded || _interLoading) return;
            _interLoading = true;
            Tweens.Delay(LoadSeconds, () =>
            {
                _interLoading = false;
                if (!WebRequest.IsNetworkReachable) return;
                _interLoaded = true;
                Raise(OnInterLoaded);
            }, realTime: true).Bind(this);
        }

        public void RequestRewarded()
        {
            if (IsRewardLoaded || _rewardLoading) return;
            _rewardLoading = true;
            Tweens.Delay(LoadSeconds, () =>
            {
                _rewardLoading = false;
                if (!WebRequest.IsNetworkReachable) return;
                _rewardLoaded = true;
                Raise(OnRewardLoaded);
            }, realTime: true).Bind(this);
        }

        /// <summary>Shows the interstitial after the cool-down; inside it, or with none loaded, it reports a close at once.</summary>
        public void ShowInterstitial()
        {
            float now = Time.realtimeSinceStartup;
            if (now - _lastTimeShowInterAds < AdController.InterCooldownSeconds())
            {
                Raise(OnInterClosed);
                return;
            }
            if (!IsInterLoaded || LocalAdvertCard.Create(false) is not { } card)
            {
                Raise(OnInterClosed);
                RequestInterstitial();
                return;
            }
            _lastTimeShowInterAds = now;
            _interLoaded = false;
            _card = card;
            card.Play(0f, null, () => Raise(OnInterClosed));
        }

        public void ShowRewardedAd()
        {
            if (!IsRewardLoaded || LocalAdvertCard.Create(true) is not { } card)
            {
                var failed = _onRewardFailed;
                AdController.Notice("RunOutOfAds", () => failed?.Invoke());
                RequestRewarded();
                return;
            }
            _rewardLoaded = false;
            _card = card;
            // like the networks that keep one advert ready, the next one starts loading as this one closes
            card.Play(RewardedSeconds, () => Raise(OnRewardEarned), () => { Raise(OnRewardClosed); RequestRewarded(); });
        }

        private void Raise(Action? a)
        {
            try { a?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>
    /// One of the desktop's adverts: a card over everything. A rewarded card counts down in real time and then
    /// reports the reward; closing it before that ends it without one. An interstitial card only waits to be closed.
    /// Esc or the cancel button closes the card on top; the keys reach nothing beneath while a card shows.
    /// </summary>
    public class LocalAdvertCard : MonoBehaviour
    {
        public Text? txtCount;
        public Button? btnClose;
        public Image? bar;
        [NonSerializedField] public bool Rewarded;

        private float _left, _length;
        private Action? _earned, _closed;
        private bool _counting;

        private static LocalAdvertCard? _showing;

        static LocalAdvertCard()
        {
            GameHost.OnHostCreated(_ => _showing = null);
        }

        /// <summary>While a card shows, the keys are its own: Esc or cancel closes it. True when a card took them.</summary>
        public static bool TakeKeys(PopupManager popups, VirtualInput input)
        {
            if (_showing is not { IsDestroyed: false } card || !card.gameObject.activeInHierarchy) return false;
            if (input.GetButtonDown(PopupKeys.CancelButton) || input.BackDown) card.Close();
            return true;
        }

        /// <summary>The card on top of the run's popup canvas; null when there is no canvas to show it on.</summary>
        public static LocalAdvertCard? Create(bool rewarded)
        {
            var popups = PopupManager.Instance;
            if (popups is null || popups.IsDestroyed)
            {
                Log.Warning("No popup canvas to show the advert on");
                return null;
            }
            LocalAdvertCard card = null!;
            GameHost.Current.World.Build(() =>
            {
                var back = UIFactory.Image(popups, "Advert", Vector2.Zero, new Color(16, 20, 30, 245));
                back.rectTransform.SetFullScreen();
                var panel = UIFactory.Panel(back, "Card", new Vector2(900, 520), UITheme.Slate, UITheme.Accent, 34, 5);
                panel.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 520));
                // the title keeps to the card's middle, clear of the close button in its corner
                var head = UIFactory.Label(panel, "", 44, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(640, 90));
                head.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(640, 90));
                head.fontStyle = TextStyle.Bold;
                head.gameObject.AddComponent<Kovra.Localization.I18NText>(t => t.m_key = rewarded ? "ADVERT_TITLE" : "ADVERT_INTER_TITLE");
                var note = UIFactory.Label(panel, "", 34, UITheme.Muted, TextAnchor.MiddleCenter, new Vector2(820, 70));
                note.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(820, 70));
                note.gameObject.AddComponent<Kovra.Localization.I18NText>(t => t.m_key = rewarded ? "ADVERT_NOTE" : "ADVERT_INTER_NOTE");
                var count = UIFactory.Label(panel, "", 130, UITheme.Accent, TextAnchor.MiddleCenter, new Vector2(400, 160));
                count.rectTransform.At(new Vector2(0.5f), new Vector2(0, -40), new Vector2(400, 160));
                count.fontStyle = TextStyle.Bold;
                var track = UIFactory.Panel(panel, "Track", new Vector2(700, 26), UITheme.SlateEdge, UITheme.SlateEdge, 13, 0);
                track.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(700, 26));
                var fill = UIFactory.Panel(track, "Fill", Vector2.Zero, UITheme.Accent, UITheme.Accent, 13, 0);
                fill.rectTransform.SetFullScreen();
                fill.type = ImageType.Filled;
                fill.fillMethod = FillMethod.Horizontal;
                track.gameObject.SetActive(rewarded);
                count.gameObject.SetActive(rewarded);
                var close = UIFactory.Button(panel, "✕", new Vector2(84, 84), UITheme.SlateLight, UITheme.Light, 40);
                close.rectTransform.At(new Vector2(1, 1), new Vector2(-56, -56), new Vector2(84, 84));
                card = back.gameObject.AddComponent<LocalAdvertCard>(c => { c.txtCount = count; c.btnClose = close; c.bar = fill; c.Rewarded = rewarded; });
            });
            card.btnClose?.onClick.AddListener(card.Close);
            return card;
        }

        /// <summary>Starts the card: <paramref name="earned"/> when its count-down ends, <paramref name="closed"/> once when it goes.</summary>
        public void Play(float seconds, Action? earned, Action closed)
        {
            _left = _length = Math.Max(0.1f, seconds);
            _earned = earned;
            _closed = closed;
            _counting = Rewarded;
            _showing = this;
            transform.SetAsLastSibling();
            Show();
        }

        protected override void Update()
        {
            if (!_counting) return;
            _left -= Time.unscaledDeltaTime;
            Show();
            if (_left > 0f) return;
            _counting = false;
            var earned = _earned;
            _earned = null;
            earned?.Invoke();
            Close();
        }

        /// <summary>Closed by the player (before the end of a rewarded card: no reward) or at its end.</summary>
        public void Close() => Skip();

        public void Skip()
        {
            if (_closed is not { } closed) return;
            _closed = null;
            _earned = null;
            _counting = false;
            if (_showing == this) _showing = null;
            gameObject.SetActive(false);
            Destroy(gameObject);
            closed();
        }

        private void Show()
        {
            if (txtCount is not null) txtCount.text = ((int)Math.Ceiling(Math.Max(0f, _left))).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (bar is not null) bar.fillAmount = 1f - Math.Clamp(_left / _length, 0f, 1f);
        }
    }
}

using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The advert facade. On the desktop the adverts are our own: a rewarded advert is a full-screen card that counts
    /// down <see cref="RewardedSeconds"/> of real time and pays when it reaches the end (closing it early is a failed
    /// advert); an interstitial is skipped (its follow-up runs at once). A rewarded advert is loaded whenever no card
    /// is on screen.
    /// </summary>
    public class AdController : ManualSingletonMono<AdController>
    {
        public const float RewardedSeconds = 3f;

        private LocalAdvertCard? _card;

        /// <summary>Interstitials shown since the remove-ads offer was last presented.</summary>
        public static int NumberShowInterAds;

        /// <summary>A rewarded advert has become available (on the desktop: the card of the last one has gone).</summary>
        public static event Action? OnAdsRewardLoaded;

        static AdController()
        {
            GameHost.OnHostCreated(_ => { NumberShowInterAds = 0; OnAdsRewardLoaded = null; });
        }

        public bool IsRewardLoaded => !IsShowingRewarded;

        public bool IsShowingRewarded => _card is { IsDestroyed: false } c && c.gameObject.activeSelf;

        public void Request() { }

        public void RequestRewarded() { }

        /// <summary>Shows a rewarded advert: <paramref name="action"/> when it was watched to the end, <paramref name="callback"/> when it failed.</summary>
        public void ShowRewardedAd(Action? action, Action? callback)
        {
            if (IsShowingRewarded || LocalAdvertCard.Create(this) is not { } card)
            {
                Run(callback);
                return;
            }
            _card = card;
            card.Play(RewardedSeconds, () => { Run(action); Loaded(); }, () => { Run(callback); Loaded(); });
        }

        public void ShowInterstitial(Action? action)
        {
            NumberShowInterAds++;
            Run(action);
        }

        private void Loaded()
        {
            try { OnAdsRewardLoaded?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void Run(Action? a)
        {
            try { a?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>The desktop's rewarded advert: a card over everything that counts down in real time, then pays.</summary>
    public class LocalAdvertCard : MonoBehaviour
    {
        public Text? txtCount;
        public Button? btnClose;
        public Image? bar;

        private float _left, _length;
        private Action? _paid, _failed;

        /// <summary>The card on top of the run's popup canvas; null when there is no canvas to show it on.</summary>
        public static LocalAdvertCard? Create(AdController owner)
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
                var head = UIFactory.Label(panel, "", 54, UITheme.Light, TextAnchor.MiddleCenter, new Vector2(680, 90));
                head.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(680, 90));
                head.fontStyle = TextStyle.Bold;
                head.gameObject.AddComponent<Kovra.Localization.I18NText>(t => t.m_key = "ADVERT_TITLE");
                var note = UIFactory.Label(panel, "", 34, UITheme.Muted, TextAnchor.MiddleCenter, new Vector2(820, 70));
                note.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(820, 70));
                note.gameObject.AddComponent<Kovra.Localization.I18NText>(t => t.m_key = "ADVERT_NOTE");
                var count = UIFactory.Label(panel, "", 130, UITheme.Accent, TextAnchor.MiddleCenter, new Vector2(400, 160));
                count.rectTransform.At(new Vector2(0.5f), new Vector2(0, -40), new Vector2(400, 160));
                count.fontStyle = TextStyle.Bold;
                var track = UIFactory.Panel(panel, "Track", new Vector2(700, 26), UITheme.SlateEdge, UITheme.SlateEdge, 13, 0);
                track.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(700, 26));
                var fill = UIFactory.Panel(track, "Fill", Vector2.Zero, UITheme.Accent, UITheme.Accent, 13, 0);
                fill.rectTransform.SetFullScreen();
                fill.type = ImageType.Filled;
                fill.fillMethod = FillMethod.Horizontal;
                var close = UIFactory.Button(panel, "✕", new Vector2(84, 84), UITheme.SlateLight, UITheme.Light, 40);
                close.rectTransform.At(new Vector2(1, 1), new Vector2(-56, -56), new Vector2(84, 84));
                card = back.gameObject.AddComponent<LocalAdvertCard>(c => { c.txtCount = count; c.btnClose = close; c.bar = fill; });
            });
            card.btnClose?.onClick.AddListener(card.Skip);
            return card;
        }

        public void Play(float seconds, Action paid, Action failed)
        {
            _left = _length = Math.Max(0.1f, seconds);
            _paid = paid;
            _failed = failed;
            transform.SetAsLastSibling();
            Show();
        }

        protected override void Update()
        {
            if (_paid is null) return;
            _left -= Time.unscaledDeltaTime;
            Show();
            if (_left <= 0f) Finish(_paid);
        }

        /// <summary>Closed before the end: no reward.</summary>
        public void Skip()
        {
            if (_failed is { } f) Finish(f);
        }

        private void Show()
        {
            if (txtCount is not null) txtCount.text = ((int)Math.Ceiling(Math.Max(0f, _left))).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (bar is not null) bar.fillAmount = 1f - Math.Clamp(_left / _length, 0f, 1f);
        }

        private void Finish(Action then)
        {
            _paid = null;
            _failed = null;
            gameObject.SetActive(false);
            Destroy(gameObject);
            then();
        }
    }
}

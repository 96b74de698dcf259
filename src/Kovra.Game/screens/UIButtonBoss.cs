/*
 * Drives the boss button of one zone. Setup stops any running clock, stores the zone and picks one
 * state: a boss already on record goes to CooldownBoss, an opened zone feature to UnlockMapBoss,
 * anything else to LockMap. The cooldown runs on a SecondTick that calls UpdateClock until the
 * boss is back, while the locked state polls in Update for the zone quest. A tap reaches LoadMap
 * only when the popup gate and the clickable flag both allow it, and StageStart then loads the
 * scene. UILockBossBtn sits on the lock and reads its zone from the boss button.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The zone boss button of the level view: locked (the lock, the zone quest's progress, idling), unlocking,
    /// clickable, or on its daily cooldown until the next UTC day brings the defeated boss back.
    /// </summary>
    public class UIButtonBoss : MonoBehaviour
    {
        public const string IdleAnimation = "Idle";
        public const string ActiveAnimation = "Active";
        public const float ActiveSeconds = 0.6f;

        public Image? bossImage;
        public GameObject? lockImage;
        public Button? lockButton;
        public GameObject? unlockQuestProgess;
        public GameObject? CooldownImage;
        public Text? textClock, textStartZone, textDescription;
        /// <summary>The boss's name on the card; the cooldown's clock is read where it sits, so it goes while the clock shows.</summary>
        public Text? textBossName;
        public PopupGate? popupGate;
        public Button? button, cooldownButton;
        public AppearanceEffect? effect;
        [NonSerializedField] public MapType _mapType;
        /// <summary>
        /// Stage number handed to LoadMap on a tap; together with the zone it makes the MapInfo of
        /// the boss stage.
        /// </summary>
        public int _level = 99;
        /// <summary>
        /// Permission for OnActiveDone to open the button: UnlockMapBoss sets it before playing,
        /// and Setup clears it.
        /// </summary>
        [NonSerializedField] public bool playDelegate;
        [NonSerializedField] public string animation = IdleAnimation;
        [NonSerializedField] public bool clickable;

        /// <summary>
        /// Created by the first Subscribe and then reused; it is null on a button that has never
        /// been on cooldown.
        /// </summary>
        private SecondTick? _clock;
        private TweenHandle _anim;

        public MapType MyMaptype() => _mapType;

        protected override void Awake()
        {
            button?.onClick.AddListener(OnBtnClick);
            cooldownButton?.onClick.AddListener(OnCooldownClick);
        }

        protected override void OnDestroy() => Unsubscribe();

        /// <summary>
        /// Zones 1 to 5 map to every third PlayerBoss value, so zone 2 gives 6 and zone 5 gives 15;
        /// a zone outside that range gives None.
        /// </summary>
        public static PlayerBoss ZoneBoss(MapType zone) => (int)zone is >= 1 and <= 5 ? (PlayerBoss)((int)zone * 3) : PlayerBoss.None;

        public void Setup(MapType mapType)
        {
            // The button may be set up again for another zone, so a clock left from the previous
            // setup must stop before the state changes.
            Unsubscribe();
            _awaitQuest = false;
            SetClickable(false);
            lockImage?.SetActive(true);
            playDelegate = false;
            _mapType = mapType;
            if (bossImage is not null) bossImage.color = ZoneLook.Icon(mapType);
            var slot = ZoneBoss(mapType);
            // This test comes before the feature test: a zone with a recorded boss also counts as
            // open, and testing the feature first would skip the cooldown.
            if (PlayerData.PlayerBossManager.IsUnlockBoss(slot)) CooldownBoss();
            else if (PlayerData.PlayerProp.IsUnlockFeature((UnlockFeature)(200 + (int)mapType))) UnlockMapBoss(false);
            else LockMap();
        }

        /// <summary>
        /// Opens the button at once if the spawn manager says the boss is back. Without a manager
        /// the cooldown is shown and the clock keeps asking.
        /// </summary>
        public void CooldownBoss()
        {
            var bosses = BossSpawnManager.Instance;
            if (bosses is not null && bosses.CheckBossSpawn())
            {
                UnlockMapBoss(true);
                return;
            }
            lockImage?.SetActive(false);
            ShowCooldown(true);
            ShowClock();
            SetClickable(false);
            Subscribe();
        }

        /// <summary>The count-down's size, and the smaller one a sentence in its place (no internet time) needs to fit the card.</summary>
        internal const float ClockSize = 40, NoticeSize = 26;

        private void ShowCooldown(bool on)
        {
            CooldownImage?.SetActive(on);
            textBossName?.gameObject.SetActive(!on);
        }

        /// <summary>
        /// Both branches set colour, size and text, because the same Text is rewritten each second
        /// and trusted time can come or go between ticks.
        /// </summary>
        private void ShowClock()
        {
            var keeper = UpdateManager.Instance;
            if (keeper is { HasInternetTime: true })
            {
                // Time left to the next UTC midnight: at 21:30:15 UTC the clock reads 02:29:45.
                // Total hours are used so that exact midnight reads 24:00:00 and not 00:00:00.
                var left = TimeSpan.FromHours(24) - keeper.InternetTime.ToUniversalTime().TimeOfDay;
                if (textClock is not null)
                {
                    textClock.color = Color.White;
                    textClock.fontSize = ClockSize;
                    textClock.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
                }
                textDescription?.gameObject.SetActive(true);
            }
            else
            {
                if (textClock is not null)
                {
                    textClock.color = new Color(230, 60, 60);
                    textClock.fontSize = NoticeSize;
                    textClock.text = LanguageUtils.GetLanguageValue("InternetCheck");
                }
                textDescription?.gameObject.SetActive(false);
            }
        }

        /// <summary>
        /// Called by the second tick. The boss returns here only while internet time is known; the
        /// button then opens and the tick stops itself, otherwise the clock text is refreshed.
        /// </summary>
        public void UpdateClock()
        {
            var keeper = UpdateManager.Instance;
            if (keeper is { HasInternetTime: true } && BossSpawnManager.Instance is { } bosses && bosses.CheckBossSpawn())
            {
                UnlockMapBoss(true);
                Unsubscribe();
                return;
            }
            ShowClock();
        }

        /// <summary>
        /// With isCooldown true the button opens at once. With false the lock picture stays up and
        /// the button stays shut until the Active tween ends and OnActiveDone runs.
        /// </summary>
        public void UnlockMapBoss(bool isCooldown)
        {
            if (lockButton is not null) lockButton.interactable = false;
            ShowCooldown(false);
            unlockQuestProgess?.SetActive(false);
            if (isCooldown)
            {
                SetClickable(true);
                lockImage?.SetActive(false);
                return;
            }
            // Must be set before Play: without a boss image Play calls OnActiveDone immediately,
            // and that returns early while the flag is off.
            playDelegate = true;
            Play(ActiveAnimation, false);
        }

        /// <summary>
        /// Shows the lock with its own button live, so a tap on it can explain what is needed. If
        /// the progress panel is still hidden afterwards, Update goes on checking for the quest;
        /// with no panel assigned there is nothing to wait for.
        /// </summary>
        public void LockMap()
        {
            lockImage?.SetActive(true);
            if (lockButton is not null) lockButton.interactable = true;
            ShowCooldown(false);
            SetClickable(false);
            unlockQuestProgess?.SetActive(false);
            Play(IdleAnimation, true);
            ShowQuestProgress();
            // the zone's quest is often taken while the map is open (Chin gives it over the map): its progress then
            // shows at once, not only the next time the map is opened
            _awaitQuest = unlockQuestProgess is { activeSelf: false };
        }

        [NonSerializedField] private bool _awaitQuest;

        protected override void Update()
        {
            if (!_awaitQuest) return;
            // The button has left the locked state, so progress must no longer appear over it.
            if (lockButton is { interactable: false } || lockImage is { activeSelf: false }) { _awaitQuest = false; return; }
            ShowQuestProgress();
            if (unlockQuestProgess is { activeSelf: true }) _awaitQuest = false;
        }

        /// <summary>The flames won over the zone quest's target, once that quest is taken.</summary>
        private void ShowQuestProgress()
        {
            string? quest = _mapType switch { MapType.Suburban => "Q5", MapType.FishingVillage => "Q6", _ => null };
            if (quest is null) return;
            // A quest that is missing, null or not yet accepted leaves the panel hidden, which is
            // what keeps Update polling.
            if (!PlayerData.PlayerQuest.DictActiveQuest.TryGetValue(quest, out var progress) || progress is null || !progress.IsAccepted) return;
            unlockQuestProgess?.SetActive(true);
            if (textStartZone is not null)
                textStartZone.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}/{1}", PlayerData.PlayerMapInfo.TotalStar, progress.TargetValue);
        }

        /// <summary>The button's picture: idling sways gently; becoming active pops and then opens the button.</summary>
        private void Play(string name, bool loop)
        {
            animation = name;
            // Stops the earlier tween first, as two tweens writing the same scale would fight; the
            // scale is then reset because a killed tween can stop partway.
            _anim.Kill();
            var rt = bossImage?.rectTransform;
            if (rt is null)
            {
                if (!loop) OnActiveDone();
                return;
            }
            rt.scale = Vector2.One;
            if (loop)
                _anim = Tweens.To(() => 1f, s => rt.scale = new Vector2(s), 1.04f, 1.2f).WithEase(Ease.InOutSine)
                    .Repeat(int.MaxValue, LoopMode.Yoyo).InRealTime().Bind(this);
            else
                _anim = Tweens.To(() => 1f, s => rt.scale = new Vector2(1f + 0.25f * MathF.Sin(s * MathF.PI)), 1f, ActiveSeconds)
                    .InRealTime().Bind(this).OnFinished(OnActiveDone);
        }

        private void OnActiveDone()
        {
            // Setup can move to the cooldown without calling Play, leaving an Active tween
            // running. The cleared flag stops its end from opening the button.
            if (!playDelegate) return;
            SetClickable(true);
            lockImage?.SetActive(false);
        }

        private void SetClickable(bool on)
        {
            clickable = on;
            if (button is not null) button.interactable = on;
        }

        public void OnCooldownClick()
        {
            var gate = popupGate;
            if (gate is null || !gate.CanClick) return;
            gate.BlockMultyClick();
            gate.StatueBossCheckShow(_mapType, true);
        }

        /// <summary>
        /// Checks clickable itself as well as relying on the Button's interactable state, since the
        /// method is public and the Button may be absent.
        /// </summary>
        public void OnBtnClick()
        {
            var gate = popupGate;
            if (gate is null || !gate.CanClick || !clickable) return;
            LoadMap(_level);
            gate.BlockMultyClick();
        }

        /// <summary>
        /// Saves progress before leaving the map and stops the clock. StageStart.Load goes last
        /// because, for a stage that is not registered, it shows the home UI in place of the boss
        /// UI shown here.
        /// </summary>
        public void LoadMap(int level)
        {
            PlayerData.PlayerProp.SaveLocal();
            PopupManager.Instance?.CloseCurrentPopup();
            var map = new MapInfo(_mapType, level);
            UIManager.Instance?.ShowUIMapBoss(map);
            Unsubscribe();
            StageStart.Load(map);
        }

        /// <summary>
        /// Makes the tick once and restarts the same one later, so repeated cooldowns do not pile
        /// up timers.
        /// </summary>
        private void Subscribe() => (_clock ??= new SecondTick(UpdateClock)).Start();

        private void Unsubscribe() => _clock?.Stop();
    }

    /// <summary>The button on a boss button's lock: tells what opens the boss of the first two zones.</summary>
    public class UILockBossBtn : MonoBehaviour
    {
        public UIButtonBoss? buttonBoss;

        protected override void Awake()
        {
            // A button assigned beforehand wins; otherwise the nearest UIButtonBoss among the
            // parents is taken.
            buttonBoss ??= gameObject.GetComponentInParent<UIButtonBoss>();
            gameObject.GetComponent<Button>()?.onClick.AddListener(OnClick);
        }

        public void OnClick()
        {
            // Without a boss button the zone falls back to None, and the tap shows no notice.
            var zone = buttonBoss?.MyMaptype() ?? MapType.None;
            if (zone is MapType.Suburban or MapType.FishingVillage)
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("Complete_Chin_Quest"));
        }
    }
}

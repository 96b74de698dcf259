/*
 * Holds the zone colours, the map button and the step that starts a stage. One UIButtonMap serves
 * two roles: Setup makes it a zone button and SetupLevel a stage button, and _isLevelMapbutton
 * records which, so that OnBtnClick either opens the zone's level view or loads the stage. A zone
 * button gets its flame total from StarCalculate, which needs Setup to have run first. A stage
 * button with a defeated mini-boss also runs a SecondTick that calls UpdateClock until the
 * respawn. StageStart.Load is the last step of both this button and the boss button.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>The colours of each zone on the stage map, after the zones' own palettes.</summary>
    public static class ZoneLook
    {
        public static Color Backdrop(MapType zone) => zone switch
        {
            MapType.Suburban => new Color(120, 78, 98),
            MapType.FishingVillage => new Color(70, 108, 118),
            MapType.Forest => new Color(30, 58, 48),
            MapType.HillLand => new Color(128, 104, 64),
            MapType.Citadel => new Color(44, 40, 86),
            _ => UITheme.Slate,
        };

        public static Color Icon(MapType zone) => zone switch
        {
            MapType.Suburban => new Color(244, 170, 150),
            MapType.FishingVillage => new Color(150, 206, 206),
            MapType.Forest => new Color(96, 150, 80),
            MapType.HillLand => new Color(222, 188, 116),
            MapType.Citadel => new Color(120, 110, 190),
            _ => UITheme.Muted,
        };

        /// <summary>Each zone's badge on its zone button, as icon strings.</summary>
        public static DictIconZone Badges() => new()
        {
            [MapType.Suburban] = "flower:#F4AA96:#7A4A3A",
            [MapType.FishingVillage] = "droplet:#96CECE:#2E5E66",
            [MapType.Forest] = "leaf:#60964F:#2A4A22",
            [MapType.HillLand] = "ore:#DEBC74:#6E5A30",
            [MapType.Citadel] = "shield:#786EBE:#302A5E",
        };

        public static readonly Color FlameWon = new(255, 150, 40);
        public static readonly Color FlameEmpty = new(90, 80, 80, 200);
    }

    /// <summary>
    /// A button of the stage map: a zone button in the zone view (picture, name, flame total, lock) or a numbered
    /// stage button in the level view (three flames, lock, mini-boss marker and its respawn clock). A stage button
    /// starts its stage through the loading screen.
    /// </summary>
    public class UIButtonMap : MonoBehaviour
    {
        /// <summary>The word under a defeated mini-boss while the trusted clock is not known (no internet): its
        /// respawn cannot be counted yet.</summary>
        public const string ClockOfflineKey = "MAP_BOSS_OFFLINE";

        public Image? icon;
        public GameObject? iconBoss;
        public Image? iconBossCooldown;
        /// <summary>The zone badge of a zone button, drawn from <see cref="zoneIcons"/>.</summary>
        public UIItemIcon? iconZone;
        public Text? txtClock, txtMap, txtLevel;
        public GameObject? lockImage;
        public float delayBreakLock = 0.3f;
        public float timeBreakLock = 1f;
        public GameObject? abyssEffect;
        public Image? star1, star2, star3;
        public GameObject? txtComingSoon, startInfoContainer;
        public Text? startInfoTxt;
        /// <summary>The pulsing markers of the flames still to be found in the stage, one under each flame.</summary>
        public Kovra.Stage.FadeInFadeOutVfx? starMissing1, starMissing2, starMissing3;
        public Button? button;
        public AppearanceEffect? effect;
        /// <summary>
        /// Looked up by zone in Setup; a zone with no entry, or an empty one, has its badge hidden.
        /// </summary>
        public DictIconZone zoneIcons = new();
        /// <summary>
        /// Full respawn time in seconds, the whole against which SetupLevel measures the fill.
        /// </summary>
        [NonSerializedField] public int timeCooldownBoss;
        [NonSerializedField] public PlayerBoss myBoss;
        /// <summary>
        /// Time left until the mini-boss returns, as last read from the spawn manager; zero when it
        /// has no entry for this boss.
        /// </summary>
        [NonSerializedField] public TimeSpan timeClock;
        [NonSerializedField] public PopupGate? _popupGate;
        [NonSerializedField] public bool _isLevelMapbutton;
        [NonSerializedField] public int _level;
        /// <summary>
        /// Set by SetupLevel when it shows a count-down for a defeated mini-boss, and cleared once
        /// the boss is back or the popup closes.
        /// </summary>
        [NonSerializedField] public bool onCooldown;
        [NonSerializedField] public MapType _mapType;
        /// <summary>
        /// True for 0.3 seconds of real time after a stage tap has been accepted.
        /// </summary>
        [NonSerializedField] public bool isClicked;
        /// <summary>
        /// The flame total's own colour, read in Awake so that StarCalculate can put it back on a
        /// zone that is not complete.
        /// </summary>
        [NonSerializedField] public Color defaultColorTxt = Color.White;

        private SecondTick? _clock;

        public MapType MyMapType => _mapType;
        public int Level => _level;

        protected override void Awake()
        {
            button?.onClick.AddListener(OnBtnClick);
            if (startInfoTxt is not null) defaultColorTxt = startInfoTxt.color;
        }

        protected override void OnDestroy() => Unsubscribe();

        // ---- zone button ---------------------------------------------------------------------------

        /// <summary>The zones shown on the map that have no stages yet: the hill land and the citadel.</summary>
        public static bool ComingSoon(MapType zone) => zone is MapType.HillLand or MapType.Citadel;

        /// <summary>The old forest is open once unlocked or once one of its stages was reached.</summary>
        private static bool ForestReached() => PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.Zone3)
                                               || PlayerData.PlayerMapInfo.GetHighestLevel() > (int)MapType.Forest * 100;

        /// <summary>
        /// Sets the lock, the badge and the name of a zone button but not the flame total, which
        /// StarCalculate writes. Since _isLevelMapbutton becomes false here, a later StarCalculate
        /// and tap treat the button as a zone.
        /// </summary>
        public void Setup(MapType mapType, PopupGate popupGate)
        {
            iconBoss?.SetActive(false);
            abyssEffect?.SetActive(false);
            if (icon is not null) icon.color = ZoneLook.Icon(mapType);
            txtMap?.gameObject.SetActive(true);
            if (txtMap is not null) txtMap.text = LanguageUtils.GetLanguageValue(mapType.ToString());
            txtLevel?.gameObject.SetActive(false);
            _isLevelMapbutton = false;
            bool zone2 = PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.Zone2);
            switch (mapType)
            {
                case MapType.Forest:
                    // the old forest has its stages: locked until it is reached, never "coming soon"
                    bool zone3 = ForestReached();
                    startInfoContainer?.SetActive(zone3);
                    txtComingSoon?.SetActive(false);
                    lockImage?.SetActive(!zone3);
                    break;
                case MapType.FishingVillage:
                    lockImage?.SetActive(!zone2);
                    startInfoContainer?.SetActive(zone2);
                    txtComingSoon?.SetActive(false);
                    break;
                case MapType.Suburban:
                    startInfoContainer?.SetActive(true);
                    txtComingSoon?.SetActive(false);
                    lockImage?.SetActive(false);
                    break;
                // Zones without stages, and unknown ones, show both the lock and the coming-soon
                // label.
                default:
                    startInfoContainer?.SetActive(false);
                    txtComingSoon?.SetActive(true);
                    lockImage?.SetActive(true);
                    break;
            }
            // The three flames belong to stage buttons; a zone shows its total as text instead.
            HideFlames();
            _popupGate = popupGate;
            _mapType = mapType;
            if (iconZone is not null)
            {
                // a zone without a badge shows none rather than the unknown-icon mark
                bool badge = zoneIcons.TryGetValue(mapType, out var art) && !string.IsNullOrEmpty(art);
                iconZone.gameObject.SetActive(badge);
                if (badge) iconZone.SetIcon(art);
            }
        }

        /// <summary>
        /// Refreshes a zone button after progress has changed; stage buttons return at once. It
        /// relies on the zone stored by Setup.
        /// </summary>
        public void StarCalculate()
        {
            if (_isLevelMapbutton) return;
            // Catches a zone opened since Setup ran. It only takes the lock away and never puts it
            // back.
            if (_mapType == MapType.FishingVillage && PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.Zone2)
                || _mapType == MapType.Forest && ForestReached())
            {
                lockImage?.SetActive(false);
                startInfoContainer?.SetActive(true);
            }
            if (txtMap is not null) txtMap.text = LanguageUtils.GetLanguageValue(_mapType.ToString());
            int levels = PanelLevelMap.LevelCount(_mapType);
            int won = PanelLevelMap.FlamesWon(_mapType, levels);
            if (startInfoTxt is not null)
            {
                // Three flames can be won per stage, so 7 flames in a zone of 10 stages read
                // 07/30; the text takes the complete colour only at 30/30.
                startInfoTxt.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}/{1:D2}", won, 3 * levels);
                startInfoTxt.color = won == 3 * levels ? PanelLevelMap.CompleteFlames : defaultColorTxt;
            }
        }

        /// <summary>The progress flag that keeps a zone open: the old forest's own, the fishing village's for the rest.</summary>
        public static UnlockFeature ZoneFeature(MapType zone) => zone == MapType.Forest ? UnlockFeature.Zone3 : UnlockFeature.Zone2;

        /// <summary>
        /// The lock shakes, breaks and fades; the zone is then open and its level view shows. The zone is stored as
        /// the lock starts to break, so a game closed during the breaking still finds it open.
        /// </summary>
        public void UnlockZone()
        {
            // A missing or hidden lock means there is nothing to break, so the zone is neither
            // stored nor opened from here.
            if (lockImage is null || !lockImage.activeInHierarchy) return;
            PlayerData.PlayerProp.UnlockFeature(ZoneFeature(_mapType));
            var lockRt = lockImage.GetComponent<RectTransform>();
            var lockImg = lockImage.GetComponent<Image>();
            // With the default times the steps run one after another: a 0.3 second wait, a one
            // second shake, then one second of growing while the lock fades, about 2.3 seconds in
            // all. Without a RectTransform only the wait remains before the final call.
            var seq = Tweens.Sequence().InRealTime().Bind(this);
            seq.Gap(delayBreakLock);
            if (lockRt is not null)
            {
                var rest = lockRt.anchoredPosition;
                // A sine swing of up to 10 units whose size shrinks by (1 - t), so at t = 0.5 it
                // reaches at most 5 and at t = 1 the lock is back at its resting place. The factor
                // 60 gives about nine and a half swings.
                seq.Then(Tweens.To(() => 0f, t => lockRt.anchoredPosition = rest + new Vector2(MathF.Sin(t * 60f) * 10f * (1 - t), 0), 1f, timeBreakLock));
                seq.Then(Tweens.To(() => 1f, s => lockRt.scale = new Vector2(s), 1.5f, timeBreakLock));
                if (lockImg is not null) seq.Alongside(Tweens.To(() => lockImg.alpha, a => lockImg.alpha = a, 0f, timeBreakLock));
            }
            // Hides the lock and refreshes the total before acting as a tap. The tap passes the
            // zone check because the feature was stored at the start, but it still needs the gate
            // to allow clicks.
            seq.ThenCall(() =>
            {
                lockImage.SetActive(false);
                StarCalculate();
                OnBtnClick();
            });
        }

        // ---- stage button --------------------------------------------------------------------------

        /// <summary>Mini-boss stages: 6 and 9 of the first zone, 4 and 8 of the others.</summary>
        public static bool IsMiniBossLevel(MapType zone, int level) =>
            zone == MapType.Suburban ? level is 6 or 9 : level is 4 or 8;

        /// <summary>
        /// Prepares a stage button: lock or flames first, then the number, and for a mini-boss
        /// stage the marker and its clock. It can be called again on the same button, as it first
        /// stops the old tick and clears the cooldown flag.
        /// </summary>
        public void SetupLevel(MapType mapType, PopupGate popupGate, int level)
        {
            Unsubscribe();
            onCooldown = false;
            startInfoContainer?.SetActive(false);
            iconBoss?.SetActive(false);
            abyssEffect?.SetActive(true);
            txtComingSoon?.SetActive(false);
            if (icon is not null) icon.color = ZoneLook.Icon(mapType);
            var status = PlayerData.PlayerMapInfo.GetMapStatus(new MapInfo(mapType, level));
            // A locked stage cannot be tapped and shows neither flames nor missing markers.
            if (status == LevelMapStatus.Lock)
            {
                lockImage?.SetActive(true);
                if (button is not null) button.interactable = false;
                HideFlames();
            }
            else
            {
                lockImage?.SetActive(false);
                if (button is not null) button.interactable = true;
                // The status value is one more than the flames won. A status of 3 gives won = 2:
                // the first two flames are lit, the third is drawn empty and only its missing
                // marker is switched on.
                int won = (int)status - 1;
                var stars = new[] { star1, star2, star3 };
                var missing = new[] { starMissing1, starMissing2, starMissing3 };
                for (int i = 0; i < 3; i++)
                {
                    // A flame that is not assigned is skipped, while its missing marker is still
                    // handled on its own.
                    if (stars[i] is { } s)
                    {
                        s.gameObject.SetActive(true);
                        s.color = i < won ? ZoneLook.FlameWon : ZoneLook.FlameEmpty;
                    }
                    missing[i]?.ToggleImg(i >= won);
                }
            }
            _mapType = mapType;
            _popupGate = popupGate;
            _level = level;
            _isLevelMapbutton = true;
            txtLevel?.gameObject.SetActive(true);
            if (txtLevel is not null) txtLevel.text = level.ToString(CultureInfo.InvariantCulture);
            txtMap?.gameObject.SetActive(false);
            txtClock?.gameObject.SetActive(false);
            // Ordinary stages end here, with the boss marker and the clock hidden and no tick
            // running.
            if (!IsMiniBossLevel(mapType, level)) return;

            iconBoss?.SetActive(true);
            var bosses = BossSpawnManager.Instance;
            // Without a spawn manager the boss is None, and the lines below then work with that
            // value.
            myBoss = bosses?.CheckMiniBossSpawn(mapType, level) ?? PlayerBoss.None;
            bool defeated = PlayerData.PlayerBossManager.IsUnlockBoss(myBoss);
            bool internet = UpdateManager.Instance is { HasInternetTime: true };
            // Three cases follow. A boss not yet defeated shows a full icon without a clock,
            // whether or not time is known; a defeated one counts down when internet time is
            // known, and otherwise shows the offline word with an empty icon.
            if (internet || !defeated)
            {
                timeClock = bosses is not null && bosses.CooldownDict.TryGetValue(myBoss, out var left) ? left : TimeSpan.Zero;
                if (!defeated)
                {
                    SetFill(1f);
                    txtClock?.gameObject.SetActive(false);
                    return;
                }
                // In seconds; 7200, two hours, stands in when there is no spawn manager.
                timeCooldownBoss = bosses?.timeCooldownMiniBoss ?? 7200;
                ShowClock(HoursMinutes(timeClock));
                // The icon fills as the respawn comes nearer: with 7200 seconds in full and 1800
                // left, the fill is 0.75.
                SetFill((timeCooldownBoss - (float)timeClock.TotalSeconds) / timeCooldownBoss);
                onCooldown = true;
            }
            else
            {
                ShowClock(LanguageUtils.GetLanguageValue(ClockOfflineKey));
                SetFill(0f);
            }
            // Both defeated cases arrive here, so a button that starts offline changes to the
            // count-down on a later tick once internet time is known.
            Subscribe();
        }

        /// <summary>
        /// Called by the second tick, and ends in one of three ways: offline word, count-down, or
        /// boss back. Only the last stops the tick, since the other two can still change.
        /// </summary>
        public void UpdateClock()
        {
            var bosses = BossSpawnManager.Instance;
            // Leaves the tick running so the clock recovers by itself when internet time arrives.
            if (UpdateManager.Instance is not { HasInternetTime: true })
            {
                ShowClock(LanguageUtils.GetLanguageValue(ClockOfflineKey));
                SetFill(0f);
                return;
            }
            // No cooldown entry can mean two things, told apart below: a kill not yet synced with
            // internet time, or a boss that is already back.
            if (bosses is null || !bosses.CooldownDict.TryGetValue(myBoss, out var left))
            {
                // The respawn of an unsynced kill is not being counted yet, so treating the
                // missing entry as a return would show the boss too early.
                if (PlayerData.PlayerBossManager.DictBossUnlockInfo.TryGetValue(myBoss, out var kill) && kill is not null && !kill.internetSync)
                {
                    ShowClock(LanguageUtils.GetLanguageValue(ClockOfflineKey));
                    SetFill(0f);
                    return;
                }
                // The boss is back: full icon, no clock, and no further ticks needed.
                SetFill(1f);
                txtClock?.gameObject.SetActive(false);
                onCooldown = false;
                Unsubscribe();
                return;
            }
            timeClock = left;
            // Above a minute the clock shows hours and minutes, below it minutes and seconds: 3725
            // seconds left read 01:02, and 45 seconds read 00:45.
            ShowClock(left.TotalSeconds >= 60 ? HoursMinutes(left) : MinutesSeconds(left));
            // At least 1, so that a configured cooldown of zero cannot cause a division by zero.
            int full = Math.Max(1, bosses.timeCooldownMiniBoss);
            SetFill((full - (float)left.TotalSeconds) / full);
        }

        /// <summary>
        /// Hours come from the total, so 25 and a half hours read 25:30 instead of wrapping at a
        /// day; leftover seconds are dropped.
        /// </summary>
        public static string HoursMinutes(TimeSpan t) =>
            string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)t.TotalHours, t.Minutes);

        /// <summary>
        /// Minutes come from the total in the same way, so an hour and five seconds read 60:05.
        /// </summary>
        public static string MinutesSeconds(TimeSpan t) =>
            string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)t.TotalMinutes, t.Seconds);

        /// <summary>
        /// Clearing the flag makes a second call do nothing; after this only another SetupLevel
        /// starts the tick again.
        /// </summary>
        public void OnPopupClose()
        {
            if (!onCooldown) return;
            Unsubscribe();
            onCooldown = false;
        }

        public void ToggleAllStarMissingIcon(bool enable)
        {
            starMissing1?.ToggleImg(enable);
            starMissing2?.ToggleImg(enable);
            starMissing3?.ToggleImg(enable);
        }

        /// <summary>
        /// Shared by both roles, and also called by UnlockZone when the lock has broken. Without a
        /// gate, which Setup or SetupLevel provides, a tap does nothing.
        /// </summary>
        public void OnBtnClick()
        {
            var gate = _popupGate;
            if (gate is null || !gate.CanClick) return;
            gate.BlockMultyClick();
            if (_isLevelMapbutton)
            {
                // The selection is held by the gate and not by the button, so while one stage is
                // starting, a tap on another stage button of the same gate is refused too.
                if (gate.isSellectedMap()) return;
                gate.SetSellectedMap(true);
                isClicked = true;
                LoadMap(_level);
                // Releases the selection after 0.3 seconds of real time, so it does not depend on
                // the speed of game time.
                Tweens.Delay(0.3f, () =>
                {
                    isClicked = false;
                    // The load may have destroyed the gate by the time the delay ends, so it is
                    // checked before being touched.
                    if (gate is { IsDestroyed: false }) gate.SetSellectedMap(false);
                }, realTime: true);
                return;
            }
            switch (_mapType)
            {
                case MapType.Forest:
                case MapType.Suburban:
                    gate.ShowLevelMap(_mapType);
                    break;
                // The guarded case has to stand before the plain one for the same zone, which
                // catches the village while it is still locked.
                case MapType.FishingVillage when PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.Zone2):
                    gate.ShowLevelMap(_mapType);
                    break;
                // a shut zone says what opens it, a zone still to come says so, rather than a tap doing nothing
                case MapType.FishingVillage:
                    PopupManager.Instance?.ShowNotice(LockedWord());
                    break;
                default:
                    // A zone that is neither playable nor announced as coming gives no answer to a
                    // tap.
                    if (ComingSoon(_mapType)) PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"));
                    break;
            }
        }

        /// <summary>What opens the fishing village: the first zone's boss, beaten.</summary>
        public static string LockedWord() =>
            LanguageUtils.GetLanguageValue("ZONE_LOCKED", LanguageUtils.GetLanguageValue("ENEMY_NAME_BossTree"),
                LanguageUtils.GetLanguageValue(nameof(MapType.Suburban)), LanguageUtils.GetLanguageValue(nameof(MapType.FishingVillage)));

        /// <summary>Starts stage <paramref name="level"/> of this button's zone through the loading screen.</summary>
        public void LoadMap(int level)
        {
            // The open popup is closed and the stage UI shown before StageStart.Load, which goes
            // last because it may bring up the home UI instead when the stage is not registered.
            var map = new MapInfo(_mapType, level);
            var popups = PopupManager.Instance;
            popups?.CloseCurrentPopup();
            UIManager.Instance?.ShowUINormalMap(map);
            StageStart.Load(map);
        }

        private void HideFlames()
        {
            star1?.gameObject.SetActive(false);
            star2?.gameObject.SetActive(false);
            star3?.gameObject.SetActive(false);
            ToggleAllStarMissingIcon(false);
        }

        private void ShowClock(string text)
        {
            if (txtClock is null) return;
            txtClock.gameObject.SetActive(true);
            txtClock.text = text;
        }

        /// <summary>
        /// Takes a share from 0 for empty to 1 for full; a button without a cooldown icon ignores
        /// it.
        /// </summary>
        private void SetFill(float fill)
        {
            if (iconBossCooldown is not null) iconBossCooldown.fillAmount = fill;
        }

        /// <summary>
        /// Creates the tick on first use and restarts the same one afterwards, so calling
        /// SetupLevel repeatedly does not add timers.
        /// </summary>
        private void Subscribe() => (_clock ??= new SecondTick(UpdateClock)).Start();

        private void Unsubscribe() => _clock?.Stop();

        /// <summary>
        /// True only while the tick exists and is running.
        /// </summary>
        internal bool Subscribed => _clock is { On: true };
    }

    /// <summary>Starting a stage: a fresh run and its scene through the loading screen; a stage not in this build is said so.</summary>
    public static class StageStart
    {
        /// <summary>
        /// Callers have already closed the popup and shown the stage UI. The run's stats are reset
        /// first, then the scene name is looked up from the map, and only a registered scene goes
        /// on to the loading screen.
        /// </summary>
        public static void Load(MapInfo map)
        {
            MainStats.Instance?.ResetLevel();
            var name = KovraUtils.GetMapName(map);
            if (!GameHost.Current.Scenes.IsRegistered(name))
            {
                Log.Warning("Stage " + name + " is not in this build");
                // The caller's stage UI is already up, so the home UI is shown in its place before
                // the player is told; the flag passed says whether a HomeController exists at that
                // moment.
                UIManager.Instance?.ShowUIHome(HomeController.Instance is not null);
                PlayerNotices.Tell("StageNotReady", "The stage {0} is still being built. Try another one!", name);
                return;
            }
            PopupManager.Instance?.ShowLoadingScene(name);
        }
    }
}

/*
 * Runs the daily boss doll from claiming it to offering its use. UIButtonDoll.Setup compares the
 * zone's flames, the boss kills and the last claim date, and puts the button into one of three
 * states: locked, claimable or cooling down. While cooling down it listens to UpdateManager's
 * one-second event, which redraws the clock and makes the button claimable once the date has
 * changed. A tap either claims the doll and stores the date, or explains what is still missing.
 * PopupUseDoll separately asks whether to spend a doll and hands a yes to its caller's callback.
 * DollTemplates builds the button's parts, but a tap does nothing until Setup has run.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The doll button of a zone's level map: once every flame of the zone is won and its boss was slain, one doll a
    /// day (internet date) can be claimed; after a claim it counts down to the next UTC midnight.
    /// </summary>
    public class UIButtonDoll : MonoBehaviour
    {
        public static readonly Color ClockWhite = Color.White, ClockRed = new(220, 60, 50);

        /// <summary>
        /// Shows the doll's icon, not the boss's; Setup sets it from the doll field.
        /// </summary>
        public UIItemIcon? bossImage;
        public Image? CooldownImage;
        public Text? textClock;
        public GameObject? effectHightLight;
        public Button? button;
        [NonSerializedField] public MapType _mapType;
        [NonSerializedField] public int _flameCollected, _flameNeed;
        [NonSerializedField] public EnemyType boss;
        [NonSerializedField] public PlayerBoss lockBoss;
        /// <summary>
        /// Chooses what a tap does: true shows the toast with the missing condition, false goes on
        /// to the claim.
        /// </summary>
        [NonSerializedField] public bool isLock;
        [NonSerializedField] public TweenHandle tween;
        [NonSerializedField] public InventoryItem doll = InventoryItem.CrimsonDoll;
        [NonSerializedField] public ToolTip? toolTip;

        /// <summary>
        /// Keeps the one delegate instance that is subscribed, so that StopClock can remove it
        /// again.
        /// </summary>
        private Action? _clock;
        private bool _bound;

        /// <summary>Doll, boss and boss lock of the zones; zones without a doll keep the last ones shown.</summary>
        public static (InventoryItem doll, EnemyType boss, PlayerBoss lockBoss)? ZoneDoll(MapType zone) => zone switch
        {
            MapType.Suburban => (InventoryItem.CrimsonDoll, EnemyType.BossTree, PlayerBoss.LockBoss1),
            MapType.FishingVillage => (InventoryItem.OniDoll, EnemyType.OniLord, PlayerBoss.LockBoss2),
            _ => null,
        };

        /// <summary>
        /// May be called again for another zone: it first drops the previous zone's clock and
        /// pulse, then works out the new state. The button stays disabled until one of the three
        /// state methods decides otherwise.
        /// </summary>
        public void Setup(MapType zone, int flames)
        {
            // The flag keeps a second Setup from adding the listener twice, which would run the
            // handler twice for one tap.
            if (!_bound && button is not null) { _bound = true; button.onClick.AddListener(OnBtnClick); }
            StopClock();
            if (button is not null) button.interactable = false;
            _mapType = zone;
            _flameCollected = flames;
            if (ZoneDoll(zone) is var (d, b, l)) { doll = d; boss = b; lockBoss = l; }
            else if (zone == MapType.Forest) boss = EnemyType.Kiyomi;
            // Runs after the ZoneDoll lookup and adds the locks of the zones that lookup returns
            // null for; the default arm keeps the value just assigned.
            lockBoss = zone switch { MapType.Forest => PlayerBoss.LockBoss3, MapType.HillLand => PlayerBoss.LockBoss4, MapType.Citadel => PlayerBoss.LockBoss5, _ => lockBoss };
            if (button is not null)
            {
                toolTip = button.GetComponent<ToolTip>() ?? button.gameObject.AddComponent<ToolTip>();
                toolTip.SetUpInventoryItemType(doll);
            }
            var icon = GameAsset.Instance?.InventoryItemAsset.GetIcon(doll);
            bossImage?.SetIcon(icon);
            StopPulse();
            isLock = false;
            // Three flames per stage, so a LevelCount of 10 needs 30 flames.
            _flameNeed = 3 * PanelLevelMap.LevelCount(zone);
            if (flames >= _flameNeed && Killed()) { if (CanClaimToday()) UnlockGetDoll(); else CooldownDoll(); }
            else LockDoll();
        }

        /// <summary>
        /// Counts the defeats of the current boss field, so Setup must assign boss first. Without
        /// an AchievementManager the count is 0 and the doll stays locked.
        /// </summary>
        private bool Killed() => (AchievementManager.Instance?.GetTotalTimeDefeatEnemy(boss) ?? 0) >= 1;

        private static UpdateManager? Keeper => UpdateManager.Instance;

        /// <summary>
        /// Claimable on another UTC date than the last claim's, with internet time. Whole dates are compared, so a zone
        /// never claimed can be claimed on the first of a month and a claim of the 5th waits a month later too.
        /// </summary>
        public bool CanClaimToday() =>
            Keeper is { } k && PlayerData.PlayerBossManager.GetBossDollRewardDate((int)_mapType).Date != k.InternetTime.Date && k.HasInternetTime;

        /// <summary>
        /// Reached from Setup, from CooldownDoll and from the clock tick; it does not unsubscribe
        /// the clock itself, so UpdateClock does that before calling it.
        /// </summary>
        public void UnlockGetDoll()
        {
            CooldownImage?.gameObject.SetActive(false);
            effectHightLight?.SetActive(true);
            if (textClock is not null) textClock.text = "";
            if (button is not null) button.interactable = true;
            isLock = false;
            // The field holds a single handle, so the old pulse has to be killed before the next
            // line overwrites it.
            StopPulse();
            tween = transform.TweenScale(1.5f, 1f).Repeat(-1, LoopMode.Yoyo).InRealTime().Bind(this);
        }

        /// <summary>
        /// Leaves the button enabled on purpose: the tap must reach OnBtnClick, which tells the
        /// player what is missing. The shade is filled completely because no time is running.
        /// </summary>
        public void LockDoll()
        {
            if (button is not null) button.interactable = true;
            if (CooldownImage is not null) { CooldownImage.gameObject.SetActive(true); CooldownImage.fillAmount = 1f; }
            effectHightLight?.SetActive(false);
            if (textClock is not null) textClock.text = "";
            StopPulse();
            isLock = true;
        }

        /// <summary>
        /// Checks the date again and turns to the claimable state if a claim is possible. Without
        /// internet time CanClaimToday is false, so the button cools down and DrawClock shows the
        /// connection text.
        /// </summary>
        public void CooldownDoll()
        {
            StopPulse();
            effectHightLight?.SetActive(false);
            if (CanClaimToday()) { UnlockGetDoll(); return; }
            CooldownImage?.gameObject.SetActive(true);
            DrawClock();
            if (button is not null) button.interactable = false;
            // Removing before adding keeps one subscription however often this runs. On the first
            // run _clock is null and the removal does nothing; the delegate is then created and
            // stored.
            if (Keeper is { } k) { k.OnUpdateSecond -= _clock; k.OnUpdateSecond += _clock ??= UpdateClock; }
        }

        /// <summary>
        /// Runs once a second while cooling down. The clock is stopped before unlocking, otherwise
        /// each later tick would restart the pulse.
        /// </summary>
        public void UpdateClock()
        {
            if (Keeper is { HasInternetTime: true } && CanClaimToday())
            {
                StopClock();
                UnlockGetDoll();
                return;
            }
            DrawClock();
        }

        private void DrawClock()
        {
            if (Keeper is { HasInternetTime: true } k)
            {
                // Time left until UTC midnight: at 21:30:00 it is 2 h 30 min, shown as "02:30",
                // with the shade at 9000 / 86400, about 0.10. TotalHours is used because at
                // exactly 00:00 the span is a whole day, whose Hours part would be 0 instead of
                // 24.
                var left = TimeSpan.FromHours(24) - k.InternetTime.TimeOfDay;
                if (textClock is not null)
                {
                    textClock.color = ClockWhite;
                    textClock.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)left.TotalHours, left.Minutes);
                }
                if (CooldownImage is not null) CooldownImage.fillAmount = (float)(left.TotalSeconds / 86400.0);
            }
            else if (textClock is not null)
            {
                // Without internet time only the text changes; the shade keeps its last fill.
                textClock.color = ClockRed;
                textClock.text = LanguageUtils.GetLanguageValue("InternetCheck");
            }
        }

        private void StopClock()
        {
            if (Keeper is { } k && _clock is not null) k.OnUpdateSecond -= _clock;
        }

        /// <summary>
        /// Resets the scale too, so a pulse stopped midway does not leave the button enlarged.
        /// </summary>
        private void StopPulse()
        {
            tween.Kill();
            transform.localScale = Vector3.One;
        }

        protected override void OnDestroy()
        {
            // The manager's event would otherwise keep this button referenced and go on calling it
            // after its destruction.
            StopClock();
            base.OnDestroy();
        }

        public void OnBtnClick()
        {
            var popups = PopupManager.Instance;
            if (!isLock)
            {
                var bag = PlayerData.Inventory;
                // A full bag ends the tap before the date is stored, so the day's claim is still
                // open once there is room.
                if (!bag.CanAddItem(doll, 1))
                {
                    popups?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                    {
                        Content = LanguageUtils.GetLanguageValue("WarningFullSlotInventory"),
                        NoticeType = NoticeType.LinkTo,
                        CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Inventory),
                    }, ParentPopup.Hight);
                    return;
                }
                bag.AddItem(doll, 1, false);
                // Must come before CooldownDoll, which asks CanClaimToday again and would offer
                // the doll anew if the old date were still stored. The device clock stands in only
                // when there is no UpdateManager.
                PlayerData.PlayerBossManager.SetBossDollRewardDate((int)_mapType, Keeper?.InternetTime ?? DeviceClock.UtcNow);
                CooldownDoll();
                // Copied into locals because the popup's callback runs later, when another Setup
                // may already have changed the fields.
                var zone = _mapType;
                var lockOf = lockBoss;
                var bossName = BossSpawnManager.EnemyName(boss);
                popups?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
                {
                    PopupType = PopupGetItem.PopupGetItemType.Default,
                    Sprite = GameAsset.Instance?.InventoryItemAsset.GetIcon(doll),
                    Number = 1,
                    CloseAllPopupWhenDone = false,
                    callback = () => FirstDollLessons(bossName, zone, lockOf),
                }, ParentPopup.Hight);
                return;
            }
            var name = BossSpawnManager.EnemyName(boss);
            bool flames = _flameCollected >= _flameNeed, killed = Killed();
            // With 12 of 30 flames and the boss slain, the toast asks for flames; with 30 of 30 it
            // asks for the kill; with 12 of 30 and no kill it names both.
            string toast = !flames && killed ? LanguageUtils.GetLanguageValue("Not_Enough_Flame_Doll")
                : flames ? LanguageUtils.GetLanguageValue("Not_Kill_Boss_Doll", name)
                : LanguageUtils.GetLanguageValue("Not_Enough_Flame_Kill_Boss_Doll", name);
            popups?.ShowNotice(toast);
        }

        /// <summary>The first doll ever: what it is for, then (while the boss is away) how to use it.</summary>
        private static void FirstDollLessons(string bossName, MapType zone, PlayerBoss lockOf)
        {
            var prop = PlayerData.PlayerProp;
            if (prop.IsUnlockFeature(UnlockFeature.CompleteTutorialGetDoll)) return;
            // Marked as seen before the dialog opens, so the lesson is not repeated if the dialog
            // is left early.
            prop.UnlockFeature(UnlockFeature.CompleteTutorialGetDoll);
            PopupManager.Instance?.OnShowScreen(PopupName.Dialog, new PopupDialog.Param
            {
                QuesId = "TD-1",
                NeedLoadResouces = true,
                ListStringFormat = new[] { bossName, LanguageUtils.GetLanguageValue(zone.ToString()), "", "" },
                CallBack = () =>
                {
                    // Evaluated when the first dialog calls back, not at the claim, so it sees the
                    // boss lock as it is by then.
                    if (PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteTutorialUseDoll) || PlayerData.PlayerBossManager.IsUnlockBoss(lockOf)) return;
                    PlayerData.PlayerProp.UnlockFeature(UnlockFeature.CompleteTutorialUseDoll);
                    PopupManager.Instance?.OnShowScreen(PopupName.Dialog,
                        new PopupDialog.Param { QuesId = "TD-2", NeedLoadResouces = true, ListStringFormat = new[] { bossName, "", "", "" } }, ParentPopup.Hight);
                },
            }, ParentPopup.Hight);
        }
    }

    /// <summary>
    /// The prompt inside the stage map that offers to spend the zone's doll to call its boss back. A "not today"
    /// tick keeps it away from the map's own check for the rest of the UTC day; a tap on the boss button still shows it.
    /// </summary>
    public class PopupUseDoll : MonoBehaviour
    {
        public class Param
        {
            public Action? Callback;
            public string? statueIcon;
            public string? bossIcon;
            public string? bossName;
            /// <summary>
            /// True when the player tapped the boss button; this overrides the "not today" tick in
            /// OnShowScreen.
            /// </summary>
            public bool btnClick;
        }

        public Text? txtContent;
        public List<UIItemIcon> listImageStatueIcon = new();
        public UIItemIcon? imageBossIcon;
        public Toggle? tickBoxDontShowAgain;
        public Button? btnUse, btnClose;
        [NonSerializedField] public Param? para;

        private bool _bound;

        /// <summary>
        /// Called from both Awake and OnShowScreen, so the buttons work whichever runs first; the
        /// flag keeps the listeners single.
        /// </summary>
        private void Bind()
        {
            if (_bound) return;
            _bound = true;
            btnUse?.onClick.AddListener(OnOkClick);
            btnClose?.onClick.AddListener(OnCancelClick);
        }

        protected override void Awake()
        {
            base.Awake();
            Bind();
        }

        public void OnShowScreen(Param param)
        {
            Bind();
            bool ticked = !PlayerData.PlayerBossManager.GetShowPopupToday();
            // Shows the stored choice without raising the toggle's change event.
            tickBoxDontShowAgain?.SetIsOnWithoutNotify(ticked);
            para = param;
            // A ticked popup is not activated for the map's own check, though para has already
            // been replaced.
            if (ticked && !param.btnClick) return;
            foreach (var image in listImageStatueIcon) image.SetIcon(param.statueIcon);
            imageBossIcon?.SetIcon(param.bossIcon);
            if (txtContent is not null) txtContent.text = (param.bossName ?? "") + " barrier";
            gameObject.SetActive(true);
            transform.SetAsLastSibling();
        }

        public void Hide() => gameObject.SetActive(false);

        /// <summary>
        /// Shared by both buttons, so the tick counts whether the player accepts or declines.
        /// </summary>
        private void Answer()
        {
            if (UIManager.Instance?.blockRaycast is { activeSelf: true }) UIManager.Instance.ToggleUI(false);
            // An unticked box stores DateTime.MinValue, which overwrites an earlier "not today"; a
            // ticked one stores the current device time.
            PlayerData.PlayerBossManager.SetDontShowAgainToday(tickBoxDontShowAgain?.isOn == true ? DeviceClock.UtcNow : DateTime.MinValue);
            Hide();
        }

        public void OnOkClick()
        {
            // The choice is saved and the popup hidden before the callback runs, so an exception
            // there is logged and cannot leave the popup open.
            Answer();
            try { para?.Callback?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        public void OnCancelClick() => Answer();

    }
}

namespace Kovra
{
    /// <summary>The doll button's look: the doll in a round slot, the count-down shade over it and the clock beneath.</summary>
    public static class DollTemplates
    {
        private static readonly Color Slot = new(40, 46, 66), Glow = new(255, 220, 120, 150), Shade = new(10, 12, 20, 170);

        /// <summary>
        /// Child order decides what covers what: the glow is moved to the back, then come the doll,
        /// the shade and the clock text. The images laid over or behind the slot ignore raycasts so
        /// that taps reach the slot, which is the button's target graphic.
        /// </summary>
        public static UIButtonDoll DollButton(Component parent, Vector2 anchor, Vector2 position)
        {
            var box = UIFactory.Panel(parent, "Doll Button", Vector2.Zero, Slot, UITheme.Parchment, 56, 4);
            box.shape = ImageShape.Ellipse;
            box.rectTransform.At(anchor, position, new Vector2(112, 112));
            var doll = box.gameObject.AddComponent<UIButtonDoll>();
            var glow = UIFactory.Panel(box, "Highlight", Vector2.Zero, Glow, Color.Transparent, 70, 0);
            glow.shape = ImageShape.Ellipse;
            // Negative insets let the glow reach 14 beyond each edge: 112 + 28 = 140 across, which
            // matches its radius of 70.
            glow.rectTransform.Stretch(-14, -14, -14, -14);
            glow.raycastTarget = false;
            glow.transform.SetAsFirstSibling();
            doll.effectHightLight = glow.gameObject;
            var art = UIFactory.Element("Doll", box, Vector2.Zero);
            art.Stretch(16, 16, 14, 18);
            doll.bossImage = art.gameObject.AddComponent<UIItemIcon>();
            doll.bossImage.raycastTarget = false;
            var shade = UIFactory.Panel(box, "Cooldown", Vector2.Zero, Shade, Color.Transparent, 56, 0);
            shade.shape = ImageShape.Ellipse;
            shade.rectTransform.Stretch(0, 0, 0, 0);
            // The filled type is what makes fillAmount, set by the count-down, visible as a
            // shrinking shade.
            shade.type = ImageType.Filled;
            shade.fillMethod = FillMethod.Vertical;
            shade.raycastTarget = false;
            doll.CooldownImage = shade;
            doll.textClock = UIFactory.Label(box, "", 28, Color.White, TextAnchor.MiddleCenter, new Vector2(220, 40));
            doll.textClock.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(220, 40));
            doll.textClock.fontStyle = TextStyle.Bold;
            var b = box.gameObject.AddComponent<Button>();
            b.targetGraphic = box;
            b.colors = UITheme.ButtonColors;
            doll.button = b;
            return doll;
        }
    }
}

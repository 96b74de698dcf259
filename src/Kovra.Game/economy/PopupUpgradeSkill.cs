/*
 * Shows one skill at a time and sells its next level, with the property record as the source of
 * truth. A press on a UIButtonSkill calls Select, which leads to Refresh: it rereads the level,
 * passes it to UILevelBar and its BlockBars, rewrites the texts and redraws the pay buttons.
 * PayWith and ShowAdsComplete change the record and then call Refresh again, with the level-up
 * animation if a level was gained. The fields levelSkill and config are copies that only Refresh
 * renews, so whatever changes the record has to call it afterwards.
 */
using System.Collections;
using System.Globalization;
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Base;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The dojo's skill upgrade: five skill tabs, the chosen skill's name, description, values now and after the next
    /// level, a bar of level blocks and three ways to pay for the next level — gold, gems, or adverts spread over
    /// visits (each advert brings the level closer and makes the gold and gem prices shrink). Outside the village the
    /// page only shows the skills unless telekinesis is active. Levels and counters live in the property record.
    /// </summary>
    public class PopupUpgradeSkill : BasePopup
    {
        public class Param
        {
            /// <summary>Runs when the popup closes.</summary>
            public Action? Callback;
            /// <summary>The skill tab to open, by position (Intonjutsu, Kenjutsu, Taijutsu, Critical, Evade); −1 the default tab.</summary>
            public int Index = -1;
            /// <summary>True: no skill-pack offer after opening.</summary>
            public bool dontShowIap;
        }

        public const float delayTimeToNotMultipleClick = 0.2f;
        /// <summary>
        /// Position in listBtn, not an enum value; it is opened when no index, or one outside the
        /// list, is given.
        /// </summary>
        public const int DefaultTab = 2;
        /// <summary>
        /// Passed as the defaults for two remote settings: the adverts allowed per day overall, and
        /// those allowed per day for skill upgrades.
        /// </summary>
        public const int DefaultAdsInDay = 45, DefaultAdsUpgrade = 30;

        public List<UIButtonSkill> listBtn = new();
        public UILevelBar? levelBar;
        public Button? btnGold, btnGem, btnAds, btnClose;
        public Text? txtGold, txtGem, txtAds, txtSkill, txtDetail, txtCurrentLevel, txtNextLevel, txtMaxLevel, txtLockFeature;
        public Text? currentLevelCooldownTxt, currentLevelEffectTimeTxt, currentLevelDistanceTxt, currentLevelStatTxt;
        public Text? nextLevelCooldownTxt, nextLevelEffectTimeTxt, nextLevelDistanceTxt, nextLevelStatTxt;
        public GameObject? nextLevelImg, levelUpImg;
        /// <summary>The pay buttons' looks: normal, unaffordable, inactive.</summary>
        public Color[] btnSprites = { new(232, 120, 48), new(150, 96, 90), new(120, 120, 130) };
        [NonSerializedField] public UIButtonSkill? currentBtnSkill;
        [NonSerializedField] public SkillUpgradeType currentType = SkillUpgradeType.Taijutsu;
        /// <summary>
        /// The row that leads from levelSkill to the level after it, holding the prices, the advert
        /// count and the gain. Refresh sets it only where the level can be paid for.
        /// </summary>
        [NonSerializedField] public SkillLevelConfig? config;
        /// <summary>
        /// The level last read from the property record. It doubles as the index of the next
        /// level's row: at level 3, rows[3] describes the step to level 4.
        /// </summary>
        [NonSerializedField] public int levelSkill;
        [NonSerializedField] public Param? param;
        /// <summary>
        /// False for the short wait that HoldButtons starts. This flag, not the buttons' own state,
        /// is what blocks a second payment, because a Refresh during the wait can make the buttons
        /// interactable again.
        /// </summary>
        [NonSerializedField] public bool canClickButton = true;
        /// <summary>The pending skill-pack offer.</summary>
        [NonSerializedField] public TweenHandle offerTween;

        public bool CanClickButton => canClickButton;

        private static PlayerProp Prop => PlayerData.PlayerProp;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            // Each tab needs its reference to this popup before it can be pressed, since its click
            // reports back through Select.
            foreach (var tab in listBtn) tab?.Init(this);
            btnGold?.onClick.AddListener(OnBtnGoldClick);
            btnGem?.onClick.AddListener(OnBtnGemClick);
            btnAds?.onClick.AddListener(OnBtnAdsClick);
            btnClose?.onClick.AddListener(() => PopupManager.Instance?.OnCloseScreen(PopupName.UpgradeSkill));
        }

        // ---- opening --------------------------------------------------------------------------------

        public override void OnShowScreen() => Open(null);

        public override void OnShowScreen(object arg)
        {
            if (arg is not Param p)
            {
                // An argument of another type is logged and the popup still opens on the default
                // tab; null opens it the same way without a warning.
                if (arg is not null) Log.Warning("PopupUpgradeSkill expects a PopupUpgradeSkill.Param, got " + arg.GetType().Name);
                Open(null);
                return;
            }
            Open(p);
        }

        private void Open(Param? p)
        {
            base.OnShowScreen();
            param = p;
            // True when the Critical or Evade tab is unlocked but its reveal has not been shown
            // yet, which holds back the offer below. It has to be read before CheckUnlockSkill
            // runs at the end of this method, since that call marks the Critical reveal as seen.
            bool reveal = Prop.IsUnlockFeature(UnlockFeature.UpgradeCritical) && !Prop.IsUnlockFeature(UnlockFeature.CompleteTutorial10)
                          || Prop.IsUnlockFeature(UnlockFeature.UpgradeEvade) && !Prop.IsUnlockFeature(UnlockFeature.CompleteTutorial11);
            int index = p?.Index ?? -1;
            if (index < 0 || index >= listBtn.Count)
            {
                Tab(DefaultTab)?.OnBtnClick();
                // The offer comes only on the default tab, after tutorial 3, unless the opener
                // declined it or a reveal is due. It waits 0.3 s and is kept in offerTween so that
                // closing the popup can cancel it.
                if (Prop.IsUnlockFeature(UnlockFeature.CompleteTutorial3) && p is not { dontShowIap: true } && !reveal)
                    offerTween = Tweens.Delay(0.3f, () => IAPManager.Instance?.ShowPopupSkill(), realTime: true).Bind(this);
            }
            else Tab(index)?.OnBtnClick();
            if (p is not null && index != -1) Tab(index)?.OnBtnClick();
            AdController.Instance?.Request();
            foreach (var tab in listBtn) tab?.CheckUnlockSkill();
        }

        /// <summary>
        /// Gives null for a position outside the list, so callers can chain with ?. instead of
        /// checking the range.
        /// </summary>
        private UIButtonSkill? Tab(int index) => index >= 0 && index < listBtn.Count ? listBtn[index] : null;

        public UIButtonSkill? GetButtonSkill(SkillUpgradeType type) => listBtn.FirstOrDefault(b => b is not null && b.type == type);

        /// <summary>
        /// Sets the closing callback of the popup as it is now open, replacing an earlier one
        /// rather than adding to it. Call it after showing the popup, because Open overwrites param
        /// and would drop a callback set before.
        /// </summary>
        public void AddCallBack(Action callback)
        {
            param ??= new Param();
            param.Callback = callback;
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            foreach (var tab in listBtn) tab?.DeSelected();
            currentBtnSkill = null;
            // Without this, a popup closed within 0.3 s of opening would still bring up the
            // skill-pack offer.
            offerTween.Kill();
            if (param?.Callback is { } cb)
            {
                // The popup is already closed and its tabs are reset when the callback runs, so
                // what it throws is logged and goes no further.
                try { cb(); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        // ---- tabs and the page ------------------------------------------------------------------------

        /// <summary>A tab was pressed: it becomes the shown skill.</summary>
        public void Select(UIButtonSkill tab)
        {
            // Pressing the tab that is already shown must not deselect it, as its highlight has
            // just been switched on by the same click.
            if (currentBtnSkill is not null && currentBtnSkill != tab) currentBtnSkill.DeSelected();
            currentBtnSkill = tab;
            currentType = tab.type;
            Refresh(false);
        }

        /// <summary>
        /// Rows are ordered by level, with row 0 leading to level 1. A skill without configuration
        /// gives an empty list, which Refresh treats as fully upgraded, since level 0 is not below
        /// a count of 0.
        /// </summary>
        private static List<SkillLevelConfig> Rows(SkillUpgradeType type) =>
            GameConfig.Instance?.SkillConfig is { } all && all.TryGetValue(type, out var s) && s is not null ? s.SkillLevelConfigs : new List<SkillLevelConfig>();

        private void Refresh(bool levelUp)
        {
            // Read first, because the texts, the row lookup and the buttons below all work from
            // this copy.
            levelSkill = Prop.GetCurrentSkill(currentType);
            levelBar?.Setup(levelSkill, levelUp);
            SetTexts();
            var rows = Rows(currentType);
            // Tested before CanPayHere, so a finished skill shows its maximum-level text outside
            // the village too, not the locked one.
            if (levelSkill >= rows.Count) { MaxLevelState(); return; }
            if (!CanPayHere())
            {
                Show(btnGold, false); Show(btnGem, false); Show(btnAds, false);
                txtMaxLevel?.gameObject.SetActive(false);
                txtLockFeature?.gameObject.SetActive(true);
                return;
            }
            txtLockFeature?.gameObject.SetActive(false);
            config = rows[levelSkill];
            DrawButtons();
            // A stored counter of −1 means that none has been set for this level, so it starts at
            // the number of adverts the row asks for.
            if (Prop.GetCurrentAds(currentType) == -1) Prop.SetCurrentAds(currentType, config.Ads);
        }

        /// <summary>Levels are bought in the village, or anywhere while telekinesis is active.</summary>
        public static bool CanPayHere() =>
            GameHost.Current.Scenes.ActiveScene.name == SplashController.HomeScene
            || PlayerData.PlayerPack.GetActivePack(IAPType.Telekinesis)
            || PlayerData.PlayerDailyReward.IsTeleKisnessActive;

        private void MaxLevelState()
        {
            Show(btnGold, false); Show(btnGem, false); Show(btnAds, false);
            txtMaxLevel?.gameObject.SetActive(true);
            txtLockFeature?.gameObject.SetActive(false);
            nextLevelImg?.SetActive(false);
            levelUpImg?.SetActive(false);
        }

        private static void Show(Component? c, bool on) => c?.gameObject.SetActive(on);

        /// <summary>The gold and gem prices of <paramref name="row"/> with <paramref name="adsLeft"/> adverts still to watch.</summary>
        public static (int gold, int gem) Prices(SkillLevelConfig row, int adsLeft) => (SkillPrices.Gold(row, adsLeft), SkillPrices.Gem(row, adsLeft));

        private void DrawButtons()
        {
            // Every button starts inactive, and only the steps below switch one on again. That way
            // a button that is no longer affordable cannot keep its state from the previous skill.
            foreach (var b in new[] { btnGold, btnGem, btnAds }) Look(b, 2, false);
            Show(btnGold, true); Show(btnGem, true); Show(btnAds, true);
            txtMaxLevel?.gameObject.SetActive(false);
            int n = Prop.GetCurrentAds(currentType);
            var rows = Rows(currentType);
            if (levelSkill >= rows.Count || config is null) { MaxLevelState(); return; }
            var (gold, gem) = Prices(config, n);
            Pay(btnGold, txtGold, config.Gold, gold, Prop.Gold);
            Pay(btnGem, txtGem, config.Gem, gem, Prop.Gem);
            if (n <= 0) Show(btnAds, false);
            else
            {
                Look(btnAds, 0, true);
                if (txtAds is not null) txtAds.text = n.ToString("N0", CultureInfo.InvariantCulture);
            }
        }

        private void Pay(Button? button, Text? label, int rowPrice, int price, int owned)
        {
            // The row's own price decides whether this currency is offered, not the price after
            // adverts. A row with a gold price of 0 hides the gold button, whereas a positive
            // price that adverts have lowered keeps its button.
            if (rowPrice <= 0) { Show(button, false); return; }
            if (label is not null) label.text = price.ToString("N0", CultureInfo.InvariantCulture);
            bool afford = owned >= price;
            Look(button, afford ? 0 : 1, afford);
        }

        private void Look(Button? button, int sprite, bool interactable)
        {
            // The sprite number is an index into btnSprites; one outside the array changes whether
            // the button can be pressed and leaves its colour alone.
            if (button is null) return;
            button.interactable = interactable;
            if (button.targetGraphic is Image img && sprite >= 0 && sprite < btnSprites.Length) img.color = btnSprites[sprite];
        }

        // ---- texts ----------------------------------------------------------------------------------------

        private static string L(string key) => LanguageUtils.GetLanguageValue(key);
        /// <summary>
        /// The invariant culture keeps a point as the decimal mark whatever the device's language,
        /// so 7.5 does not turn into 7,5.
        /// </summary>
        private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

        private void SetTexts()
        {
            // The enum member's name is itself the text key: Taijutsu looks up "Taijutsu" and
            // "Taijutsu_DESC". Renaming a member therefore needs the language keys renamed with
            // it.
            string name = currentType.ToString();
            if (txtSkill is not null) txtSkill.text = L(name);
            if (txtDetail is not null) txtDetail.text = L(name + "_DESC");
            var all = new[] { currentLevelCooldownTxt, currentLevelEffectTimeTxt, currentLevelDistanceTxt, currentLevelStatTxt,
                nextLevelCooldownTxt, nextLevelEffectTimeTxt, nextLevelDistanceTxt, nextLevelStatTxt };
            // Skills use between one and three of the four value pairs. All eight texts are hidden
            // first and Set shows the ones in use, so nothing is left over from the tab before.
            foreach (var t in all) t?.gameObject.SetActive(false);
            // The present values come from the player's live stats, not from the level rows; the
            // rows only supply the change that the next level brings.
            var stats = MainStats.Instance?.Stats ?? new MainPlayerStat();
            float Cool(SkillType s) => stats.DictSkillDelay.TryGetValue(s, out var v) ? v : 0f;
            var rows = Rows(currentType);
            // Null when no further level is to be described; Pair then fills only the present
            // value and the next-level text stays hidden.
            var row = levelSkill <= 9 && levelSkill < rows.Count ? rows[levelSkill] : null;
            Text? changed = null;

            void Pair(Text? now, Text? next, string key, string value, string suffix, string? nextValue)
            {
                // Writes one value as it is now and as it will be. A nextValue marks the value
                // this level changes: it is drawn in green and its text remembered in changed for
                // the level-up mark. Without one, the present value is repeated on the next-level
                // side.
                Set(now, L(key) + ": " + value + suffix);
                if (row is null) return;
                if (nextValue is not null) { Set(next, L(key) + ": <color=green>" + nextValue + suffix + "</color>"); changed = next; }
                else Set(next, L(key) + ": " + value + suffix);
            }

            switch (currentType)
            {
                case SkillUpgradeType.Intonjutsu:
                    // Here the row's Quantity is shown as the new value itself, while the effect
                    // time adds it to the present value and the cooldown subtracts it. A cooldown
                    // of 8 with a Quantity of 0.5 reads 7.5s.
                    Pair(currentLevelStatTxt, nextLevelStatTxt, "UPGRADE_SKILL_MOVE_SPEED_REDUCE", F(stats.MoveReducePecent), "",
                        row?.effectType == UpgradeEffect.MoveSpeed ? F(row.Quantity) : null);
                    Pair(currentLevelCooldownTxt, nextLevelCooldownTxt, "COOLDOWN", F(Cool(SkillType.Intonjutsu)), "s",
                        row?.effectType == UpgradeEffect.TimeCownDown ? F(Cool(SkillType.Intonjutsu) - row.Quantity) : null);
                    Pair(currentLevelEffectTimeTxt, nextLevelEffectTimeTxt, "UPGRADE_SKILL_EFFECT_TIME", F(stats.TimeInvi), "s",
                        row?.effectType == UpgradeEffect.IncreaseTime ? F(stats.TimeInvi + row.Quantity) : null);
                    break;
                case SkillUpgradeType.Kenjutsu:
                    Pair(currentLevelStatTxt, nextLevelStatTxt, "DAMAGE", F(stats.ATKChemluot), "",
                        row?.effectType == UpgradeEffect.IncreaseAttack ? F(stats.ATKChemluot + row.Quantity) : null);
                    Pair(currentLevelCooldownTxt, nextLevelCooldownTxt, "COOLDOWN", F(Cool(SkillType.Kenjutsu)), "s",
                        row?.effectType == UpgradeEffect.TimeCownDown ? F(Cool(SkillType.Kenjutsu) - row.Quantity) : null);
                    Pair(currentLevelDistanceTxt, nextLevelDistanceTxt, "UPGRADE_SKILL_DISTANCE", F(stats.chemluotSpeed), "",
                        row?.effectType == UpgradeEffect.IncreaseDistance ? F(stats.chemluotSpeed + row.Quantity) : null);
                    break;
                case SkillUpgradeType.Critical:
                    // Critical, Evade and the default case do not look at the row's effectType:
                    // each has a single value, and every row raises it.
                    Pair(currentLevelStatTxt, nextLevelStatTxt, "UPGRADE_SKILL_CRTICAL_CHANCE", F(stats.Critical), "%", row is null ? null : F(stats.Critical + row.Quantity));
                    break;
                case SkillUpgradeType.Evade:
                    Pair(currentLevelStatTxt, nextLevelStatTxt, "UPGRADE_SKILL_PLAYER_EVADE", F(stats.Evade), "%", row is null ? null : F(stats.Evade + row.Quantity));
                    break;
                default:
                    // Health is shown as a whole number, and the cast drops any fraction of the
                    // sum: 112.5 is shown as 112.
                    Pair(currentLevelStatTxt, nextLevelStatTxt, "HEALTH", stats.Health.ToString(CultureInfo.InvariantCulture), "",
                        row is null ? null : ((int)(stats.Health + row.Quantity)).ToString(CultureInfo.InvariantCulture));
                    break;
            }
            if (changed is not null) StartCoroutine(PlaceLevelUpMark(changed));
            if (txtCurrentLevel is not null) txtCurrentLevel.text = L("UPGRADE_SKILL_CURRENT_LEVEL");
            bool hasNext = levelSkill < rows.Count;
            if (txtNextLevel is not null)
            {
                txtNextLevel.text = L("UPGRADE_SKILL_NEXT_LEVEL") + ":";
                txtNextLevel.gameObject.SetActive(hasNext);
            }
            // The mark needs a changed value to stand beside, so a row whose effect matches none
            // of the skill's pairs shows the next level without it.
            levelUpImg?.SetActive(hasNext && changed is not null);
            nextLevelImg?.SetActive(hasNext);
        }

        private static void Set(Text? t, string value)
        {
            if (t is null) return;
            t.text = value;
            t.gameObject.SetActive(true);
        }

        private IEnumerator PlaceLevelUpMark(Text text)
        {
            // The width is read only after the frame has ended, not in the same call that set the
            // new text. The mark then goes 20 units past the text's width: a text at x 100 that is
            // 180 wide puts it at 300.
            yield return WaitForEndOfFrame.Instance;
            if (levelUpImg is null || levelUpImg.GetComponent<RectTransform>() is not { } mark) yield break;
            var rt = text.rectTransform;
            mark.anchoredPosition = new Vector2(rt.anchoredPosition.X + rt.rect.width + 20, rt.anchoredPosition.Y);
        }

        // ---- paying ---------------------------------------------------------------------------------------

        public void OnBtnGoldClick() => PayWith(ResourceType.Gold);

        public void OnBtnGemClick() => PayWith(ResourceType.Gem);

        private bool TakePayClick() => TakeClick() && canClickButton;

        private void PayWith(ResourceType resource)
        {
            if (!TakePayClick() || config is null) return;
            int n = Prop.GetCurrentAds(currentType);
            // The price is worked out again from the record at the moment of paying, not taken
            // from the label, so it reflects the adverts watched so far.
            var (gold, gem) = Prices(config, n);
            int price = resource == ResourceType.Gold ? gold : gem;
            int owned = resource == ResourceType.Gold ? Prop.Gold : Prop.Gem;
            if (owned < price) { Log.Info("To do"); return; }
            HoldButtons();
            // Logged before the purchase is applied, because Refresh moves levelSkill and config
            // on to the next level. The method is sent as 0 for gold, 1 for gems and 2 for
            // adverts; the last number is the adverts already watched, so 5 required with 3 left
            // gives 2.
            AnalyticsManager.LogEventUpgradeSkill(currentType.ToString(), levelSkill, resource == ResourceType.Gold ? 0 : 1, n, config.Ads - n);
            Prop.UpgradeSkill(currentType, resource, price);
            Refresh(true);
            Kovra.Player.HeroSounds.Play(AudioClipType.SkillUp);
        }

        private void HoldButtons()
        {
            canClickButton = false;
            foreach (var b in new[] { btnGold, btnGem, btnAds }) if (b is not null) b.interactable = false;
            Tweens.Delay(delayTimeToNotMultipleClick, () =>
            {
                // The flag is freed before the redraw, and the redraw then decides which buttons
                // can be pressed again instead of enabling them all.
                canClickButton = true;
                DrawButtonsIfPayable();
            }, realTime: true).Bind(this);
        }

        private void DrawButtonsIfPayable()
        {
            // The purchase may have reached the top level, and outside the village without
            // telekinesis the buttons must stay hidden, whereas DrawButtons would show them.
            if (levelSkill < Rows(currentType).Count && CanPayHere()) DrawButtons();
        }

        public void OnBtnAdsClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            var shop = PlayerData.playerAdventureShop;
            // The overall daily limit is tested first and the limit for skill upgrades after it.
            // Both refuse once the count reaches the limit, so with the default of 45 the 45th
            // advert still runs and the next press gets the notice.
            if (shop.TodayAds >= Kovra.Analytics.FirebaseManager.GetIntConfig(Kovra.Analytics.FirebaseManager.RemoteConfigKey.total_ads_in_day, DefaultAdsInDay))
            {
                PopupManager.Instance?.ShowNotice(L("TryAdsTomorrow"));
                return;
            }
            if (!canClickButton) return;
            if (shop.TotalAdsUpgradeToday >= Kovra.Analytics.FirebaseManager.GetIntConfig(Kovra.Analytics.FirebaseManager.RemoteConfigKey.total_ads_upgrade, DefaultAdsUpgrade))
            {
                PopupManager.Instance?.ShowNotice(L("TryAdsTomorrow"));
                return;
            }
            if (!WebRequest.IsNetworkReachable)
            {
                PopupManager.Instance?.ShowNotice(L("InternetCheck"));
                return;
            }
            var ads = AdController.Instance;
            if (ads is null || !ads.IsRewardLoaded)
            {
                AdController.Notice("RunOutOfAds");
                // Asks for an advert now, so that a later press may find one loaded.
                ads?.RequestRewarded();
                return;
            }
            HoldButtons();
            // With adverts removed, the step is granted at once without showing one. Otherwise it
            // is granted only from the reward callback, and an advert that does not reach that
            // callback leaves the counter as it was.
            if (IAPManager.Instance is { IsRemoveAds: true }) ShowAdsComplete(shownThroughFacade: false);
            else ads.ShowRewardedAd(() => ShowAdsComplete(shownThroughFacade: true), null);
        }

        /// <summary>
        /// An advert towards the next level was watched (or granted with advert removal). The advert facade counts
        /// every advert it shows for the day itself, so only a granted one is counted here: counting it twice would
        /// let a player's skill adverts use up the day's cap at twice the rate.
        /// </summary>
        public void ShowAdsComplete(bool shownThroughFacade)
        {
            AdController.Instance?.Request();
            var shop = PlayerData.playerAdventureShop;
            if (!shownThroughFacade) shop.WatchAds();
            shop.WatchAdsUpgrade();
            // Counts this advert off. With 3 required, the first two store 2 and 1; the third
            // reaches 0 and takes the else branch, which raises the level without a price.
            int n = Prop.GetCurrentAds(currentType) - 1;
            if (n > 0) Prop.SetCurrentAds(currentType, n);
            else
            {
                AnalyticsManager.LogEventUpgradeSkill(currentType.ToString(), levelSkill, 2, n, (config?.Ads ?? 0) - n);
                Prop.UpgradeSkill(currentType);
                Kovra.Player.HeroSounds.Play(AudioClipType.SkillUp);
                Refresh(true);
                return;
            }
            Refresh(false);
        }
    }

    /// <summary>One skill tab of the dojo.</summary>
    public class UIButtonSkill : MonoBehaviour
    {
        public static readonly Color Highlight = new(0x32, 0x56, 0x6B);

        public SkillUpgradeType type;
        public GameObject? selectImage;
        public Text? skillName;
        public RectTransform? skillImg;
        public GameObject? panelNotUnlockSkillYet;
        public Button? btn;
        public Image? img;
        [NonSerializedField] public PopupUpgradeSkill? popupUpgrade;
        [NonSerializedField] public Color defaultColor;
        private bool _bound;

        public void Init(PopupUpgradeSkill popup)
        {
            popupUpgrade = popup;
            // Remembers the resting colour that DeSelected restores, so Init has to run while the
            // tab is not highlighted.
            if (img is not null) defaultColor = img.color;
            if (_bound || btn is null) return;
            _bound = true;
            btn.onClick.AddListener(OnBtnClick);
        }

        /// <summary>
        /// Hides object.GetType: called on a UIButtonSkill it returns the skill, not the runtime
        /// type. Through an object reference the usual method still answers.
        /// </summary>
        public new SkillUpgradeType GetType() => type;

        public void OnBtnClick()
        {
            var prop = PlayerData.PlayerProp;
            // A locked tab gives its notice and returns before anything changes, so the skill
            // shown until then stays selected.
            if (type == SkillUpgradeType.Critical && !prop.IsUnlockFeature(UnlockFeature.UpgradeCritical)) { Locked("DefeatGuardCaptain"); return; }
            if (type == SkillUpgradeType.Evade && !prop.IsUnlockFeature(UnlockFeature.UpgradeEvade)) { Locked("DefeatAlphaWolf"); return; }
            selectImage?.SetActive(true);
            ChangeColorImgSelect();
            Slide(-140);
            skillName?.gameObject.SetActive(true);
            popupUpgrade?.Select(this);
        }

        private static void Locked(string key) => AdController.Notice(key);

        public void DeSelected()
        {
            selectImage?.SetActive(false);
            ChangeColorImgDefault();
            Slide(0);
            skillName?.gameObject.SetActive(false);
        }

        private void Slide(float x)
        {
            if (skillImg is null) return;
            var rt = skillImg;
            // The slide starts from wherever the image is now, so it also works from a position
            // part of the way along.
            Tweens.To(() => rt.anchoredPositionX, v => rt.anchoredPositionX = v, x, 0.3f).InRealTime().Bind(rt);
        }

        public void ChangeColorImgDefault() { if (img is not null) img.color = defaultColor; }
        public void ChangeColorImgSelect() { if (img is not null) img.color = Highlight; }

        /// <summary>The Critical and Evade tabs reveal themselves once, the first time they open after their unlock.</summary>
        public void CheckUnlockSkill()
        {
            var prop = PlayerData.PlayerProp;
            var (unlock, seen) = type switch
            {
                SkillUpgradeType.Critical => (UnlockFeature.UpgradeCritical, UnlockFeature.CompleteTutorial10),
                SkillUpgradeType.Evade => (UnlockFeature.UpgradeEvade, UnlockFeature.CompleteTutorial11),
                _ => (UnlockFeature.None, UnlockFeature.None),
            };
            // Only Critical and Evade have a lock panel to manage; the other tabs leave here.
            if (unlock == UnlockFeature.None) return;
            if (prop.IsUnlockFeature(unlock) && !prop.IsUnlockFeature(seen))
            {
                // Critical is marked as seen at once, Evade only when the 0.5 s delay has run.
                // Open reads the same marks to decide whether a reveal is due.
                if (type == SkillUpgradeType.Critical) prop.UnlockFeature(seen);
                Tweens.Delay(0.5f, () =>
                {
                    if (type == SkillUpgradeType.Evade) PlayerData.PlayerProp.UnlockFeature(seen);
                    GetComponentInChildren<Blink>(true)?.gameObject.SetActive(true);
                    Tweens.Delay(2f, () => panelNotUnlockSkillYet?.SetActive(false), realTime: true).Bind(this);
                }, realTime: true).Bind(this);
                // The line below would hide the lock panel at once, as the skill is already
                // unlocked. During a reveal the panel has to stay until the inner delay ends, 2.5
                // s after opening.
                return;
            }
            panelNotUnlockSkillYet?.SetActive(!prop.IsUnlockFeature(unlock));
        }
    }

    /// <summary>The bar of level blocks: one lit block per level, the newest glowing.</summary>
    public class UILevelBar : MonoBehaviour
    {
        public List<BlockBar> blockBars = new();
        public List<Button> lockedDuringLevelUp = new();

        public void Setup(int level, bool isLevelUpSKill)
        {
            for (int i = 0; i < blockBars.Count; i++)
            {
                var b = blockBars[i];
                if (b is null) continue;
                // A plain draw sets every block. At level 3, blocks 0 to 2 are lit and block 2
                // glows; at level 0 nothing is lit.
                if (!isLevelUpSKill) { b.Setup(i < level, false, i == level - 1, null); continue; }
                // A level-up touches two blocks and relies on the rest being drawn already.
                // Reaching level 3, block 1 loses its glow and block 2 plays the animation; at
                // level 1 there is no earlier block to dim.
                if (i == level - 2) b.Setup(true, false, false, null);
                if (i != level - 1) continue;
                // Locked only once the block to animate has been found, because that block's
                // callback is what unlocks the buttons. A level beyond the last block locks
                // nothing.
                ToggleButton(false);
                b.Setup(true, true, true, () => ToggleButton(true));
                break;
            }
        }

        public void ToggleButton(bool isActive)
        {
            foreach (var b in lockedDuringLevelUp) if (b is not null) b.interactable = isActive;
            // Undoes the ToggleGoldGemBtnRaycast(false) that BlockBar.Setup issues when its spin
            // starts.
            if (isActive) PopupManager.Instance?.ToggleGoldGemBtnRaycast(true);
        }
    }

    /// <summary>One level block: dim when off, lit when on, with a slow glow on the newest and a spin when just bought.</summary>
    public class BlockBar : MonoBehaviour
    {
        public static readonly Color Off = new(64, 78, 102), On = new(255, 196, 70);

        public Image? OnImage, OnImage2, glowFx;
        [NonSerializedField] public SequenceHandle sequenceRotateFx, sequenceBlinkFx, sequenceBlinkGlowUnderFx;
        private TweenHandle _glow;

        public void Setup(bool isOn, bool isLevelUpSKill, bool enableGlowFx, Action? callBackFxDone)
        {
            OnImage2?.gameObject.SetActive(isOn);
            glowFx?.gameObject.SetActive(enableGlowFx);
            // The old glow is stopped first; otherwise a second Setup would leave two tweens
            // driving the same alpha.
            _glow.Kill();
            if (enableGlowFx && glowFx is not null)
            {
                var g = glowFx;
                g.alpha = 1;
                _glow = Tweens.To(() => g.alpha, a => g.alpha = a, 0.4f, 1f).Repeat(-1, LoopMode.Yoyo).InRealTime().Bind(g);
            }
            if (isOn && isLevelUpSKill && OnImage2 is not null)
            {
                PopupManager.Instance?.ToggleGoldGemBtnRaycast(false);
                var t = OnImage2.transform;
                var img = OnImage2;
                sequenceRotateFx.Kill();
                // Two half turns of 0.9 s make one full turn in 1.8 s, as long as the three 0.6 s
                // blinks below. The angle is then set back to 0, which looks the same as −360, so
                // the next spin starts from the same place.
                sequenceRotateFx = Tweens.Sequence()
                    .Then(Tweens.To(() => t.localRotationZ, z => t.localRotationZ = z, -180f, 0.9f))
                    .Then(Tweens.To(() => t.localRotationZ, z => t.localRotationZ = z, -360f, 0.9f))
                    .ThenCall(() => { t.localRotationZ = 0; callBackFxDone?.Invoke(); })
                    .InRealTime().Bind(this);
                sequenceBlinkFx.Kill();
                sequenceBlinkFx = Tweens.Sequence()
                    .Then(Tweens.To(() => img.alpha, a => img.alpha = a, 0.2f, 0.3f))
                    .Then(Tweens.To(() => img.alpha, a => img.alpha = a, 1f, 0.3f))
                    .Repeat(3).InRealTime().Bind(this);
                // Leaves before the callback below, since the end of the spin runs it; falling
                // through would unlock the buttons while the animation still plays.
                return;
            }
            if (OnImage is not null) OnImage.alpha = isOn ? 1f : 0.7f;
            // Without an animation the callback runs at once. This also covers a level-up on a
            // block that has no OnImage2, so the buttons locked by UILevelBar are released.
            callBackFxDone?.Invoke();
        }

        protected override void OnDisable()
        {
            // A block that is enabled again does not resume its glow by itself; it needs another
            // Setup.
            sequenceRotateFx.Kill(); sequenceBlinkFx.Kill(); sequenceBlinkGlowUnderFx.Kill(); _glow.Kill();
        }
    }
}

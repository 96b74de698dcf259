/*
 * Runs the garden screen, where the player picks a seed, pays for it, waits and harvests.
 * PopupFarming opens the plot cells and the seed panel and remembers which plot was tapped. A tap
 * on an empty plot goes from UIFarmingSlot through PopupFarming to UISelectPanel, and the paid
 * seed returns through OnBeginPlan to the controller. Cells draw from the plot records in
 * PlayerData and take remaining times from the controller's DictTimeLeft. OnInitScreen has to run
 * before the first show, because it gives cells and panel their owner; opening attaches the tick
 * and ripening handlers, and closing detaches them.
 */
using System.Globalization;
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The garden: three plot cells and the seed panel. It checks prices and advert limits, charges seeds and
    /// plots, and redraws; every growing rule is the garden controller's.
    /// </summary>
    public class PopupFarming : BasePopup
    {
        public class Param
        {
            /// <summary>
            /// Runs after the popup has closed and its cells have stopped listening; null means
            /// nobody is waiting.
            /// </summary>
            public Action? Callback;
        }

        public Button? overlay;
        public UISelectPanel? panelSelectPlan;
        /// <summary>
        /// The position in this list decides the plot: OnInitScreen casts the index to FarmingSlot,
        /// so the order must follow that enum.
        /// </summary>
        public List<UIFarmingSlot> listFarmingSlot = new();
        public Button? btnClose;
        [NonSerializedField] public Param? param;
        /// <summary>
        /// The plot whose plan button was tapped last. The seed panel does not know the plot, so
        /// OnBeginPlan reads it from here.
        /// </summary>
        [NonSerializedField] public FarmingSlot currentSlot;

        private bool _bound;

        /// <summary>
        /// Null while there is no UpdateManager; callers in these classes use ?. and then simply do
        /// nothing.
        /// </summary>
        public static FarmingController? Controller => UpdateManager.Instance?.FarmingController;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            // Listeners add up, so a second pass would make one tap run its handler twice; the
            // flag limits the binding to the first call.
            if (_bound) return;
            _bound = true;
            btnClose?.onClick.AddListener(OnCloseClick);
            overlay?.onClick.AddListener(() => panelSelectPlan?.OnOverlayClick());
            panelSelectPlan?.Init(this);
            for (int i = 0; i < listFarmingSlot.Count; i++) listFarmingSlot[i].Init(this, (FarmingSlot)i);
        }

        public override void OnShowScreen() => Open(null);
        /// <summary>
        /// An argument of another type becomes null through the cast, which opens the garden
        /// without a close callback.
        /// </summary>
        public override void OnShowScreen(object arg) => Open(arg as Param);

        private void Open(Param? p)
        {
            base.OnShowScreen();
            param = p;
            // The panel may still be active from an earlier visit, so it is hidden to start on the
            // plots.
            panelSelectPlan?.Hide();
            SubcribeUpdateTime();
        }

        /// <summary>Redraws every cell and attaches each cell's tick and ripening handlers (once, however often it opens).</summary>
        public void SubcribeUpdateTime()
        {
            foreach (var cell in listFarmingSlot)
            {
                // Refresh goes first because it loads the cell's plot record, which the tick
                // handler needs to show a count-down.
                cell.Refresh();
                cell.OnSubcribeSecondTime();
            }
        }

        public void RefreshPopup()
        {
            foreach (var cell in listFarmingSlot) cell.Refresh();
        }

        private void OnCloseClick()
        {
            // Closing takes two steps while the seed panel is open: the first tap hides the panel,
            // the next one closes the garden.
            if (panelSelectPlan is { IsShown: true } panel)
            {
                panel.OnFadeOut();
                return;
            }
            PopupManager.Instance?.OnCloseScreen(PopupName.Garden);
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            // The callback is taken out and param cleared before it is called, so closing again
            // from inside it cannot run it twice. Cells are detached first as well, and an
            // exception is logged, so a failing callback leaves no handler attached.
            var cb = param?.Callback;
            param = null;
            foreach (var cell in listFarmingSlot) cell.OnUnSubcribeSecondTime();
            if (cb is not null)
            {
                try { cb(); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        public void OnSelectPlanClick(FarmingSlot slot)
        {
            currentSlot = slot;
            panelSelectPlan?.OnFadeIn();
        }

        /// <summary>
        /// Called by the seed panel once the seed is paid for. It sows into currentSlot, then
        /// redraws all cells so the plot shows its new state at once.
        /// </summary>
        public void OnBeginPlan(InventoryItem crop, bool isFineSeed)
        {
            BlockMultyClick();
            Controller?.BeginFarm(crop, currentSlot, isFineSeed);
            RefreshPopup();
        }

        internal static void Toast(string key, params object?[] args) =>
            PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(key, args));

        /// <summary>Short of gems: a yes/no notice whose yes opens the shop's gem tab.</summary>
        internal static void NotEnoughGems() =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.YesNo,
                Content = LanguageUtils.GetLanguageValue("WarningNotEnoughtGem"),
                CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.ShopAll, new PopupShopAll.Param { ShopTab = ShopTab.GemGold }),
            }, ParentPopup.Hight);
    }

    /// <summary>One plot cell: what grows, how long it has left, and the buttons for its state.</summary>
    public class UIFarmingSlot : MonoBehaviour
    {
        public const string NoTime = "--:--";

        public Text? txtTitle, txtInfo, txtTimeleft;
        public UIItemIcon? iconSlot;
        public Image? circleFill;
        public GameObject? iconLock, lightEffect;
        /// <summary>
        /// Both the label and the charge for the second plot use this field, so the price shown and
        /// the price taken agree.
        /// </summary>
        public int SlotGemPrice = 60;
        public Button? btnRemove, btnReduce, btnCollect, btnAdsX2Collect, btnBuySlot, btnSelectPlan;
        public Text? txtGemBuySlot;
        /// <summary>
        /// The buttons that DisableAllBtn hides before a redraw. A state button missing from this
        /// list would stay visible after the plot moves on to another state.
        /// </summary>
        public List<Button> listBtn = new();
        public Color normalColor = UITheme.Ink, goodSeasonColor = new(60, 140, 70), badSeasonColor = new(150, 70, 50), progressColor = new(110, 170, 80);
        [NonSerializedField] public PopupFarming? popup;
        [NonSerializedField] public FarmingSlot farmingSlot;
        /// <summary>
        /// True for a short time after an accepted tap; the click handlers return at once while it
        /// is set.
        /// </summary>
        [NonSerializedField] public bool onClick;
        /// <summary>
        /// Seconds that make a full ring. It scales the drawing in UpdateTextTimeLeft and has no
        /// part in when the plant ripens.
        /// </summary>
        public int totalSecondPeriod = 1800;
        /// <summary>
        /// The record found by the last successful Refresh. It keeps its earlier value when the
        /// plot cannot be looked up.
        /// </summary>
        [NonSerializedField] public FarmingSlotData? data;

        private SecondTick? _tick;
        /// <summary>
        /// Records whether Refresh is attached to OnFarmingComplete, so that repeated opens attach
        /// it once.
        /// </summary>
        private bool _onRipe;
        private Action? _refresh, _endBlock, _afterHarvest, _afterDoubledHarvest;

        /// <summary>
        /// Adds the button listeners without a guard of its own, so it relies on the popup's _bound
        /// flag to run once per cell.
        /// </summary>
        public void Init(PopupFarming owner, FarmingSlot slot)
        {
            popup = owner;
            farmingSlot = slot;
            if (txtTimeleft is not null) txtTimeleft.color = normalColor;
            if (txtGemBuySlot is not null) txtGemBuySlot.text = SlotGemPrice.ToString("N0", CultureInfo.InvariantCulture);
            btnSelectPlan?.onClick.AddListener(OnSelectPlanClick);
            btnCollect?.onClick.AddListener(OnCollectClick);
            btnAdsX2Collect?.onClick.AddListener(OnAdsX2CollectClick);
            btnBuySlot?.onClick.AddListener(OnBuySlotClick);
            btnRemove?.onClick.AddListener(OnRemovePlanClick);
            btnReduce?.onClick.AddListener(OnReduceTimeClick);
        }

        /// <summary>
        /// Starts the second tick and listens for ripening. OnFarmingComplete is a static event,
        /// which keeps a reference to the cell until OnUnSubcribeSecondTime removes it.
        /// </summary>
        public void OnSubcribeSecondTime()
        {
            (_tick ??= new SecondTick(UpdateTextTimeLeft)).Start();
            if (_onRipe) return;
            FarmingController.OnFarmingComplete += _refresh ??= Refresh;
            _onRipe = true;
        }

        public void OnUnSubcribeSecondTime()
        {
            _tick?.Stop();
            if (_onRipe && _refresh is not null) FarmingController.OnFarmingComplete -= _refresh;
            _onRipe = false;
            // The harvest glow is switched off on closing; the Refresh at the next opening lights
            // it again if the crop is still waiting.
            lightEffect?.SetActive(false);
        }

        /// <summary>Whether the cell listens to the tick and to ripening (each at most once).</summary>
        public bool IsListening => _tick?.On == true && _onRipe;

        /// <summary>
        /// Gives Refresh a blank cell to start from: the state branches only switch buttons on, so
        /// whatever the previous state showed must be hidden here.
        /// </summary>
        public void DisableAllBtn()
        {
            iconLock?.SetActive(false);
            lightEffect?.SetActive(false);
            foreach (var b in listBtn) b.gameObject.SetActive(false);
            if (txtTitle is not null) txtTitle.color = normalColor;
        }

        /// <summary>
        /// Redraws the whole cell from the player's record. It runs on opening, on ripening and
        /// after the cell's own actions, and reads the record anew each time instead of trusting
        /// data.
        /// </summary>
        public void Refresh()
        {
            if (IsDestroyed) return;
            DisableAllBtn();
            var plots = PlayerData.PlayerFarming?.DictFarmingSlotData;
            // Without a record for this plot the cell stays as DisableAllBtn left it, with the
            // listed buttons hidden and no state drawn.
            if (plots is null || !plots.TryGetValue(farmingSlot, out var plot) || plot is null) return;
            data = plot;
            var crop = plot.ItemData?.InventoryItem ?? InventoryItem.None;
            switch (plot.FarmingPeriod)
            {
                // Ripe: the crop is shown with its quantity in place of the clock, the ring is
                // full, and both ways to collect are offered.
                case FarmingPeriod.WaitingHarvest:
                    lightEffect?.SetActive(true);
                    Show(btnAdsX2Collect, btnCollect);
                    SetIcon(crop);
                    txtTimeleft?.gameObject.SetActive(false);
                    txtInfo?.gameObject.SetActive(true);
                    Ring(1f, progressColor);
                    // The season picks the title and its colour. A bad or good season tints the
                    // ring in the same colour, while any other season keeps the plain text colour
                    // with the usual progress ring.
                    var (key, color, ring) = plot.SeasonType switch
                    {
                        SeasonFarmingType.BadSeason => ("GARDEN_TITLE_SLOT4", badSeasonColor, badSeasonColor),
                        SeasonFarmingType.GoodSeason => ("GARDEN_TITLE_SLOT5", goodSeasonColor, goodSeasonColor),
                        _ => ("GARDEN_TITLE_SLOT6", normalColor, progressColor),
                    };
                    Title(key, color);
                    if (circleFill is not null) circleFill.color = ring;
                    if (txtInfo is not null)
                    {
                        txtInfo.color = color;
                        txtInfo.text = string.Format(CultureInfo.InvariantCulture, "x{0}", plot.ItemData?.Quantity ?? 0);
                    }
                    break;
                case FarmingPeriod.Farming:
                    SetIcon(crop);
                    txtTimeleft?.gameObject.SetActive(true);
                    Show(btnRemove, btnReduce);
                    txtInfo?.gameObject.SetActive(false);
                    // The ring is emptied first and UpdateTextTimeLeft then fills it from the
                    // remaining time, so it stays empty while no time is known.
                    Ring(0f, progressColor);
                    Title("GARDEN_TITLE_SLOT3", normalColor);
                    UpdateTextTimeLeft();
                    break;
                // Any other period counts as an empty plot: a bought one offers planting, an
                // unbought one shows the lock and the buy button.
                default:
                    txtInfo?.gameObject.SetActive(false);
                    txtTimeleft?.gameObject.SetActive(false);
                    iconSlot?.gameObject.SetActive(false);
                    Ring(0f, progressColor);
                    if (plot.IsBought)
                    {
                        Show(btnSelectPlan);
                        Title("GARDEN_TITLE_SLOT1", normalColor);
                    }
                    else
                    {
                        Show(btnBuySlot);
                        Title("GARDEN_TITLE_SLOT2", normalColor);
                        iconLock?.SetActive(true);
                    }
                    break;
            }
        }

        /// <summary>The count-down of a growing plot; "--:--" until the first time sync gives it an entry.</summary>
        public void UpdateTextTimeLeft()
        {
            // The tick reaches the cell in every state, so a plot that is not growing is left
            // alone here.
            if (data is not { FarmingPeriod: FarmingPeriod.Farming }) return;
            // Comparing with true covers a missing controller as well as a missing entry; both
            // show the placeholder.
            if (PopupFarming.Controller?.DictTimeLeft.TryGetValue(farmingSlot, out var left) != true)
            {
                if (txtTimeleft is not null) txtTimeleft.text = NoTime;
                return;
            }
            // Keeps a time that has already run out from being printed as negative or filling the
            // ring past 1.
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            if (txtTimeleft is not null) txtTimeleft.text = KovraUtils.ParseTimeSpanToMMSS(left);
            // The ring shows the share already grown: with 1800 seconds in all and 450 left, (1800
            // - 450) / 1800 fills it to 0.75. The test for a positive period avoids a division by
            // zero.
            if (circleFill is not null && totalSecondPeriod > 0)
                circleFill.fillAmount = (totalSecondPeriod - (float)left.TotalSeconds) / totalSecondPeriod;
        }

        /// <summary>
        /// Blocks further taps for 0.2 seconds, measured in real time so that a paused or slowed
        /// game clock does not hold the buttons.
        /// </summary>
        public void BlockMultilClick()
        {
            onClick = true;
            Tweens.Delay(0.2f, _endBlock ??= () => onClick = false, realTime: true);
        }

        /// <summary>
        /// Tests and sets in one call: a false answer has already started the block, so call it
        /// once per tap and act on the result. The two advert handlers test onClick alone and hand
        /// BlockMultilClick to the offer instead.
        /// </summary>
        private bool Blocked()
        {
            if (onClick) return true;
            BlockMultilClick();
            return false;
        }

        public void OnSelectPlanClick()
        {
            if (Blocked()) return;
            popup?.OnSelectPlanClick(farmingSlot);
        }

        public void OnCollectClick()
        {
            if (Blocked()) return;
            // The redraw is left to AfterHarvest, which the controller receives as a callback,
            // because the reward has to be put away first.
            PopupFarming.Controller?.OnHarvest(farmingSlot, _afterHarvest ??= () => AfterHarvest(false), null, false);
        }

        /// <summary>
        /// Once the harvest's reward is put away: the cell redraws, and while the third plot is still to be had the
        /// garden-expansion offer follows (unless turned off for today), over the reward's layer after a doubled one.
        /// </summary>
        public void AfterHarvest(bool doubled)
        {
            Refresh();
            var plots = PlayerData.PlayerFarming?.DictFarmingSlotData;
            // && binds tighter than ||, so this stops when there are no plots at all or when the
            // third plot is found and bought. A third plot with no record counts as still for
            // sale.
            if (plots is null || plots.TryGetValue(FarmingSlot.Slot3, out var third) && third is { IsBought: true }) return;
            var packs = IAPManager.Instance;
            if (packs is null || !packs.GetShowPopupToday(IAPType.GardenExpand)) return;
            PlayerData.PlayerPack.SetCanShowIconPack(IAPType.GardenExpand, true);
            packs.CheckPack(IAPType.GardenExpand, true);
            PopupManager.Instance?.OnShowScreen(PopupName.Pack, new PopupPack.Param { Type = IAPType.GardenExpand },
                doubled ? ParentPopup.Hight : ParentPopup.Default);
            PopupFarming.Controller?.ResetTimePlantGrowPeriod();
        }

        public void OnAdsX2CollectClick()
        {
            if (onClick) return;
            // Three parts go to the offer: the bag test, the click block and the doubled harvest.
            // The last argument of OnHarvest marks the harvest as doubled.
            RewardedAdRules.Offer(BagTakesDouble, BlockMultilClick,
                () => PopupFarming.Controller?.OnHarvest(farmingSlot, _afterDoubledHarvest ??= () => AfterHarvest(true), null, true));
        }

        /// <summary>
        /// Asks for room for twice the crop, so a plot holding 6 needs space for 12. With no item
        /// there is nothing to fit and the answer is true; a bag that is too full shows its notice
        /// and gives false.
        /// </summary>
        private bool BagTakesDouble()
        {
            var item = data?.ItemData;
            if (item is null || PlayerData.Inventory.CanAddItem(item.InventoryItem, item.Quantity * 2)) return true;
            FarmingController.FullBagNotice();
            return false;
        }

        public void OnReduceTimeClick()
        {
            if (onClick) return;
            // Shortening the wait puts nothing in the bag, hence no bag test. The clock is redrawn
            // at once so the player need not wait for the next tick.
            RewardedAdRules.Offer(null, BlockMultilClick, () =>
            {
                PopupFarming.Controller?.OnReduceTime(farmingSlot);
                UpdateTextTimeLeft();
            });
        }

        public void OnBuySlotClick()
        {
            if (Blocked()) return;
            // The third plot is sold through the expansion pack and the second for gems. The first
            // has no case, so a tap on its buy button would do nothing.
            switch (farmingSlot)
            {
                case FarmingSlot.Slot3:
                    PopupManager.Instance?.OnShowScreen(PopupName.Pack, new PopupPack.Param { Type = IAPType.GardenExpand });
                    break;
                case FarmingSlot.Slot2:
                    if (PlayerData.PlayerProp.Gem >= SlotGemPrice)
                    {
                        PlayerData.PlayerFarming.BuySlot(farmingSlot, SlotGemPrice);
                        Refresh();
                    }
                    else PopupFarming.NotEnoughGems();
                    break;
            }
        }

        public void OnRemovePlanClick()
        {
            if (Blocked()) return;
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.YesNo,
                Content = LanguageUtils.GetLanguageValue("WarningRemovePlant"),
                CanOverlay = false,
                CallBack = () =>
                {
                    // Runs on the player's yes, so dismissing the question with no keeps the
                    // plant; the redraw then shows the emptied plot.
                    PopupFarming.Controller?.OnRemovePlan(farmingSlot);
                    Refresh();
                },
            }, ParentPopup.Hight);
        }

        private void SetIcon(InventoryItem crop)
        {
            if (iconSlot is null) return;
            // An empty plot hides its icon, so the icon has to be switched on again before a crop
            // is drawn.
            iconSlot.gameObject.SetActive(true);
            iconSlot.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(crop));
        }

        /// <summary>
        /// Fill runs from 0, empty, to 1, a full circle.
        /// </summary>
        private void Ring(float fill, Color color)
        {
            if (circleFill is null) return;
            circleFill.fillAmount = fill;
            circleFill.color = color;
        }

        private void Title(string key, Color color)
        {
            if (txtTitle is null) return;
            txtTitle.text = LanguageUtils.GetLanguageValue(key);
            txtTitle.color = color;
        }

        private static void Show(params Button?[] buttons)
        {
            foreach (var b in buttons) b?.gameObject.SetActive(true);
        }
    }

    /// <summary>The seed panel: one button per crop, the two prices and the two ways to pay.</summary>
    public class UISelectPanel : MonoBehaviour
    {
        /// <summary>
        /// Filled from the front in the order of the farming table; the first entry is also the one
        /// OnFadeIn preselects.
        /// </summary>
        public List<ButtonFarming> buttons = new();
        public Text? txtGoldPrice, txtGemPrice;
        public Button? btnNormalSeed, btnFineSeed;
        [NonSerializedField] public PopupFarming? popup;
        /// <summary>
        /// The chosen seed button, whose config gives the prices. It stays set when the panel is
        /// hidden, and is null until an unlocked seed has been picked.
        /// </summary>
        [NonSerializedField] public ButtonFarming? itemSelected;
        [NonSerializedField] public InventoryItem typeSelected;

        /// <summary>
        /// Reads the panel's own active flag, which PopupFarming uses to decide what its close
        /// button does.
        /// </summary>
        public bool IsShown => gameObject.activeSelf;

        public void Init(PopupFarming owner)
        {
            popup = owner;
            btnNormalSeed?.onClick.AddListener(OnNormalSeedClick);
            btnFineSeed?.onClick.AddListener(OnFineSeedClick);
            int i = 0;
            // Prefers the controller's table, falls back to the game configuration, and ends with
            // an empty table, so the loop has something to walk even with neither loaded.
            foreach (var (crop, config) in PopupFarming.Controller?.dataConfig ?? GameConfig.Instance?.FarmingConfig.dictFarmingData ?? new DictFarmingData())
            {
                // Crops beyond the last button are left out. In the opposite case the loop below
                // hides the spare buttons: with 5 crops and 8 buttons, the last three disappear.
                if (i >= buttons.Count) break;
                buttons[i++].Init(config, crop, this);
            }
            for (; i < buttons.Count; i++) buttons[i].gameObject.SetActive(false);
        }

        public void Hide() => gameObject.SetActive(false);

        public void OnFadeIn()
        {
            gameObject.SetActive(true);
            // A stage may have been finished since the panel was last open, so the locks are
            // worked out again at each opening.
            foreach (var b in buttons) b.RefreshStatus();
            // Picks the first crop as if it had been tapped. A locked one takes the locked path in
            // OnButtonClick and selects nothing, which leaves itemSelected as it was.
            if (buttons.Count > 0 && buttons[0].gameObject.activeSelf) buttons[0].OnButtonClick();
            // no seed picked (none grown yet): no price, and no coin or gem standing alone
            ShowPrices(itemSelected is not null);
        }

        private void ShowPrices(bool shown)
        {
            txtGoldPrice?.gameObject.SetActive(shown);
            txtGemPrice?.gameObject.SetActive(shown);
        }

        public void OnFadeOut() => Hide();

        public void OnOverlayClick() => OnFadeOut();

        public void OnItemClick(InventoryItem crop, ButtonFarming button)
        {
            // The same seed again changes neither prices nor selection.
            if (crop == typeSelected && itemSelected == button) return;
            // The old button loses its mark before the field is overwritten, since afterwards
            // nothing here would point to it. The new button sets its own mark when this call
            // returns.
            itemSelected?.OnDeSelected();
            typeSelected = crop;
            itemSelected = button;
            if (txtGoldPrice is not null) txtGoldPrice.text = (button.config?.GoldCost ?? 0).ToString("N0", CultureInfo.InvariantCulture);
            if (txtGemPrice is not null) txtGemPrice.text = (button.config?.GemCost ?? 0).ToString("N0", CultureInfo.InvariantCulture);
            ShowPrices(true);
        }

        /// <summary>
        /// Pays in gold for an ordinary seed. Price and internet time are both checked before any
        /// gold is taken, so a refusal there costs nothing.
        /// </summary>
        public void OnNormalSeedClick()
        {
            if (popup is null || popup.OnClick || itemSelected?.config is not { } config) return;
            if (PlayerData.PlayerProp.Gold < config.GoldCost)
            {
                PopupFarming.Toast("DontHaveEnoughtGold");
                return;
            }
            if (!NeedsInternet()) return;
            PlayerData.PlayerProp.UseGold(config.GoldCost, "Farming");
            OnFadeOut();
            // Hiding the panel does not clear typeSelected, so it still names the crop that was
            // paid for.
            popup.OnBeginPlan(typeSelected, false);
        }

        /// <summary>
        /// The gem counterpart of OnNormalSeedClick: the same order of checks, but a shortage leads
        /// to the shop question instead of a toast, and the seed is sown as a fine one.
        /// </summary>
        public void OnFineSeedClick()
        {
            if (popup is null || popup.OnClick || itemSelected?.config is not { } config) return;
            if (PlayerData.PlayerProp.Gem < config.GemCost)
            {
                PopupFarming.NotEnoughGems();
                return;
            }
            if (!NeedsInternet()) return;
            PlayerData.PlayerProp.UseResource(ResourceType.Gem, config.GemCost, "Farming");
            OnFadeOut();
            popup.OnBeginPlan(typeSelected, true);
        }

        /// <summary>A seed is not charged while the internet time is unknown: the garden would refuse to sow it.</summary>
        private static bool NeedsInternet()
        {
            // The pattern also fails when there is no UpdateManager, so that case counts as having
            // no internet time.
            if (UpdateManager.Instance is { HasInternetTime: true }) return true;
            PopupFarming.Toast("InternetCheck");
            return false;
        }
    }

    /// <summary>One seed button: the crop's icon and name, locked until its stage is finished.</summary>
    public class ButtonFarming : MonoBehaviour
    {
        public UIItemIcon? icon;
        public Text? txtLabel;
        public GameObject? lockIcon, iconSelected;
        public Button? button;
        [NonSerializedField] public InventoryItem itemType;
        [NonSerializedField] public UISelectPanel? panelSelect;
        [NonSerializedField] public FarmingConfig? config;

        /// <summary>
        /// A crop without a config or without an unlock level is open. If the map record is
        /// missing, the comparison with true fails and a crop that has a level stays locked.
        /// </summary>
        public bool IsLocked => config?.LevelUnlock is { } level && PlayerData.PlayerMapInfo?.MapFinishCheck(level) != true;

        /// <summary>
        /// Called by the panel's Init. It adds a click listener, so a second call on the same
        /// button would make one tap count twice.
        /// </summary>
        public void Init(FarmingConfig config, InventoryItem crop, UISelectPanel panel)
        {
            this.config = config;
            itemType = crop;
            panelSelect = panel;
            icon?.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(crop));
            // Falls back to the enum's own name when no asset table is loaded, so the label is not
            // blank.
            if (txtLabel is not null) txtLabel.text = GameAsset.Instance?.InventoryItemAsset.GetName(crop) ?? crop.ToString();
            button?.onClick.AddListener(OnButtonClick);
            RefreshStatus();
            iconSelected?.SetActive(false);
        }

        public void RefreshStatus() => lockIcon?.SetActive(IsLocked);

        public void OnButtonClick()
        {
            if (IsLocked)
            {
                // IsLocked was true, which requires a config with a level, so the null-forgiving
                // mark holds here.
                var level = config!.LevelUnlock;
                PopupFarming.Toast("Complete_Map", LanguageUtils.GetLanguageValue(level.MapType.ToString())
                    + string.Format(CultureInfo.InvariantCulture, " {0} ", level.Level));
                return;
            }
            panelSelect?.OnItemClick(itemType, this);
            // Set after the panel has unmarked the previous button. A repeated tap on the same
            // seed also comes through here and leaves the mark on.
            iconSelected?.SetActive(true);
        }

        public void OnDeSelected() => iconSelected?.SetActive(false);
    }
}

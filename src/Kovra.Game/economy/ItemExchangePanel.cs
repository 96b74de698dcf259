/*
 * Builds the item shop's screen and carries out its purchases, while the stored rows, reset timers
 * and running boosts stay in ItemExchangeShopManager. Opening the panel makes the rows if needed,
 * fills cell i from row i, then attaches each cell's timer to the one-second clock; closing
 * detaches them. A click goes to a gem, gold or advert handler, which gives the goods and books
 * the take by the cell's index, and closing the reward popup calls back into the cell to hide,
 * lock or free it. The row index is the shared key into the stored rows and the shop's
 * TimeLeftToReset, so both lists must keep the same order.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using static GameDefine;

namespace Kovra
{
    /// <summary>
    /// The item shop tab: one cell per shop row (gold boosts, backpacks, the mark of rebirth), each with its price
    /// in gems, gold or adverts, its lock and its count-down. The rules are <see cref="ItemExchangeShopManager"/>'s.
    /// </summary>
    public class ItemExchangePanel : PanelBase
    {
        public class Param
        {
            public Action? Callback;
        }

        public List<UIIESItem> items = new();
        public ScrollRect? scroll;
        public RectTransform? scrollView;
        /// <summary>
        /// Null after a show without a Param and again after closing, so a stored callback runs for
        /// one closing at most.
        /// </summary>
        [NonSerializedField] public Param? _param;
        [NonSerializedField] public TweenHandle _showAnimation;

        private bool _bound;

        public static ItemExchangeShopManager? Shop => ItemExchangeShopManager.Instance;

        public override bool CanShowPanel() => ShopNotices.ShopsOpen();

        public override void OnInitScreen(object arg)
        {
            if (_bound) return;
            _bound = true;
            // Cells are wired before they are filled: without Init a timer panel has no item,
            // takes its index as -1 and can show only dashes.
            foreach (var cell in items) cell.Init(this);
        }

        public override void OnShowScreen() => Show(null);
        public override void OnShowScreen(object arg) => Show(arg as Param);

        /// <summary>
        /// Refresh has to come before the Attach loop, because Attach reads the row that Setup
        /// stores in the cell and skips a cell without one.
        /// </summary>
        private void Show(Param? p)
        {
            _param = p;
            base.OnShowScreen();
            NoticeManager.Instance?.TriggerEvent(Notice.DailyGiftGoldGem, 0);
            Refresh();
            foreach (var cell in items) cell.PanelTimer?.Attach();
        }

        /// <summary>Fills cell i from row i (rows made first when none are stored yet) and restarts the show animation.</summary>
        public void Refresh()
        {
            // Grows the timer list to the number of rows as well, so that the cells filled below
            // can look up their time by index.
            Shop?.EnsureRows();
            // Without a shop the list is empty and no row is handed to a cell.
            var rows = Shop?.ListShopItemExchange ?? new List<ShopItemExchangeData>();
            ShopPanels.FillCells(this, scroll, items, rows, (cell, row, i) => cell.Setup(row, i), 0.2f, ref _showAnimation);
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            _showAnimation.Kill();
            // Stops the per-second updates while the panel is closed; the shop's timers go on,
            // since the manager counts them down through its own handler.
            foreach (var cell in items) cell.PanelTimer?.Detach();
            // The callback is copied and _param cleared before it runs, so a callback that opens
            // this panel again does not have its new Param wiped afterwards.
            var cb = _param?.Callback;
            _param = null;
            ShopPanels.Run(cb, this);
        }

        public static bool IsBackpack(RewardType kind) =>
            kind is RewardType.DIYBackpackUpgrade or RewardType.BackpackUpgrade or RewardType.AdvanceBackpackUpgrade or RewardType.PremiumBackpackUpgrade;

        /// <summary>Hides the cells of the four backpack kinds (the bag is full size).</summary>
        public void DisableAllBackPackItem() => HideBackpacks(items);

        /// <summary>Hides those of <paramref name="cells"/> that offer one of the four backpack kinds.</summary>
        public static void HideBackpacks(List<UIIESItem> cells)
        {
            // Cells not yet filled are skipped. This only deactivates the objects and leaves their
            // hidden flag alone; a later Setup tests the bag again and hides them for good if it
            // is still full.
            foreach (var cell in cells)
                if (cell.ItemExchangeData is { } row && IsBackpack(row.RewardType)) cell.gameObject.SetActive(false);
        }
    }

    /// <summary>One row of the item shop: icon, name, quantity, its buy button and count-down.</summary>
    public class UIIESItem : MonoBehaviour
    {
        public UIItemIcon? icon;
        public Text? txtQuantity, txtName;
        public UIIESBtnBuy? btnBuy;
        public UIIESTimerPanel? panelTimer;
        [NonSerializedField] public ShopItemExchangeData? _itemExchangeData;
        /// <summary>
        /// Position of the row in the stored list, also used to find its entry in TimeLeftToReset
        /// and to book takes.
        /// </summary>
        [NonSerializedField] public int _index;
        [NonSerializedField] public ToolTip? toolTip;
        [NonSerializedField] public ItemExchangePanel? panel;
        /// <summary>
        /// Set by Hide and not cleared in this class; once true, Setup no longer reactivates the
        /// cell.
        /// </summary>
        [NonSerializedField] public bool hidden;

        public ShopItemExchangeData? ItemExchangeData => _itemExchangeData;
        public int Index => _index;
        public UIItemIcon? Icon => icon;
        public UIIESTimerPanel? PanelTimer => panelTimer;

        /// <summary>Binds the cell to its host: the hub's panel, or none on the shop's own screen (nothing then hides the backpacks).</summary>
        public void Init(ItemExchangePanel? owner)
        {
            panel = owner;
            btnBuy?.Bind(this, owner);
            // The timer gets both references: the item for its row and index, the button so that
            // it can be freed when the time runs out.
            if (panelTimer is not null) { panelTimer.item = this; panelTimer.btnBuy = btnBuy; }
        }

        /// <summary>
        /// Stores the row, then decides by kind whether the cell is hidden, locked with a
        /// count-down or open for buying. The texts come last, so cells that return early keep
        /// their old ones.
        /// </summary>
        public void Setup(ShopItemExchangeData row, int index)
        {
            _itemExchangeData = row;
            _index = index;
            // The button starts disabled and a branch below must enable it, so a kind that falls
            // to the default branch is shown but cannot be pressed.
            btnBuy?.DisableBtn();
            var asset = ItemExchangeShopManager.Instance?.GetData(row.RewardType) ?? new ItemExchangeShopAsset();
            if (icon is not null)
            {
                // The tooltip is found or added once and then reused, so refilling a cell does not
                // stack further components on the icon.
                toolTip ??= icon.GetComponent<ToolTip>() ?? icon.gameObject.AddComponent<ToolTip>();
                if (KovraUtils.CanConvertToInventoryItem(row.RewardType)) toolTip.SetUpInventoryItemType(KovraUtils.MatchInventoryItemFromReward(row.RewardType));
                else toolTip.SetUpRewardItemType(row.RewardType);
            }
            // Comes after the row and index are stored, so a hidden cell still knows its row but
            // is not made active again.
            if (hidden) return;
            gameObject.SetActive(true);
            switch (row.RewardType)
            {
                case RewardType.Warpstone or RewardType.PremiumBackpackUpgrade:
                    Hide();
                    return;
                case RewardType.GoldBoost or RewardType.AdvanceGoldBoost or RewardType.PremiumGoldBoost:
                    // A boost can be taken once per reset: any BuyCount above 0 disables the
                    // button and shows the count-down.
                    Lock(CheckLimitBuyOnce(row));
                    break;
                case RewardType.MarkOfRebirth:
                    // The limit here is the number of marks in the bag and not a reset, so there
                    // is no count-down to show.
                    if (CheckLimitBuyOnce(row)) btnBuy?.DisableBtn(); else btnBuy?.EnableBtn();
                    panelTimer?.gameObject.SetActive(false);
                    break;
                case RewardType.DIYBackpackUpgrade:
                    // The two lasting reasons to hide are tested before the daily lock; the other
                    // order would show a count-down for an offer that cannot come back.
                    if (CheckWhenMaxSlotInventory() || CheckWhenReachLimitBuy(row, asset)) { Hide(); return; }
                    Lock(CheckLimitBuyOnce(row));
                    break;
                case RewardType.BackpackUpgrade:
                    if (CheckWhenMaxSlotInventory() || CheckWhenReachLimitBuy(row, asset)) { Hide(); return; }
                    btnBuy?.EnableBtn();
                    panelTimer?.gameObject.SetActive(false);
                    break;
                case RewardType.AdvanceBackpackUpgrade:
                    // No purchase limit is tested for this kind; only a bag at its maximum number
                    // of slots ends the offer, while its price climbs with each take.
                    if (CheckWhenMaxSlotInventory()) { Hide(); return; }
                    btnBuy?.EnableBtn();
                    panelTimer?.gameObject.SetActive(false);
                    break;
                default:
                    panelTimer?.gameObject.SetActive(false);
                    break;
            }
            UpdateTxt(row, asset);
            btnBuy?.UpdateTxt(row, asset);
        }

        private void Lock(bool locked)
        {
            if (locked) { btnBuy?.DisableBtn(); panelTimer?.ShowTimerPanel(); }
            else { btnBuy?.EnableBtn(); panelTimer?.gameObject.SetActive(false); }
        }

        /// <summary>Hiding is final for the panel's life.</summary>
        public void Hide()
        {
            hidden = true;
            gameObject.SetActive(false);
        }

        public void UpdateTxt(ShopItemExchangeData row, ItemExchangeShopAsset asset)
        {
            var key = row.RewardType is RewardType.Warpstone or RewardType.MarkOfRebirth ? ToolTip.ItemNameKey : ToolTip.RewardNameKey;
            if (txtName is not null) txtName.text = LanguageUtils.GetLanguageValue(string.Format(key, row.RewardType));
            if (txtQuantity is not null) txtQuantity.text = "x" + asset.Quantity;
            icon?.SetIcon(asset.Icon);
        }

        /// <summary>
        /// Tells whether the row is locked for now, as opposed to used up. Marks lock from the
        /// third one held (2 in the bag still allows a purchase, 3 does not); the timed kinds lock
        /// after one take until their BuyCount is reset.
        /// </summary>
        public bool CheckLimitBuyOnce(ShopItemExchangeData row) => row.RewardType switch
        {
            RewardType.MarkOfRebirth => (PlayerData.Inventory?.GetNumberItem(InventoryItem.MarkOfRebirth) ?? 0) > 2,
            RewardType.GoldBoost or RewardType.AdvanceGoldBoost or RewardType.PremiumGoldBoost or RewardType.DIYBackpackUpgrade => row.BuyCount > 0,
            _ => false,
        };

        /// <summary>
        /// Tells whether the row is used up. The patched backpack is measured by AdsCount, since
        /// its BuyCount serves as the daily lock, and the bigger one by BuyCount. With CanBuyLeft
        /// at 3, a count of 2 still sells and 3 hides the cell.
        /// </summary>
        public bool CheckWhenReachLimitBuy(ShopItemExchangeData row, ItemExchangeShopAsset asset) => row.RewardType switch
        {
            RewardType.DIYBackpackUpgrade => row.AdsCount >= asset.CanBuyLeft,
            RewardType.BackpackUpgrade => row.BuyCount >= asset.CanBuyLeft,
            _ => false,
        };

        /// <summary>
        /// A missing inventory counts as not full, so the backpack rows stay visible.
        /// </summary>
        public bool CheckWhenMaxSlotInventory() => PlayerData.Inventory?.IsMaxSlotInventory() ?? false;

        /// <summary>After a take's reward closes: the backpacks may all go, this one may reach its limit, else the button follows the lock.</summary>
        public void AfterTake(bool hideBackpacksAtMax)
        {
            if (_itemExchangeData is not { } row) return;
            var asset = ItemExchangeShopManager.Instance?.GetData(row.RewardType) ?? new ItemExchangeShopAsset();
            // The order matters: a full bag ends the offer for the whole backpack family, a
            // reached limit ends it for this row, and only then does the temporary lock decide the
            // button. Gold boosts and marks pass false, because they add no slots.
            if (hideBackpacksAtMax && CheckWhenMaxSlotInventory()) panel?.DisableAllBackPackItem();
            else if (CheckWhenReachLimitBuy(row, asset)) Hide();
            else if (CheckLimitBuyOnce(row)) btnBuy?.DisableBtn();
            else btnBuy?.EnableBtn();
            // Redrawn after the take because the price can depend on BuyCount or on the adverts
            // left.
            UpdateTxt(row, asset);
            btnBuy?.UpdateTxt(row, asset);
        }
    }

    /// <summary>A row's buy button: price and currency, and the three ways to pay.</summary>
    public class UIIESBtnBuy : MonoBehaviour
    {
        public UIIESItem? item;
        public Text? txtPrice;
        public UIItemIcon? btnBuyIcon;
        public string goldIcon = "coin:#F2C230:#6C5715", adsIcon = "scroll:#E8D8A8:#68614B", gemIcon = "gem:#40C8E0:#1C5A64";
        public UIIESTimerPanel? panelTimer;
        [NonSerializedField] public ItemExchangePanel? popupItem;
        public Button? btn;
        /// <summary>
        /// The amount the gem and gold handlers check and charge. It is set by UpdateTxt, so the
        /// texts must be filled before the button can be used.
        /// </summary>
        [NonSerializedField] public int _price;

        private bool _bound;

        public void Bind(UIIESItem cell, ItemExchangePanel? owner)
        {
            item = cell;
            popupItem = owner;
            btn ??= GetComponent<Button>();
            // A later Bind still replaces the cell and owner above, but the click listener is
            // added once; twice would run a purchase twice per click.
            if (_bound || btn is null) return;
            _bound = true;
            btn.onClick.AddListener(OnClick);
        }

        /// <summary>The handler by the row's kind: gold for the bigger backpack, adverts for the patched one, gems for the rest.</summary>
        private void OnClick()
        {
            // An empty cell yields null and lands in the default branch, where the gem handler
            // returns at once for lack of a row.
            switch (item?.ItemExchangeData?.RewardType)
            {
                case RewardType.BackpackUpgrade: OnBtnGoldBuyClick(); break;
                case RewardType.DIYBackpackUpgrade: OnBtnAdsBuyClick(); break;
                default: OnBtnGemBuyClick(); break;
            }
        }

        public void EnableBtn() { if (btn is not null) btn.interactable = true; }
        public void DisableBtn() { if (btn is not null) btn.interactable = false; }

        /// <summary>The row's price (Part of the rules: the bigger backpack grows five-fold a take, the traveller's by 5 gems).</summary>
        public static int PriceOf(ShopItemExchangeData row, ItemExchangeShopAsset asset) => row.RewardType switch
        {
            RewardType.BackpackUpgrade when row.BuyCount < asset.CanBuyLeft => (int)(MathF.Pow(5f, row.BuyCount) * asset.GoldPrice),
            RewardType.DIYBackpackUpgrade => row.AdsRemainToWatch,
            RewardType.AdvanceBackpackUpgrade => asset.GemPrice + 5 * row.BuyCount,
            _ => asset.GemPrice,
        };

        public void UpdateTxt(ShopItemExchangeData row, ItemExchangeShopAsset asset)
        {
            // Worked prices: a GoldPrice of 100 gives 100, 500 and 2500 at BuyCount 0, 1 and 2; a
            // GemPrice of 20 for the advanced backpack gives 35 at BuyCount 3. For the patched
            // backpack the number is the adverts still to watch, not a currency.
            _price = PriceOf(row, asset);
            if (txtPrice is not null) txtPrice.text = _price.ToString("N0", CultureInfo.InvariantCulture);
            btnBuyIcon?.SetIcon(row.RewardType switch
            {
                RewardType.BackpackUpgrade => goldIcon,
                RewardType.DIYBackpackUpgrade => adsIcon,
                _ => gemIcon,
            });
        }

        /// <summary>
        /// Read through the cell each time, so the button sells whatever row the cell was last
        /// filled with.
        /// </summary>
        private ShopItemExchangeData? Row => item?.ItemExchangeData;

        /// <summary>
        /// Checks the funds, gives the goods, charges the gems, books the take and shows the
        /// reward. The refusals inside the switch return before the charge, so a refused purchase
        /// costs nothing.
        /// </summary>
        public void OnBtnGemBuyClick()
        {
            if (Row is not { } row || item is null) return;
            if (!ShopPanels.ReadyToBuy(ResourceType.Gem, _price, out var prop, out var bag)) return;
            // Blocks a second click while the purchase and its reward popup are open; AfterTake
            // decides the button again when the popup closes.
            DisableBtn();
            var shop = ItemExchangeShopManager.Instance;
            var asset = shop?.GetData(row.RewardType) ?? new ItemExchangeShopAsset();
            Action? closed = null;
            switch (row.RewardType)
            {
                case RewardType.GoldBoost or RewardType.AdvanceGoldBoost or RewardType.PremiumGoldBoost:
                    // Must run before ShowTimerPanel, which reads the hour this call writes. The
                    // manager finds the entry by the kind's place in its sell list and the panel
                    // by the cell's index, so the two orders have to agree.
                    shop?.OnBuyBoostGold(row.RewardType);
                    panelTimer?.ShowTimerPanel();
                    closed = () => item.AfterTake(false);
                    break;
                case RewardType.MarkOfRebirth:
                    // The mark needs room in the bag as an item, unlike the backpacks, which add
                    // slots. When it does not fit, the button is given back unless the holding
                    // limit locks it.
                    if (!bag.CanAddItem(InventoryItem.MarkOfRebirth, 1))
                    {
                        ShopNotices.FullBag("WarningFullSlotInventory");
                        if (!item.CheckLimitBuyOnce(row)) EnableBtn();
                        return;
                    }
                    bag.AddItem(InventoryItem.MarkOfRebirth, asset.Quantity, false);
                    closed = () => item.AfterTake(false);
                    break;
                // Placed after the boosts and the mark so that a bag at its maximum slots turns
                // away only the remaining kinds.
                case var _ when bag.IsMaxSlotInventory():
                    ShopNotices.Tell("WarningFullInventory");
                    return;
                case RewardType.AdvanceBackpackUpgrade:
                    bag.AddSlotInventory(10);
                    closed = () => item.AfterTake(true);
                    break;
                default:
                    break;
            }
            int price = _price;
            prop.UseResource(ResourceType.Gem, price, "By item form Exchange Shop");
            // Booked before the two text updates, so that the next price is worked out from the
            // row as it stands after this take.
            shop?.BuyGemItem(item.Index);
            item.UpdateTxt(row, asset);
            UpdateTxt(row, asset);
            ShopNotices.ShowReward(asset.Icon, asset.Quantity, ItemType.None, closed);
        }

        /// <summary>
        /// Reached for the bigger backpack only. The full-bag test stands before any change, so a
        /// refusal leaves gold, slots and the row untouched.
        /// </summary>
        public void OnBtnGoldBuyClick()
        {
            if (Row is not { } row || item is null) return;
            if (!ShopPanels.ReadyToBuy(ResourceType.Gold, _price, out var prop, out var bag)) return;
            if (bag.IsMaxSlotInventory())
            {
                ShopNotices.Tell("WarningFullInventory");
                return;
            }
            var asset = ItemExchangeShopManager.Instance?.GetData(row.RewardType) ?? new ItemExchangeShopAsset();
            int price = _price;
            bag.AddSlotInventory(5);
            ItemExchangeShopManager.Instance?.BuyGoldItem(item.Index);
            DisableBtn();
            prop.UseGold(price, "By item form Exchange Shop");
            // True lets AfterTake hide the whole backpack family if these five slots filled the
            // bag to its maximum.
            ShopNotices.ShowReward(asset.Icon, asset.Quantity, ItemType.None, () => item.AfterTake(true));
        }

        public void OnBtnAdsBuyClick()
        {
            if (Row is null || item is null) return;
            // The first function refuses, with a notice, when the bag has its maximum slots, so no
            // advert is spent on slots that cannot be added. The reward itself is handled in
            // ShowRewardAdsComplete.
            RewardedAdRules.Offer(() =>
            {
                if (!(PlayerData.Inventory?.IsMaxSlotInventory() ?? false)) return true;
                ShopNotices.Tell("WarningFullInventory");
                return false;
            }, null, ShowRewardAdsComplete);
        }

        /// <summary>One advert watched: one fewer to go; the tenth gives the slots and locks the row until UTC midnight.</summary>
        public void ShowRewardAdsComplete()
        {
            if (Row is not { } row || item is null) return;
            AdController.Instance?.Request();
            // Worked out before SubtractAds, so it does not depend on what that call leaves in the
            // row. With 4 left it becomes 3, the new number is shown and the method returns; with
            // 1 left it becomes 0 and the slots are given.
            int remaining = row.AdsRemainToWatch - 1;
            PlayerData.playerItemExchangeShop?.SubtractAds(item.Index);
            var asset = ItemExchangeShopManager.Instance?.GetData(row.RewardType) ?? new ItemExchangeShopAsset();
            if (remaining > 0)
            {
                _price = remaining;
                if (txtPrice is not null) txtPrice.text = remaining.ToString("N0", CultureInfo.InvariantCulture);
                return;
            }
            DisableBtn();
            var shop = ItemExchangeShopManager.Instance;
            if (shop is not null)
            {
                // Makes sure the timer list reaches this row; otherwise the index test below would
                // skip writing the lock time.
                shop.EnsureRows();
                // The time to the next UTC midnight by the device's clock: at 18:30 UTC it is 5
                // hours 30 minutes. InitTime later replaces it with a value from the internet
                // time.
                if (item.Index < shop.TimeLeftToReset.Count) shop.TimeLeftToReset[item.Index] = TimeSpan.FromDays(1) - DeviceClock.UtcNow.TimeOfDay;
            }
            PlayerData.Inventory?.AddSlotInventory(5);
            shop?.BuyAdsItem(item.Index);
            // Comes after the timer entry is written, since the panel reads it at once.
            panelTimer?.ShowTimerPanel();
            ShopNotices.ShowReward(asset.Icon, asset.Quantity, ItemType.None, () => item.AfterTake(true));
        }
    }

    /// <summary>A row's count-down to its reset: "--:--:--" without internet time; frees the row's button at zero.</summary>
    public class UIIESTimerPanel : MonoBehaviour
    {
        public UIIESItem? item;
        public UIIESBtnBuy? btnBuy;
        public Text? txtTimerCountdown;
        private static readonly TimeSpan _periodTimeResetShopPerHour = TimeSpan.FromHours(1);
        [NonSerializedField] public TimeSpan _timeLeftToReset;

        /// <summary>
        /// The clock this panel is subscribed to, or null when detached. Keeping the instance lets
        /// Detach unsubscribe from the same object even if UpdateManager.Instance has changed.
        /// </summary>
        private UpdateManager? _clock;

        public TimeSpan TimeLeftToReset => _timeLeftToReset;
        public TimeSpan PeriodTimeResetShopPerHour => _periodTimeResetShopPerHour;

        /// <summary>Shows the count-down with the row's time left (dashes while the internet time is unknown).</summary>
        public void ShowTimerPanel()
        {
            gameObject.SetActive(true);
            var shop = ItemExchangeShopManager.Instance;
            bool online = UpdateManager.Instance?.HasInternetTime ?? false;
            int index = item?.Index ?? -1;
            // Null, shown as dashes, stands for each case without a usable time: offline, no shop,
            // an unbound cell or an index past the timers.
            Show(online && shop is not null && index >= 0 && index < shop.TimeLeftToReset.Count ? shop.TimeLeftToReset[index] : null);
        }

        /// <summary>Attaches the one-second handler for a timed row, once however often the panel shows.</summary>
        public void Attach()
        {
            // Needs a filled cell, and leaves rows without a reset unsubscribed, as they have
            // nothing to count.
            if (_clock is not null || item?.ItemExchangeData is not { } row || row.ResetType == ResetType.None) return;
            _clock = UpdateManager.Instance;
            if (_clock is not null) _clock.OnUpdateSecond += UpdateTimeLeft;
        }

        public void Detach()
        {
            if (_clock is { IsDestroyed: false }) _clock.OnUpdateSecond -= UpdateTimeLeft;
            // Cleared even when the clock is already destroyed, so that the next Attach can
            // subscribe to a new one.
            _clock = null;
        }

        protected override void OnDestroy() => Detach();

        /// <summary>
        /// Runs once a second but does not count by itself: it shows the value the manager lowers,
        /// and frees the button when that is used up. Offline it shows dashes and leaves the lock
        /// in place.
        /// </summary>
        public void UpdateTimeLeft()
        {
            if (!gameObject.activeInHierarchy || item?.ItemExchangeData is not { } row) return;
            var clock = UpdateManager.Instance;
            var shop = ItemExchangeShopManager.Instance;
            bool online = clock?.HasInternetTime ?? false;
            var span = TimeSpan.FromDays(1) - (clock?.InternetTime ?? DeviceClock.UtcNow).TimeOfDay;
            // A daily row's full period is what remains until UTC midnight; other rows get one
            // hour.
            var full = row.ResetType == ResetType.Day ? span : _periodTimeResetShopPerHour;
            // No take is on record, so there is nothing to wait for: once internet time is known
            // the panel hides and the button is freed.
            if (row.BuyCount <= 0)
            {
                if (!online) { Show(null); return; }
                Show(full);
                Free(row, full, shop);
                return;
            }
            if (row.ResetType is not (ResetType.Hour or ResetType.Day)) return;
            if (!online) { Show(null); return; }
            // A missing timer counts as zero, which frees the row below instead of leaving it
            // locked.
            var t = shop is not null && item.Index < shop.TimeLeftToReset.Count ? shop.TimeLeftToReset[item.Index] : TimeSpan.Zero;
            Show(t);
            if (t <= TimeSpan.Zero) Free(row, full, shop);
        }

        /// <summary>
        /// Unlocks only the view and refills the timer entry for the next take. BuyCount is not
        /// touched here; clearing it belongs to the manager's ResetShop.
        /// </summary>
        private void Free(ShopItemExchangeData row, TimeSpan full, ItemExchangeShopManager? shop)
        {
            gameObject.SetActive(false);
            btnBuy?.EnableBtn();
            if (shop is null || item is null) return;
            shop.EnsureRows();
            if (item.Index < shop.TimeLeftToReset.Count) shop.TimeLeftToReset[item.Index] = full;
        }

        private void Show(TimeSpan? t)
        {
            // An unknown time is stored as zero, so TimeLeftToReset alone cannot tell offline from
            // run out; only the text shows the difference.
            _timeLeftToReset = t ?? TimeSpan.Zero;
            if (txtTimerCountdown is not null) txtTimerCountdown.text = t is { } v ? KovraUtils.ParseHourTimeSpanToHHMMSS(v, "") : "--:--:--";
        }
    }

    /// <summary>The three gold boosts with the part of their hour gone; hidden while not running or offline.</summary>
    public class UIBoostCoin : MonoBehaviour
    {
        public UIItemBoostCoin? boostX2, boostX3, boostX4;
        public double TotalSecondInOneHour = 3600;

        protected override void OnEnable()
        {
            // The event is static and outlives this widget, so OnDisable must remove the handler.
            ItemExchangeShopManager.OnBoostChange += UpdateUI;
            foreach (var w in new[] { boostX2, boostX3, boostX4 }) w?.gameObject.SetActive(false);
            UpdateUI();
        }

        protected override void OnDisable() => ItemExchangeShopManager.OnBoostChange -= UpdateUI;

        /// <summary>
        /// Also runs about once a second while a taken row counts down, because the manager raises
        /// OnBoostChange on each of those ticks; this is what moves the bars.
        /// </summary>
        public void UpdateUI()
        {
            var shop = ItemExchangeShopManager.Instance;
            bool online = UpdateManager.Instance?.HasInternetTime ?? false;
            // Each widget is tied to a fixed row number, so the boosts must stay at those
            // positions in the sell list or a bar would follow another row's timer.
            var boosts = new[] { (boostX2, RewardType.GoldBoost, ItemExchangeShopManager.GoldBoostRow), (boostX3, RewardType.AdvanceGoldBoost, ItemExchangeShopManager.AdvanceGoldBoostRow), (boostX4, RewardType.PremiumGoldBoost, ItemExchangeShopManager.PremiumGoldBoostRow) };
            foreach (var (widget, kind, row) in boosts)
            {
                if (widget is null) continue;
                bool on = online && shop is not null && shop.ListGoldBoost.Contains(kind);
                widget.gameObject.SetActive(on);
                if (!on) continue;
                // Without a timer entry nothing counts as left, which gives a full bar.
                double left = row < shop!.TimeLeftToReset.Count ? shop.TimeLeftToReset[row].TotalSeconds : 0;
                // The bar shows the part already used: with 900 seconds left it is (3600 - 900) /
                // 3600 = 0.75.
                widget.Setup((TotalSecondInOneHour - left) / TotalSecondInOneHour);
            }
        }
    }

    /// <summary>One boost's fill bar.</summary>
    public class UIItemBoostCoin : MonoBehaviour
    {
        public Image? fillBar;

        public void Setup(double progress)
        {
            // The clamp keeps the bar within 0 to 1, for example when more than an hour is left
            // and the progress comes out negative.
            if (fillBar is not null) fillBar.fillAmount = (float)Math.Clamp(progress, 0, 1);
        }
    }
}

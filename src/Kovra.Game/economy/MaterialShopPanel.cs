using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The material shop tab: the hour's stock as cells (locked until enough flames), the count-down to the next
    /// stock, and a new stock for gems or an advert. The shop's rules are <see cref="AdventureShopManager"/>'s.
    /// </summary>
    public class MaterialShopPanel : PanelBase
    {
        public class Param
        {
            public Action? Callback;
        }

        public Text? txtTimeLeft;
        public List<UIASItem> items = new();
        public Button? btnReset, btnResetAds;
        public int resetPrice = 2;
        public ScrollRect? scroll;
        [NonSerializedField] public Param? _param;
        [NonSerializedField] public PopupShopAll? _popup;
        [NonSerializedField] public TweenHandle _showAnimation;

        private bool _bound, _redrawing;
        private readonly StallWatch _watch = new();
        private Action? _unlockReset;

        public static AdventureShopManager? Shop => AdventureShopManager.Instance;

        public override bool CanShowPanel() => ShopNotices.ShopsOpen();

        public override void OnInitScreen(object arg)
        {
            _popup = arg as PopupShopAll;
            if (_bound) return;
            _bound = true;
            btnReset?.onClick.AddListener(OnBtnResetClick);
            btnResetAds?.onClick.AddListener(OnBtnResetAdsClick);
            foreach (var cell in items) cell.Init(this);
        }

        public override void OnShowScreen() => Show(null);
        public override void OnShowScreen(object arg) => Show(arg as Param);

        private void Show(Param? p)
        {
            base.OnShowScreen();
            _param = p;
            BlockMutilTab();
            NoticeManager.Instance?.TriggerEvent(Notice.DailyGiftMaterial, 0);
            ResetShop();
            ShowTimeLeft();
            _watch.Attach(ResetShop, ShowTimeLeft);
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            _showAnimation.Kill();
            var cb = _param?.Callback;
            _param = null;
            _watch.Detach();
            ShopPanels.Run(cb, this);
        }

        /// <summary>The reset button rests for a moment after each showing and press.</summary>
        private void BlockMutilTab()
        {
            if (btnReset is null) return;
            btnReset.interactable = false;
            _unlockReset ??= () => { if (btnReset is { IsDestroyed: false }) btnReset.interactable = true; };
            Tweens.Delay(BasePopup.ClickBlockTime, _unlockReset, realTime: true).Bind(this);
        }

        /// <summary>Fills every cell from the stock; cells beyond a short stock stay hidden.</summary>
        public void ResetShop()
        {
            var shop = Shop;
            if (shop is null) return;
            if (shop.ListShopItem.Count < items.Count && !_redrawing)
            {
                // One fresh draw for a short stock; its own reset event refills the cells (a draw that comes out
                // short again is shown as it is rather than drawn again and again).
                _redrawing = true;
                try { shop.ResetShop(); }
                finally { _redrawing = false; }
                if (_watch.Attached) return;
            }
            ShopPanels.FillCells(this, scroll, items, shop.ListShopItem, (cell, row, i) => cell.Setup(row, i, shop.GetNumberFlame(i)), 0.3f, ref _showAnimation);
        }

        public void ShowTimeLeft()
        {
            if (txtTimeLeft is not null && Shop is { } shop) txtTimeLeft.text = KovraUtils.ParseTimeSpanToMMSS(shop.TimeLeftToReset);
        }

        public void OnBtnResetClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            BlockMutilTab();
            if (!BuyRestock(resetPrice)) ShopNotices.NotEnoughGems(() => _popup?.ShowPanel(ShopTab.GemGold, 0));
        }

        /// <summary>Pays <paramref name="price"/> gems for a new stock and draws it; false, with nothing taken, when short.</summary>
        public static bool BuyRestock(int price)
        {
            var prop = PlayerData.PlayerProp;
            if (prop is null || prop.Gem < price) return false;
            prop.UseResource(ResourceType.Gem, price, "By item from Adventure Shop");
            Shop?.ResetShop();
            return true;
        }

        /// <summary>
        /// A new stock for one rewarded advert. The advert is counted once: by the advert controller when one is
        /// watched, by the gate when adverts are removed.
        /// </summary>
        public void OnBtnResetAdsClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            RewardedAdRules.Offer(null, null, () => Shop?.ResetShop());
        }

    }

    /// <summary>
    /// A stall screen's two listeners while it shows: a new stock refills it, the one-second tick redraws its
    /// count-down. Attached once however often the screen shows, let go on close.
    /// </summary>
    public sealed class StallWatch
    {
        private AdventureShopManager? _shop;
        private UpdateManager? _clock;
        private Action? _refill, _tick;

        public bool Attached { get; private set; }

        public void Attach(Action refill, Action tick)
        {
            if (Attached) return;
            Attached = true;
            _refill = refill;
            _tick = tick;
            _shop = AdventureShopManager.Instance;
            if (_shop is not null) _shop.OnShopReset += refill;
            _clock = UpdateManager.Instance;
            if (_clock is not null) _clock.OnUpdateSecond += tick;
        }

        public void Detach()
        {
            if (!Attached) return;
            Attached = false;
            if (_shop is not null && _refill is not null) _shop.OnShopReset -= _refill;
            if (_clock is { IsDestroyed: false } && _tick is not null) _clock.OnUpdateSecond -= _tick;
            _shop = null;
            _clock = null;
        }
    }

    /// <summary>One stock cell: the material, its quantity and price, sold or for sale, and its flame lock.</summary>
    public class UIASItem : MonoBehaviour
    {
        public Button? btnBuy;
        public GameObject? coinIcon;
        public UIItemIcon? icon;
        public Image? background;
        public Text? txtQuantity, txtName, txtPrice;
        public GameObject? panelLock;
        public Text? txtLockFlame;
        public Color treeColor = new(206, 226, 176), oreColor = new(214, 206, 196), otherColor = new(236, 220, 190);
        public Color soldColor = new(200, 60, 50);
        [NonSerializedField] public ShopItemData? _itemData;
        [NonSerializedField] public int _price;
        [NonSerializedField] public int _index;
        [NonSerializedField] public ToolTip? toolTip;
        [NonSerializedField] public MaterialShopPanel? panel;

        private bool _bound;

        /// <summary>Binds the buy button; <paramref name="owner"/> is the hub's panel, none on the shop's own screen.</summary>
        public void Init(MaterialShopPanel? owner)
        {
            panel = owner;
            if (_bound) return;
            _bound = true;
            btnBuy?.onClick.AddListener(OnBtnBuyClick);
        }

        public void Setup(ShopItemData data, int index, int flameUnlock)
        {
            gameObject.SetActive(true);
            _itemData = data;
            _index = index;
            int stars = PlayerData.PlayerMapInfo?.TotalStar ?? 0;
            bool locked = stars < flameUnlock;
            panelLock?.SetActive(locked);
            btnBuy?.gameObject.SetActive(!locked);
            if (txtLockFlame is not null) txtLockFlame.text = stars + "/" + flameUnlock;
            var asset = GameAsset.Instance?.InventoryItemAsset;
            if (txtName is not null) txtName.text = LanguageUtils.GetLanguageValue(string.Format(ToolTip.ItemNameKey, data.ItemType));
            if (icon is not null)
            {
                toolTip ??= icon.GetComponent<ToolTip>() ?? icon.gameObject.AddComponent<ToolTip>();
                toolTip.SetUpInventoryItemType(data.ItemType);
                icon.SetIcon(asset?.GetIcon(data.ItemType));
            }
            if (txtQuantity is not null) txtQuantity.text = "x" + data.Quantity;
            _price = (asset?.GetData(data.ItemType).GoldPrice ?? 0) * data.Quantity;
            if (background is not null)
                background.color = (asset?.GetItemType(data.ItemType) ?? ItemType.None) switch
                {
                    ItemType.CollectItemOre => oreColor,
                    ItemType.CollectItemPoison => treeColor,
                    _ => otherColor,
                };
            ShowSold(data.isSold);
        }

        private void ShowSold(bool sold)
        {
            if (btnBuy is not null) btnBuy.interactable = !sold;
            coinIcon?.SetActive(!sold);
            if (txtPrice is null) return;
            txtPrice.text = sold ? LanguageUtils.GetLanguageValue("SOLD") : _price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            txtPrice.color = sold ? soldColor : Color.White;
        }

        public void OnBtnBuyClick()
        {
            if (_itemData is not { isSold: false } data) return;
            if (!ShopPanels.ReadyToBuy(ResourceType.Gold, _price, out var prop, out var bag)) return;
            if (!bag.CanAddItem(data.ItemType, data.Quantity))
            {
                ShopNotices.FullBag("WarningFullSlotInventory");
                return;
            }
            AnalyticsManager.LogEventBuyItem(data.ItemType + "_" + data.Quantity);
            data.isSold = true;
            ShowSold(true);
            prop.UseGold(_price, "By item form AdventureShop");
            bag.AddItem(data.ItemType, data.Quantity, false);
            AdventureShopManager.Instance?.BuyItem(_index);
            ShopNotices.ShowReward(icon?.icon, data.Quantity);
        }
    }
}

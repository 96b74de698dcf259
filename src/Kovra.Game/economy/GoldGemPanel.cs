using System.Globalization;
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using static GameDefine;

namespace Kovra
{
    /// <summary>
    /// The gems and gold tab: an inner strip with the six gem packs (tab 0) and the gold exchange (tab 1). A gem
    /// pack is taken through the pack manager, which reports it back; the gems are granted by the listener this
    /// panel holds only while it is shown, so a second screen never grants a pack twice.
    /// </summary>
    public class GoldGemPanel : PanelBase
    {
        public class Param
        {
            public Action? Callback;
            /// <summary>0 gems, 1 gold.</summary>
            public int TabDefault;
        }

        public List<ItemExchange> coinItems = new();
        public List<GameObject> gemItems = new();
        public GemExchangeShop? gemExchangeShop;
        [NonSerializedField] public Param? _param;
        [NonSerializedField] public TabGroup? _tabGroup;
        [NonSerializedField] public PopupShopAll? _popup;
        [NonSerializedField] public TweenHandle _showAnimation;

        private bool _bound;

        public override void OnInitScreen(object arg)
        {
            _popup = arg as PopupShopAll;
            if (_bound) return;
            _bound = true;
            ItemExchange.FillGoldOffers(coinItems);
            _tabGroup = GetComponent<TabGroup>();
            _tabGroup?.Init(OnTabChange);
            PopupShopAll.BindTabs(_tabGroup);
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            gemExchangeShop?.Init();
            _param = null;
            _tabGroup?.OnTabSelected(0, true);
            OnTabChange(0);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen();
            gemExchangeShop?.Init();
            _param = arg as Param ?? new Param();
            _tabGroup?.SetlectDefault(_param.TabDefault);
            OnTabChange(_param.TabDefault);
        }

        public void OnTabChange(int tab)
        {
            if (tab == 1)
                foreach (var cell in coinItems) cell.UpdateStatus();
            if (tab is not (0 or 1)) return;
            _showAnimation.Kill();
            _showAnimation = ShopPanels.Cascade(this, 0f, tab == 0 ? gemItems : coinItems.Select(c => c.gameObject));
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            _showAnimation.Kill();
            gemExchangeShop?.Release();
            var cb = _param?.Callback;
            _param = null;
            ShopPanels.Run(cb, this);
        }
    }

    /// <summary>The six gem packs: taking one asks the pack manager, whose report grants the gems.</summary>
    public class GemExchangeShop : MonoBehaviour
    {
        private IAPManager? _packs;

        /// <summary>The gems of each pack, <see cref="IAPType.Gem1"/> to <see cref="IAPType.Gem6"/>.</summary>
        public static readonly int[] GemsOfPack = { 10, 55, 180, 375, 700, 1500 };

        /// <summary>Attaches the pack listener (once, however often the panel shows).</summary>
        public void Init()
        {
            if (_packs is not null) return;
            _packs = IAPManager.Instance;
            if (_packs is not null) _packs.OnPurchasedComplete += PurchaseComplete;
        }

        /// <summary>Lets go of the pack listener.</summary>
        public void Release()
        {
            if (_packs is { IsDestroyed: false }) _packs.OnPurchasedComplete -= PurchaseComplete;
            _packs = null;
        }

        protected override void OnDestroy() => Release();

        public void OnItemClick(IAPType type) => IAPManager.Instance?.OnBuyPack(type);

        public void PurchaseComplete(IAPType type)
        {
            int i = (int)type - (int)IAPType.Gem1;
            if (type < IAPType.Gem1 || type > IAPType.Gem6 || i < 0 || i >= GemsOfPack.Length) return;
            ShowPopupGetItem(GemsOfPack[i]);
        }

        public void ShowPopupGetItem(int quantity)
        {
            PlayerData.PlayerProp?.AddResource(ResourceType.Gem, quantity, true, false);
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.List,
                ListReward = new List<RewardInfo> { new(RewardType.Gem, quantity) },
                CloseAllPopupWhenDone = false,
            }, ParentPopup.Hight);
        }
    }

    /// <summary>One gold offer: a fixed amount of gold for a fixed number of gems, pressable while the gems suffice.</summary>
    public class ItemExchange : MonoBehaviour
    {
        public Button? btnBuy;
        public Text? txtPrice;
        public UIItemIcon? iconCurrency, iconItem;
        public Text? txtNumberItem, txtItemName;
        [NonSerializedField] public int _price = -1;
        [NonSerializedField] public bool _isInit;
        [NonSerializedField] public ItemType _itemType;
        [NonSerializedField] public int _numberItem;

        private bool _bound;

        /// <summary>Cell i shows the game's gold offer i; cells beyond the offers are hidden.</summary>
        public static void FillGoldOffers(IReadOnlyList<ItemExchange> cells)
        {
            var offers = GameConfig.Instance?.CoinExchange.ItemShops ?? new List<Kovra.Data.ItemShop>();
            for (int i = 0; i < cells.Count; i++)
            {
                if (i < offers.Count) cells[i].Init(ItemType.Gold, offers[i].numberItem, offers[i].Price);
                else cells[i].gameObject.SetActive(false);
            }
        }

        public void Init(ItemType type, int amount, int price)
        {
            _itemType = type;
            _numberItem = amount;
            _price = price;
            _isInit = true;
            if (!_bound && btnBuy is not null)
            {
                _bound = true;
                btnBuy.onClick.AddListener(OnBuyClick);
            }
            if (txtPrice is not null) txtPrice.text = price.ToString(CultureInfo.InvariantCulture);
            if (type is ItemType.Gold or ItemType.Gem)
            {
                if (txtItemName is not null) txtItemName.text = "x" + amount.ToString("N0", CultureInfo.InvariantCulture);
            }
            else txtNumberItem?.gameObject.SetActive(true);
            UpdateStatus();
        }

        public void UpdateStatus()
        {
            if (!_isInit || _itemType != ItemType.Gold || btnBuy is null) return;
            btnBuy.interactable = (PlayerData.PlayerProp?.Gem ?? 0) >= _price;
        }

        protected override void OnEnable() => PlayerProp.OnGemChange += UpdateStatus;
        protected override void OnDisable() => PlayerProp.OnGemChange -= UpdateStatus;

        public void OnBuyClick()
        {
            if (_itemType != ItemType.Gold) return;
            var prop = PlayerData.PlayerProp;
            bool ok = prop?.UseResource(ResourceType.Gem, _price, "By item form Exchange Shop") ?? false;
            AnalyticsManager.LogEventBuyItem(AnalyticEventID.buy_pack_by_gem_ev, "buy_gold_" + _numberItem.ToString(CultureInfo.InvariantCulture), ok ? 1 : 0);
            if (!ok) return;
            prop!.AddResource(ResourceType.Gold, _numberItem, true, false);
            ShopNotices.ShowReward(iconItem?.icon, _numberItem, ItemType.Gold);
        }
    }
}

using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The single-pack popup every offer opens: the panel of one pack with its take button, a "not today" tick box
    /// stored when the popup closes, and a hint while internet time is missing for the advert-removal packs. Closing
    /// without taking runs the offer's close action; taking the pack closes it without.
    /// </summary>
    public class PopupPack : BasePopup
    {
        public class Param
        {
            public IAPType Type;
            /// <summary>Runs when the popup is closed without taking the pack (never for the boss-hunter offer).</summary>
            public Action? CallBack;
        }

        public class DictPackPanel : Dictionary<IAPType, GameObject> { }

        public List<UIPSItem> items = new();
        public DictPackPanel panels = new();
        public Toggle? tickBoxDontShowAgain;
        public GameObject? txtInternetConnection;
        public Button? btnClose;
        [NonSerializedField] public Param? _param;
        /// <summary>The blade chooser of the shown smith's crate, when it is open.</summary>
        private UIListShurikenUpgradeController? OpenChooser =>
            _shownUpgrade?.listChosseShuriken is { gameObject.activeInHierarchy: true } list ? list : null;
        private UIUpgradeShurikenPanel? _shownUpgrade;

        private Action<IAPType>? _purchased;

        public IAPType? Showing => _param?.Type;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnClose?.onClick.AddListener(OnButtonCloseClick);
            // this copy's own panels and take buttons
            panels.Clear();
            foreach (var panel in GetComponentsInChildren<PackPanel>(true)) panels[panel.type] = panel.gameObject;
            items = GetComponentsInChildren<UIPSItem>(true).ToList();
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            if (arg is not Param p)
            {
                Log.Error("PopupPack expects a PopupPack.Param, got " + (arg?.GetType().Name ?? "nothing"));
                OnCloseScreen();
                return;
            }
            Show(p);
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            Log.Error("PopupPack opened without a pack");
            OnCloseScreen();
        }

        private void Show(Param p)
        {
            _param = p;
            var packs = IAPManager.Instance;
            tickBoxDontShowAgain?.SetIsOnWithoutNotify(!(packs?.GetShowPopupToday(p.Type) ?? true));
            txtInternetConnection?.SetActive(p.Type == IAPType.PermanentRemoveAds && UpdateManager.Instance is not { HasInternetTime: true });
            foreach (var panel in panels.Values) panel.SetActive(false);
            _shownUpgrade = null;
            if (panels.TryGetValue(p.Type, out var shown))
            {
                _shownUpgrade = shown.GetComponent<UIUpgradeShurikenPanel>();
                shown.SetActive(true);
                var take = shown.GetComponentInChildren<UIPSItem>(true);
                take?.Bind();
                keyMainButton = take?.btnBuy ?? shown.GetComponent<UIAdsPackPanel>()?.btnPermanent ?? _shownUpgrade?.btnPurchars;
            }
            else Log.Error("No pack panel for " + p.Type);
            if (packs is not null)
            {
                packs.OnPurchasedComplete -= _purchased;
                packs.OnPurchasedComplete += _purchased ??= OnPurcharsingComplete;
            }
        }

        /// <summary>While the blade chooser is open the keys answer it: Enter presses the ringed blade only, Esc puts it away.</summary>
        public override Button? MainKeyButton() => OpenChooser is not null ? null : base.MainKeyButton();

        public override Button? CloseKeyButton() => OpenChooser is { } list ? PopupKeys.FirstShown(list.btnAway) : base.CloseKeyButton();

        public override Transform KeyRoot() => OpenChooser?.transform ?? base.KeyRoot();

        public void OnButtonCloseClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            OnCloseScreen();
        }

        /// <summary>The pack on show was taken: close without the close action.</summary>
        public void OnPurcharsingComplete(IAPType type)
        {
            if (_param is not { } p || p.Type != type) return;
            p.CallBack = null;
            OnCloseScreen();
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            try
            {
                foreach (var panel in panels.Values) panel.SetActive(false);
                var p = _param;
                _param = null;
                var packs = IAPManager.Instance;
                if (packs is not null && _purchased is not null) packs.OnPurchasedComplete -= _purchased;
                if (p is null) return;
                packs?.SetShowPopupTodayAgain(p.Type, !(tickBoxDontShowAgain?.isOn ?? false));
                if (p.Type != IAPType.BossHunter) p.CallBack?.Invoke();
                // the boss-hunter offer closed untaken, however it closed: the fallen hero is offered his revival
                else if (p.CallBack is not null)
                    Tweens.Delay(0.3f, () => MainStats.Instance?.CheckShowRebirthPopup(), realTime: true);
            }
            catch (Exception e)
            {
                Log.Error("some thing error " + e.Message);
                Tweens.Delay(0.3f, () => PopupManager.Instance?.CloseCurrentPopup(), realTime: true);
            }
        }
    }

    /// <summary>The take button of one pack.</summary>
    public class UIPSItem : MonoBehaviour
    {
        public IAPType iAPType;
        public Button? btnBuy;
        public Text? txtPrice;
        /// <summary>Authored: the button opens the pack's own screen instead of taking it (a pack that asks a choice first).</summary>
        public bool openBanner;
        [NonSerializedField] public bool _click;

        /// <summary>Raised right after the button took its pack.</summary>
        public event Action? BuyCallBack;

        public IAPType IAPType => iAPType;

        private bool _bound;

        protected override void Start()
        {
            base.Start();
            Bind();
        }

        /// <summary>Binds the button to the take, once per copy.</summary>
        public void Bind()
        {
            if (_bound || btnBuy is null) return;
            _bound = true;
            btnBuy.onClick.AddListener(openBanner ? ShowPackBanner : OnBuyClick);
            ShowPrice();
        }

        /// <summary>A pack that costs money shows its price on its button instead of the plain take label.</summary>
        public void ShowPrice()
        {
            if (openBanner || txtPrice is null || txtPrice.IsDestroyed) return;
            var price = IAPManager.PriceOf(iAPType);
            if (price.Length == 0) return;
            if (txtPrice.GetComponent<Kovra.Localization.I18NText>() is { } keyed) Destroy(keyed);
            txtPrice.text = price;
        }

        public void OnBuyClick()
        {
            if (_click) return;
            _click = true;
            Tweens.Delay(0.2f, () => _click = false, realTime: true).Bind(this);
            IAPManager.Instance?.OnBuyPack(iAPType);
            try { BuyCallBack?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>Opens this pack's popup (the 30-day removal is shown inside the permanent one's).</summary>
        public void ShowPackBanner() =>
            IAPManager.Offer(iAPType == IAPType.RemoveAds ? IAPType.PermanentRemoveAds : iAPType);

        public void Show(bool shown) => gameObject.SetActive(shown);
    }

    /// <summary>A pack panel: fills its reward cells from the pack's authored row when it shows.</summary>
    public class PackPanel : MonoBehaviour
    {
        public IAPType type;
        public List<UIItemReward> rewards = new();
        public Text? txtEffect;
        public GameObject? rewardRow;

        protected override void OnEnable()
        {
            base.OnEnable();
            Fill();
        }

        public void Fill()
        {
            var row = IAPManager.Instance?.dictConfig.GetValueOrDefault(type);
            var items = row?.Rewards ?? new List<ItemData>();
            var assets = GameAsset.Instance?.InventoryItemAsset;
            for (int i = 0; i < rewards.Count; i++)
            {
                var cell = rewards[i];
                bool shown = i < items.Count && items[i] is { Quantity: > 0 };
                cell.gameObject.SetActive(shown);
                if (!shown) continue;
                var item = items[i];
                cell.icon?.SetIcon(assets?.GetIcon(item.InventoryItem));
                if (cell.txtNumber is not null) cell.txtNumber.text = "x" + item.Quantity.ToString("N0", CultureInfo.InvariantCulture);
            }
        }
    }
}

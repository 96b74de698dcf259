using System.Globalization;
using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;

namespace Kovra
{
    /// <summary>
    /// The workbench: a plain crafting screen over one recipe table (coatings or blades). The list shows one button
    /// per recipe, with a lock while the recipe is still locked; choosing one opens the make panel with the product,
    /// what one craft takes and three make buttons (one craft, five crafts, as many as the stock pays for below a
    /// hundred items). A make is done at once and shown in the shared reward dialog, whose closing brings the list
    /// back.
    /// </summary>
    public class PopupCraft : BasePopup
    {
        public enum Param
        {
            Potion = 0,
            Shuriken = 1,
        }

        public class ParamCallback
        {
            /// <summary>Run every time the workbench closes.</summary>
            public Action? Callback;
        }

        /// <summary>Authored: which recipe table the bench works from.</summary>
        public Param craftType;
        /// <summary>Authored: the recipe buttons, filled in the table's order.</summary>
        public List<ButtonCraftItem> buttons = new();
        public UIItemIcon? iconItemMaked;
        public Text? txtNumber;
        /// <summary>The recipe list.</summary>
        public GameObject? BG1;
        /// <summary>The make panel.</summary>
        public GameObject? BG2;
        public GameObject? BG3;
        public Button? overlay;
        /// <summary>Authored: closes the bench; and the make panel's own close.</summary>
        public Button? btnClose, btnCloseBG2;
        [NonSerializedField] public PanelMakeItem? panelMakeItem;
        [NonSerializedField] public DictCraftData dataConfig = new();
        [NonSerializedField] public ParamCallback? _param;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            var config = GameConfig.Instance;
            var table = craftType != Param.Potion ? config?.CraftShuriken : config?.CraftPotion;
            if (table is null) Log.Error("The workbench has no recipe table for " + craftType);
            dataConfig = table?.dictCraftData ?? new DictCraftData();
            int i = 0;
            foreach (var (product, recipe) in dataConfig)
            {
                if (i >= buttons.Count) break;
                buttons[i++]?.Init(craftType, recipe, product, this);
            }
            panelMakeItem = BG2?.GetComponent<PanelMakeItem>();
            btnClose?.onClick.AddListener(CloseSelf);
            btnCloseBG2?.onClick.AddListener(OnCloseBG2);
        }

        public override void OnShowScreen() => OnShowScreen((object)null!);

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            _param = arg as ParamCallback;
            RefreshPopup();
        }

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            if (_param?.Callback is { } cb)
            {
                try { cb(); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        /// <summary>On the make panel Enter makes one craft and Esc goes back to the list.</summary>
        public override Button? MainKeyButton() =>
            BG2 is { activeInHierarchy: true } && panelMakeItem?.BtnX1 is { } x1 ? PopupKeys.FirstShown(x1.button) : base.MainKeyButton();

        public override Button? CloseKeyButton() =>
            BG2 is { activeInHierarchy: true } ? PopupKeys.FirstShown(btnCloseBG2) : base.CloseKeyButton();

        public void RefreshPopup()
        {
            BG2?.SetActive(false);
            BG1?.SetActive(true);
            BG3?.SetActive(false);
            foreach (var b in buttons) b?.RefreshStatus();
        }

        private void CloseSelf()
        {
            if (PopupManager.Instance is { } popups) popups.OnCloseScreen(currentScreen);
            else OnCloseScreen();
        }

        public void OnCraftItemClick(Param type, CraftConfig config, InventoryItem product)
        {
            if (config is null) return;
            if (!PlayerData.PlayerProp.IsUnlockFeature(config.unlockFeature))
            {
                Notice("Complete_Quest", null);
                return;
            }
            if (PlayerData.Inventory.GetEmtySlot() == -1)
            {
                NoRoom();
                return;
            }
            BG2?.SetActive(true);
            panelMakeItem?.Setup(this, config, product);
        }

        /// <summary>The bench closes and the notice offers the bag.</summary>
        public void NoRoom()
        {
            CloseSelf();
            Notice("WarningFullSlotInventory", () => PopupManager.Instance?.OnShowScreen(PopupName.Inventory));
        }

        private static void Notice(string key, Action? link) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.LinkTo,
                Content = LanguageUtils.GetLanguageValue(key),
                CallBack = link,
            }, ParentPopup.Hight);

        /// <summary>Hides list and panel and shows what was made; closing the reward brings the list back.</summary>
        public void GetItem(string? icon, int quantity)
        {
            BG1?.SetActive(false);
            BG2?.SetActive(false);
            var popups = PopupManager.Instance;
            popups?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.Default,
                Sprite = icon,
                Number = quantity,
                CloseAllPopupWhenDone = false,
                callback = OnCloseBG3,
            }, ParentPopup.Hight);
            // without the reward dialog the list comes straight back rather than leaving an empty bench
            if (popups?.IsPopupShowing(PopupName.GetItem) != true) OnCloseBG3();
        }

        public void OnCloseBG2() => BG2?.SetActive(false);

        public void OnCloseBG3()
        {
            if (overlay is not null) overlay.interactable = false;
            BG1?.SetActive(true);
        }
    }

    /// <summary>One recipe of the list: the product's icon and name, a lock while the recipe is locked.</summary>
    public class ButtonCraftItem : MonoBehaviour
    {
        /// <summary>An item's name is its text under this prefix and the item's name.</summary>
        public const string NamePrefix = "ITEM_NAME_";

        public UIItemIcon? icon;
        public Text? txtLabel;
        public GameObject? lockIcon;
        [NonSerializedField] public PopupCraft.Param _type;
        [NonSerializedField] public InventoryItem _itemType;
        [NonSerializedField] public CraftConfig? _dataConfig;
        [NonSerializedField] public PopupCraft? _popupCraft;

        protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnButtonClick);

        public void Init(PopupCraft.Param type, CraftConfig config, InventoryItem product, PopupCraft popup)
        {
            _type = type;
            _dataConfig = config;
            _itemType = product;
            _popupCraft = popup;
            icon?.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(product));
            RefreshStatus();
        }

        public void RefreshStatus()
        {
            if (_dataConfig is null) return;
            string kind = _itemType.ToString();
            int space = kind.IndexOf(' ');
            if (space >= 0) kind = kind[..space];
            if (txtLabel is not null) txtLabel.text = LanguageUtils.GetLanguageValue(NamePrefix + kind);
            lockIcon?.SetActive(!PlayerData.PlayerProp.IsUnlockFeature(_dataConfig.unlockFeature));
        }

        public void OnButtonClick()
        {
            if (_dataConfig is null || _popupCraft is null) return;
            _popupCraft.OnCraftItemClick(_type, _dataConfig, _itemType);
        }
    }

    /// <summary>
    /// The make panel: the product with what one craft makes, the two things one craft costs (the second is gold
    /// for a recipe of one material) and the three make buttons.
    /// </summary>
    public class PanelMakeItem : MonoBehaviour
    {
        /// <summary>The largest make stays below a full stack of this many.</summary>
        public const int StackLimit = 100;
        public const int Batch = 5;

        public ButtonMakeItem? BtnX1, BtnX15, BtnX99;
        public ButtonMakeItem? itemMake, itemResource1, itemResource2;
        /// <summary>Authored: the gold icon shown as the second cost of a one-material recipe.</summary>
        public string iconGold = "";
        [NonSerializedField] public CraftConfig? _config;
        [NonSerializedField] public PopupCraft? _popupCraft;
        [NonSerializedField] public InventoryItem _itemType, _typeResource1, _typeResource2;
        [NonSerializedField] public string _icon = "";

        private static InventoryItemAsset? Items => GameAsset.Instance?.InventoryItemAsset;

        private bool TwoMaterials => _config is { itemDatas.Count: >= 2 };

        public void Setup(PopupCraft popup, CraftConfig config, InventoryItem product)
        {
            _config = config;
            _popupCraft = popup;
            _itemType = product;
            _icon = Items?.GetIcon(product) ?? "";
            itemMake?.Setup(_icon, config.NumberPerTime, null, 1);
            var materials = config.itemDatas;
            if (materials.Count >= 2)
            {
                _typeResource1 = materials[0].InventoryItem;
                _typeResource2 = materials[1].InventoryItem;
                itemResource1?.Setup(Items?.GetIcon(_typeResource1), materials[0].Quantity, null, 1);
                itemResource2?.Setup(Items?.GetIcon(_typeResource2), materials[1].Quantity, null, 1);
            }
            else
            {
                _typeResource1 = materials.Count > 0 ? materials[0].InventoryItem : InventoryItem.None;
                _typeResource2 = InventoryItem.None;
                itemResource1?.Setup(Items?.GetIcon(_typeResource1), materials.Count > 0 ? materials[0].Quantity : 0, null, 1);
                itemResource2?.Setup(iconGold, config.Gold, null, 1);
            }
            BtnX1?.Setup(_icon, config.NumberPerTime, this, 1);
            BtnX15?.Setup(_icon, config.NumberPerTime, this, Batch);
            BtnX99?.Setup(_icon, -1, this, -1);
            Refresh();
        }

        /// <summary>Owned and per-craft amounts of the two costs: material 1, then material 2 or gold.</summary>
        private (int a, int q1, int b, int q2) Stock()
        {
            if (_config is null) return (0, 0, 0, 0);
            var inventory = PlayerData.Inventory;
            int q1 = _config.itemDatas.Count > 0 ? _config.itemDatas[0].Quantity : 0;
            int a = inventory.GetNumberItem(_typeResource1);
            if (TwoMaterials) return (a, q1, inventory.GetNumberItem(_typeResource2), _config.itemDatas[1].Quantity);
            return (a, q1, PlayerData.PlayerProp.Gold, _config.Gold);
        }

        /// <summary>
        /// How many items the largest make gives: as many crafts as both costs pay for (a cost of nothing sets no
        /// bound), cut to the crafts that stay below a full stack once they would reach it.
        /// </summary>
        public static int MaxMake(int a, int q1, int b, int q2, int numberPerTime)
        {
            if (numberPerTime <= 0) return 0;
            long d = Math.Min(q2 > 0 ? b / q2 : long.MaxValue, q1 > 0 ? a / q1 : long.MaxValue);
            if (d < 0) d = 0;
            if (d >= StackLimit || numberPerTime * d >= StackLimit) d = (StackLimit - 1) / numberPerTime;
            return (int)(numberPerTime * d);
        }

        public void Refresh()
        {
            if (_config is null) return;
            var (a, q1, b, q2) = Stock();
            bool makes = _config.NumberPerTime > 0;
            if (!makes) Log.Error("The recipe of " + _itemType + " makes nothing");
            BtnX1?.Refresh(makes && a >= q1 && b >= q2);
            BtnX15?.Refresh(makes && a >= Batch * q1 && b >= Batch * q2);
            BtnX99?.Refresh(MaxMake(a, q1, b, q2, _config.NumberPerTime));
        }

        /// <summary>
        /// Makes <paramref name="quantity"/> items: the price and the room are checked at the press, so a make
        /// either gives the items and takes their whole price or changes nothing.
        /// </summary>
        public void MakeItem(int quantity)
        {
            if (_config is null || _popupCraft is null || quantity <= 0 || _config.NumberPerTime <= 0) return;
            int crafts = quantity / _config.NumberPerTime;
            var (a, q1, b, q2) = Stock();
            if (a < q1 * crafts || b < q2 * crafts)
            {
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(a < q1 * crafts || TwoMaterials ? "DontEnoughtResourceCraft" : "DontHaveEnoughtGold"));
                Refresh();
                return;
            }
            var inventory = PlayerData.Inventory;
            var itemType = GameAsset.Instance?.GetInventoryType(_itemType) ?? ItemType.None;
            if (!inventory.AddItem(_itemType, itemType, quantity, false, true))
            {
                _popupCraft.NoRoom();
                return;
            }
            string name = Items?.GetName(_itemType) ?? _itemType.ToString();
            if (!TwoMaterials)
            {
                if (q1 * crafts > 0) inventory.UsedItem(_typeResource1, q1 * crafts, true);
                if (q2 * crafts > 0) PlayerData.PlayerProp.UseGold(q2 * crafts, "Craft: " + itemType);
                AnalyticsManager.LogEventCraft(AnalyticEventID.craft_shuriken, name, quantity);
            }
            else
            {
                inventory.UsedItem(_typeResource1, q1 * crafts, true);
                inventory.UsedItem(_typeResource2, q2 * crafts, true);
                AnalyticsManager.LogEventCraft(AnalyticEventID.craft_grease, name, quantity);
                AchievementManager.Instance?.CraftGrease(_itemType, quantity);
            }
            _popupCraft.GetItem(_icon, quantity);
        }
    }

    /// <summary>A make button (a press makes its quantity) or a plain display of an icon and "x" with a number.</summary>
    public class ButtonMakeItem : MonoBehaviour
    {
        public UIItemIcon? icon;
        public Text? txtQuantity;
        [NonSerializedField] public Button? button;
        [NonSerializedField] public int _quantity;
        [NonSerializedField] public int _times;
        [NonSerializedField] public PanelMakeItem? _panel;

        protected override void Awake()
        {
            button = GetComponent<Button>();
            button?.onClick.AddListener(BtnOnClick);
        }

        public void Setup(string? iconName, int quantity, PanelMakeItem? panel, int times)
        {
            icon?.SetIcon(iconName);
            _quantity = quantity * times;
            _panel = panel;
            _times = times;
            Write();
        }

        public void Refresh(bool enable)
        {
            if (button is not null) button.interactable = enable;
        }

        public void Refresh(int quantity)
        {
            _quantity = quantity;
            Write();
            if (button is not null) button.interactable = quantity > 0;
        }

        private void Write()
        {
            if (txtQuantity is not null) txtQuantity.text = "x" + _quantity.ToString(CultureInfo.InvariantCulture);
        }

        public void BtnOnClick()
        {
            if (_panel is null) return;
            if (button is not null) button.interactable = false;
            _panel.MakeItem(_quantity);
        }
    }
}

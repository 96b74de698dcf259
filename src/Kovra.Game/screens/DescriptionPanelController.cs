/*
 * Fills the inventory's detail view for one item and leads from it to the shop or crafting
 * screens. SetUpItemInfo is the way in: it clears the old listeners, writes the icon and texts,
 * then lets EnableBtnOnCondition choose the follow-up buttons and RegisterEvent attach listeners
 * to those left active, so that order matters. A tap checks the player's progress and then either
 * shows a notice or goes to OnBuyMoreClick or OnCraftMoreClick, which close the inventory before
 * opening the next screen. OnItemDeSelect hides the view again.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra
{
    /// <summary>
    /// The bag's details of the tapped item: icon, name, how many are held of how many a slot takes, the description,
    /// and the buttons that fit it: use (outside the home scene, for heals and usable items), buy more (herbs and ores)
    /// and craft more (blades and coatings), the last two only at home.
    /// </summary>
    public class DescriptionPanelController : MonoBehaviour
    {
        public GameObject? panel;
        public UIItemIcon? item;
        public Text? itemName, itemQuantity, ownQuantity, description;
        public Button? useBtn, buyMoreBtn, craftMoreBtn;
        [NonSerializedField] public ItemType itemType;

        /// <summary>
        /// With no current game host or no active scene this is false, so the buttons are then
        /// chosen as they are away from home.
        /// </summary>
        private static bool InHome() => GameHost.HasCurrent && GameHost.Current.Scenes.ActiveScene?.name == PopupInventory.HomeScene;

        public void SetUpItemInfo(string icon, ItemData data, ItemType type)
        {
            // Must come first: AddListener adds to what is there, so without this a second
            // selection would leave the first item's handler on the button and one tap would run
            // both.
            DisableAndUnRegisterEvent();
            panel?.SetActive(true);
            item?.SetIcon(icon);
            itemType = type;
            var name = data.InventoryItem.ToString();
            if (itemName is not null) itemName.text = GameAsset.Instance?.InventoryItemAsset.GetName(data.InventoryItem) ?? "";
            // The slot limit comes from the player's inventory for this type; without a loaded
            // inventory the general ItemStack constant stands in.
            int cap = PlayerData.Inventory?.StackCapacity(type) ?? PlayerInventory.ItemStack;
            if (data.InventoryItem == InventoryItem.DefautShuriken)
            {
                if (ownQuantity is not null) ownQuantity.text = "";
                if (itemQuantity is not null) { itemQuantity.gameObject.SetActive(true); itemQuantity.text = "∞"; }
            }
            else
            {
                // Holding 3 with a limit of 20 gives the OWN word followed by ": 3/20".
                if (ownQuantity is not null) ownQuantity.text = LanguageUtils.GetLanguageValue("OWN") + ": " + data.Quantity + "/" + cap;
                itemQuantity?.gameObject.SetActive(false);
            }
            // The text key is the enum member's name plus a suffix, so PoisonGrease looks up
            // "PoisonGrease_DESC"; renaming a member breaks its lookup.
            if (description is not null) description.text = data.InventoryItem == InventoryItem.None ? "" : LanguageUtils.GetLanguageValue(name + "_DESC");
            useBtn?.gameObject.SetActive(type is ItemType.CanUse or ItemType.HealthItem && !InHome());
            EnableBtnOnCondition(type);
            RegisterEvent(type);
        }

        public void EnableBtnOnCondition(ItemType type)
        {
            bool home = InHome();
            // The "or" belongs to the type pattern and binds tighter than &&, so home is required
            // for both types, not just the first.
            buyMoreBtn?.gameObject.SetActive(home && type is ItemType.CollectItemPoison or ItemType.CollectItemOre);
            craftMoreBtn?.gameObject.SetActive(home && type is ItemType.WeaponType or ItemType.Grease);
        }

        public void RegisterEvent(ItemType type)
        {
            // Reads activeSelf, so EnableBtnOnCondition must have run for the same type. The
            // handler keeps that type, but looks up progress at the moment of the tap; progress
            // that is not loaded counts as not reached.
            if (buyMoreBtn is { } buy && buy.gameObject.activeSelf)
                buy.onClick.AddListener(() =>
                {
                    if (PlayerData.PlayerMapInfo?.MapFinishCheck(new MapInfo(MapType.Suburban, 6)) == true) OnBuyMoreClick(type);
                    else Notice(LanguageUtils.Format(LanguageUtils.GetLanguageValue("Complete_Map"),
                        LanguageUtils.GetLanguageValue(nameof(MapType.Suburban)) + " 6 "));
                });
            if (craftMoreBtn is { } craft && craft.gameObject.activeSelf)
                craft.onClick.AddListener(() =>
                {
                    if (PlayerData.PlayerProp?.IsUnlockFeature(UnlockFeature.CraftPoisonGrease) == true) OnCraftMoreClick(type);
                    else Notice(LanguageUtils.GetLanguageValue("Complete_Milluk_Quest"));
                });
        }

        public void DisableAndUnRegisterEvent()
        {
            buyMoreBtn?.gameObject.SetActive(false);
            buyMoreBtn?.onClick.RemoveAllListeners();
            craftMoreBtn?.gameObject.SetActive(false);
            craftMoreBtn?.onClick.RemoveAllListeners();
        }

        public void OnBuyMoreClick(ItemType type)
        {
            var popups = PopupManager.Instance;
            if (popups is null) return;
            // The inventory closes before the type is examined, so a type without a shop still
            // closes it. With no popup manager nothing happens at all.
            popups.OnCloseScreen(PopupName.Inventory);
            if (type is ItemType.CollectItemPoison or ItemType.CollectItemOre) Open(popups, PopupName.ShopAll);
        }

        public void OnCraftMoreClick(ItemType type)
        {
            var popups = PopupManager.Instance;
            if (popups is null) return;
            popups.OnCloseScreen(PopupName.Inventory);
            var prop = PlayerData.PlayerProp;
            if (type == ItemType.WeaponType)
            {
                // The inventory is already closed here, so a locked feature leaves the player with
                // just the notice.
                if (prop?.IsUnlockFeature(UnlockFeature.CraftBronzeShuriken) == true) Open(popups, PopupName.CraftShuriken);
                else Notice(LanguageUtils.GetLanguageValue("Complete_Wan_Quest"));
            }
            else if (type == ItemType.Grease)
            {
                if (prop?.IsUnlockFeature(UnlockFeature.CraftPoisonGrease) == true) Open(popups, PopupName.CraftPotion);
                else Notice(LanguageUtils.GetLanguageValue("Complete_Milluk_Quest"));
            }
        }

        /// <summary>Opens a follow-up screen; one the game does not have yet says so instead of doing nothing.</summary>
        private static void Open(PopupManager popups, PopupName name)
        {
            if (popups._scrDictionary.ContainsKey(name)) popups.OnShowScreen(name, ParentPopup.Default);
            else popups.ShowNotice(LanguageUtils.GetLanguageValue("TXT_COMING_SOON"));
        }

        private static void Notice(string content) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.LinkTo,
                Content = content,
                btnText = LanguageUtils.GetLanguageValue("BTN_OK"),
                CanOverlay = true,
            }, ParentPopup.Hight);

        /// <summary>
        /// Leaves the buy and craft listeners attached; the next SetUpItemInfo removes them before
        /// adding its own.
        /// </summary>
        public void OnItemDeSelect()
        {
            panel?.SetActive(false);
            useBtn?.gameObject.SetActive(false);
        }
    }
}

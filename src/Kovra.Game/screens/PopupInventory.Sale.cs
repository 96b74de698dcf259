/*
 * Handles the inventory's sale mode, the use of consumables and sorting. A sale runs from
 * OnSellBtnClick through picking slots to OnOKClick, which prices them and asks for confirmation;
 * AddGoldAndRemoveItem then pays and empties the slots, while either cancel path drops the picks.
 * These steps share _lsIndexSlotSelect, the picked positions in lsSlotData, along with
 * _currentSlotIndex and goldTotal. CheckUseItem stands apart: it tests whether an item can take
 * effect before spending it, and does nothing in the home scene.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.PlayerDatas;
using static GameDefine;
using Microsoft.Xna.Framework;
using SlotData = Kovra.PlayerDatas.Models.SlotData;

namespace Kovra
{
    // Selling for gold, using consumables in a stage, sorting.
    public partial class PopupInventory
    {
        /// <summary>
        /// Seconds of real time between the payment and the popup that shows it.
        /// </summary>
        public const float RewardDelay = 0.3f;
        public const string HomeScene = "Home";

        /// <summary>A slot's price: a third of the items' gold value, rounded to the nearest gold.</summary>
        public static int SalePrice(int goldPrice, int quantity) => (int)MathF.Round(goldPrice * quantity / 3f, MidpointRounding.AwayFromZero);

        private static bool InHome() => GameHost.HasCurrent && GameHost.Current.Scenes.ActiveScene?.name == HomeScene;

        /// <summary>
        /// Enters sale mode first and only then looks at the current slot, so the mode opens even
        /// when nothing is selected.
        /// </summary>
        public void OnSellBtnClick()
        {
            if (!CanClick) return;
            BlockMultyClick();
            ItemToSort = null;
            panelQuestion?.SetActive(true);
            panelBtn?.SetActive(false);
            CanSell = true;
            if (_currentSlotIndex < 0 || _currentSlotIndex >= lsSlotData.Count) return;
            var entry = lsSlotData[_currentSlotIndex];
            // A sellable item that was already selected becomes the first pick.
            if (entry.HaveItem && CanBeSold(TypeOf(entry.Item)))
            {
                // The check keeps an index from being listed twice, which would make
                // CaculateGoldIncrease count its price twice.
                if (!_lsIndexSlotSelect.Contains(_currentSlotIndex)) _lsIndexSlotSelect.Add(_currentSlotIndex);
                return;
            }
            // An empty or unsellable slot cannot stay selected in sale mode; the event fires only
            // if the slot really was among the picks.
            if (_lsIndexSlotSelect.Remove(_currentSlotIndex)) OnUnSeclected?.Invoke(_currentSlotIndex);
            _currentSlotIndex = -1;
        }

        public void OnCancelBtnClick()
        {
            if (!CanClick) return;
            BlockMultyClick();
            panelQuestion?.SetActive(false);
            panelBtn?.SetActive(true);
            CanSell = false;
            DeselectItem();
        }

        public void DeselectItem()
        {
            // Iterates over a copy, because a handler that changes the pick list during the loop
            // would otherwise make the enumeration throw.
            foreach (var index in _lsIndexSlotSelect.ToArray()) OnUnSeclected?.Invoke(index);
            _lsIndexSlotSelect.Clear();
            _currentSlotIndex = -1;
        }

        public void OnOKClick()
        {
            // With nothing picked the press is ignored and sale mode stays open.
            if (!CanClick || _lsIndexSlotSelect.Count == 0) return;
            BlockMultyClick();
            panelQuestion?.SetActive(false);
            panelBtn?.SetActive(true);
            CanSell = false;
            // Must run before the notice is built, as its text contains goldTotal and the confirm
            // callback pays that same sum.
            CaculateGoldIncrease();
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.TwoOption,
                Title = LanguageUtils.GetLanguageValue("SELL"),
                Content = LanguageUtils.GetLanguageValue("CONFIRM_SELL") + " " + goldTotal + " " + LanguageUtils.GetLanguageValue("GOLD"),
                btnText = LanguageUtils.GetLanguageValue("BTN_OK"),
                btnText2 = LanguageUtils.GetLanguageValue("BTN_CANCEL"),
                CanOverlay = true,
                CallBack = AddGoldAndRemoveItem,
                Callback2 = () => { goldTotal = 0; DeselectItem(); },
            }, ParentPopup.Hight);
        }

        /// <summary>The price of the picked slots, summed afresh each time so no earlier sum is paid again.</summary>
        public void CaculateGoldIncrease()
        {
            goldTotal = 0;
            var items = Items;
            foreach (var index in _lsIndexSlotSelect)
            {
                // Positions out of range and empty slots add nothing to the sum.
                if (index < 0 || index >= lsSlotData.Count) continue;
                var entry = lsSlotData[index];
                if (!entry.HaveItem) continue;
                int price = items?.GetData(entry.Item).GoldPrice ?? 0;
                // Rounding is done per slot, not on the total: two slots holding one item of price
                // 5 each give 5 / 3 = 1.67, so 2 + 2 = 4, while one slot holding both gives 10 / 3
                // = 3.33, so 3.
                goldTotal += SalePrice(price, entry.Quantity);
            }
        }

        /// <summary>
        /// Runs when the sale is confirmed and relies on the picks and goldTotal left by OnOKClick.
        /// </summary>
        public void AddGoldAndRemoveItem()
        {
            // A separate list, since the picks are cleared below and handlers may touch them
            // during the loop.
            var sold = new List<int>(_lsIndexSlotSelect);
            foreach (var index in sold)
            {
                scrollController?.Remove(index);
                if (index >= 0 && index < lsSlotData.Count) lsSlotData[index].Remove();
                OnRemoveItem?.Invoke(index);
            }
            // Copied to a local because the popup opens later, when goldTotal may already have
            // been reset or summed for another sale.
            int gold = goldTotal;
            PlayerData.PlayerProp?.AddResource(ResourceType.Gold, gold, true, true);
            Bag?.RemoveItem(sold);
            Tweens.Delay(RewardDelay, () =>
            {
                PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
                {
                    Sprite = Items?.GetIcon(RewardType.Gold),
                    Number = gold,
                    callback = () => goldTotal = 0,
                    CloseAllPopupWhenDone = false,
                }, ParentPopup.Hight);
            }, realTime: true).Bind(this);
            _lsIndexSlotSelect.Clear();
            _currentSlotIndex = -1;
            // The filter lists still describe the bag before the sale, so they are rebuilt before
            // a filter is applied again.
            UpdateAllListFilterData();
            // These four filters are reapplied through OnFilterClick to keep the player's current
            // view; any other filter just redraws the slots.
            if (currentFilter is FilterType.Weapons or FilterType.Consumables or FilterType.Greases or FilterType.Materials)
                OnFilterClick(currentFilter);
            else RefreshSlotData();
            descriptionPanel?.OnItemDeSelect();
        }

        // ---- using -----------------------------------------------------------------------------------------

        public void OnUseClick()
        {
            if (_currentSlotIndex < 0 || _currentSlotIndex >= lsSlotData.Count) return;
            var entry = lsSlotData[_currentSlotIndex];
            if (!entry.HaveItem) return;
            CheckUseItem(entry.SlotData);
        }

        /// <summary>
        /// Each item has its own conditions, and a refused item is not spent. A successful use
        /// closes all popups so that play can go on.
        /// </summary>
        public void CheckUseItem(SlotData slot)
        {
            if (slot is null || InHome()) return;
            var popups = PopupManager.Instance;
            var bag = Bag;
            var hero = Kovra.Player.Player.Instance;
            switch (slot.Item)
            {
                case InventoryItem.MarkOfRebirth:
                    if (hero is not null && hero.CanUseMarkOfRebirth())
                    {
                        // Spent and counted before the analytics call, so the event reports the
                        // uses including this one and the marks left after it.
                        bag?.UsedItem(slot.Item, slot.SlotIndex, 1, true);
                        PlayerData.playerItemExchangeShop?.UseMarkOfRebirth(1);
                        var pos = hero.transform.position;
                        Kovra.Analytics.AnalyticsManager.LogEventCheckPoint(new Vector2(pos.X, pos.Y), 0,
                            PlayerData.playerItemExchangeShop?.GetCountUsedMarkOfRebirth() ?? 0,
                            bag?.GetNumberItem(InventoryItem.MarkOfRebirth) ?? 0);
                    }
                    else Toast("WarningSetupMarkOfRebirth");
                    // Reached on refusal too, unlike the heal and shield cases, which leave the
                    // inventory open when they refuse.
                    popups?.OnDeactiveAllScreen(PopupName.None);
                    return;
                case InventoryItem.Heal or InventoryItem.LargeHeal or InventoryItem.GreatHeal or InventoryItem.VastHeal or InventoryItem.FullHeal:
                    // A missing MainStats counts as unable to heal and gives the same full-health
                    // notice.
                    if (MainStats.Instance is not { CanHealing: true })
                    {
                        Toast("WarningFullHealth");
                        return;
                    }
                    // inside the hero's pause between heals the item would heal nothing: keep it
                    var health = hero?.Health;
                    if (health is null || !health.canHealing) return;
                    bag?.UsedItem(slot.Item, slot.SlotIndex, 1, true);
                    health.Healing(UiBtnHealthItem.HealOf(slot.Item), false);
                    popups?.OnDeactiveAllScreen(PopupName.None);
                    return;
                case InventoryItem.Shield:
                    if (hero is null) return;
                    // A second shield is refused while one is active, so the item stays in the
                    // bag.
                    if (hero.isShieldActive)
                    {
                        Toast("WarningOnShield");
                        return;
                    }
                    hero.ActiveShied();
                    bag?.UsedItem(slot.Item, slot.SlotIndex, 1, true);
                    popups?.OnDeactiveAllScreen(PopupName.None);
                    return;
                default:
                    // Items without a case here are only logged; nothing is spent and the popups
                    // stay open.
                    Log.Error("Miss key " + slot.Item);
                    return;
            }
        }

        /// <summary>
        /// Takes a language key, not finished text.
        /// </summary>
        private static void Toast(string key) => PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(key));

        // ---- sorting ---------------------------------------------------------------------------------------

        public void OnSortBtnClick()
        {
            if (!CanClick) return;
            BlockMultyClick();
            // The bag is sorted first, because the slot view and the filter lists are both
            // refreshed afterwards to match the new order.
            Bag?.AutoSort();
            RefreshSlotData();
            UpdateAllListFilterData();
        }
    }
}

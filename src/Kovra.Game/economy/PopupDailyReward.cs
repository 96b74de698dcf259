/*
 * Shows the login calendar and pays out a day when its button is pressed. The popup pairs its
 * cells with the manager's day list by index, and on showing it asks the manager to unlock days
 * for the current internet time before it redraws them. A cell's look follows the claimed and
 * logined flags of its entry. A claim passes the internet-time test and the bag test, then grants
 * the rewards, and after that marks the day as claimed with the manager. InitItem must run before
 * a cell can claim, because it supplies the popup and the day index.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using RewardType = GameDefine.RewardType;

namespace Kovra
{
    /// <summary>The login calendar: one cell a day of the series, claimable once unlocked.</summary>
    public class PopupDailyReward : BasePopup
    {
        public List<UIDRItem> listItems = new();
        public Button? btnClose;
        [NonSerializedField] public bool isInited;

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnClose?.onClick.AddListener(() => OnCloseScreen());
            // Inactive cells are included. A cell's place among its siblings decides its day, so
            // the cells must share one parent and stand in calendar order.
            listItems = GetComponentsInChildren<UIDRItem>(true).OrderBy(c => c.transform.GetSiblingIndex()).ToList();
            var list = DailyRewardManager.Instance?.ListDailyRewardData ?? new List<DailyRewardData>();
            // A cell beyond the end of the list gets a null entry; RefreshBtnStatus then leaves it
            // alone and it cannot be claimed.
            for (int i = 0; i < listItems.Count; i++) listItems[i].InitItem(this, i, i < list.Count ? list[i] : null);
            isInited = true;
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            Refresh();
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            Refresh();
        }

        private void Refresh()
        {
            var manager = DailyRewardManager.Instance;
            // Unlocking comes before the list is read, so a day that has just opened shows as
            // claimable in the same redraw. Without an UpdateManager nothing is unlocked.
            if (UpdateManager.Instance is { } keeper) manager?.UnlockDailyReward(keeper.InternetTime);
            var list = manager?.ListDailyRewardData ?? new List<DailyRewardData>();
            for (int i = 0; i < listItems.Count; i++)
            {
                if (i < list.Count) listItems[i].entry = list[i];
                listItems[i].RefreshBtnStatus();
            }
            keyMainButton = listItems.FirstOrDefault(c => c.entry is { logined: true, claimed: false })?.claimBtn;
        }

        /// <summary>
        /// Searches again on each call, because a claim redraws its own cell without running
        /// Refresh and keyMainButton may still point to the claimed day. The pattern also skips
        /// cells with a null entry.
        /// </summary>
        public override Button? MainKeyButton() =>
            PopupKeys.FirstShown(listItems.FirstOrDefault(c => c.entry is { logined: true, claimed: false })?.claimBtn);

        public override Button? CloseKeyButton() => PopupKeys.FirstShown(btnClose);
    }

    /// <summary>One day of the login calendar.</summary>
    public class UIDRItem : MonoBehaviour
    {
        public static readonly Color Locked = new(150, 140, 124), Claimed = new(120, 150, 110), Claimable = new(236, 120, 50);
        public static readonly Color Yellow = new(255, 226, 90);

        public UIItemIcon? itemImg;
        public Text? dayTxt, dayEffectTxt, claimBtnTxt, txtQuantity;
        public Button? claimBtn;
        public Image? claimBtnImg;
        public GameObject? tickImg, panelDisable, lightFx, glowUnder, notice;
        [NonSerializedField] public PopupDailyReward? popUp;
        [NonSerializedField] public int index;
        [NonSerializedField] public DailyRewardData? entry;
        /// <summary>
        /// Type of the day's first reward, used for the icon and the tooltip; a claim reads the
        /// whole reward list instead.
        /// </summary>
        [NonSerializedField] public RewardType rewardType;
        [NonSerializedField] public int quantity;
        [NonSerializedField] public ToolTip? toolTip;

        /// <summary>
        /// The index i counts from 0 and the label shows i + 1.
        /// </summary>
        public void InitItem(PopupDailyReward popup, int i, DailyRewardData? data)
        {
            popUp = popup;
            index = i;
            entry = data;
            claimBtn?.onClick.AddListener(OnClickClaimReward);
            var rewards = DailyRewardManager.Rewards(i);
            if (rewards.Count > 0) { rewardType = rewards[0].RewardType; quantity = rewards[0].Quantity; }
            var assets = GameAsset.Instance?.InventoryItemAsset;
            itemImg?.SetIcon(assets?.GetIcon(rewardType));
            // Lists the amounts of all the day's rewards, although the icon shows the first: 1000
            // and 5 become "x1,000  x5".
            if (txtQuantity is not null)
                txtQuantity.text = string.Join("  ", rewards.Select(r => "x" + r.Quantity.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)));
            if (itemImg is not null)
            {
                toolTip = itemImg.GetComponent<ToolTip>() ?? itemImg.gameObject.AddComponent<ToolTip>();
                // None means the reward has no inventory item, so the tooltip is set up by reward
                // type; extra bag slots also pass their number.
                var item = KovraUtils.MatchInventoryItemFromReward(rewardType);
                if (item != InventoryItem.None) toolTip.SetUpInventoryItemType(item);
                else
                {
                    if (rewardType == RewardType.InventorySlot) toolTip.SetParamString(quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    toolTip.SetUpRewardItemType(rewardType);
                }
            }
            string day = LanguageUtils.GetLanguageValue("DAY");
            // Shown on the last day of the series alone: with a DayCount of 7 that is the cell
            // with index 6.
            if (dayEffectTxt is not null) dayEffectTxt.gameObject.SetActive(i + 1 == DailyRewardManager.DayCount);
            if (dayEffectTxt is not null && i + 1 == DailyRewardManager.DayCount) dayEffectTxt.text = "1 " + day;
            if (dayTxt is not null) dayTxt.text = day + " " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            RefreshBtnStatus();
            // Lights the seventh cell. RefreshBtnStatus puts the light out once that day is
            // claimed, and the popup repeats that check on each showing.
            lightFx?.SetActive(i == 6);
        }

        public void RefreshBtnStatus()
        {
            // The claimed flag is tested before logined, so a claimed day looks claimed whatever
            // the other flag says.
            if (entry is null || claimBtn is null) return;
            if (entry.claimed)
            {
                if (claimBtnTxt is not null) { claimBtnTxt.text = LanguageUtils.GetLanguageValue("CLAIMED"); claimBtnTxt.color = Color.White; }
                Look(Claimed);
                tickImg?.SetActive(true);
                panelDisable?.SetActive(true);
                claimBtn.interactable = false;
                lightFx?.SetActive(false);
                glowUnder?.SetActive(false);
                notice?.SetActive(false);
            }
            else if (entry.logined)
            {
                if (claimBtnTxt is not null) { claimBtnTxt.text = LanguageUtils.GetLanguageValue("CLAIM"); claimBtnTxt.color = Yellow; }
                tickImg?.SetActive(false);
                panelDisable?.SetActive(false);
                claimBtn.interactable = true;
                Look(Claimable);
                glowUnder?.SetActive(true);
                notice?.SetActive(true);
            }
            else
            {
                if (claimBtnTxt is not null) { claimBtnTxt.text = LanguageUtils.GetLanguageValue("LOCKED"); claimBtnTxt.color = UITheme.Light; }
                claimBtn.interactable = false;
                tickImg?.SetActive(false);
                Look(Locked);
                notice?.SetActive(false);
            }
        }

        private void Look(Color c)
        {
            if (claimBtnImg is not null) claimBtnImg.color = c;
        }

        public void OnClickClaimReward()
        {
            if (popUp is null || popUp.OnClick) return;
            popUp.BlockMultyClick();
            // A missing UpdateManager counts as having no internet time, so the claim is refused
            // with the same notice.
            if (UpdateManager.Instance is not { HasInternetTime: true })
            {
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("InternetCheck"));
                return;
            }
            GetReward(DailyRewardManager.CanDouble(index));
        }

        /// <summary>
        /// Grants the day: first every item is checked for room, all of them together, so a day never half-fits;
        /// then gold, gems, slots, the one-day pull and the items, the cell turns claimed and the reward dialog opens.
        /// </summary>
        public void GetReward(bool isX2Reward)
        {
            // Tested here too, as the method is public and can be called without the button. The
            // isX2Reward flag does not change the amounts granted below; it requests an ad and
            // lets the dialog offer one.
            if (entry is null || entry.claimed || !entry.logined) return;
            var rewards = DailyRewardManager.Rewards(index);
            var bag = PlayerData.Inventory;
            // Leaves the rewards that go into the bag. A new reward type that is not an item must
            // be added here and to the switch below, or it will be treated as an item.
            var items = rewards.Where(r => r.RewardType is not (RewardType.Gold or RewardType.Gem or RewardType.InventorySlot or RewardType.OneDayTelekinesis)).ToList();
            // The list is tested as a whole and then item by item; if either test fails, the
            // method returns before anything is granted and the day stays claimable.
            if (!bag.CanAddListItem(items) || items.Any(r => !bag.CanAddItem(KovraUtils.MatchInventoryItemFromReward(r.RewardType), r.Quantity)))
            {
                FarmingController.FullBagNotice();
                return;
            }
            var prop = PlayerData.PlayerProp;
            foreach (var r in rewards)
            {
                switch (r.RewardType)
                {
                    case RewardType.Gold: prop.AddResource(ResourceType.Gold, r.Quantity, true, false); break;
                    case RewardType.Gem: prop.AddResource(ResourceType.Gem, r.Quantity, true, false); break;
                    case RewardType.InventorySlot: bag.AddSlotInventory(r.Quantity); break;
                    case RewardType.OneDayTelekinesis: PlayerData.PlayerDailyReward.ActiveTelekisness(); break;
                    default:
                        bag.AddItem(KovraUtils.MatchInventoryItemFromReward(r.RewardType), r.Quantity, false);
                        if (isX2Reward) AdController.Instance?.Request();
                        break;
                }
            }
            // Marking the day comes before the redraw, which reads the claimed flag from the
            // entry; that flag also stops a second grant at the top of this method.
            DailyRewardManager.Instance?.ClaimDailyReward(index);
            RefreshBtnStatus();
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.List,
                ListReward = new List<RewardInfo>(rewards),
                CanWatchAds = isX2Reward,
                CloseAllPopupWhenDone = false,
                callback = static () => { },
            }, ParentPopup.Hight);
        }
    }
}

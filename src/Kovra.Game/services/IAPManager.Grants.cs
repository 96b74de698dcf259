/*
 * Takes a pack from the button press to the last reward icon. OnBuyPack turns away a priced pack
 * when StoreReady says no and holds the two ad-removal packs back without internet time;
 * TrialRemoveAds is handled there, while the rest go through Grant to OnPurchasingPackComplete.
 * That method records the pack, applies its effect, then has DeliverRewards place the items before
 * RewardPack starts the icon coroutine. The order matters: the effect may enlarge the bag the
 * items go into, and the result of the delivery decides whether a mail notice follows the icons.
 */
using System.Collections;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>Taking a pack: there is no price; the pack is recorded, its effect applied, its rewards delivered.</summary>
    public partial class IAPManager
    {
        public const int UpgradeShurikenGold = 20000;
        public const int AllSkillsGold = 100000;
        public const int AllSkillsGems = 100;
        /// <summary>
        /// A flight outlasts the gap between launches, so icons overlap: with launches at 0, 0.2,
        /// 0.4 and 0.6 seconds, four are in the air just before the first lands at 0.7.
        /// FlightEndWait runs after the last gap and is longer than a flight, so the last icon has
        /// landed before the mail notice opens.
        /// </summary>
        public const float FlightTime = 0.7f;
        public const float FlightGap = 0.2f;
        public const float FlightEndWait = 2f;

        /// <summary>The text key of the answer to a pack that would cost money: this edition has no store.</summary>
        public const string PurchaseUnavailableKey = "PurchaseNotAvailable";

        /// <summary>
        /// Whether a purchase can be made. This edition has no store, so it never is; the developer's test till
        /// (a --dev run) stands in for it and takes every purchase at once. Replaceable by tests.
        /// </summary>
        public static Func<bool> StoreReady = TestTill;

        private static bool TestTill() => DevFlags.DevMode;

        static IAPManager()
        {
            // StoreReady is static and would outlive a host, so a replacement made under one host
            // is put back to the test till when the next is created.
            GameHost.OnHostCreated(_ => StoreReady = TestTill);
        }

        /// <summary>The pack's price in money, or an empty text for a pack that costs none.</summary>
        public static string PriceOf(IAPType type) =>
            GameConfig.Instance?.packConfig.dictPackConfig is { } rows && rows.TryGetValue(type, out var row) && row is not null
                ? row.Price ?? string.Empty : string.Empty;

        /// <summary>
        /// Only the length of the price text is tested, not its amount, so a price written as "0"
        /// would still count as money.
        /// </summary>
        public static bool PaidWithMoney(IAPType type) => PriceOf(type).Length > 0;

        /// <summary>The one way to take a pack.</summary>
        public void OnBuyPack(IAPType type, Action? _ = null)
        {
            // The money check comes before the switch, so a priced ad-removal pack is refused for
            // the missing store before internet time is looked at.
            if (PaidWithMoney(type))
            {
                if (!StoreReady())
                {
                    // the store is not ready: the purchase is not made, the player is told so, nothing is granted
                    Log.Info("Purchase of " + type + " refused: no store in this edition");
                    PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                    {
                        Content = LanguageUtils.GetLanguageValue(PurchaseUnavailableKey),
                        NoticeType = NoticeType.LinkTo,
                    }, ParentPopup.Hight);
                    return;
                }
                Log.Info("Test till: " + type + " taken for " + PriceOf(type));
            }
            switch (type)
            {
                case IAPType.RemoveAds:
                    if (!HasInternetTime()) { Toast("InternetCheck"); return; }
                    Grant(type);
                    return;
                case IAPType.TrialRemoveAds:
                    if (!HasInternetTime()) { Toast("InternetCheck"); return; }
                    // The trial can be taken once: a record with a bought count above zero ends
                    // the call silently, while no record or a count of zero lets it through.
                    if (PlayerData.PlayerPack.DictPackData.TryGetValue(type, out var record) && record.TotalBoughtCount > 0) return;
                    PlayerData.PlayerPack.BuyPack(type);
                    timeLeftTrialAds = TrialLength;
                    _isRemoveAds = true;
                    RemovePackFromList(type);
                    RaisePurchased(type);
                    // The trial does not pass through Grant or DeliverRewards; only its icons fly,
                    // and nothing was mailed, hence false.
                    RewardPack(type, null, false);
                    return;
                default:
                    Grant(type);
                    return;
            }
        }

        /// <summary>
        /// Without an UpdateManager the pattern fails, which counts as having no internet time.
        /// </summary>
        private static bool HasInternetTime() => UpdateManager.Instance is { HasInternetTime: true };

        private static void Toast(string key) => PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(key));

        /// <summary>
        /// A type with no row in dictConfig is neither recorded nor given an effect, yet its
        /// purchased event is still raised.
        /// </summary>
        private void Grant(IAPType type)
        {
            if (dictConfig.ContainsKey(type))
            {
                // An exception is logged and not passed on, so the pack check and both
                // notifications still run. Whatever was applied before the exception stays
                // applied.
                try { OnPurchasingPackComplete(type); }
                catch (Exception e) { Log.Exception(e, this); }
                CheckPack(type, true);
                RaiseUpdate();
            }
            RaisePurchased(type);
        }

        /// <summary>Records the pack, applies its effect, delivers its rewards (to the mailbox when they do not fit) and flies them in.</summary>
        public void OnPurchasingPackComplete(IAPType type)
        {
            var packs = PlayerData.PlayerPack;
            var prop = PlayerData.PlayerProp;
            var bag = PlayerData.Inventory;
            packs.BuyPack(type);
            switch (type)
            {
                case IAPType.RemoveAds:
                    _isRemoveAds = true;
                    timeLeftRemoveAds = RemoveAdsLength;
                    break;
                // Unlike RemoveAds this sets no time left, and it takes the timed pack off the
                // list.
                case IAPType.PermanentRemoveAds:
                    RemovePackFromList(IAPType.RemoveAds);
                    _isRemoveAds = true;
                    break;
                case IAPType.Telekinesis:
                    bag.AddSlotInventory(10);
                    break;
                case IAPType.GardenExpand:
                    PlayerData.PlayerFarming.BuySlot(FarmingSlot.Slot3, 0);
                    break;
                case IAPType.InventorySlot:
                    bag.AddSlotInventory(100);
                    break;
                case IAPType.ExtraShuriken:
                    packs.UpdateActiveData(IAPType.UpgradeShurikenMax, true);
                    packs.SetCanShowIconPack(IAPType.UpgradeShurikenMax, true);
                    break;
                case IAPType.UpgradeShuriken:
                    packs.UpdateActiveData(IAPType.UpgradeShurikenMax, true);
                    prop.AddResource(ResourceType.Gold, UpgradeShurikenGold, true, false);
                    break;
                case IAPType.SkillPack1: case IAPType.SkillPack2: case IAPType.SkillPack5:
                    prop.BuyPackUpgradeSkill(type);
                    CheckPack(IAPType.SkillPack6, false);
                    // The index is the one handed to the skill screen and does not follow the pack
                    // numbers: SkillPack1 gives 1, SkillPack2 gives 0, SkillPack5 gives 2, and
                    // below SkillPack3 gives 4, SkillPack4 gives 3 and SkillPack6 gives -1.
                    CloseCurrentPopupAndShowUpgradeSkillPopUp(type == IAPType.SkillPack1 ? 1 : type == IAPType.SkillPack2 ? 0 : 2);
                    break;
                case IAPType.SkillPack3:
                    prop.BuyPackUpgradeSkill(type);
                    QuestManager.Instance?.DebugCompleteQuest("Q4");
                    CloseCurrentPopupAndShowUpgradeSkillPopUp(4);
                    CheckPack(IAPType.SkillPack6, false);
                    break;
                case IAPType.SkillPack4:
                    prop.BuyPackUpgradeSkill(type);
                    QuestManager.Instance?.DebugCompleteQuest("Q3");
                    CheckPack(IAPType.SkillPack6, false);
                    CloseCurrentPopupAndShowUpgradeSkillPopUp(3);
                    break;
                case IAPType.SkillPack6:
                    // The loop steps through the enum's numeric values, so SkillPack1 to
                    // SkillPack5 must stay consecutive in IAPType, with no other pack between
                    // them.
                    for (var t = IAPType.SkillPack1; t <= IAPType.SkillPack5; t++) RemovePackFromList(t);
                    // The refund is worked out from the skills already upgraded, so it must be
                    // read before BuyPackUpgradeSkill changes them. With a refund of 40 the player
                    // receives 40 + 100 = 140 gems.
                    int refund = prop.GetGemReturnOnSkillsHaveBeenUpgraded();
                    prop.BuyPackUpgradeSkill(type);
                    QuestManager.Instance?.DebugCompleteQuest("Q3");
                    QuestManager.Instance?.DebugCompleteQuest("Q4");
                    prop.AddResource(ResourceType.Gold, AllSkillsGold, true, false);
                    prop.AddResource(ResourceType.Gem, refund + AllSkillsGems, true, false);
                    CloseCurrentPopupAndShowUpgradeSkillPopUp(-1);
                    break;
                case IAPType.BossHunter:
                    bag.AddSlotInventory(5);
                    var success = cbBuyBossHunterSucces;
                    // The callback has its own try, so a failure in it does not stop the rewards
                    // below from being delivered.
                    try { success?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
                    Log.Info("continue with more live");
                    break;
            }

            // Delivery follows the effect, so slots added above already count when the pack's own
            // items look for room.
            bool mailed = DeliverRewards(type);
            // UpgradeShuriken stops here with its items delivered, but no icons fly for it.
            if (type == IAPType.UpgradeShuriken) return;
            RewardPack(type, null, mailed);
            if (type == IAPType.ExtraShuriken)
            {
                CheckPack(IAPType.UpgradeShuriken, true);
                CheckPack(IAPType.UpgradeShurikenMax, true);
            }
        }

        /// <summary>Each authored reward to the bag when it fits, else as its own mail; true when something went to the mail.</summary>
        public bool DeliverRewards(IAPType type)
        {
            if (!dictConfig.TryGetValue(type, out var row) || row is null) return false;
            bool mailed = false;
            var bag = PlayerData.Inventory;
            foreach (var item in row.Rewards)
            {
                if (item is null || item.Quantity <= 0) continue;
                // CanAddItem is asked first, and AddItem may still refuse; either way the item
                // goes to the mail. Each reward is decided separately: if only the second of three
                // does not fit, two land in the bag, one is mailed and the result is true.
                if (bag.CanAddItem(item) && bag.AddItem(item, true)) continue;
                PlayerData.PlayerMail.AddNewMail(new PlayerDatas.Models.MailData(
                    LanguageUtils.GetLanguageValue(row.PackName) + "'s item has been delivered", new ItemData(item.InventoryItem, item.Quantity)));
                mailed = true;
            }
            return mailed;
        }

        /// <summary>Closes the pack popup and opens the skill screen half a second later.</summary>
        public void CloseCurrentPopupAndShowUpgradeSkillPopUp(int index)
        {
            PopupManager.Instance?.OnCloseScreen(PopupName.Pack);
            // The delay runs on real time, so the wait does not depend on game speed, and it is
            // bound to this manager.
            Tweens.Delay(0.5f, () => PopupManager.Instance?.OnShowScreen(PopupName.UpgradeSkill, new PopupUpgradeSkill.Param { Index = index }, ParentPopup.Hight), realTime: true).Bind(this);
        }

        /// <summary>The pack's reward icons fly to the HUD; with <paramref name="checkMail"/> the mailbox notice follows.</summary>
        public void RewardPack(IAPType type, string? extraSprite, bool checkMail)
        {
            var icons = RewardIcons(type);
            // RewardIcons builds a new list on each call, so adding here leaves the authored icons
            // in the pack's row untouched.
            if (extraSprite is not null) icons.Add(extraSprite);
            StartCoroutine(AnimationRewardPack(icons, checkMail));
        }

        /// <summary>The authored icons of the pack's rewards, else the icons of its reward items.</summary>
        public List<string> RewardIcons(IAPType type)
        {
            var icons = new List<string>();
            if (!dictConfig.TryGetValue(type, out var row) || row is null) return icons;
            // Authored icons replace the item icons entirely; the two are not mixed. Otherwise
            // each reward item gives one icon, whatever its quantity.
            if (row.rewardsIcon.Count > 0) { icons.AddRange(row.rewardsIcon); return icons; }
            var assets = GameAsset.Instance?.InventoryItemAsset;
            foreach (var item in row.Rewards)
                if (item is not null && assets is not null) icons.Add(assets.GetIcon(item.InventoryItem));
            return icons;
        }

        /// <summary>
        /// Launches one icon per gap, then waits before any notice. Three icons take 3 × 0.2 + 2 =
        /// 2.6 seconds, and an empty list still waits the 2 seconds. The waits use real time, so a
        /// paused game does not hold them up.
        /// </summary>
        public IEnumerator AnimationRewardPack(List<string> icons, bool fullInventory)
        {
            var ui = UIManager.Instance;
            var popups = PopupManager.Instance;
            foreach (var icon in icons)
            {
                var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.ItemReward);
                // When the pool gives no usable object or there is no PopupManager, this icon's
                // flight is skipped but its gap is still waited out.
                if (go?.GetComponent<UIItemReward>() is { } flyer && popups is not null)
                {
                    // A pooled object may still have the parent and position of an earlier use, so
                    // both are set again before each flight.
                    if (go.transform.parent != popups.transform) go.transform.SetParent(popups.transform, false);
                    go.transform.SetAsLastSibling();
                    go.transform.position = popups.transform.position;
                    Vector3 stop, target;
                    if (ui?.btnMainMenu is { activeSelf: true })
                    {
                        // Authored icons are recognised by sprite name and those derived from
                        // reward items by comparing with the Gold and Gem icons; everything else
                        // flies to the inventory button.
                        bool currency = icon is "Ic_gold" or "Gem" or "ic_heart_lives" || icon == GameAsset.Instance?.InventoryItemAsset.GetIcon(GameDefine.RewardType.Gold)
                                        || icon == GameAsset.Instance?.InventoryItemAsset.GetIcon(GameDefine.RewardType.Gem);
                        stop = UIItemReward.Aim(currency ? ui.currencyCollectCheckpoint : ui.itemCollectCheckpoint);
                        target = UIItemReward.Aim(currency ? ui.currencyCollectTagetpoint : ui.btnInventory?.transform);
                    }
                    else
                    {
                        stop = UIItemReward.Aim(ui?.shurikenCollectCheckpoint);
                        target = UIItemReward.Aim(ui?.btnRangeAttack?.transform);
                    }
                    flyer.SetUpRewardMove(icon, 1, stop, target, FlightTime);
                }
                yield return new WaitForSecondsRealtime(FlightGap);
            }
            yield return new WaitForSecondsRealtime(FlightEndWait);
            if (fullInventory) ShowMailNotice();
        }

        /// <summary>"Your bag was full": its button opens the mailbox.</summary>
        public static void ShowMailNotice() =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                Title = LanguageUtils.GetLanguageValue("Message"),
                Content = LanguageUtils.GetLanguageValue(LanguageDefine.SendToMail),
                btnText = LanguageUtils.GetLanguageValue("BTN_OK"),
                NoticeType = NoticeType.LinkTo,
                CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Mail),
            }, ParentPopup.Hight);
    }
}

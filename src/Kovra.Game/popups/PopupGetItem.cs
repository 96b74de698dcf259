using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using static GameDefine;

namespace Kovra
{
    /// <summary>
    /// The shared "you received" dialog (<see cref="PopupName.GetItem"/>, opened on the high layer). Whoever grants
    /// something adds it to the records first and then shows it here: one item, a list of rewards or a text. On
    /// confirm the shown icons fly to the counter, the inventory button or the ranged-attack button that gets them.
    /// The only thing the dialog grants itself is the optional doubling of a list by a rewarded advert; doubling
    /// checks the bag's room first and sends what does not fit to the mailbox.
    /// </summary>
    public class PopupGetItem : BasePopup
    {
        public enum PopupGetItemType
        {
            Default = 0,
            List = 1,
            Text = 2,
        }

        public class Param
        {
            /// <summary>Count of the single item.</summary>
            public int Number;
            /// <summary>Icon of the single item (an icon string of the item tables); its shape also picks the flight.</summary>
            public string? Sprite;
            /// <summary>Show the double-by-advert button.</summary>
            public bool CanWatchAds;
            /// <summary>Kind of the single item; gold flies to the currency counter.</summary>
            public ItemType ItemType;
            public PopupGetItemType PopupType;
            /// <summary>The rewards of a list; also what the advert doubles.</summary>
            public List<RewardInfo> ListReward;
            public string? TextReward;
            /// <summary>Runs when the dialog is confirmed or doubled.</summary>
            public Action? callback;
            /// <summary>Closing the dialog also closes every other popup 0.3 s later.</summary>
            public bool CloseAllPopupWhenDone;

            public Param()
            {
                ListReward = new List<RewardInfo>();
                CloseAllPopupWhenDone = true;
            }
        }

        public const float CloseAllDelay = 0.3f;
        public const float FlightTime = 1f;

        public Button? btnOk;
        public Button? btnAds;
        public UIItemIcon? icon;
        /// <summary>The template of one reward icon; copies are made under its parent.</summary>
        public UIItemReward? item;
        public Button? btnOverlay;
        public Text? txtReward;
        [NonSerializedField] public TweenHandle closeTween;
        [NonSerializedField] public List<UIItemReward> listItems = new();
        [NonSerializedField] public Param? para;

        private Action? _closeAll;
        private Action? _double;

        public IReadOnlyList<UIItemReward> Items => listItems;

        /// <summary>Binds the buttons (on each copy: listeners do not travel with a template) and hides the icon template.</summary>
        public override void OnInitScreen()
        {
            btnOk?.onClick.AddListener(OnOkClick);
            btnAds?.onClick.AddListener(OnX2AdsClick);
            btnOverlay?.onClick.AddListener(OnOkClick);
            if (item is not null) item.gameObject.SetActive(false);
        }

        /// <summary>The back key does what a tap beside the dialog does: it takes the reward, where such a tap is open.</summary>
        public override Button? CloseKeyButton() => PopupKeys.FirstShown(btnOverlay);

        // ---- show ------------------------------------------------------------------------------------

        /// <summary>The advert button shows only when offered; alone, the collect button stands in the middle.</summary>
        private void ShowAdsButton(bool show)
        {
            btnAds?.gameObject.SetActive(show);
            if (btnOk is not null && btnAds is not null)
                btnOk.rectTransform.anchoredPositionX = show ? -Math.Abs(btnAds.rectTransform.anchoredPosition.X) : 0;
        }

        public override void OnShowScreen(object arg)
        {
            if (PlayerData.PlayerProp is { } prop && prop.IsUnlockFeature(UnlockFeature.CompleteTutorial2) && btnOverlay is not null)
                btnOverlay.interactable = true;
            base.OnShowScreen(arg);
            DisableItems();
            para = arg as Param;
            if (para is null)
            {
                Log.Error("PopupGetItem opened without its Param");
                ShowText(false, "");
                ShowAdsButton(false);
                return;
            }
            ShowAdsButton(para.CanWatchAds);
            switch (para.PopupType)
            {
                case PopupGetItemType.List:
                    var rewards = para.ListReward ?? new List<RewardInfo>();
                    EnsureIcons(rewards.Count);
                    for (int i = 0; i < rewards.Count && i < listItems.Count; i++)
                    {
                        listItems[i].gameObject.SetActive(true);
                        if (rewards[i] is { } r) listItems[i].Setup(r);
                    }
                    ShowText(!string.IsNullOrEmpty(para.TextReward), para.TextReward);
                    break;
                case PopupGetItemType.Text:
                    ShowText(true, para.TextReward);
                    break;
                default:
                    ShowText(!string.IsNullOrEmpty(para.TextReward), para.TextReward);
                    EnsureIcons(1);
                    if (listItems.Count > 0)
                    {
                        listItems[0].gameObject.SetActive(true);
                        listItems[0].Setup(para.Sprite, para.Number);
                    }
                    break;
            }
        }

        private void EnsureIcons(int count)
        {
            if (item is null) return;
            var parent = item.transform.parent ?? transform;
            while (listItems.Count < count)
            {
                var copy = Instantiate(item.gameObject, parent).GetComponent<UIItemReward>();
                if (copy is null) return;
                listItems.Add(copy);
            }
        }

        private void ShowText(bool show, string? text)
        {
            if (txtReward is null || txtReward.IsDestroyed) return;
            txtReward.text = text ?? "";
            txtReward.gameObject.SetActive(show);
        }

        public void DisableItems()
        {
            for (int i = 0; i < listItems.Count; i++)
                if (listItems[i] is { IsDestroyed: false } it) it.gameObject.SetActive(false);
        }

        // ---- confirm ---------------------------------------------------------------------------------

        public void OnOkClick()
        {
            var p = para;
            if (p is null || (p.callback is null && p.CloseAllPopupWhenDone))
            {
                if (OnClick) return;
                BlockMultyClick();
                if (PlayerData.PlayerProp is { } prop && !prop.IsUnlockFeature(UnlockFeature.CompleteMainTutorial))
                    Guard(() => TutorialManager.Instance?.ShowStep("Waiting"));
                PopupManager.Instance?.OnDeactiveAllScreen(PopupName.None);
                return;
            }
            PopupManager.Instance?.OnCloseScreen(PopupName.GetItem);
            if (p.callback is { } cb) Guard(cb);
            para = null;
        }

        // ---- close and flights ------------------------------------------------------------------------

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            var p = para;
            try { Fly(p); }
            catch (Exception e) { Log.Info("Reward flights skipped: " + e.Message); }
            if (p is null || p.CloseAllPopupWhenDone)
            {
                closeTween.Kill();
                closeTween = Tweens.Delay(CloseAllDelay, _closeAll ??= () => PopupManager.Instance?.CloseCurrentPopup(), realTime: true).Bind(this);
            }
        }

        private void Fly(Param? p)
        {
            if (p is null || p.PopupType == PopupGetItemType.Text) return;
            var hud = UIManager.Instance;
            for (int i = 0; i < listItems.Count; i++)
            {
                var shown = listItems[i];
                if (shown is null || shown.IsDestroyed || !shown.gameObject.activeInHierarchy) continue;
                if (p.PopupType == PopupGetItemType.List && (p.ListReward is null || i >= p.ListReward.Count)) break;
                RewardInfo? reward = p.PopupType == PopupGetItemType.List ? p.ListReward![i] : null;
                if (reward is not null && reward.Quantity < 0) continue;
                var flyer = TakeFlyer();
                if (flyer is null) continue;
                flyer.transform.position = shown.transform.position;

                if (reward is null)
                {
                    var shape = IconArt.TryParse(p.Sprite, out var s, out _, out _, out _) ? s : "";
                    if (shape is "sickle" or "pickaxe") { flyer.MoveToPlayer(p.Sprite, p.Number); continue; }
                    bool currency = shape is "coin" or "gem" || p.ItemType == ItemType.Gold;
                    if (!Targets(hud, currency, out var stop, out var target)) { flyer.gameObject.SetActive(false); return; }
                    flyer.SetUpRewardMove(p.Sprite, p.Number, stop, target, FlightTime);
                }
                else
                {
                    if (reward.RewardType is RewardType.UnlockHarvest or RewardType.UnlockMining) { flyer.MoveToPlayer(reward); continue; }
                    bool currency = reward.RewardType is RewardType.Gold or RewardType.Gem;
                    if (!Targets(hud, currency, out var stop, out var target)) { flyer.gameObject.SetActive(false); return; }
                    flyer.SetUpRewardMove(reward, stop, target, FlightTime);
                }
            }
        }

        /// <summary>
        /// The stop point and target of a flight: the currency points for gold and gems, the item stop point and the
        /// inventory button for anything else while the main-menu button shows, the blade stop point and the
        /// ranged-attack button otherwise. False when the heads-up display lacks them.
        /// </summary>
        private static bool Targets(UIManager? hud, bool currency, out Vector3 stop, out Vector3 target)
        {
            stop = target = Vector3.Zero;
            if (hud is null) return false;
            Transform? s, t;
            if (hud.btnMainMenu is { IsDestroyed: false } menu && menu.activeInHierarchy)
            {
                if (currency) { s = hud.currencyCollectCheckpoint; t = hud.currencyCollectTagetpoint; }
                else { s = hud.itemCollectCheckpoint; t = hud.btnInventory?.transform; }
            }
            else { s = hud.shurikenCollectCheckpoint; t = hud.btnRangeAttack?.transform; }
            if (s is null || t is null) return false;
            stop = UIItemReward.Aim(s);
            target = UIItemReward.Aim(t);
            return true;
        }

        /// <summary>A pooled flyer, moved onto this dialog's canvas so that it draws above the screens.</summary>
        private UIItemReward? TakeFlyer()
        {
            var go = ObjectPool.Instance?.GetPoolObject(ObjectPoolType.ItemReward);
            if (go is null) return null;
            var flyer = go.GetComponent<UIItemReward>();
            if (flyer is null) return null;
            var layer = transform.parent ?? transform;
            if (go.transform.parent != layer) go.transform.SetParent(layer, false);
            go.transform.SetAsLastSibling();
            return flyer;
        }

        // ---- doubling by advert -------------------------------------------------------------------------

        public void OnX2AdsClick()
        {
            if (OnClick) return;
            BlockMultyClick();
            RewardedAdRules.Offer(null, null, _double ??= GetX2Reward);
        }

        /// <summary>
        /// Grants the list once more: gold and gems to the purse, slots to the bag, items to the bag when they fit
        /// and to the mailbox when they do not. Then the dialog closes and the callback runs once.
        /// </summary>
        public void GetX2Reward()
        {
            var p = para;
            bool mailed = false;
            if (p?.ListReward is { } rewards)
            {
                var prop = PlayerData.PlayerProp;
                var bag = PlayerData.Inventory;
                for (int i = 0; i < rewards.Count; i++)
                {
                    var r = rewards[i];
                    if (r is null || r.Quantity <= 0) continue;
                    switch (r.RewardType)
                    {
                        case RewardType.Gold: prop?.AddResource(ResourceType.Gold, r.Quantity, true, true); break;
                        case RewardType.Gem: prop?.AddResource(ResourceType.Gem, r.Quantity, true, true); break;
                        case RewardType.InventorySlot: bag?.AddSlotInventory(r.Quantity); break;
                        default:
                            var itemType = KovraUtils.MatchInventoryItemFromReward(r.RewardType);
                            if (itemType == InventoryItem.None) break;
                            if (bag is not null && bag.CanAddItem(itemType, r.Quantity) && bag.AddItem(itemType, r.Quantity, false)) break;
                            PlayerData.PlayerMail?.AddNewMail(new MailData(LanguageDefine.SendToMail, new ItemData(itemType, r.Quantity)));
                            mailed = true;
                            break;
                    }
                }
            }
            PopupManager.Instance?.OnCloseScreen(PopupName.GetItem);
            if (mailed) PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(LanguageDefine.SendToMail));
            if (p?.callback is { } cb)
            {
                p.callback = null;
                Guard(cb);
            }
        }

        private void Guard(Action action)
        {
            try { action(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>
    /// What the advert-doubling reads about today's adverts and the network: the day's count and the count of a
    /// watched advert are the material-shop record's, the network is the device's.
    /// </summary>
    public static class RewardedAdRules
    {
        /// <summary>The remote key of the daily advert limit.</summary>
        public enum AdsPerDayKey { total_ads_in_day }

        /// <summary>Rewarded adverts counted today; reading it starts a new day's count on another UTC date.</summary>
        public static int TodayAds() => PlayerData.playerAdventureShop.TodayAds;

        public static bool HasNetwork() => WebRequest.IsNetworkReachable;

        /// <summary>Counts one rewarded advert, today's and in all, and saves.</summary>
        public static void WatchAds() => PlayerData.playerAdventureShop.WatchAds();

        /// <summary>
        /// The rewarded-advert gate: today's limit, the network, an optional extra check, then the reward at once
        /// with advert removal (counted as a watched advert), after a watched advert (the advert controller counts
        /// it), or the "out of adverts" notice (a toast when <paramref name="outOfAdsToast"/>). <paramref name="block"/>
        /// runs just before the reward or the advert is under way; <paramref name="failed"/> when the advert did not pay.
        /// </summary>
        public static void Offer(Func<bool>? allowed, Action? block, Action reward, Action? failed = null, bool outOfAdsToast = false)
        {
            var pm = PopupManager.Instance;
            if (TodayAds() >= FirebaseManager.GetIntConfig(AdsPerDayKey.total_ads_in_day, DefaultAdsPerDay))
            {
                pm?.ShowNotice(LanguageUtils.GetLanguageValue("TryAdsTomorrow"));
                return;
            }
            if (allowed is not null && !allowed()) return;
            if (!HasNetwork())
            {
                pm?.ShowNotice(LanguageUtils.GetLanguageValue("InternetCheck"));
                return;
            }
            if (IAPManager.Instance is { IsRemoveAds: true })
            {
                block?.Invoke();
                try { WatchAds(); } catch (Exception e) { Log.Exception(e, null); }
                reward();
                return;
            }
            if (AdController.Instance is { IsRewardLoaded: true } ads)
            {
                block?.Invoke();
                ads.ShowRewardedAd(reward, failed);
                return;
            }
            if (outOfAdsToast) pm?.ShowNotice(LanguageUtils.GetLanguageValue("RunOutOfAds"));
            else AdController.Notice("RunOutOfAds");
            AdController.Instance?.RequestRewarded();
        }

        /// <summary>Whether today's rewarded adverts are still below the daily limit.</summary>
        public static bool AdsLeftToday() => TodayAds() < FirebaseManager.GetIntConfig(AdsPerDayKey.total_ads_in_day, DefaultAdsPerDay);

        /// <summary>The daily limit's default when the remote value is missing.</summary>
        public const int DefaultAdsPerDay = 45;
    }
}

/*
 * Offers a daily prize wheel whose outcome is settled before the animation starts. FreeTurn and
 * WatchAds check the bag and the day's allowance, spend a turn and call Spin. Spin draws a sector,
 * turns it into a stopping angle, lets GrantPrize read the prize back from that angle, and starts
 * Turning, which ends in ShowPrize. The prize passes between them in rewardTypeItem and
 * numberReward. While isStarted is true, new turns and closing are refused; Spin does not test
 * this itself, so its callers must.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using RewardType = GameDefine.RewardType;

namespace Kovra
{
    /// <summary>
    /// The prize wheel of eight sectors: one free and ten advert spins a device day. A spin draws a sector by its
    /// weight, grants the prize at once, then turns the wheel for a few seconds to land on it and shows the prize.
    /// </summary>
    public class PopupLuckyWheel : BasePopup
    {
        public class Param
        {
            /// <summary>Runs when the wheel closes.</summary>
            public Action? Callback;
        }

        public const int Sectors = 8;
        public const int AdvertSpinsPerDay = 10;
        /// <summary>
        /// Seconds between the prize popup's callback and the moment the spin buttons come back.
        /// </summary>
        public const float PrizeIdle = 2.5f;

        // weights, in sector order: mark of rebirth, coating, blade, crop, gems, ore, gold, warp stone
        public int markOfRebirthRate = 4, greaseRate = 14, shurikenRate = 12, cropRate = 18, gemRate = 6, oreRate = 16, goldRate = 20, warpstoreRate = 10;
        public int markOfRebirth = 1, greaseMin = 2, greaseMax = 5, shuriken = 30, crop = 3, gemMin = 1, gemMax = 5, ore = 4;
        public int goldMin = 100, goldMax = 500, warpstoreMin = 1, warpstoreMax = 3;
        /// <summary>
        /// Sector centres, 45 degrees apart. They are stored against the sector order: sector k
        /// uses index 7 - k, so sector 0 stops at 337.5 and sector 7 at 22.5. Spin and GrantPrize
        /// both depend on this mirroring.
        /// </summary>
        public float[] sectorsAngles = { 22.5f, 67.5f, 112.5f, 157.5f, 202.5f, 247.5f, 292.5f, 337.5f };
        public int fullspinWheels = 5;
        /// <summary>
        /// Length of a turn on the counter in Turning, which divides by it, so it must be above
        /// zero.
        /// </summary>
        public float maxLerpRotationTime = 4f;

        public RectTransform? spinWheel;
        public Button? buttonSpinFree, buttonSpinAds, btnClose;
        public Text? textTimer, txtAdsLeft;

        [NonSerializedField] public List<RewardType> listCrop = new();
        [NonSerializedField] public int[] tableRate = new int[Sectors];
        [NonSerializedField] public int total;
        /// <summary>
        /// isStarted is true from the draw until the wheel stands still; canSpin is the result of
        /// the last bag check.
        /// </summary>
        [NonSerializedField] public bool isStarted, canSpin;
        [NonSerializedField] public float startAngle, finalAngle, currentLerpRotationTime, randomFinalAngle;
        [NonSerializedField] public RewardType rewardTypeItem;
        [NonSerializedField] public int numberReward;
        [NonSerializedField] public Param? param;
        [NonSerializedField] public int drawnSector = -1;

        /// <summary>The draw: a uniform integer 1 .. total; tests replace it.</summary>
        public Func<int, int> Draw = total => Rand.SideRange(1, total + 1);

        private Action? _timer;
        private Routine? _turning;

        private static readonly Color On = new(236, 120, 50), Off = new(150, 140, 124);

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            buttonSpinFree?.onClick.AddListener(FreeTurn);
            buttonSpinAds?.onClick.AddListener(WatchAds);
            btnClose?.onClick.AddListener(OnClose);
            // Cleared first, so running the set-up again does not enter the crops twice and change
            // their odds.
            listCrop.Clear();
            for (int t = 8; t <= 21; t++) if (t != 16) listCrop.Add((RewardType)t);
        }

        public override void OnShowScreen()
        {
            base.OnShowScreen();
            Shown(null);
        }

        public override void OnShowScreen(object arg)
        {
            base.OnShowScreen(arg);
            Shown(arg as Param);
        }

        private void Shown(Param? p)
        {
            param = p;
            canSpin = true;
            RefreshButtons(true);
            // Warns about a full bag as soon as the wheel opens, with nothing to run afterwards.
            CheckInventory(null);
            CheckReset();
            if (UpdateManager.Instance is { } keeper)
            {
                // Removing before adding keeps one subscription however often the wheel is shown;
                // on the first show _timer is null and the removal does nothing.
                keeper.OnUpdateSecond -= _timer;
                keeper.OnUpdateSecond += _timer ??= UpdateTimer;
            }
            UpdateTimer();
        }

        private static PlayerLuckyWheel Record => PlayerData.playerLuckyWheel;

        /// <summary>A new device UTC date gives back the free spin and the ten advert spins.</summary>
        public void CheckReset()
        {
            // Calendar dates are compared, not elapsed hours: a spin at 23:59 UTC is given back
            // two minutes later. The buttons are redrawn after that because the counts may have
            // changed.
            if (Record.LastDayReward.Date != DeviceClock.UtcNow.Date) Record.ResetPerDay();
            RefreshButtons(true);
        }

        /// <summary>
        /// False greys both buttons whatever is left; true enables those with spins remaining. The
        /// main key follows the free button while it is usable and the advert button otherwise, so
        /// it is chosen after both are set.
        /// </summary>
        public void RefreshButtons(bool on)
        {
            SetButton(buttonSpinFree, on && Record.FreeRoll);
            SetButton(buttonSpinAds, on && Record.AdsRemainToWatch > 0);
            if (txtAdsLeft is not null) txtAdsLeft.text = Record.AdsRemainToWatch.ToString(CultureInfo.InvariantCulture) + "/" + AdvertSpinsPerDay.ToString(CultureInfo.InvariantCulture);
            keyMainButton = buttonSpinFree is { interactable: true } ? buttonSpinFree : buttonSpinAds;
        }

        private static void SetButton(Button? b, bool on)
        {
            if (b is null) return;
            b.interactable = on;
            if (b.targetGraphic is Image img) img.color = on ? On : Off;
        }

        /// <summary>A full bag stops the spin with the notice; otherwise <paramref name="then"/> runs.</summary>
        public void CheckInventory(Action? then)
        {
            // An index of -1 means no empty slot. The prize is not drawn yet at this point, so a
            // free slot is required even if it turns out to be gold or gems.
            if (PlayerData.Inventory.GetEmtySlot() == -1)
            {
                canSpin = false;
                FarmingController.FullBagNotice();
                return;
            }
            canSpin = true;
            then?.Invoke();
        }

        public void FreeTurn()
        {
            if (OnClick || isStarted) return;
            BlockMultyClick();
            CheckInventory(() =>
            {
                // The allowance is read again here, and the free turn is spent before Spin so that
                // the record is up to date when the buttons are redrawn.
                if (!canSpin || !Record.FreeRoll) return;
                Record.FreeTurn();
                Spin();
            });
        }

        public void WatchAds()
        {
            if (OnClick || isStarted) return;
            BlockMultyClick();
            var pm = PopupManager.Instance;
            if (!RewardedAdRules.AdsLeftToday()) { pm?.ShowNotice(LanguageUtils.GetLanguageValue("TryAdsTomorrow")); return; }
            if (!RewardedAdRules.HasNetwork()) { pm?.ShowNotice(LanguageUtils.GetLanguageValue("InternetCheck")); return; }
            // With adverts removed the turn starts without showing one, but it still uses up one
            // of the day's advert spins.
            if (IAPManager.Instance is { IsRemoveAds: true })
            {
                RewardedAdRules.WatchAds();
                CheckInventory(() =>
                {
                    if (!canSpin || Record.AdsRemainToWatch <= 0) return;
                    AdController.Instance?.Request();
                    Record.SubtractAds();
                    Spin();
                });
                return;
            }
            if (AdController.Instance is not { IsRewardLoaded: true } ads)
            {
                AdController.Notice("RunOutOfAds");
                AdController.Instance?.RequestRewarded();
                return;
            }
            // The bag is checked before the advert, so nobody watches one for a prize that has no
            // room. The spin is deducted in the reward callback, which means an advert without a
            // reward costs nothing.
            CheckInventory(() =>
            {
                if (!canSpin || Record.AdsRemainToWatch <= 0) return;
                ads.ShowRewardedAd(() =>
                {
                    AdController.Instance?.Request();
                    Record.SubtractAds();
                    Spin();
                }, null);
            });
        }

        /// <summary>The sector the weights pick for a draw of 1 .. total; −1 when every weight is 0.</summary>
        public static int PickSector(int[] weights, int r)
        {
            // Walks the weights, taking each one off the draw until the rest fits. With weights 4,
            // 14, 12 and a draw of 20, the rest becomes 16, then 2, which fits in 12: sector 2.
            // The rest stays at 1 or more, so a weight of 0 cannot be picked.
            for (int k = 0; k < weights.Length; k++)
            {
                if (weights[k] >= r) return k;
                r -= weights[k];
            }
            return -1;
        }

        public int[] Weights()
        {
            // Fewer than two weapon entries gives the blade sector a weight of 0. Its share is not
            // handed to another sector; the total shrinks, with the default rates from 100 to 88.
            bool blades = PlayerData.Inventory.ListWeapon.Count >= 2;
            return new[] { markOfRebirthRate, greaseRate, blades ? shurikenRate : 0, cropRate, gemRate, oreRate, goldRate, warpstoreRate };
        }

        public void Spin()
        {
            tableRate = Weights();
            total = tableRate.Sum();
            RefreshButtons(false);
            currentLerpRotationTime = 0;
            int k = total > 0 ? PickSector(tableRate, Draw(total)) : -1;
            // Mirrors the sector into the angle table. For sector 0 this is 337.5, and with five
            // full turns finalAngle becomes -2137.5.
            if (k >= 0) randomFinalAngle = sectorsAngles[Sectors - 1 - k];
            drawnSector = k;
            startAngle = spinWheel?.transform.localRotationZ ?? 0f;
            finalAngle = -(randomFinalAngle + fullspinWheels * 360f);
            // Has to be set before the coroutine starts, because the loop in Turning runs only
            // while it is true.
            isStarted = true;
            GrantPrize();
            if (_turning is not null) StopCoroutine(_turning);
            _turning = StartCoroutine(Turning());
            Sound.PlayOneShot("LuckyWheelSpin");
        }

        /// <summary>The prize of the sector the wheel will land on, granted before it moves.</summary>
        private void GrantPrize()
        {
            // Undoes the full turns: 2137.5 % 360 gives 337.5, which is index 7 and so sector 0.
            // Adding 360 and reducing again keeps the result within 0 to 360 for either sign.
            // finalAngle must therefore be set before this method is called.
            float angle = ((-finalAngle) % 360f + 360f) % 360f;
            int k = Array.FindIndex(sectorsAngles, a => Math.Abs(a - angle) < 0.01f);
            int sector = k < 0 ? -1 : Sectors - 1 - k;
            var prop = PlayerData.PlayerProp;
            var bag = PlayerData.Inventory;
            switch (sector)
            {
                case 0: Item(RewardType.MarkOfRebirth, markOfRebirth); break;
                case 1: Item((RewardType)Rand.SideRange((int)RewardType.PoisonGrease, (int)RewardType.DarkGrease + 1), Rand.SideRange(greaseMin, greaseMax + 1)); break;
                case 2:
                    // Leaves out empty slots and the default blade. If nothing remains, the prize
                    // becomes the smallest number of warp stones, so the spin still pays out.
                    var owned = bag.ListWeapon.Where(s => s?.ItemData is { } d && d.InventoryItem != InventoryItem.DefautShuriken && d.InventoryItem != InventoryItem.None).ToList();
                    if (owned.Count == 0) { Item(RewardType.Warpstone, warpstoreMin); break; }
                    var pick = owned[Rand.SideRange(0, owned.Count)];
                    rewardTypeItem = (RewardType)(int)pick.ItemData.InventoryItem;
                    numberReward = shuriken;
                    // Blades go to the slot of the weapon that was picked, not through AddItem
                    // like the other items.
                    bag.RewardShuriken(pick.SlotIndex, pick.ItemData.InventoryItem, shuriken);
                    break;
                case 3: Item(listCrop[Rand.SideRange(0, listCrop.Count)], crop); break;
                case 4: Currency(RewardType.Gem, Rand.SideRange(gemMin, gemMax + 1)); break;
                case 5: Item((RewardType)Rand.SideRange((int)RewardType.Bronze, (int)RewardType.Orihalcon + 1), ore); break;
                case 6: Currency(RewardType.Gold, Rand.SideRange(goldMin, goldMax + 1)); break;
                // Serves the last sector and also -1, when no sector matches the angle.
                default: Item(RewardType.Warpstone, Rand.SideRange(warpstoreMin, warpstoreMax + 1)); break;
            }
            Analytics.AnalyticsManager.LogEventLuckyWheelStats(rewardTypeItem.ToString(), numberReward);

            void Item(RewardType type, int n)
            {
                rewardTypeItem = type;
                numberReward = n;
                bag.AddItem(KovraUtils.MatchInventoryItemFromReward(type), n, false);
            }

            void Currency(RewardType type, int n)
            {
                rewardTypeItem = type;
                numberReward = n;
                prop.AddResource(type == RewardType.Gold ? ResourceType.Gold : ResourceType.Gem, n, false, true);
            }
        }

        /// <summary>Turns the wheel by the physics step each frame, easing in and out, then shows the prize.</summary>
        private System.Collections.IEnumerator Turning()
        {
            while (isStarted)
            {
                // Adds one physics step per frame, so the number of frames in a turn is about
                // maxLerpRotationTime divided by that step.
                currentLerpRotationTime += Time.fixedDeltaTime;
                bool end = currentLerpRotationTime > maxLerpRotationTime;
                // Clamped so that t is exactly 1 on the last step and the wheel stops on
                // finalAngle instead of beyond it.
                if (end) currentLerpRotationTime = maxLerpRotationTime;
                float t = currentLerpRotationTime / maxLerpRotationTime;
                // The curve t³(6t² - 15t + 10) is flat at both ends: it gives about 0.10 at a
                // quarter of the time and 0.5 at half, so the wheel starts and stops gently.
                float z = startAngle + (finalAngle - startAngle) * t * t * t * (t * (6 * t - 15) + 10);
                if (spinWheel is not null) spinWheel.transform.localRotationZ = z;
                if (end)
                {
                    isStarted = false;
                    // Drops the full turns but keeps the sign, so -2137.5 becomes -337.5, which is
                    // the same position on the wheel.
                    startAngle = finalAngle % 360f;
                    if (spinWheel is not null) spinWheel.transform.localRotationZ = startAngle;
                    ShowPrize();
                    yield break;
                }
                yield return null;
            }
        }

        /// <summary>
        /// Only displays what GrantPrize has already given. The spin buttons stay grey until
        /// PrizeIdle has passed after the popup's callback, though the wheel can be closed before
        /// that.
        /// </summary>
        private void ShowPrize()
        {
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.Default,
                Sprite = GameAsset.Instance?.InventoryItemAsset.GetIcon(rewardTypeItem),
                Number = numberReward,
                CloseAllPopupWhenDone = false,
                callback = () => Tweens.Delay(PrizeIdle, () => RefreshButtons(true), realTime: true).Bind(this),
            }, ParentPopup.Hight);
        }

        public void UpdateTimer()
        {
            if (textTimer is null) return;
            // Time left to midnight UTC, when CheckReset sees a new date: at 21:15:30 it shows
            // 02:44:30. TotalHours is used because exactly at midnight the span is a whole day,
            // whose Hours part would be 0 instead of 24.
            var left = TimeSpan.FromHours(24) - DeviceClock.UtcNow.TimeOfDay;
            textTimer.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
        }

        public void OnClose()
        {
            if (isStarted) return;
            OnCloseScreen();
        }

        /// <summary>
        /// Gives the close key no button while the wheel turns, in line with the refusals in
        /// OnClose and OnCloseScreen.
        /// </summary>
        public override Button? CloseKeyButton() => isStarted ? null : PopupKeys.FirstShown(btnClose);

        public override void OnCloseScreen()
        {
            if (isStarted) return;
            // param is cleared before the callback runs, so closing again from inside it does not
            // call it twice. Exceptions are caught to make sure the base close and the timer's
            // removal still follow.
            var cb = param?.Callback;
            param = null;
            try { cb?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
            base.OnCloseScreen();
            if (UpdateManager.Instance is { } keeper && _timer is not null) keeper.OnUpdateSecond -= _timer;
            if (_turning is not null) { StopCoroutine(_turning); _turning = null; }
        }
    }
}

using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>A support pack's base priority and the hero's maximum-health band it suits.</summary>
    public class HealRank
    {
        public int TotalRebirth;
        public int HPMin;
        public int HPMax;

        public HealRank() { }
        public HealRank(int rank, int min, int max) { TotalRebirth = rank; HPMin = min; HPMax = max; }
    }

    /// <summary>
    /// The pacing of one support pack: its last offer (seconds of the game's running time, negative infinity for
    /// never), its growing pause and its current priority (−1 while it waits).
    /// </summary>
    public class PackDelayInfo
    {
        public float TimeShowPack = float.NegativeInfinity;
        public int TotalMinDelay;
        public int TotalRebirth;
    }

    /// <summary>The moments a pack is put in front of the player. Every offer honours the pack's daily dismissal.</summary>
    public partial class IAPManager
    {
        public const int SupportPacks = 5;
        public static readonly TimeSpan InventoryOfferPause = TimeSpan.FromMinutes(5);

        // The offers' pauses are counted in seconds of the game's own running time (real time, unscaled), not on the
        // device's clock: they only pace this run, and a recorded run must meet the same offers in the window as
        // headless, however fast either runs. Negative infinity stands for "never offered".

        /// <summary>Base priority and health band per support pack: the lightest heal suits the smallest hero.</summary>
        public List<HealRank> healRanks = new()
        {
            new HealRank(1, 1, 5), new HealRank(2, 6, 8), new HealRank(3, 9, 11), new HealRank(4, 12, 15), new HealRank(5, 16, 40),
        };

        [NonSerializedField] public float _timeShowPopupInventory = float.NegativeInfinity;
        [NonSerializedField] public float _timeShowSupportPack = float.NegativeInfinity;
        [NonSerializedField] public int _totalMinDelaySupportPack;
        [NonSerializedField] public int _totalRebirth;
        [NonSerializedField] public List<IAPType> listBackVillage = new();
        [NonSerializedField] public List<PackDelayInfo> listSupportInfo = new();
        [NonSerializedField] public Action? cbBuyBossHunterSucces;

        /// <summary>How many times the inventory asked for its pack offer this run.</summary>
        public int InventoryPackAsks { get; private set; }

        private void InitSupportInfo()
        {
            listSupportInfo.Clear();
            for (int i = 0; i < SupportPacks; i++) listSupportInfo.Add(new PackDelayInfo());
        }

        private List<PackDelayInfo> Support
        {
            get
            {
                if (listSupportInfo.Count < SupportPacks) InitSupportInfo();
                return listSupportInfo;
            }
        }

        public static InventoryItem MatchInventoryFromPack(int k) => k is >= 0 and < SupportPacks ? (InventoryItem)((int)InventoryItem.Heal + k) : InventoryItem.None;

        public static IAPType GetTypeSupportPack(int k) => k is >= 1 and < SupportPacks ? (IAPType)((int)IAPType.Support1 + k) : IAPType.Support1;

        /// <summary>Opens the single-pack popup for a pack.</summary>
        public static void Offer(IAPType type, Action? callBack = null, ParentPopup layer = ParentPopup.Default) =>
            PopupManager.Instance?.OnShowScreen(PopupName.Pack, new PopupPack.Param { Type = type, CallBack = callBack }, layer);

        private bool MayOffer(IAPType type) => GetShowPopupToday(type) && IsActivePack(type);

        private static void AllowIcon(IAPType type) => PlayerData.PlayerPack.SetCanShowIconPack(type, true);

        private static bool DialogueOrTutorialShowing() =>
            PopupManager.Instance?.IsPopupShowing(PopupName.Dialog) == true
            || TutorialManager.Instance is { CurrentStepName: not null };

        /// <summary>After launch: the permanent removal once the third stage is open, else the blade pack, else a random pack.</summary>
        public void ShowPackAfterLogin()
        {
            if (DialogueOrTutorialShowing()) return;
            if (PlayerData.PlayerMapInfo.GetMapStatus(new MapInfo(MapType.Suburban, 3)) != LevelMapStatus.Lock
                && !PlayerData.PlayerPack.GetActivePack(IAPType.PermanentRemoveAds) && GetShowPopupToday(IAPType.PermanentRemoveAds))
            {
                Offer(IAPType.PermanentRemoveAds, () =>
                {
                    if (!MayOffer(IAPType.ExtraShuriken)) return;
                    Tweens.Delay(0.3f, () => { Offer(IAPType.ExtraShuriken); AllowIcon(IAPType.ExtraShuriken); }, realTime: true).Bind(this);
                });
                AllowIcon(IAPType.PermanentRemoveAds);
                RaiseUpdate();
                return;
            }
            if (MayOffer(IAPType.ExtraShuriken))
            {
                Offer(IAPType.ExtraShuriken);
                AllowIcon(IAPType.ExtraShuriken);
                return;
            }
            ShowRandomPack();
        }

        /// <summary>One of the packs on offer, drawn at random; nothing with fewer than two to choose from.</summary>
        public void ShowRandomPack()
        {
            var candidates = _listActivePack.Where(t => t is not (IAPType.RemoveAds or IAPType.PermanentRemoveAds or IAPType.ExtraShuriken or IAPType.TrialRemoveAds)
                                                        && t is not (>= IAPType.SkillPack1 and <= IAPType.SkillPack5)).ToList();
            if (candidates.Count < 2) return;
            var type = candidates.RandomElement();
            Offer(type);
            AllowIcon(type);
            if (type is >= IAPType.Support1 and <= IAPType.Support5) UpdateIconPackSupport(type);
        }

        /// <summary>Only this support pack's icon among the five may show.</summary>
        private static void UpdateIconPackSupport(IAPType type)
        {
            for (int k = 0; k < SupportPacks; k++)
            {
                var t = (IAPType)((int)IAPType.Support1 + k);
                PlayerData.PlayerPack.SetCanShowIconPack(t, t == type);
            }
        }

        /// <summary>Back in the village: the eligible packs of the queue in turn, 0.7 s later.</summary>
        public void ShowPackWhenBackToVillage()
        {
            if (DialogueOrTutorialShowing()) return;
            Tweens.Delay(0.7f, () =>
            {
                foreach (var t in new[] { IAPType.PermanentRemoveAds, IAPType.SkillPack6, IAPType.UpgradeShuriken }) CheckListShowWhenBackVillage(t);
                if (listBackVillage.Count == 0) return;
                var type = listBackVillage[0];
                listBackVillage.RemoveAt(0);
                listBackVillage.Add(type);
                Offer(type);
                AllowIcon(type);
                RaiseUpdate();
            }, realTime: true).Bind(this);
        }

        public void CheckListShowWhenBackVillage(IAPType type)
        {
            if (MayOffer(type)) { if (!listBackVillage.Contains(type)) listBackVillage.Add(type); }
            else RemoveListShowWhenBackVillage(type);
        }

        public void RemoveListShowWhenBackVillage(IAPType type) => listBackVillage.Remove(type);

        /// <summary>At a checkpoint with no blade but the training one: the blade pack.</summary>
        public void ShowPackExtraShuriken()
        {
            if (!GetShowPopupToday(IAPType.ExtraShuriken)) return;
            foreach (var slot in PlayerData.Inventory.ListWeapon)
                if (slot?.ItemData is { } d && d.InventoryItem != InventoryItem.DefautShuriken && d.InventoryItem != InventoryItem.None && d.Quantity > 0) return;
            if (!IsActivePack(IAPType.ExtraShuriken)) return;
            Offer(IAPType.ExtraShuriken);
            AllowIcon(IAPType.ExtraShuriken);
            RaiseUpdate();
        }

        /// <summary>After a paid-out advert (and repeated interstitials): the permanent removal, on the high layer.</summary>
        public void ShowAdsPack()
        {
            if (!GetShowPopupToday(IAPType.PermanentRemoveAds)) return;
            if (PopupManager.Instance?.IsPopupShowing(PopupName.UpgradeSkill) == true) return;
            if (!IsActivePack(IAPType.PermanentRemoveAds)) return;
            Offer(IAPType.PermanentRemoveAds, null, ParentPopup.Hight);
        }

        /// <summary>After more than one interstitial past the first zone's second stage: the advert pack, and the count starts again.</summary>
        public static void OfferAfterInterstitials()
        {
            if (AdController.NumberShowInterAds <= 1 || PlayerData.PlayerMapInfo.GetHighestLevel() <= 102) return;
            Instance?.ShowAdsPack();
            AdController.NumberShowInterAds = 0;
        }

        /// <summary>The hero's last life in a boss fight: two more lives; otherwise the fail action at once.</summary>
        public void ShowBossHunterPack(Action? success, Action? fail)
        {
            if (!PlayerData.PlayerPack.GetActivePack(IAPType.BossHunter) && GetShowPopupToday(IAPType.BossHunter))
            {
                cbBuyBossHunterSucces = success;
                Offer(IAPType.BossHunter, fail);
                AllowIcon(IAPType.BossHunter);
                RaiseUpdate();
                return;
            }
            try { fail?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>The skill screen opened on its default page: the all-skills pack.</summary>
        public void ShowPopupSkill()
        {
            if (PlayerData.PlayerProp.IsMaxAllSkill() || !MayOffer(IAPType.SkillPack6)) return;
            Offer(IAPType.SkillPack6);
            AllowIcon(IAPType.SkillPack6);
        }

        public void ShowPackUpgradeShurikenMax()
        {
            if (!MayOffer(IAPType.UpgradeShurikenMax)) return;
            AllowIcon(IAPType.UpgradeShurikenMax);
            Offer(IAPType.UpgradeShurikenMax);
            RaiseUpdate();
        }

        /// <summary>The inventory is nearly full: the slots pack, at most once every five minutes and never at 100 slots.</summary>
        public void ShowInventoryPack()
        {
            InventoryPackAsks++;
            float now = Time.realtimeSinceStartup;
            if (PlayerData.Inventory.TotalSlot >= 100 || !GetShowPopupToday(IAPType.InventorySlot)) return;
            if (now - _timeShowPopupInventory < InventoryOfferPause.TotalSeconds) return;
            _timeShowPopupInventory = now;
            AllowIcon(IAPType.InventorySlot);
            Offer(IAPType.InventorySlot);
            RaiseUpdate();
        }

        private static double MinutesSince(float t) => ((double)Time.realtimeSinceStartup - t) / 60.0;

        /// <summary>Each support pack's priority from the hero's maximum health; packs still pausing after an offer are left.</summary>
        public void CheckPackSupport()
        {
            int h = MainStats.Instance?.MaxHealth ?? PlayerStatHealth();
            var support = Support;
            for (int k = 0; k < SupportPacks && k < healRanks.Count; k++)
            {
                var info = support[k];
                // the game's clock never runs back: a pack offered this very frame (no time since) is pausing too
                if (MinutesSince(info.TimeShowPack) < info.TotalMinDelay) continue;
                var r = healRanks[k];
                int rank = r.TotalRebirth;
                if (h < r.HPMin) rank += Math.Min(10, r.HPMin - h);
                else if (h > r.HPMax) rank += Math.Min(20, 2 * (h - r.HPMax));
                info.TotalRebirth = rank;
            }
        }

        /// <summary>The hero's health before any skill, when no hero is about.</summary>
        private static int PlayerStatHealth() => 5;

        /// <summary>After every revive: a heal pack the player lacks, paced by its own and the shared pauses.</summary>
        public void PlayerRebirth()
        {
            if (!PlayerData.PlayerProp.IsUnlockFeature(UnlockFeature.CompleteMainTutorial)) return;
            _totalRebirth++;
            var support = Support;
            int best = -1;
            for (int k = 0; k < SupportPacks; k++)
            {
                var info = support[k];
                var type = (IAPType)((int)IAPType.Support1 + k);
                if (info.TotalRebirth <= 0) continue;
                if (PlayerData.Inventory.DictTotalItem.TryGetValue(MatchInventoryFromPack(k), out var n) && n > 0) continue;
                if (!GetShowPopupToday(type)) continue;
                if (best < 0 || info.TotalRebirth < support[best].TotalRebirth) best = k;
            }
            if (best < 0) { CheckPackSupport(); return; }
            var win = support[best];
            var winType = (IAPType)((int)IAPType.Support1 + best);
            if (MinutesSince(_timeShowSupportPack) < _totalMinDelaySupportPack || _totalRebirth < 2 || !GetShowPopupToday(winType)
                || MinutesSince(win.TimeShowPack) < win.TotalMinDelay) return;
            win.TotalRebirth = -1;
            win.TotalMinDelay += win.TotalMinDelay == 0 ? 10 : 5;
            win.TimeShowPack = Time.realtimeSinceStartup;
            ShowPackSupport(best);
        }

        public void ShowPackSupport(int k)
        {
            var type = (IAPType)((int)IAPType.Support1 + k);
            _totalMinDelaySupportPack = 1;
            _timeShowSupportPack = Time.realtimeSinceStartup;
            AddPack(type);
            UpdateIconPackSupport(type);
            Offer(type);
            RaiseUpdate();
        }
    }
}

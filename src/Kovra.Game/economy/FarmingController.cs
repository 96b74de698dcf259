using Kovra.Analytics;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The garden's rules and timers. Plots grow on internet time: the time left of each plot is rebuilt from the
    /// stored sowing time after every successful time query and counts down on the one-second tick in between.
    /// The harvest size is drawn when the plot ripens, from the crop's range and the season drawn at sowing.
    /// </summary>
    public class FarmingController : MonoBehaviour
    {
        public static readonly TimeSpan BasePeriod = TimeSpan.FromMinutes(30);
        public const int ReduceMinutes = 15;
        /// <summary>Side quests that speed the garden up; the later one wins.</summary>
        public const string QuestFaster = "S2a1", QuestFastest = "S2a2";

        /// <summary>Raised once each time a plot ripens.</summary>
        public static event Action? OnFarmingComplete;

        [NonSerializedField] public TimeSpan preiodTime = BasePeriod;
        private readonly Dictionary<FarmingSlot, TimeSpan> dictTimeLeft = new();
        [NonSerializedField] public bool isSetupTime;

        private Action? _tick;
        private UpdateManager? _ticker;

        static FarmingController()
        {
            GameHost.OnHostCreated(_ => OnFarmingComplete = null);
        }

        /// <summary>Remaining grow time by plot; a plot gets its entry at the first time sync after start or at sowing.</summary>
        public IReadOnlyDictionary<FarmingSlot, TimeSpan> DictTimeLeft => dictTimeLeft;

        public DictFarmingData dataConfig => GameConfig.Instance?.FarmingConfig.dictFarmingData ?? new DictFarmingData();

        private static FarmingData? Rates => GameConfig.Instance?.FarmingConfig;

        /// <summary>After each successful internet-time query: catches up every plot from its stored sowing time.</summary>
        public void InitTime()
        {
            if (!isSetupTime && UpdateManager.Instance is { } keeper)
            {
                _ticker = keeper;
                keeper.OnUpdateSecond += _tick ??= UpdateTime;
                isSetupTime = true;
            }
            AdjustPeriodTimeWhenDoneSideQuest();
            var now = UpdateManager.Instance?.InternetTime ?? DateTime.MinValue;
            foreach (var (slot, plot) in Plots())
            {
                if (!dictTimeLeft.ContainsKey(slot)) dictTimeLeft[slot] = TimeSpan.Zero;
                if (plot.FarmingPeriod != FarmingPeriod.Farming) continue;
                var elapsed = now - plot.DateTimeBeginFarm;
                if (elapsed >= preiodTime) CompleteFarming(slot);
                else dictTimeLeft[slot] = preiodTime - elapsed;
            }
            if (PlayerData.PlayerMapInfo?.MapFinishCheck(new MapInfo(MapType.Suburban, 8)) == true) UpdateBadge();
        }

        /// <summary>
        /// Sows the plot (the seed is already paid). Refused, with a word to the player, while the internet time is
        /// unknown: a sowing time that is not a real date would ripen the crop at the next sync.
        /// </summary>
        public bool BeginFarm(InventoryItem type, FarmingSlot slot, bool isFineSeed)
        {
            if (UpdateManager.Instance is not { HasInternetTime: true } keeper)
            {
                Toast("InternetCheck");
                return false;
            }
            var season = DrawSeason(Rand.SideRange(0, 100), isFineSeed, Rates);
            PlayerData.PlayerFarming.BeginFarm(keeper.InternetTime, type, slot, season, isFineSeed);
            AdjustPeriodTimeWhenDoneSideQuest();
            dictTimeLeft[slot] = preiodTime;
            UpdateBadge();
            return true;
        }

        /// <summary>The season of a roll from 0 to 99: a fine seed is never bad.</summary>
        public static SeasonFarmingType DrawSeason(int roll, bool isFineSeed, FarmingData? rates)
        {
            if (rates is null) return SeasonFarmingType.NormalSeason;
            if (isFineSeed) return roll <= rates.doubleRateFineSeed ? SeasonFarmingType.GoodSeason : SeasonFarmingType.NormalSeason;
            if (roll <= rates.doubleRate) return SeasonFarmingType.GoodSeason;
            if (roll <= rates.doubleRate + rates.failRate) return SeasonFarmingType.BadSeason;
            return SeasonFarmingType.NormalSeason;
        }

        /// <summary>The harvest of <paramref name="drawn"/> crops in a season: doubled in a good one, 30 % (rounded down) in a bad one.</summary>
        public static int SeasonYield(int drawn, SeasonFarmingType season) => season switch
        {
            SeasonFarmingType.GoodSeason => drawn * 2,
            SeasonFarmingType.BadSeason => (int)(drawn * 0.3f),
            _ => drawn,
        };

        /// <summary>An advert's worth: 15 minutes off a growing plot, kept in the stored sowing time.</summary>
        public void OnReduceTime(FarmingSlot slot)
        {
            if (!TryPlot(slot, out var plot) || plot.FarmingPeriod != FarmingPeriod.Farming) return;
            var left = (dictTimeLeft.TryGetValue(slot, out var t) ? t : preiodTime) - TimeSpan.FromMinutes(ReduceMinutes);
            dictTimeLeft[slot] = left;
            PlayerData.PlayerFarming.OnReduceTime(ReduceMinutes, slot);
            if (left <= TimeSpan.Zero) CompleteFarming(slot);
        }

        /// <summary>Harvests a ripe plot into the bag, doubled for an advert; a full bag keeps the plot ripe.</summary>
        public void OnHarvest(FarmingSlot slot, Action? callback, Action? callback2, bool isAdsX2)
        {
            if (!TryPlot(slot, out var plot))
            {
                Toast("ErrorTryLater");
                return;
            }
            if (plot.FarmingPeriod != FarmingPeriod.WaitingHarvest)
            {
                Toast("CombackLater");
                return;
            }
            var crop = plot.ItemData?.InventoryItem ?? InventoryItem.None;
            if (!dataConfig.ContainsKey(crop))
            {
                Log.Error("Miss config farming with " + crop);
                return;
            }
            int amount = (plot.ItemData?.Quantity ?? 0) * (isAdsX2 ? 2 : 1);
            if (PlayerData.Inventory.CanAddItem(crop, amount))
            {
                PlayerData.PlayerFarming.Harvest(slot, callback, crop, amount);
                AnalyticsManager.LogEvent("garden_stats",
                    new("name", crop.ToString()),
                    new("quantity", amount),
                    new("seed", plot.isFineSeed ? 1 : 0),
                    new("condition", plot.SeasonType switch { SeasonFarmingType.GoodSeason => 2, SeasonFarmingType.BadSeason => 0, _ => 1 }),
                    new("ads", isAdsX2 ? 1 : 0),
                    new("slot", Plots().Count(p => p.plot.IsBought)));
                return;
            }
            callback2?.Invoke();
            FullBagNotice();
        }

        /// <summary>The full-bag notice whose confirm opens the bag.</summary>
        public static void FullBagNotice() =>
            PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
            {
                NoticeType = NoticeType.TwoOption,
                Title = LanguageUtils.GetLanguageValue("WarningFullSlotInventory"),
                Content = LanguageUtils.GetLanguageValue("FreeInventory_TryAgain"),
                CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Inventory),
            }, ParentPopup.Hight);

        /// <summary>Clears a growing plot; the seed is lost.</summary>
        public void OnRemovePlan(FarmingSlot slot)
        {
            PlayerData.PlayerFarming.RemovePlan(slot);
            preiodTime = BasePeriod;
        }

        public void ResetTimePlantGrowPeriod() => preiodTime = BasePeriod;

        internal void AdjustPeriodTimeWhenDoneSideQuest()
        {
            var done = PlayerData.PlayerQuest?.ListCompleteQuest;
            preiodTime = done is null ? BasePeriod
                : done.Contains(QuestFastest) ? TimeSpan.FromMinutes(20)
                : done.Contains(QuestFaster) ? TimeSpan.FromMinutes(25)
                : BasePeriod;
        }

        internal void CompleteFarming(FarmingSlot slot)
        {
            if (!TryPlot(slot, out var plot)) return;
            var crop = plot.ItemData?.InventoryItem ?? InventoryItem.None;
            int drawn = dataConfig.TryGetValue(crop, out var c) && c is not null ? Rand.SideRange(c.QuantityMin, c.QuantityMax + 1) : 0;
            PlayerData.PlayerFarming.FarmingComplete(slot, SeasonYield(drawn, plot.SeasonType));
            NoticeManager.Instance?.TriggerEvent(Notice.Garden, true);
            try { OnFarmingComplete?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>Every second: counts the growing plots down, when the internet time is trusted.</summary>
        internal void UpdateTime()
        {
            if (!isSetupTime || UpdateManager.Instance is not { HasInternetTime: true }) return;
            foreach (FarmingSlot slot in Enum.GetValues<FarmingSlot>())
            {
                if (!TryPlot(slot, out var plot) || plot.FarmingPeriod != FarmingPeriod.Farming) continue;
                var left = (dictTimeLeft.TryGetValue(slot, out var t) ? t : TimeSpan.Zero) - TimeSpan.FromSeconds(1);
                dictTimeLeft[slot] = left;
                if (left <= TimeSpan.Zero) CompleteFarming(slot);
            }
        }

        private void UpdateBadge() =>
            NoticeManager.Instance?.TriggerEvent(Notice.Garden,
                Plots().Any(p => p.plot.IsBought && p.plot.FarmingPeriod != FarmingPeriod.Farming));

        private static IEnumerable<(FarmingSlot slot, PlayerDatas.Models.FarmingSlotData plot)> Plots()
        {
            var dict = PlayerData.PlayerFarming?.DictFarmingSlotData;
            if (dict is null) yield break;
            foreach (var (slot, plot) in dict.ToList())
                if (plot is not null) yield return (slot, plot);
        }

        private static bool TryPlot(FarmingSlot slot, out PlayerDatas.Models.FarmingSlotData plot)
        {
            if (PlayerData.PlayerFarming?.DictFarmingSlotData.TryGetValue(slot, out var p) == true && p is not null)
            {
                plot = p;
                return true;
            }
            plot = null!;
            return false;
        }

        private static void Toast(string key) => PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(key));

        protected override void OnDestroy()
        {
            if (_ticker is { IsDestroyed: false } t && _tick is not null) t.OnUpdateSecond -= _tick;
            _ticker = null;
            base.OnDestroy();
        }
    }
}

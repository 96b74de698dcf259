using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The garden record's manager: the three plots, what grows there and since when (internet time), and the
    /// harvest into the inventory. The garden manager owns the growing rules.
    /// </summary>
    public class PlayerFarming : PlayerModelBase
    {
        private readonly PlayerFarmModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public Dictionary<FarmingSlot, FarmingSlotData> DictFarmingSlotData => _playerModel.DictFarmingSlotData;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);

        /// <summary>Plants <paramref name="type"/> in the plot at <paramref name="timeBeginFarm"/> (internet time).</summary>
        public void BeginFarm(DateTime timeBeginFarm, InventoryItem type, FarmingSlot farmingSlot, SeasonFarmingType seasonType, bool seedType)
        {
            if (!TryPlot(farmingSlot, out var plot)) return;
            plot.isFineSeed = seedType;
            plot.DateTimeBeginFarm = timeBeginFarm;
            plot.ItemData = new ItemData(type, 0);
            plot.FarmingPeriod = FarmingPeriod.Farming;
            plot.SeasonType = seasonType;
            SaveLocal();
        }

        /// <summary>The crop has grown: it waits to be harvested with <paramref name="quantity"/>.</summary>
        public void FarmingComplete(FarmingSlot farmingSlot, int quantity)
        {
            if (!TryPlot(farmingSlot, out var plot)) return;
            plot.FarmingPeriod = FarmingPeriod.WaitingHarvest;
            plot.ItemData ??= new ItemData(InventoryItem.None, 0);
            plot.ItemData.Quantity = quantity;
            SaveLocal();
        }

        /// <summary>Empties the plot into the inventory (the caller has checked the room), reports it and shows it.</summary>
        public void Harvest(FarmingSlot farmingSlot, Action? callback, InventoryItem type, int quantity)
        {
            if (!TryPlot(farmingSlot, out var plot)) return;
            plot.FarmingPeriod = FarmingPeriod.None;
            PlayerData.Inventory.AddItem(type, quantity, true);
            AchievementManager.Instance?.Grow(type, quantity);
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.Default,
                Sprite = GameAsset.Instance?.InventoryItemAsset.GetIcon(type),
                Number = quantity,
                callback = callback,
                // the garden stays open behind its reward: the cell shows the emptied plot and an offer may follow
                CloseAllPopupWhenDone = false,
            }, ParentPopup.Hight);
            SaveLocal();
        }

        /// <summary>Clears the planting; the crop, season and start time stay as they were.</summary>
        public void RemovePlan(FarmingSlot farmingSlot)
        {
            if (!TryPlot(farmingSlot, out var plot)) return;
            plot.FarmingPeriod = FarmingPeriod.None;
            SaveLocal();
        }

        /// <summary>Moves the start of the growth <paramref name="totalMinute"/> minutes earlier.</summary>
        public void OnReduceTime(int totalMinute, FarmingSlot farmingSlot)
        {
            if (!TryPlot(farmingSlot, out var plot)) return;
            var begin = plot.DateTimeBeginFarm;
            long ticks = begin.Ticks - TimeSpan.FromMinutes(totalMinute).Ticks;
            // A start that cannot move that far back (an unset one) stays at the earliest date.
            plot.DateTimeBeginFarm = new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), begin.Kind);
            SaveLocal();
        }

        /// <summary>
        /// Buys a plot for <paramref name="gemPrice"/> gems (0: a granted plot). The plot is owned only once the
        /// gems have been spent; an owned plot, a refused spend or a negative price changes nothing.
        /// </summary>
        public void BuySlot(FarmingSlot farmingSlot, int gemPrice)
        {
            if (!TryPlot(farmingSlot, out var plot) || plot.IsBought) return;
            if (gemPrice < 0)
            {
                Log.Error("Wrong quantity");
                return;
            }
            if (gemPrice > 0 && !PlayerData.PlayerProp.UseResource(ResourceType.Gem, gemPrice, "Farming")) return;
            plot.IsBought = true;
            SaveLocal();
        }

        public DateTime GetTimeBeginFarm(FarmingSlot farmingSlot) =>
            TryPlot(farmingSlot, out var plot) ? plot.DateTimeBeginFarm : DateTime.MinValue;

        private bool TryPlot(FarmingSlot slot, out FarmingSlotData plot)
        {
            if (DictFarmingSlotData.TryGetValue(slot, out var found) && found is not null)
            {
                plot = found;
                return true;
            }
            Log.Error("miss key " + slot);
            plot = null!;
            return false;
        }
    }
}

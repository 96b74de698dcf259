using Kovra.Defines;

namespace Kovra.Defines
{
    /// <summary>The garden's three plots.</summary>
    public enum FarmingSlot
    {
        Slot1 = 0,
        Slot2 = 1,
        Slot3 = 2,
    }

    /// <summary>Where a plot is in its growing.</summary>
    public enum FarmingPeriod
    {
        /// <summary>Empty.</summary>
        None = 0,
        /// <summary>Growing.</summary>
        Farming = 1,
        /// <summary>Grown, waiting to be harvested.</summary>
        WaitingHarvest = 2,
    }

    /// <summary>The harvest outcome drawn at planting.</summary>
    public enum SeasonFarmingType
    {
        NormalSeason = 0,
        GoodSeason = 1,
        BadSeason = 2,
    }
}

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One garden plot.</summary>
    public class FarmingSlotData
    {
        public FarmingPeriod FarmingPeriod;
        /// <summary>Kept in the record; nothing sets or reads it.</summary>
        public long TimeBeginFarm;
        /// <summary>Kept in the record; nothing sets or reads it.</summary>
        public DateTime TimeBeginRent;
        /// <summary>When the growth started, on internet time (UTC); moved earlier by time reductions.</summary>
        public DateTime DateTimeBeginFarm = DateTime.MinValue;
        public SeasonFarmingType SeasonType;
        /// <summary>The crop and, once grown, the harvest quantity; none until the first planting.</summary>
        public ItemData? ItemData;
        public bool IsBought;
        public bool isFineSeed;
    }

    /// <summary>The stored garden record: the plots by slot.</summary>
    public class FarmingData
    {
        public Dictionary<FarmingSlot, FarmingSlotData> DictSlotData = new();
    }

    /// <summary>The live garden record; a first run has the first plot owned and the other two for sale.</summary>
    public class PlayerFarmModel : BaseModel
    {
        public Dictionary<FarmingSlot, FarmingSlotData> DictFarmingSlotData = new();

        public PlayerFarmModel() { _modelKey = nameof(ModelKey.Farming); }

        /// <summary>The first-run plots, saved at once.</summary>
        public void InitData()
        {
            DictFarmingSlotData.Clear();
            AddMissingPlots();
            _ = SaveLocalAsync();
        }

        /// <summary>Adds every plot the table lacks: the first one owned, the others not.</summary>
        private void AddMissingPlots()
        {
            foreach (var slot in Enum.GetValues<FarmingSlot>())
                DictFarmingSlotData.TryAdd(slot, new FarmingSlotData { IsBought = slot == FarmingSlot.Slot1 });
        }

        public FarmingData ExportData()
        {
            var data = new FarmingData();
            foreach (var kv in DictFarmingSlotData) data.DictSlotData.Add(kv.Key, kv.Value);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) { InitData(); return; }
            FromData(RecordJson.Read<FarmingData>(json));
        }

        /// <summary>
        /// Takes the stored plots; a missing record or an empty table gives the first-run plots, and a plot the
        /// stored table lacks is added as on a first run.
        /// </summary>
        public void FromData(FarmingData? data)
        {
            if (data?.DictSlotData is not { Count: > 0 } stored) { InitData(); return; }
            foreach (var kv in stored)
                if (kv.Value is not null && Enum.IsDefined(kv.Key)) DictFarmingSlotData[kv.Key] = kv.Value;
            AddMissingPlots();
        }
    }
}

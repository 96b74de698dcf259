using Kovra.Defines;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One offer pack's state; a new entry is blank (every field at its zero value).</summary>
    public class PackData
    {
        public int TotalBoughtCount;
        /// <summary>Last grant: internet time for the timed advert removals, device UTC for every other pack.</summary>
        public DateTime TimeBought;
        public bool IsActive;
        public bool CanShowIcon;
        /// <summary>Device UTC time the player asked not to see the offer again that day; the earliest date clears it.</summary>
        public DateTime DateDontShowAgain;
    }

    /// <summary>The stored pack record.</summary>
    public class PlayerPackData
    {
        public Dictionary<IAPType, PackData> DictPackData = new();
        /// <summary>Internet time (UTC) of the first start at which internet time was known; null until then.</summary>
        public DateTime? FirstTimeLoginInternet;
    }

    /// <summary>The live pack record; a first run has no entries and no first internet time.</summary>
    public class PlayerPackModel : BaseModel
    {
        public Dictionary<IAPType, PackData> DictPackData = new();
        public DateTime? FirstTimeLoginInternet;

        public PlayerPackModel() { _modelKey = nameof(ModelKey.Pack); }

        public PlayerPackData ExportData()
        {
            var data = new PlayerPackData { FirstTimeLoginInternet = FirstTimeLoginInternet };
            foreach (var kv in DictPackData) data.DictPackData.Add(kv.Key, kv.Value);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<PlayerPackData>(json));
        }

        /// <summary>A bought count below 0 becomes 0, or 1 for a pack that is active (it was bought to be so).</summary>
        protected override void ClampLoaded()
        {
            foreach (var (type, pack) in DictPackData)
                pack.TotalBoughtCount = InRange(type + " TotalBoughtCount", pack.TotalBoughtCount, pack.IsActive ? 1 : 0, int.MaxValue);
        }

        /// <summary>The stored table becomes the live one (entries of unknown packs or without a value are dropped).</summary>
        public void FromData(PlayerPackData? data)
        {
            if (data is null) return;
            var table = data.DictPackData ?? new Dictionary<IAPType, PackData>();
            List<IAPType>? drop = null;
            foreach (var kv in table)
                if (kv.Value is null || !Enum.IsDefined(kv.Key)) (drop ??= new()).Add(kv.Key);
            if (drop is not null) foreach (var key in drop) table.Remove(key);
            DictPackData = table;
            FirstTimeLoginInternet = data.FirstTimeLoginInternet;
        }
    }
}

using Kovra.Defines;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored lucky-wheel record: the day's allowance and the lifetime advert spins.</summary>
    public class LuckyWheelData
    {
        /// <summary>Advert spins a device day allows.</summary>
        public const int AdsPerDay = 10;

        public int AdsRemainToWatch = AdsPerDay;
        public int AdsCount;
        public bool FreeSpin;
        /// <summary>Device UTC time of the last renewal.</summary>
        public DateTime LastDayReward;
    }

    /// <summary>The live lucky-wheel record: the stored object itself, changed in place by the manager.</summary>
    public class PlayerLuckyWheelModel : BaseModel
    {
        public LuckyWheelData LuckyWheelData = new();

        public PlayerLuckyWheelModel() { _modelKey = nameof(ModelKey.LuckyWheel); }

        public LuckyWheelData ExportData() => LuckyWheelData;

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<LuckyWheelData>(json));
        }

        /// <summary>The day's advert spins stay between 0 and a day's allowance; the lifetime count is not below 0.</summary>
        protected override void ClampLoaded()
        {
            var d = LuckyWheelData;
            d.AdsRemainToWatch = Math.Clamp(d.AdsRemainToWatch, 0, LuckyWheelData.AdsPerDay);
            d.AdsCount = Math.Max(0, d.AdsCount);
        }

        public void FromData(LuckyWheelData? data)
        {
            if (data is not null) LuckyWheelData = data;
        }
    }
}

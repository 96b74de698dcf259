/*
 * Keeps the last claim time of each daily-gift type and moves it between the live model and JSON:
 * ToJson writes the new table that ExportData builds, and FromJson hands the record it reads to
 * FromData.
 */
using Kovra.Defines;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored daily-gift record: the internet time (UTC) of each gift's last claim.</summary>
    public class DailyGiftData
    {
        public Dictionary<DailyGiftType, DateTime> DictClaimGift = new();
    }

    /// <summary>The live daily-gift record; a gift never claimed has no entry.</summary>
    public class PlayerDailyGiftModel : BaseModel
    {
        public Dictionary<DailyGiftType, DateTime> DictDailyGift = new();

        public PlayerDailyGiftModel() { _modelKey = nameof(ModelKey.DailyGift); }

        public DailyGiftData ExportData()
        {
            var data = new DailyGiftData();
            foreach (var kv in DictDailyGift) data.DictClaimGift.Add(kv.Key, kv.Value);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<DailyGiftData>(json));
        }

        /// <summary>
        /// Merges without clearing: TryAdd keeps a time already held, so a live 10:00 survives a
        /// stored 08:00. Undefined gift types are dropped, and a null record or table changes
        /// nothing.
        /// </summary>
        public void FromData(DailyGiftData? data)
        {
            if (data?.DictClaimGift is null) return;
            foreach (var kv in data.DictClaimGift)
                if (Enum.IsDefined(kv.Key)) DictDailyGift.TryAdd(kv.Key, kv.Value);
        }
    }
}

using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored daily gift record. Its fields come with the daily gift features; until then it stores an empty object.</summary>
    public class DailyGiftData
    {
    }

    /// <summary>The live daily gift record (fields arrive with its own features).</summary>
    public class PlayerDailyGiftModel : BaseModel
    {
        public PlayerDailyGiftModel() { _modelKey = nameof(ModelKey.DailyGift); }

        public DailyGiftData ExportData() => new DailyGiftData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<DailyGiftData>(json));
        }

        public void FromData(DailyGiftData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The daily gift record's manager.</summary>
    public class PlayerDailyGift : PlayerModelBase
    {
        private readonly PlayerDailyGiftModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithFollowUp(_model);
    }
}

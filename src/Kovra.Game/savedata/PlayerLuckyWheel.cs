using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored lucky wheel record. Its fields come with the lucky wheel features; until then it stores an empty object.</summary>
    public class LuckyWheelData
    {
    }

    /// <summary>The live lucky wheel record (fields arrive with its own features).</summary>
    public class PlayerLuckyWheelModel : BaseModel
    {
        public PlayerLuckyWheelModel() { _modelKey = nameof(ModelKey.LuckyWheel); }

        public LuckyWheelData ExportData() => new LuckyWheelData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<LuckyWheelData>(json));
        }

        public void FromData(LuckyWheelData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The lucky wheel record's manager.</summary>
    public class PlayerLuckyWheel : PlayerModelBase
    {
        private readonly PlayerLuckyWheelModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
    }
}

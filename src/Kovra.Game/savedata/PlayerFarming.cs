using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored garden record. Its fields come with the garden features; until then it stores an empty object.</summary>
    public class FarmingData
    {
    }

    /// <summary>The live garden record (fields arrive with its own features).</summary>
    public class PlayerFarmModel : BaseModel
    {
        public PlayerFarmModel() { _modelKey = nameof(ModelKey.Farming); }

        public FarmingData ExportData() => new FarmingData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<FarmingData>(json));
        }

        public void FromData(FarmingData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The garden record's manager.</summary>
    public class PlayerFarming : PlayerModelBase
    {
        private readonly PlayerFarmModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
    }
}

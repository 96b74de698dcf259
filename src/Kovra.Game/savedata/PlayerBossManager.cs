using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored boss record. Its fields come with the boss features; until then it stores an empty object.</summary>
    public class BossAndMinibossData
    {
    }

    /// <summary>The live boss record (fields arrive with its own features).</summary>
    public class PlayerBossManagerModel : BaseModel
    {
        public PlayerBossManagerModel() { _modelKey = nameof(ModelKey.BossAndMiniboss); }

        public BossAndMinibossData ExportData() => new BossAndMinibossData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<BossAndMinibossData>(json));
        }

        public void FromData(BossAndMinibossData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The boss record's manager.</summary>
    public class PlayerBossManager : PlayerModelBase
    {
        private readonly PlayerBossManagerModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
    }
}

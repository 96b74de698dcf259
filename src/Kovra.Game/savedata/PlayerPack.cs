using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored pack record. Its fields come with the pack features; until then it stores an empty object.</summary>
    public class PlayerPackData
    {
    }

    /// <summary>The live pack record (fields arrive with its own features).</summary>
    public class PlayerPackModel : BaseModel
    {
        public PlayerPackModel() { _modelKey = nameof(ModelKey.Pack); }

        public PlayerPackData ExportData() => new PlayerPackData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<PlayerPackData>(json));
        }

        public void FromData(PlayerPackData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The pack record's manager.</summary>
    public class PlayerPack : PlayerModelBase
    {
        private readonly PlayerPackModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithFollowUp(_model);
    }
}

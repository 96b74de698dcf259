using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored version check record. Its fields come with the version check features; until then it stores an empty object.</summary>
    public class UpdateVersionData
    {
    }

    /// <summary>The live version check record (fields arrive with its own features).</summary>
    public class PlayerVersionCheckModel : BaseModel
    {
        public PlayerVersionCheckModel() { _modelKey = nameof(ModelKey.PlayerVersionCheck); }

        public UpdateVersionData ExportData() => new UpdateVersionData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<UpdateVersionData>(json));
        }

        public void FromData(UpdateVersionData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The version check record's manager.</summary>
    public class PlayerVersionCheck : PlayerModelBase
    {
        private readonly PlayerVersionCheckModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
    }
}

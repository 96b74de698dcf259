using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored settings record. Its fields come with the settings features; until then it stores an empty object.</summary>
    public class PlayerSettingData
    {
    }

    /// <summary>The live settings record (fields arrive with its own features).</summary>
    public class PlayerSettingsModel : BaseModel
    {
        public PlayerSettingsModel() { _modelKey = nameof(ModelKey.PlayerSettings); }

        public PlayerSettingData ExportData() => new PlayerSettingData();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<PlayerSettingData>(json));
        }

        public void FromData(PlayerSettingData? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The settings record's manager.</summary>
    public class PlayerSettings : PlayerModelBase
    {
        private readonly PlayerSettingsModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
    }
}

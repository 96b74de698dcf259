using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored settings record: the two volumes (0 to 100, as the settings screen sets them) and the control scheme.</summary>
    public class PlayerSettingData
    {
        public float BGMValue;
        public float SFXValue;
        public GameDefine.InputType InputType;
    }

    /// <summary>The live settings record.</summary>
    public class PlayerSettingsModel : BaseModel
    {
        public const float FullVolume = 100f;

        public float BGMValue = FullVolume;
        public float SFXValue = FullVolume;
        public GameDefine.InputType InputType = GameDefine.InputType.Button;

        public PlayerSettingsModel() { _modelKey = nameof(ModelKey.PlayerSettings); }

        public PlayerSettingData ExportData() => new() { BGMValue = BGMValue, SFXValue = SFXValue, InputType = InputType };

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<PlayerSettingData>(json));
        }

        public void FromData(PlayerSettingData? data)
        {
            if (data is null) return;
            BGMValue = data.BGMValue;
            SFXValue = data.SFXValue;
            InputType = data.InputType;
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The settings record's manager: music and effect volumes and the control scheme. Once the record has loaded
    /// the volumes go to the sound manager, whose scale is 0 to 1 (the record keeps the screen's 0 to 100).
    /// </summary>
    public class PlayerSettings : PlayerModelBase
    {
        private readonly PlayerSettingsModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public float BGMValue => _playerModel.BGMValue;
        public float SFXValue => _playerModel.SFXValue;
        public GameDefine.InputType InputType => _playerModel.InputType;

        public override Task Load() => LoadModel(_playerModel, ApplyVolumes);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);

        public void SaveBGMValue(float value)
        {
            _playerModel.BGMValue = value;
            SaveLocal();
        }

        public void SaveSFXValue(float value)
        {
            _playerModel.SFXValue = value;
            SaveLocal();
        }

        public void SaveInputType(GameDefine.InputType inputType)
        {
            _playerModel.InputType = inputType;
            SaveLocal();
        }

        /// <summary>Hands the stored volumes to the sound manager.</summary>
        public void ApplyVolumes()
        {
            Sound.MusicVolume = ToSoundScale(_playerModel.BGMValue);
            Sound.SoundVolume = ToSoundScale(_playerModel.SFXValue);
        }

        /// <summary>A settings volume (0 to 100) on the sound manager's 0 to 1 scale; anything unreadable is full volume.</summary>
        public static float ToSoundScale(float value) =>
            float.IsFinite(value) ? Math.Clamp(value / PlayerSettingsModel.FullVolume, 0f, 1f) : 1f;
    }
}

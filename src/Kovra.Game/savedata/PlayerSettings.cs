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
        public const float FullVolume = 1f;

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
    /// the volumes go to the sound manager. Every volume, stored or shown, is on one scale from 0 to 1.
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
            _playerModel.BGMValue = ToSoundScale(value);
            SaveLocal();
        }

        public void SaveSFXValue(float value)
        {
            _playerModel.SFXValue = ToSoundScale(value);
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

        /// <summary>A volume kept inside 0 to 1; anything unreadable is full volume.</summary>
        public static float ToSoundScale(float value) =>
            float.IsFinite(value) ? Math.Clamp(value, 0f, PlayerSettingsModel.FullVolume) : PlayerSettingsModel.FullVolume;
    }
}

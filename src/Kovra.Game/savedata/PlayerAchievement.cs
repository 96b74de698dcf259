using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The stored achievement record. Its fields come with the achievement features; until then it stores an empty object.</summary>
    public class Achievements
    {
    }

    /// <summary>The live achievement record (fields arrive with its own features).</summary>
    public class AchievementModel : BaseModel
    {
        public AchievementModel() { _modelKey = nameof(ModelKey.Achievement); }

        public Achievements ExportData() => new Achievements();

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<Achievements>(json));
        }

        public void FromData(Achievements? data)
        {
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The achievement record's manager.</summary>
    public class PlayerAchievement : PlayerModelBase
    {
        private readonly AchievementModel _model = new();

        public override BaseModel Model => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 0.5f);
    }
}

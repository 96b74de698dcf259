using Kovra.Defines;
using Kovra.Quest;
using static GameDefine;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One achievement entry: its level, what it has counted, its target and its reward.</summary>
    public class AchievementData
    {
        public int Id;
        public Achievement.ChallengeType AchieChallenge;
        public int IdChallengeTaget;
        public int CurrentLvl;
        public int MaxLvl;
        public ulong CurrentValua;
        /// <summary>0 to 1 towards the level's target; exactly 1: claimable; -1: the last level's reward was taken.</summary>
        public double Progress;
        public ulong TagetValua;
        public int RewardValua;
        public RewardType rewardType;
    }

    /// <summary>The stored achievement record: the entries by number and the achievement points.</summary>
    public class Achievements
    {
        public Dictionary<int, AchievementData> DictAchieInfo = new();
        public int RP;
    }

    /// <summary>The live achievement record; a first run has no entries and 0 points.</summary>
    public class AchievementModel : BaseModel
    {
        public Dictionary<int, AchievementData> DictAchieInfo = new();
        public int RP;

        public AchievementModel() { _modelKey = nameof(ModelKey.Achievement); }

        public Achievements ExportData()
        {
            var data = new Achievements { RP = RP };
            foreach (var kv in DictAchieInfo) data.DictAchieInfo.Add(kv.Key, kv.Value);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<Achievements>(json));
        }

        /// <summary>
        /// Stored values outside their ranges: the points and rewards are not below 0, an entry has a
        /// level count from 0 to far more than any table has, its level is not past it, and its progress is a number from -1 (the last reward taken) to 1.
        /// </summary>
        protected override void ClampLoaded()
        {
            RP = InRange("RP", RP, 0, int.MaxValue);
            foreach (var (key, e) in DictAchieInfo)
            {
                string at = "achievement " + key + " ";
                e.MaxLvl = InRange(at + "MaxLvl", e.MaxLvl, 0, MaxLevels);
                e.CurrentLvl = InRange(at + "CurrentLvl", e.CurrentLvl, 0, e.MaxLvl);
                e.Progress = InRange(at + "Progress", e.Progress, -1, 1, 0);
                e.RewardValua = InRange(at + "RewardValua", e.RewardValua, 0, int.MaxValue);
            }
        }

        /// <summary>More levels than any achievement of the table has, by far.</summary>
        public const int MaxLevels = 1000;

        /// <summary>The entries start over from the stored ones (the read objects themselves); the points are copied.</summary>
        public void FromData(Achievements? data)
        {
            DictAchieInfo.Clear();
            if (data is null) return;
            RP = data.RP;
            if (data.DictAchieInfo is null) return;
            foreach (var kv in data.DictAchieInfo)
                if (kv.Value is not null) DictAchieInfo.TryAdd(kv.Key, kv.Value);
        }
    }
}

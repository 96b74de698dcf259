using Kovra.PlayerDatas.Models;
using Kovra.Quest;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The achievement record's manager. The achievement engine shares the entry objects with this record, so a
    /// change it makes is already here; <see cref="SetAchie"/> stores it and has the claimable entries recounted.
    /// </summary>
    public class PlayerAchievement : PlayerModelBase
    {
        private readonly AchievementModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public Dictionary<int, AchievementData> DictAchieInfo => _playerModel.DictAchieInfo;
        public int RP => _playerModel.RP;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);

        /// <summary>Adds a new entry; an existing number keeps its first entry.</summary>
        public void AddAchie(int id, AchievementData data)
        {
            if (data is null || DictAchieInfo.ContainsKey(id)) return;
            DictAchieInfo.Add(id, data);
            SaveLocal();
        }

        /// <summary>Replaces an existing entry, saves and has the claimable entries recounted.</summary>
        public void SetAchie(int id, AchievementData data)
        {
            if (data is null || !DictAchieInfo.ContainsKey(id)) return;
            DictAchieInfo[id] = data;
            SaveLocal();
            AchievementManager.Instance?.AchievementCanClaimCheck();
        }
    }
}

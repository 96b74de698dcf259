using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>The progress of one active quest.</summary>
    public class QuestProgressData
    {
        public string? QuestId;
        public int CurrentStep;
        public int LastCacheStep;
        public string? CurrentValue;
        public string? TargetValue;
        public bool IsAccepted;
        public bool IsComplete;
        public NPCType CurrentNPC;
        public QuestStatus QuestStatus;
        public DateTime? TimeAcceptQuest;
        public long TimeQuestInprogress;
        public DateTime? LastUpdateQuestInProgressTime;
    }

    /// <summary>The stored quest record.</summary>
    public class QuestData
    {
        public List<string> ListCompleteQuest = new();
        public Dictionary<string, QuestProgressData> DictActiveQuest = new();
        public bool IsCompleteMainTutorial;
        public long LongestTimeFinishQuest;
        public int MainQuestFinishCount;
        public int SideQuestFinishCount;
        public string? IdQuestNearestFinish;
        public string? IdQuestLongestTimeFinish;
        public DateTime? TimeResetDailyQuest;
    }

    /// <summary>The live quest record; a first run starts from the constructor's values.</summary>
    public class PlayerQuestModel : BaseModel
    {
        public List<string> ListCompleteQuest = new();
        public Dictionary<string, QuestProgressData> DictActiveQuest = new();
        public bool IsCompleteMainTutorial;
        public long LongestTimeFinishQuest;
        public int MainQuestFinishCount;
        public int SideQuestFinishCount;
        public string? IdQuestNearestFinish;
        public string? IdQuestLongestTimeFinish;
        public DateTime? TimeResetDailyQuest;

        public PlayerQuestModel() { _modelKey = nameof(ModelKey.Quest); }

        public QuestData ExportData()
        {
            var data = new QuestData
            {
                IsCompleteMainTutorial = IsCompleteMainTutorial,
                LongestTimeFinishQuest = LongestTimeFinishQuest,
                MainQuestFinishCount = MainQuestFinishCount,
                SideQuestFinishCount = SideQuestFinishCount,
                IdQuestNearestFinish = IdQuestNearestFinish,
                IdQuestLongestTimeFinish = IdQuestLongestTimeFinish,
                TimeResetDailyQuest = TimeResetDailyQuest,
            };
            data.ListCompleteQuest.AddRange(ListCompleteQuest);
            foreach (var kv in DictActiveQuest) data.DictActiveQuest.Add(kv.Key, kv.Value);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<QuestData>(json));
        }

        public void FromData(QuestData? data)
        {
            if (data is null) return;
            foreach (var id in data.ListCompleteQuest)
                if (!ListCompleteQuest.Contains(id)) ListCompleteQuest.Add(id);
            foreach (var kv in data.DictActiveQuest) DictActiveQuest.TryAdd(kv.Key, kv.Value);
            IsCompleteMainTutorial = data.IsCompleteMainTutorial;
            LongestTimeFinishQuest = data.LongestTimeFinishQuest;
            MainQuestFinishCount = data.MainQuestFinishCount;
            SideQuestFinishCount = data.SideQuestFinishCount;
            IdQuestNearestFinish = data.IdQuestNearestFinish;
            IdQuestLongestTimeFinish = data.IdQuestLongestTimeFinish;
            TimeResetDailyQuest = data.TimeResetDailyQuest;
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The quest record's manager; the quest engine decides, this stores.</summary>
    public class PlayerQuest : PlayerModelBase
    {
        private readonly PlayerQuestModel _playerQuestModel = new();

        public override BaseModel Model => _playerQuestModel;

        public List<string> ListCompleteQuest => _playerQuestModel.ListCompleteQuest;
        public Dictionary<string, QuestProgressData> DictActiveQuest => _playerQuestModel.DictActiveQuest;

        public override Task Load() => LoadModel(_playerQuestModel);
        public override void SaveLocal() => StartSave(_playerQuestModel);
        public override void SaveLocalDirty() => StartSave(_playerQuestModel);

        public void UpdateTimeQuestInProgressWhenExit(string questId, long time)
        {
            if (!DictActiveQuest.TryGetValue(questId, out var quest)) return;
            quest.TimeQuestInprogress = time;
            UpdateLastUpdateQuestInProgressWhenExit(questId);
            SaveLocal();
        }

        public void UpdateLastUpdateQuestInProgressWhenExit(string questId)
        {
            if (!DictActiveQuest.TryGetValue(questId, out var quest)) return;
            quest.LastUpdateQuestInProgressTime = DeviceClock.UtcNow;
            SaveLocal();
        }
    }
}

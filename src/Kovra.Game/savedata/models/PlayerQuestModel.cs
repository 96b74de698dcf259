/*
 * Tracks the active quests by string key, the ids of completed ones, and summary values such as
 * finish counts and the daily reset time. ToJson serialises the separate record built by
 * ExportData; FromJson reads such a record and FromData replaces the live state with it. The two
 * directions treat quest entries differently: export clones them, while load takes over the
 * objects that were read.
 */
using Kovra.Defines;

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

        /// <summary>A copy of every field.</summary>
        public QuestProgressData Clone() => (QuestProgressData)MemberwiseClone();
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

        /// <summary>A new record holding a copy of every active quest, then the completed ids and the scalars.</summary>
        public QuestData ExportData()
        {
            var data = new QuestData();
            // Entries change as a quest advances, so each is cloned: a record exported at step 2
            // still says 2 when the live quest reaches 3. The shallow copy is enough because the
            // fields are values or immutable strings.
            foreach (var kv in DictActiveQuest)
                if (kv.Value is not null) data.DictActiveQuest.Add(kv.Key, kv.Value.Clone());
            data.ListCompleteQuest.AddRange(ListCompleteQuest);
            data.IsCompleteMainTutorial = IsCompleteMainTutorial;
            data.LongestTimeFinishQuest = LongestTimeFinishQuest;
            data.MainQuestFinishCount = MainQuestFinishCount;
            data.SideQuestFinishCount = SideQuestFinishCount;
            data.IdQuestNearestFinish = IdQuestNearestFinish;
            data.IdQuestLongestTimeFinish = IdQuestLongestTimeFinish;
            data.TimeResetDailyQuest = TimeResetDailyQuest;
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            // Returns before anything is cleared, so empty text leaves the model as it was.
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<QuestData>(json));
        }

        /// <summary>Both collections start over from the stored ones (each id once); the scalars are copied.</summary>
        public void FromData(QuestData? data)
        {
            // Must come before the two Clear calls; otherwise a null record would wipe the quests
            // already held.
            if (data is null) return;
            ListCompleteQuest.Clear();
            DictActiveQuest.Clear();
            IsCompleteMainTutorial = data.IsCompleteMainTutorial;
            LongestTimeFinishQuest = data.LongestTimeFinishQuest;
            MainQuestFinishCount = data.MainQuestFinishCount;
            SideQuestFinishCount = data.SideQuestFinishCount;
            IdQuestNearestFinish = data.IdQuestNearestFinish;
            IdQuestLongestTimeFinish = data.IdQuestLongestTimeFinish;
            TimeResetDailyQuest = data.TimeResetDailyQuest;
            // The entries are stored without cloning, so after a load the passed record and the
            // live model share them, and a change made through one shows in the other. Null
            // entries are skipped.
            if (data.DictActiveQuest is not null)
                foreach (var kv in data.DictActiveQuest)
                    if (kv.Value is not null) DictActiveQuest.TryAdd(kv.Key, kv.Value);
            // Keeps the first occurrence and the stored order: a, b, a loads as a, b. Contains
            // scans the list for each id, so the cost grows with the square of its length.
            if (data.ListCompleteQuest is not null)
                foreach (var id in data.ListCompleteQuest)
                    if (id is not null && !ListCompleteQuest.Contains(id)) ListCompleteQuest.Add(id);
        }
    }
}

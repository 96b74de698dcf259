using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The quest record's manager: the quest engine decides what happens to a quest, this stores the outcome
    /// and keeps the quest statistics for analytics.
    /// </summary>
    public class PlayerQuest : PlayerModelBase
    {
        private readonly PlayerQuestModel _playerQuestModel = new();

        /// <summary>Seconds in progress of the quest completed last.</summary>
        public long TimeFinishQuest;
        public int QuestAcceptButNotFinishedYetCount;
        public string IdQuestInProgressLongestNotDone = "";
        public long LongestTimeInProgressQuestNotDone;
        public string IdQuestAcceptNearestNotDone = "";
        public int QuestCanAcceptButNotAcceptedYetCount;

        public override BaseModel Model => _playerQuestModel;

        public List<string> ListCompleteQuest => _playerQuestModel.ListCompleteQuest;
        public Dictionary<string, QuestProgressData> DictActiveQuest => _playerQuestModel.DictActiveQuest;
        public bool IsCompleteMainTutorial => _playerQuestModel.IsCompleteMainTutorial;
        public DateTime? TimeResetDailyQuest => _playerQuestModel.TimeResetDailyQuest;

        public string? IdQuestLongestTimesFinish
        {
            get => _playerQuestModel.IdQuestLongestTimeFinish;
            set => _playerQuestModel.IdQuestLongestTimeFinish = value;
        }

        public long LongestTimeFinishQuest
        {
            get => _playerQuestModel.LongestTimeFinishQuest;
            set => _playerQuestModel.LongestTimeFinishQuest = value;
        }

        public int MainQuestFinishCount
        {
            get => _playerQuestModel.MainQuestFinishCount;
            set => _playerQuestModel.MainQuestFinishCount = value;
        }

        public int SideQuestFinishCount
        {
            get => _playerQuestModel.SideQuestFinishCount;
            set => _playerQuestModel.SideQuestFinishCount = value;
        }

        public string? IdQuestNearestFinish
        {
            get => _playerQuestModel.IdQuestNearestFinish;
            set => _playerQuestModel.IdQuestNearestFinish = value;
        }

        public override Task Load() => LoadModel(_playerQuestModel);
        public override void SaveLocal() => StartSave(_playerQuestModel);
        public override void SaveLocalDirty() => StartSave(_playerQuestModel);

        /// <summary>Opens a new quest with the character it belongs to; an active quest is left alone.</summary>
        public void ActiveQuest(string questId, NPCType currentNPC)
        {
            if (questId is null || DictActiveQuest.ContainsKey(questId)) return;
            DictActiveQuest.Add(questId, new QuestProgressData
            {
                QuestId = questId,
                CurrentNPC = currentNPC,
                QuestStatus = QuestStatus.NewQuest,
                CurrentValue = "",
            });
            SaveLocal();
        }

        /// <summary>Stores the quest engine's own progress record for a quest that is not active yet.</summary>
        public void ActiveQuest(string questId, QuestProgressData questProgressData)
        {
            if (questId is null || questProgressData is null || DictActiveQuest.ContainsKey(questId)) return;
            DictActiveQuest.Add(questId, questProgressData);
            SaveLocal();
        }

        public void RemoveQuest(string questId)
        {
            if (questId is null || !DictActiveQuest.Remove(questId)) return;
            SaveLocal();
        }

        public void ResetQuest(string questId) => RemoveQuest(questId);

        /// <summary>Forgets a daily quest's progress and its completion, so it can be offered again.</summary>
        public void ResetDailyQuest(string questId)
        {
            if (questId is not null)
            {
                DictActiveQuest.Remove(questId);
                ListCompleteQuest.Remove(questId);
            }
            SaveLocal();
        }

        public void SetTimeResetDailyQuest(DateTime internetTime)
        {
            _playerQuestModel.TimeResetDailyQuest = internetTime;
            SaveLocal();
        }

        /// <summary>Records a step of an active quest.</summary>
        public void DoneStep(string questId, int step, string? value, string? target, bool isAccept,
            QuestStatus questStatus, NPCType npc, bool isComplete)
        {
            if (questId is null || !DictActiveQuest.TryGetValue(questId, out var quest))
            {
                Log.Error("miss key questId " + questId);
                return;
            }
            quest.CurrentStep = step;
            quest.LastCacheStep = step;
            if (npc != NPCType.None) quest.CurrentNPC = npc;
            if (questStatus is QuestStatus.Killing or QuestStatus.Collecting)
            {
                if (!string.IsNullOrEmpty(value)) quest.CurrentValue = value;
                if (!string.IsNullOrEmpty(target)) quest.TargetValue = target;
                quest.QuestStatus = questStatus;
            }
            else if (questStatus != QuestStatus.None)
            {
                quest.QuestStatus = questStatus;
            }
            if (isAccept && !quest.IsAccepted)
            {
                quest.IsAccepted = true;
                quest.TimeAcceptQuest = DeviceClock.UtcNow;
            }
            if (isComplete) quest.IsComplete = true;
            SaveLocal();
        }

        /// <summary>Replaces an active quest's progress text (an empty text too).</summary>
        public void UpdateQuestCurrentValue(string questId, string? newValue)
        {
            if (questId is null || !DictActiveQuest.TryGetValue(questId, out var quest)) return;
            quest.CurrentValue = newValue;
            SaveLocal();
        }

        /// <summary>A copy of an active quest's progress without its times; null (logged) when it is not active.</summary>
        public QuestProgressData? GetQuestProgress(string questId)
        {
            if (questId is null || !DictActiveQuest.TryGetValue(questId, out var quest))
            {
                Log.Error("miss key questId " + questId);
                return null;
            }
            return new QuestProgressData
            {
                QuestStatus = quest.QuestStatus,
                LastCacheStep = quest.LastCacheStep,
                CurrentNPC = quest.CurrentNPC,
                CurrentStep = quest.CurrentStep,
                CurrentValue = quest.CurrentValue,
                IsAccepted = quest.IsAccepted,
                QuestId = quest.QuestId,
                IsComplete = quest.IsComplete,
                TargetValue = quest.TargetValue,
            };
        }

        /// <summary>Moves a quest to the completed list and keeps the finishing statistics.</summary>
        public void CompleteQuest(string questId)
        {
            if (questId is null) return;
            if (!ListCompleteQuest.Contains(questId)) ListCompleteQuest.Add(questId);
            BringTimesUpToDate(DeviceClock.UtcNow);
            TimeFinishQuest = DictActiveQuest.TryGetValue(questId, out var done) ? done.TimeQuestInprogress : 0;
            if (TimeFinishQuest > LongestTimeFinishQuest)
            {
                LongestTimeFinishQuest = TimeFinishQuest;
                IdQuestLongestTimesFinish = questId;
            }
            DictActiveQuest.Remove(questId);
            IdQuestNearestFinish = questId;
            SaveLocal();
        }

        /// <summary>
        /// Adds the time since each running quest was last brought up to date (or since the start of this run,
        /// when that is later). Measuring from the last update keeps a second completion in the same run from
        /// counting the run's time twice.
        /// </summary>
        private void BringTimesUpToDate(DateTime now)
        {
            var login = LoginTime(now);
            foreach (var quest in DictActiveQuest.Values)
            {
                if (quest.TimeQuestInprogress != 0)
                {
                    var from = quest.LastUpdateQuestInProgressTime is DateTime last && last > login ? last : login;
                    if (now > from) quest.TimeQuestInprogress += WholeSeconds(now - from);
                    quest.LastUpdateQuestInProgressTime = now;
                }
                else if (quest.TimeAcceptQuest is DateTime accepted)
                {
                    quest.TimeQuestInprogress = Math.Max(0, WholeSeconds(now - accepted));
                    quest.LastUpdateQuestInProgressTime = now;
                }
            }
        }

        /// <summary>The start of this run: the time keeper's login time, else the hub's; now when neither is known.</summary>
        private static DateTime LoginTime(DateTime now)
        {
            if (UpdateManager.Instance is { } keeper && keeper.LoginTime != default) return keeper.LoginTime;
            if (PlayerData.Instance is { } hub && hub.loginTime != default) return hub.loginTime;
            return now;
        }

        private static long WholeSeconds(TimeSpan span) => (long)span.TotalSeconds;

        public void DoneMainTutorial()
        {
            _playerQuestModel.IsCompleteMainTutorial = true;
            SaveLocal();
        }

        public bool IsCompleteOrActiceQuest(string questId) =>
            questId is not null && (DictActiveQuest.ContainsKey(questId) || ListCompleteQuest.Contains(questId));

        public bool IsCompleteQuest(string questID) => questID is not null && ListCompleteQuest.Contains(questID);

        /// <summary>Adds one per completed main quest (ids beginning "M") to the stored count; no save.</summary>
        public void CountMainQuestFinish() => MainQuestFinishCount += CountCompleted('M');

        /// <summary>Adds one per completed side quest (ids beginning "S") to the stored count; no save.</summary>
        public void CountSideQuestFinish() => SideQuestFinishCount += CountCompleted('S');

        public int CountQuestFinish() => MainQuestFinishCount + SideQuestFinishCount;

        private int CountCompleted(char first)
        {
            int n = 0;
            foreach (var id in ListCompleteQuest)
                if (!string.IsNullOrEmpty(id) && id[0] == first) n++;
            return n;
        }

        /// <summary>Stores a quest's time in progress and stamps when it was brought up to date.</summary>
        public void UpdateTimeQuestInProgressWhenExit(string questId, long time)
        {
            if (questId is null || !DictActiveQuest.TryGetValue(questId, out var quest))
            {
                Log.Error("miss key questId " + questId);
                return;
            }
            quest.TimeQuestInprogress = time;
            UpdateLastUpdateQuestInProgressWhenExit(questId);
            SaveLocal();
        }

        public void UpdateLastUpdateQuestInProgressWhenExit(string questId)
        {
            if (questId is null || !DictActiveQuest.TryGetValue(questId, out var quest))
            {
                Log.Error("miss key questId " + questId);
                return;
            }
            quest.LastUpdateQuestInProgressTime = DeviceClock.UtcNow;
            SaveLocal();
        }

        public int CountQuestAcceptButNotFinishedYet()
        {
            int n = 0;
            foreach (var quest in DictActiveQuest.Values) if (quest.IsAccepted) n++;
            return QuestAcceptButNotFinishedYetCount = n;
        }

        public int CountQuestCanAcceptButNotAcceptedYet()
        {
            int n = 0;
            foreach (var quest in DictActiveQuest.Values) if (!quest.IsAccepted) n++;
            return QuestCanAcceptButNotAcceptedYetCount = n;
        }

        /// <summary>
        /// Finds the accepted quests longest and shortest in progress (ties go to the later one). With no active
        /// quest there is nothing to find: the ids are left empty and false is returned.
        /// </summary>
        public bool FindIdQuestInProgressLongestShortestNotDone()
        {
            IdQuestInProgressLongestNotDone = "";
            IdQuestAcceptNearestNotDone = "";
            if (DictActiveQuest.Count == 0) return false;
            long longest = -1, shortest = 0;
            bool first = true;
            foreach (var quest in DictActiveQuest.Values)
            {
                if (first) { longest = shortest = quest.TimeQuestInprogress; first = false; }
                if (!quest.IsAccepted) continue;
                if (quest.TimeQuestInprogress >= longest)
                {
                    longest = quest.TimeQuestInprogress;
                    IdQuestInProgressLongestNotDone = quest.QuestId ?? "";
                    LongestTimeInProgressQuestNotDone = longest;
                }
                if (quest.TimeQuestInprogress <= shortest)
                {
                    shortest = quest.TimeQuestInprogress;
                    IdQuestAcceptNearestNotDone = quest.QuestId ?? "";
                }
            }
            return true;
        }

        /// <summary>Sends the quest statistics as they were last counted and searched, for the given quest.</summary>
        public void AnalysticLogEvent(string questId)
        {
            AnalyticsManager.LogEventQuestStats(
                OrNone(questId),
                (TimeFinishQuest / 600).ToString(),
                OrNone(IdQuestLongestTimesFinish),
                (LongestTimeFinishQuest / 3600).ToString(),
                MainQuestFinishCount,
                SideQuestFinishCount,
                0,
                QuestAcceptButNotFinishedYetCount,
                OrNone(IdQuestInProgressLongestNotDone),
                (LongestTimeInProgressQuestNotDone / 86400).ToString(),
                OrNone(IdQuestAcceptNearestNotDone),
                QuestCanAcceptButNotAcceptedYetCount,
                OrNone(IdQuestNearestFinish));
        }

        private static string OrNone(string? id) => string.IsNullOrEmpty(id) ? "None" : id;
    }
}

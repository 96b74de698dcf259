using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The seven-day login series: each new internet date the game runs on unlocks the next day, whatever the gap;
    /// unlocked days wait to be claimed. The working list holds the record's own entries.
    /// </summary>
    public class DailyRewardManager : ManualSingletonMono<DailyRewardManager>
    {
        private List<DailyRewardData> listDailyRewardData = new();

        public List<DailyRewardData> ListDailyRewardData => listDailyRewardData;

        /// <summary>How many internet-time queries reached the series this run.</summary>
        public int InitCount { get; private set; }

        private static DailyRewardConfig Config => GameConfig.Instance?.dailyRewardConfig ?? new DailyRewardConfig();

        public void InitTime(bool isSubcribed)
        {
            InitCount++;
            var record = PlayerData.PlayerDailyReward;
            if (record is null) return;
            if (record.CheckEmptyListDailyReward())
            {
                listDailyRewardData = new List<DailyRewardData>();
                for (int i = 0; i < Config.Days.Count; i++) listDailyRewardData.Add(new DailyRewardData { day = i });
                record.MakeListDailyReward(listDailyRewardData);
            }
            else listDailyRewardData = record.GetListDailyReward();
            if (UpdateManager.Instance is { } keeper) UnlockDailyReward(keeper.InternetTime);
            TriggerNotice();
        }

        /// <summary>On a new internet date, the first day not yet unlocked unlocks.</summary>
        public void UnlockDailyReward(DateTime todayInternetTime)
        {
            if (listDailyRewardData.Count == 0) return;
            PlayerData.PlayerDailyReward?.UnlockNextDay(todayInternetTime);
        }

        /// <summary>Lights the badge while an unlocked day waits to be claimed; never lowers it.</summary>
        public void TriggerNotice()
        {
            foreach (var entry in listDailyRewardData)
            {
                if (!entry.logined) return;
                if (entry.claimed) continue;
                NoticeManager.Instance?.TriggerEvent(Notice.DailyReward, true);
                return;
            }
        }

        public void ClaimDailyReward(int index)
        {
            PlayerData.PlayerDailyReward?.GetDailyReward(index);
            NoticeManager.Instance?.TriggerEvent(Notice.DailyReward, false);
        }

        /// <summary>The rewards of a day (empty when the table has no such day).</summary>
        public static List<RewardInfo> Rewards(int day) => day >= 0 && day < Config.Days.Count ? Config.Days[day] ?? new List<RewardInfo>() : new List<RewardInfo>();

        public static bool CanDouble(int day) => Config.CanDouble(day);

        public static int DayCount => Config.Days.Count;
    }
}

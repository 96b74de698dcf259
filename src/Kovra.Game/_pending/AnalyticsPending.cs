/*
 * Sends two analytics events by handing LogEvent a name and a list of keyed values. Both methods
 * pass their arguments through unchanged and add level_highest themselves, read from the player's
 * map records at the moment of the call, so callers never supply it and those records must be
 * reachable by then.
 */
namespace Kovra.Analytics
{
    /// <summary>
    /// Placeholder until the analytics events land: the two events the save records send, with the highest
    /// stage reached as the stage record has it.
    /// </summary>
    public partial class AnalyticsManager
    {
        /// <summary>
        /// The highest stage goes out as the id GetHighestLevel returns, which is 0 while no stage
        /// has been unlocked.
        /// </summary>
        public static void LogEventWatchAdsLuckWheel(int currentTime, int allTime) =>
            LogEvent("lucky_wheel_ev",
                new("click_count", currentTime),
                new("click_count_all_time", allTime),
                new("level_highest", PlayerDatas.PlayerData.PlayerMapInfo.GetHighestLevel()));

        /// <summary>
        /// Keys differ from the parameter names, so match them by position here:
        /// countQuestActiveButNotAccept goes out as avaiable and idQuestDoneNearest as
        /// id_comp_nearest. Durations are strings and are sent exactly as the caller formatted
        /// them.
        /// </summary>
        public static void LogEventQuestStats(string questId, string duration, string idQuestLongestTimesFinish,
            string durationLongest, int countMainQuestDone, int countSideQuestDone, int watchAds,
            int countInProgressQuestNotDone, string idQuestInProgressLongestNotDone, string timeQuestInProgressLongestNotDone,
            string idQuestInProgressNearest, int countQuestActiveButNotAccept, string idQuestDoneNearest) =>
            LogEvent("quest_stats",
                new("id", questId),
                new("duration", duration),
                new("id_longest", idQuestLongestTimesFinish),
                new("duration_longest", durationLongest),
                new("complete_main", countMainQuestDone),
                new("complete_side", countSideQuestDone),
                new("level_highest", PlayerDatas.PlayerData.PlayerMapInfo.GetHighestLevel()),
                new("ads", watchAds),
                new("inprogress", countInProgressQuestNotDone),
                new("id_inpro_longest", idQuestInProgressLongestNotDone),
                new("dura_inpro_longest", timeQuestInProgressLongestNotDone),
                new("id_inpro_nearest", idQuestInProgressNearest),
                new("avaiable", countQuestActiveButNotAccept),
                new("id_comp_nearest", idQuestDoneNearest));
    }
}

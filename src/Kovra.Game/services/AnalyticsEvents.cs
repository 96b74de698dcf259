/*
 * Turns single happenings of play, such as a craft, a death, a login, a spend or a harvest, into
 * named analytics events. A method gathers its values, fills the rest from the player's saved
 * data, scales some of them down by whole-number division, and passes the list to LogEvent, which
 * drops it while the service is unavailable. Missing player data mostly becomes 0 instead of
 * stopping the event. The order of the parameters is the order in which they are recorded. Some
 * methods also touch the running stage's counters, which LogEventLevel reports later: StageParam
 * rewrites the level counter, and a death adds to the death counter.
 */
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Analytics
{
    /// <summary>The single events, each with its parameters in the order they are sent.</summary>
    public partial class AnalyticsManager
    {
        /// <summary>A coating or a blade was crafted: its display name and the quantity given.</summary>
        public static void LogEventCraft(AnalyticEventID eventId, string itemName, int quantity) =>
            LogEvent(eventId, HighestParam, new(AnalyticParam.name, itemName), new(AnalyticParam.quantity, quantity / 2));

        /// <summary>
        /// The same report for a caller that has the event's name as text. The quantity is halved
        /// by whole-number division in both overloads, so 5 is sent as 2 and 1 as 0.
        /// </summary>
        public static void LogEventCraft(string eventName, string itemName, int quantity) =>
            LogEvent(eventName, HighestParam, new(AnalyticParam.name, itemName), new(AnalyticParam.quantity, quantity / 2));

        /// <summary>The hero died at <paramref name="position"/>; null seconds for the first death the stats recorded.</summary>
        public static void LogEventPlayerDie(Vector2 position, float? secondsSincePreviousDeath)
        {
            // Counted before the event is built and whether or not the service is available, so
            // the stage report sent by LogEventLevel includes this death as well.
            Count(AnalyticLevelParam.dies, 1);
            // The five skill levels stand between the position and the time. Positions go through
            // Scaled, so 23.7 is cut to 23 and sent as 4. The time is in tens of seconds: 47 s
            // gives 4, while a null and anything under 10 s both give 0.
            LogEvent(AnalyticEventID.level_die,
                new[] { StageParam(), HighestParam, new(AnalyticParam.location_x, Scaled(position.X)), new(AnalyticParam.location_y, Scaled(position.Y)) }
                    .Concat(Skills())
                    .Append(new(AnalyticParam.die_time, secondsSincePreviousDeath is { } s ? (int)(s / 10f) : 0))
                    .ToArray());
        }

        /// <summary>
        /// The day's login: the level and scene user properties, then, when the last-login stamp lies in the past,
        /// the hours and minutes since it.
        /// </summary>
        public static void LogEventLogin()
        {
            // Null when no player data is loaded; the current level then falls back to 0 below.
            var maps = PlayerData.PlayerMapInfo;
            // True on the Splash scene until the main tutorial is complete; absent player
            // properties count as not complete. Both level properties are then sent as "1"
            // whatever the map data holds.
            bool splashBeforeTutorial = Kovra.Engine.GameHost.Current.Scenes.ActiveScene.name == "Splash"
                && !(PlayerData.PlayerProp?.IsUnlockFeature(Kovra.Defines.UnlockFeature.CompleteMainTutorial) ?? false);
            SetUserProperty("current_level", splashBeforeTutorial ? "1" : Text(maps?.GetCurrentMapId() ?? 0));
            SetUserProperty("highest_level", splashBeforeTutorial ? "1" : Text(Highest));
            SetUserProperty("current_scene", KovraUtils.GetMapName(maps?.GetCurrentMap()));
            // The three user properties above go out even without shop data; the event below needs
            // the login stamp kept there.
            if (PlayerData.playerAdventureShop is not { } shop) return;
            var last = shop.GetLastLogin();
            var now = DeviceClock.UtcNow;
            // A default stamp holds no login to measure from, and one ahead of the clock would
            // give a negative span, so neither sends the event.
            if (last == default || last.ToUniversalTime() > now) return;
            var stamp = last.ToUniversalTime();
            // Both hours are taken in UTC, so the player's time zone does not enter into the
            // comparison.
            int lastHour = stamp.Hour;
            // The hour is negated when the clock hour is now smaller or a full day has passed.
            // Last login at 22:00 and now 03:00 gives -22; 09:00 yesterday and now 10:00 gives -9;
            // 09:00 and now 15:00 on the same day stays 9.
            if (now.Hour < lastHour || now - stamp >= TimeSpan.FromDays(1)) lastHour = -lastHour;
            // The delta counts whole five-minute steps: 47 minutes are sent as 9, and anything
            // under five minutes as 0.
            LogEvent(AnalyticEventID.time_open_game_ev,
                new(AnalyticParam.current_in_hour, now.Hour),
                new(AnalyticParam.last_in_hour, lastHour),
                new(AnalyticParam.delta, (int)((now - stamp).TotalMinutes / 5)));
        }

        /// <summary>A home-screen or menu button opened a feature.</summary>
        public static void LogEventMenuClick(string buttonName) =>
            LogEvent(AnalyticEventID.menu_btn_ev,
                StageParam(),
                new(AnalyticParam.btn_name, buttonName),
                new(AnalyticParam.total_gems, (PlayerData.PlayerProp?.Gem ?? 0) / 10),
                new(AnalyticParam.total_golds, (PlayerData.PlayerProp?.Gold ?? 0) / 500));

        /// <summary>A pack taken for gems: 1 when the gems were spent, 0 when the spend was refused.</summary>
        public static void LogEventBuyItem(AnalyticEventID eventId, string name, int action) =>
            LogEvent(eventId, new(AnalyticParam.name, name), new(AnalyticParam.action, action), HighestParam);

        /// <summary>An entry bought in the material shop.</summary>
        public static void LogEventBuyItem(string name) =>
            LogEvent(AnalyticEventID.adventure_change, new Param(AnalyticParam.name, name));

        /// <summary>A mark of rebirth used inside a stage.</summary>
        public static void LogEventCheckPoint(Vector2 position, int type, int used, int remain) =>
            LogEvent(AnalyticEventID.checkpoint,
                StageParam(), HighestParam,
                new(AnalyticParam.location_x, Scaled(position.X)), new(AnalyticParam.location_y, Scaled(position.Y)),
                new(AnalyticParam.type, type), new(AnalyticParam.number, used), new(AnalyticParam.remain, remain));

        /// <summary>
        /// Both click counts are sent exactly as the caller passes them; nothing is counted or
        /// scaled here.
        /// </summary>
        public static void LogEventWatchAdsLuckWheel(int currentTime, int allTime) =>
            LogEvent(AnalyticEventID.lucky_wheel_ev,
                new(AnalyticParam.click_count, currentTime),
                new(AnalyticParam.click_count_all_time, allTime),
                HighestParam);

        /// <summary>A wheel prize granted: its reward type's name and quantity (gold counted in 500s).</summary>
        public static void LogEventLuckyWheelStats(string prizeName, int quantity) =>
            LogEvent(AnalyticEventID.lucky_wheel_stats,
                new(AnalyticParam.name, prizeName),
                new(AnalyticParam.quantity, prizeName == "Gold" ? quantity / 500 : quantity),
                HighestParam);

        /// <summary>
        /// The gold held and the gold spent are sent in 500s, so 1250 becomes 2 and a spend below
        /// 500 becomes 0. The two lifetime totals are passed on as AchievementManager returns them,
        /// or 0 without it. The balance is read at the moment of the call, so calling before or
        /// after the deduction changes what is reported.
        /// </summary>
        public static void LogEventUseGold(string use_taget, int goldUse) =>
            LogEvent(AnalyticEventID.gold_use,
                HighestParam,
                new(AnalyticParam.total_gold, Kovra.Quest.AchievementManager.Instance?.Total_gold() ?? 0),
                new(AnalyticParam.current_gold, (PlayerData.PlayerProp?.Gold ?? 0) / 500),
                new(AnalyticParam.total_gold_used, Kovra.Quest.AchievementManager.Instance?.Used_gold() ?? 0),
                new(AnalyticParam.use_taget, use_taget),
                new(AnalyticParam.gold_use, goldUse / 500));

        /// <summary>
        /// Gems held are sent in 50s but the spend is sent whole: with 120 held and 30 spent, the
        /// values are 2 and 30. LogEventMenuClick and the stage reports divide gems by 10, so the
        /// figures of these events cannot be compared directly.
        /// </summary>
        public static void LogEventUseGem(string use_taget, int gemUse) =>
            LogEvent(AnalyticEventID.gem_use,
                HighestParam,
                new(AnalyticParam.total_gem, Kovra.Quest.AchievementManager.Instance?.Total_gem() ?? 0),
                new(AnalyticParam.current_gem, (PlayerData.PlayerProp?.Gem ?? 0) / 50),
                new(AnalyticParam.total_gem_used, Kovra.Quest.AchievementManager.Instance?.Used_gem() ?? 0),
                new(AnalyticParam.use_taget, use_taget),
                new(AnalyticParam.gem_use, gemUse));

        /// <summary>A crop harvested: seed 1 for a fine seed, condition 1 normal, 2 good, 0 bad season, ads 1 when doubled.</summary>
        public static void LogEventGardenStats(string cropName, int quantity, int seed, int condition, int ads, int slots) =>
            LogEvent(AnalyticEventID.garden_stats,
                new(AnalyticParam.name, cropName), new(AnalyticParam.quantity, quantity), new(AnalyticParam.seed, seed),
                new(AnalyticParam.condition, condition), new(AnalyticParam.ads, ads), HighestParam, new(AnalyticParam.slot, slots));

        /// <summary>A skill raised by one level: type 0 gold, 1 gems, 2 advert.</summary>
        public static void LogEventUpgradeSkill(string skillName, int targetLevel, int type, int adsRemain, int adsUsed) =>
            LogEvent(AnalyticEventID.skill_up,
                new[] { new Param(AnalyticParam.name_level_up, skillName), new(AnalyticParam.target_level, targetLevel) }
                    .Concat(Skills())
                    .Concat(new[] { HighestParam, new(AnalyticParam.type, type), new(AnalyticParam.ads_remain, adsRemain), new(AnalyticParam.ad_use, adsUsed) })
                    .ToArray());

        /// <summary>
        /// The caller works out the figures and texts; this method adds the highest level and fixes
        /// the order. An empty id or duration does not stay a text: Param.Sent turns it into the
        /// number 0.
        /// </summary>
        public static void LogEventQuestStats(string questId, string duration, string idQuestLongestTimesFinish,
            string durationLongest, int countMainQuestDone, int countSideQuestDone, int watchAds,
            int countInProgressQuestNotDone, string idQuestInProgressLongestNotDone, string timeQuestInProgressLongestNotDone,
            string idQuestInProgressNearest, int countQuestActiveButNotAccept, string idQuestDoneNearest) =>
            LogEvent(AnalyticEventID.quest_stats,
                new(AnalyticParam.id, questId),
                new(AnalyticParam.duration, duration),
                new(AnalyticParam.id_longest, idQuestLongestTimesFinish),
                new(AnalyticParam.duration_longest, durationLongest),
                new(AnalyticParam.complete_main, countMainQuestDone),
                new(AnalyticParam.complete_side, countSideQuestDone),
                HighestParam,
                new(AnalyticParam.ads, watchAds),
                new(AnalyticParam.inprogress, countInProgressQuestNotDone),
                new(AnalyticParam.id_inpro_longest, idQuestInProgressLongestNotDone),
                new(AnalyticParam.dura_inpro_longest, timeQuestInProgressLongestNotDone),
                new(AnalyticParam.id_inpro_nearest, idQuestInProgressNearest),
                new(AnalyticParam.avaiable, countQuestActiveButNotAccept),
                new(AnalyticParam.id_comp_nearest, idQuestDoneNearest));

        /// <summary>
        /// Quest counts of the stage: available, complete, in progress, then finished stage by stage for the stages
        /// 3 to 13 (eleven counts), then accepted on stage 5.
        /// </summary>
        public static void LogEventLevelQuest(int available, int complete, int inProgress, int[] finishedByStage, int acceptedOnFive)
        {
            // StageParam comes first and refreshes the level counter from the current map before
            // its value is read.
            var ps = new List<Param> { StageParam(), HighestParam, new(AnalyticParam.avaiable, available), new(AnalyticParam.complete, complete), new(AnalyticParam.inprogress, inProgress) };
            // Adds i to the enum value, so the eleven finish members must stay consecutive and in
            // stage order: i = 0 is stage 3 and i = 10 is stage 13. A shorter array is padded with
            // 0 and entries past the eleventh are ignored, so the event has the same parameters
            // each time.
            for (int i = 0; i < 11; i++) ps.Add(new(AnalyticParam.finish_m3 + i, i < finishedByStage.Length ? finishedByStage[i] : 0));
            ps.Add(new(AnalyticParam.accept_m5, acceptedOnFive));
            LogEvent(AnalyticEventID.level_quest, ps.ToArray());
        }

        /// <summary>The intro story ended: whole seconds per page (ten), skips used, the whole show's seconds.</summary>
        public static void LogEventBeginStory(int[] pageSeconds, int skips, int totalSeconds)
        {
            var ps = new List<Param>();
            // Relies on ten consecutive enum members starting at dura_pic1. If the show ended
            // after three pages and the array holds three entries, pages four to ten are sent as
            // 0.
            for (int i = 0; i < 10; i++) ps.Add(new(AnalyticParam.dura_pic1 + i, i < pageSeconds.Length ? pageSeconds[i] : 0));
            ps.Add(new(AnalyticParam.skips, skips));
            ps.Add(new(AnalyticParam.total_time, totalSeconds));
            // The language the operating system was installed with, by its English name; it does
            // not follow a language chosen inside the game.
            ps.Add(new(AnalyticParam.device_language, System.Globalization.CultureInfo.InstalledUICulture.EnglishName));
            LogEvent(AnalyticEventID.begin_story, ps.ToArray());
        }
    }
}

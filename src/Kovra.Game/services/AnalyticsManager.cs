/*
 * Carries analytics events and user properties to a recorder, which is a file of JSON lines by
 * default or an in-memory list when one is put in place. LogEvent and SetUserProperty first check
 * that the service is available, then hand the values to the recorder and log failures instead of
 * throwing them. Alongside this, static counters follow the running stage: BeginPlayLevel notes
 * the start time and the balances, Count and Set change the counters during play, and
 * LogEventLevel sends the stage reports and zeroes them. BeginPlayLevel must therefore come before
 * LogEventLevel, or play time and starting balances belong to an earlier run. This static state is
 * reset when a game host is created.
 */
using System.Globalization;
using System.Text;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using Newtonsoft.Json;

namespace Kovra.Analytics
{
    /// <summary>
    /// Where analytics events and user properties go. Event parameters arrive by their own names, in order, each
    /// value a whole number or a non-empty text.
    /// </summary>
    public interface IAnalyticsRecorder
    {
        /// <summary>
        /// The kind is one of the two constants in AnalyticsManager. A user property arrives with a
        /// single parameter called "value"; event parameters arrive without the event's name in
        /// front, and adding it is left to the recorder.
        /// </summary>
        void Record(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    }

    /// <summary>
    /// On the desktop the service is analytics.jsonl in the data folder: one JSON line per event or user property.
    /// As the service names them, each event parameter is written behind the event's name and "_".
    /// </summary>
    public sealed class JsonLinesAnalyticsRecorder : IAnalyticsRecorder
    {
        private readonly string _path;
        /// <summary>
        /// Held over the folder check, the roll and the append, so that two threads using this
        /// recorder cannot roll the file under each other or mix their writes.
        /// </summary>
        private readonly object _gate = new();

        /// <summary>Size at which the file is set aside as "&lt;name&gt;.1" (replacing the older one) and started afresh, as the log is.</summary>
        public long MaxBytes { get; init; } = LogSinks.DefaultMaxBytes;

        /// <summary>
        /// Touches no file; the folder and the file are created by the first Record.
        /// </summary>
        public JsonLinesAnalyticsRecorder(string path) { _path = path; }

        /// <summary>
        /// Builds the JSON object without a line end and without touching the disk. An event
        /// level_die with level 4 gives
        /// {"kind":"event","name":"level_die","params":{"level_die_level":4}}; a user property
        /// keeps its bare key, as in "params":{"value":"1"}.
        /// </summary>
        public static string Line(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            var sb = new StringBuilder();
            using (var w = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)))
            {
                w.WriteStartObject();
                w.WritePropertyName("kind"); w.WriteValue(kind);
                w.WritePropertyName("name"); w.WriteValue(name);
                w.WritePropertyName("params");
                w.WriteStartObject();
                // Depends on the caller passing the EventKind constant; under another kind the
                // parameter names stay bare.
                string prefix = kind == AnalyticsManager.EventKind ? name + "_" : "";
                foreach (var p in parameters) { w.WritePropertyName(prefix + p.Key); w.WriteValue(p.Value); }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return sb.ToString();
        }

        public void Record(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            // JSON escapes line breaks inside texts, so this "\n" is the one real break and a
            // reader can split the file by lines.
            var line = Line(kind, name, parameters) + "\n";
            try
            {
                lock (_gate)
                {
                    var dir = Path.GetDirectoryName(_path);
                    // The folder part is empty for a bare file name, and CreateDirectory rejects
                    // an empty path. For a folder that exists the call does nothing.
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    // Must come before the append: a full file is set aside first and the new line
                    // then starts the fresh one. The check sees the size without the new line, so
                    // a file can end slightly above MaxBytes.
                    LogSinks.RollIfFull(_path, MaxBytes);
                    // Opens, writes and closes the file for each line, so no handle stays open
                    // between events and the roll can move the file.
                    File.AppendAllText(_path, line);
                }
            }
            catch (Exception e) { Log.Warning("Analytics line not written: " + e.Message); }
        }
    }

    /// <summary>Keeps events in memory (tests, tools).</summary>
    public sealed class MemoryAnalyticsRecorder : IAnalyticsRecorder
    {
        /// <summary>
        /// In the order recorded. Parameter names are kept as they arrive, without the event's name
        /// that the file recorder puts in front.
        /// </summary>
        public readonly List<(string Kind, string Name, Dictionary<string, object?> Parameters)> Events = new();

        public void Record(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            var d = new Dictionary<string, object?>();
            // Assigns by key instead of adding, so a repeated parameter name keeps its last value
            // and does not throw.
            foreach (var p in parameters) d[p.Key] = p.Value;
            Events.Add((kind, name, d));
        }
    }

    /// <summary>
    /// The one door to the analytics service: names every event and parameter, scales the values, keeps the
    /// running stage's counters and reports them when the stage ends. While the service is not available events
    /// and user properties are dropped, not kept for later.
    /// </summary>
    public partial class AnalyticsManager : ManualSingletonMono<AnalyticsManager>
    {
        /// <summary>
        /// Written to the file as the line's kind and compared in JsonLinesAnalyticsRecorder.Line
        /// to decide on the prefix, so a change here changes the recorded data.
        /// </summary>
        public const string EventKind = "event";
        public const string UserPropertyKind = "user_property";

        /// <summary>One parameter of one event: a whole number, or a text when <see cref="ValueString"/> is not empty.</summary>
        public readonly struct Param
        {
            public readonly string ParamName;
            /// <summary>
            /// Sent when ValueString is null or empty; the text constructors leave it at 0.
            /// </summary>
            public readonly int ValueInt;
            public readonly string? ValueString;

            public Param(string name, int value) { ParamName = name; ValueInt = value; ValueString = null; }
            public Param(string name, string? value) { ParamName = name; ValueInt = 0; ValueString = value; }
            public Param(AnalyticParam name, int value) : this(name.ToString(), value) { }
            public Param(AnalyticParam name, string? value) : this(name.ToString(), value) { }
            public Param(AnalyticLevelParam name, int value) : this(name.ToString(), value) { }
            public Param(AnalyticLevelParam name, string? value) : this(name.ToString(), value) { }

            /// <summary>
            /// Picks the text if there is one, else the number. A parameter built with an empty or
            /// null text is thus sent as 0, never as an empty text.
            /// </summary>
            internal KeyValuePair<string, object?> Sent() =>
                new(ParamName, string.IsNullOrEmpty(ValueString) ? ValueInt : ValueString);
        }

        /// <summary>
        /// Null until the Recorder getter is first read, which creates the file recorder.
        /// </summary>
        private static IAnalyticsRecorder? _recorder;
        /// <summary>
        /// Tells a recorder set from outside from the default one the getter creates. The getter
        /// leaves it false, so the default recorder still depends on FirebaseManager being
        /// available.
        /// </summary>
        private static bool _recorderPutInPlace;
        /// <summary>
        /// A key appears when it is first counted or set and then stays; the end of a stage zeroes
        /// its value without removing it.
        /// </summary>
        private static readonly Dictionary<AnalyticLevelParam, int> _levelCounts = new();
        /// <summary>
        /// Unix time in whole seconds, set by BeginPlayLevel.
        /// </summary>
        private static long _timeStartLevel;
        /// <summary>
        /// Unscaled balances at the start of the stage; the division happens when the reports are
        /// built.
        /// </summary>
        private static int _goldBeforeLevel, _gemBeforeLevel;

        static AnalyticsManager()
        {
            // Clears what belongs to the previous host. Dropping the recorder matters most,
            // because its path was built from that host's data folder; the next use builds a new
            // one.
            GameHost.OnHostCreated(_ =>
            {
                _recorder = null;
                _recorderPutInPlace = false;
                _levelCounts.Clear();
                _timeStartLevel = 0;
                _goldBeforeLevel = _gemBeforeLevel = 0;
            });
        }

        /// <summary>
        /// The service events go to: the data folder's analytics.jsonl, reached while the service manager is up.
        /// Another recorder put in place (tests, tools) takes every event.
        /// </summary>
        public static IAnalyticsRecorder Recorder
        {
            // The path is fixed on first use and kept until the recorder is replaced or a host is
            // created.
            get => _recorder ??= new JsonLinesAnalyticsRecorder(Path.Combine(GameHost.Current.DataFolder, "analytics.jsonl"));
            // Setting null goes back to the default file recorder and to the normal availability
            // check.
            set { _recorder = value; _recorderPutInPlace = value is not null; }
        }

        /// <summary>Whether events are sent now.</summary>
        public static bool IsServiceAvailable =>
            _recorderPutInPlace || (FirebaseManager.IsInstanceValid && FirebaseManager.IsAvailable);

        /// <summary>
        /// The enum member's own name becomes the event name, so renaming a member renames the
        /// recorded event.
        /// </summary>
        public static void LogEvent(AnalyticEventID eventId, params Param[] parameters) => LogEvent(eventId.ToString(), parameters);

        /// <summary>
        /// Failures in converting or recording are logged and go no further, so a caller in the
        /// middle of play is not interrupted. The parameters themselves are evaluated by the caller
        /// before this try begins.
        /// </summary>
        public static void LogEvent(string eventName, params Param[] parameters)
        {
            try
            {
                if (!Available(eventName)) return;
                var sent = new KeyValuePair<string, object?>[parameters.Length];
                for (int i = 0; i < parameters.Length; i++) sent[i] = parameters[i].Sent();
                Recorder.Record(EventKind, eventName, sent);
            }
            catch (Exception e) { Log.Error("LogEvent Error: " + e.Message + " " + e.StackTrace); }
        }

        public static void SetUserProperty(string userType, string value)
        {
            try
            {
                if (!Available(userType)) return;
                // Bypasses Param, so an empty value stays an empty text here and does not become
                // 0.
                Recorder.Record(UserPropertyKind, userType, new[] { new KeyValuePair<string, object?>("value", value) });
            }
            catch (Exception e) { Log.Error("LogEvent Error: " + e.Message + " " + e.StackTrace); }
        }

        private static bool Available(string name)
        {
            if (IsServiceAvailable) return true;
            // The two flags show which condition failed: "LogEvent fail level_up / True / False"
            // means the service manager exists but reports itself unavailable.
            Log.Info("LogEvent fail " + name + " / " + (FirebaseManager.IsInstanceValid ? "True" : "False") + " / " + (FirebaseManager.IsAvailable ? "True" : "False"));
            return false;
        }

        // ---- the running stage's counters ------------------------------------------------------------

        /// <summary>Adds to one of the running stage's counters (reported with the stage's end).</summary>
        public static void Count(AnalyticLevelParam param, int number)
        {
            // A missing key leaves n at 0, so a first count needs no set-up. Counting does not ask
            // whether the service is available.
            _levelCounts.TryGetValue(param, out var n);
            _levelCounts[param] = n + number;
        }

        /// <summary>Sets one of the running stage's counters.</summary>
        public static void Set(AnalyticLevelParam param, int number) => _levelCounts[param] = number;

        /// <summary>The running stage's counter, 0 when nothing was counted.</summary>
        public static int GetCount(AnalyticLevelParam param) => _levelCounts.TryGetValue(param, out var n) ? n : 0;

        /// <summary>A stage run begins: its start time, a replay counted for the stage, the gold and gems held now.</summary>
        public static void BeginPlayLevel(MapInfo map)
        {
            // Taken outside the try, so the play time is measured from here even if reading the
            // player data fails. The counters are not cleared here; LogEventLevel does that when a
            // stage ends.
            _timeStartLevel = UnixNow();
            try
            {
                PlayerData.PlayerMapInfo?.CheckReplay(map);
                _goldBeforeLevel = PlayerData.PlayerProp?.Gold ?? 0;
                _gemBeforeLevel = PlayerData.PlayerProp?.Gem ?? 0;
            }
            catch (Exception e) { Log.Error("LogEvent Error: " + e.Message + " " + e.StackTrace); }
        }

        /// <summary>
        /// The counters sent with level_collect, in this order after level and level_highest. A
        /// counter that is increased but not listed is missing from that report; one listed but
        /// never counted is sent as 0.
        /// </summary>
        private static readonly AnalyticLevelParam[] Collected =
        {
            AnalyticLevelParam.ore_bronze, AnalyticLevelParam.ore_iron, AnalyticLevelParam.ore_mithril, AnalyticLevelParam.ore_titan,
            AnalyticLevelParam.ore_silver, AnalyticLevelParam.ore_adamantium, AnalyticLevelParam.ore_orihalcon,
            AnalyticLevelParam.herb_mushroom, AnalyticLevelParam.herb_fire, AnalyticLevelParam.herb_aloe, AnalyticLevelParam.herb_ice,
            AnalyticLevelParam.herb_lightning, AnalyticLevelParam.herb_rotten, AnalyticLevelParam.herb_lily, AnalyticLevelParam.herb_sun,
            AnalyticLevelParam.herb_hyssop, AnalyticLevelParam.herb_herbal, AnalyticLevelParam.herb_reed, AnalyticLevelParam.herb_resin,
            AnalyticLevelParam.herb_crystal,
        };

        /// <summary>
        /// The same kind of list for level_use.
        /// </summary>
        private static readonly AnalyticLevelParam[] Used =
        {
            AnalyticLevelParam.shuriken_bronze, AnalyticLevelParam.shuriken_steel, AnalyticLevelParam.shuriken_mithril,
            AnalyticLevelParam.shuriken_titan, AnalyticLevelParam.shuriken_sliver, AnalyticLevelParam.shuriken_adamantium,
            AnalyticLevelParam.shuriken_orihalcon,
            AnalyticLevelParam.grease_poison, AnalyticLevelParam.grease_fire, AnalyticLevelParam.grease_water, AnalyticLevelParam.grease_ice,
            AnalyticLevelParam.grease_lightning, AnalyticLevelParam.grease_bug, AnalyticLevelParam.grease_magic, AnalyticLevelParam.grease_holy,
            AnalyticLevelParam.grease_dark, AnalyticLevelParam.grease_kills, AnalyticLevelParam.slashes, AnalyticLevelParam.invisible,
        };

        /// <summary>
        /// A stage run ends: sends the stage reports (the victory report unless <paramref name="victoryAction"/> is 3,
        /// the menu's) and zeroes every counter, also when nothing could be sent.
        /// </summary>
        public static void LogEventLevel(int levelControl, int victoryAction, int victoryAdsReward)
        {
            // Caught here so that a failure while gathering the values cannot skip the zeroing
            // below and carry this run's counts into the next.
            try { SendLevelReports(levelControl, victoryAction, victoryAdsReward); }
            catch (Exception e) { Log.Error("LogEvent Error: " + e.Message + " " + e.StackTrace); }
            // Works on a copy of the keys, because the loop writes to the dictionary it would
            // otherwise be enumerating.
            foreach (var key in _levelCounts.Keys.ToArray()) _levelCounts[key] = 0;
        }

        /// <summary>
        /// Sends level_up, level_collect and level_use, then victory_ads unless the menu ended the
        /// run. The Set calls must precede the reports, which read those values back from the
        /// counters.
        /// </summary>
        private static void SendLevelReports(int levelControl, int victoryAction, int victoryAdsReward)
        {
            var pos = HeroPosition();
            Set(AnalyticLevelParam.level_highest, Highest);
            // In tens of seconds, cut to a whole number: a run of 95 s is sent as 9.
            Set(AnalyticLevelParam.play_time, (int)((UnixNow() - _timeStartLevel) / 10));
            var maps = PlayerData.PlayerMapInfo;
            var current = maps?.GetCurrentMap();
            Set(AnalyticLevelParam.level, KovraUtils.GetMapId(current));
            // Null when there is no map data or no current stage; both replay totals are then sent
            // as 0.
            var cache = maps is not null && current is not null ? maps.GetMapCacheData(current) : null;
            int stars = MainStats.Instance?.ListStarIndex.Count ?? 0;
            var prop = PlayerData.PlayerProp;
            // Reads the running counter, while V below sends a given value and leaves the counters
            // alone.
            Param C(AnalyticLevelParam p) => new(p, GetCount(p));
            Param V(AnalyticLevelParam p, int v) => new(p, v);

            // Gold is sent in 500s and gems in 10s, so 1700 gold becomes 3 and 45 gems become 4.
            // Health, stars and skill levels go out unscaled.
            LogEvent(AnalyticEventID.level_up,
                C(AnalyticLevelParam.level), V(AnalyticLevelParam.value, levelControl), V(AnalyticLevelParam.flame, stars),
                C(AnalyticLevelParam.r2_objects), C(AnalyticLevelParam.level_highest), C(AnalyticLevelParam.dies),
                C(AnalyticLevelParam.play_time), V(AnalyticLevelParam.farm_replay, cache?.TotalFarmReplay ?? 0),
                V(AnalyticLevelParam.comlete_replay, cache?.TotalCompleteReplay ?? 0),
                V(AnalyticLevelParam.gold_before_level, _goldBeforeLevel / 500), V(AnalyticLevelParam.golds, (prop?.AllCoin ?? 0) / 500),
                V(AnalyticLevelParam.gem_before_level, _gemBeforeLevel / 10),
                Skill(AnalyticParam.invisible_skill_level, SkillUpgradeType.Intonjutsu), Skill(AnalyticParam.slash_skill_level, SkillUpgradeType.Kenjutsu),
                Skill(AnalyticParam.critical_skill_level, SkillUpgradeType.Critical), Skill(AnalyticParam.evade_skill_level, SkillUpgradeType.Evade),
                Skill(AnalyticParam.hp_level, SkillUpgradeType.Taijutsu),
                new(AnalyticParam.hp_remain, MainStats.Instance?.CurrentHealth ?? 0), C(AnalyticLevelParam.kills),
                V(AnalyticLevelParam.victory_action, victoryAction), V(AnalyticLevelParam.victory_ads_reward, victoryAdsReward),
                new(AnalyticParam.location_x, Scaled(pos.X)), new(AnalyticParam.location_y, Scaled(pos.Y)),
                C(AnalyticLevelParam.miniboss_kill), C(AnalyticLevelParam.miniboss_meet));

            var head = new[] { C(AnalyticLevelParam.level), C(AnalyticLevelParam.level_highest) };
            LogEvent(AnalyticEventID.level_collect, head.Concat(Collected.Select(C)).ToArray());
            LogEvent(AnalyticEventID.level_use, head.Concat(Used.Select(C)).ToArray());
            // The three reports above have already gone out; only the victory report is left out
            // for the menu.
            if (victoryAction == 3) return;
            var shop = PlayerData.playerAdventureShop;
            // Reuses the counters set above, which are still filled because LogEventLevel zeroes
            // them after this method returns.
            LogEvent(AnalyticEventID.victory_ads,
                C(AnalyticLevelParam.level), C(AnalyticLevelParam.level_highest), V(AnalyticLevelParam.victory_ads_reward, victoryAdsReward),
                C(AnalyticLevelParam.dies), C(AnalyticLevelParam.play_time), V(AnalyticLevelParam.farm_replay, cache?.TotalFarmReplay ?? 0),
                V(AnalyticLevelParam.comlete_replay, cache?.TotalCompleteReplay ?? 0),
                V(AnalyticLevelParam.gold_before_level, _goldBeforeLevel / 500), V(AnalyticLevelParam.golds, (prop?.AllCoin ?? 0) / 500),
                V(AnalyticLevelParam.gem_before_level, _gemBeforeLevel / 10), V(AnalyticLevelParam.gem, (prop?.AllGem ?? 0) / 10),
                new(AnalyticParam.total_skill_level, prop?.GetTotalSkill() ?? 0), C(AnalyticLevelParam.kills),
                C(AnalyticLevelParam.miniboss_kill), C(AnalyticLevelParam.use_grease), C(AnalyticLevelParam.use_shuriken),
                new(AnalyticParam.ads_today, shop?.TodayAds ?? 0), new(AnalyticParam.ads_total, shop?.TotalAds ?? 0));
        }

        // ---- shared values ---------------------------------------------------------------------------

        private static int Highest => PlayerData.PlayerMapInfo?.GetHighestLevel() ?? 0;

        /// <summary>
        /// Evaluated at each use, so an event carries the highest level of that moment, or 0
        /// without map data.
        /// </summary>
        private static Param HighestParam => new(AnalyticLevelParam.level_highest, Highest);

        private static Param Skill(AnalyticParam name, SkillUpgradeType skill) =>
            new(name, PlayerData.PlayerProp?.GetCurrentSkill(skill) ?? 0);

        /// <summary>
        /// The order matches the skill levels inside level_up, with 0 for each when no player
        /// properties are loaded.
        /// </summary>
        private static Param[] Skills() => new[]
        {
            Skill(AnalyticParam.invisible_skill_level, SkillUpgradeType.Intonjutsu), Skill(AnalyticParam.slash_skill_level, SkillUpgradeType.Kenjutsu),
            Skill(AnalyticParam.critical_skill_level, SkillUpgradeType.Critical), Skill(AnalyticParam.evade_skill_level, SkillUpgradeType.Evade),
            Skill(AnalyticParam.hp_level, SkillUpgradeType.Taijutsu),
        };

        /// <summary>The current stage's id, written to the level counter first.</summary>
        private static Param StageParam()
        {
            // Changes shared state: building an event with this parameter also overwrites the
            // level counter with the current map's id.
            Set(AnalyticLevelParam.level, PlayerData.PlayerMapInfo?.GetCurrentMapId() ?? 0);
            return new(AnalyticLevelParam.level, GetCount(AnalyticLevelParam.level));
        }

        /// <summary>A coordinate cut to a whole number, then divided by 5.</summary>
        public static int Scaled(float coordinate) => (int)coordinate / 5;

        /// <summary>
        /// A missing or destroyed hero gives (0, 0), so a report at the end of a stage does not
        /// depend on the hero still being there.
        /// </summary>
        private static Vector2 HeroPosition() =>
            Kovra.Player.Player.Instance is { IsDestroyed: false } hero ? new Vector2(hero.transform.position.X, hero.transform.position.Y) : Vector2.Zero;

        /// <summary>
        /// Follows the device clock, so a clock changed during a stage changes the reported play
        /// time.
        /// </summary>
        private static long UnixNow() => (long)(DeviceClock.UtcNow.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;

        /// <summary>
        /// Invariant culture keeps the digits and sign the same whatever the player's regional
        /// settings.
        /// </summary>
        private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}

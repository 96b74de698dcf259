using System.Text;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Newtonsoft.Json;

namespace Kovra.Analytics
{
    /// <summary>Where analytics events and user properties go.</summary>
    public interface IAnalyticsRecorder
    {
        void Record(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    }

    /// <summary>On the desktop each event is one JSON line appended to analytics.jsonl in the data folder.</summary>
    public sealed class JsonLinesAnalyticsRecorder : IAnalyticsRecorder
    {
        private readonly string _path;
        private readonly object _gate = new();

        public JsonLinesAnalyticsRecorder(string path) { _path = path; }

        public void Record(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            var sb = new StringBuilder();
            using (var w = new JsonTextWriter(new StringWriter(sb)))
            {
                w.WriteStartObject();
                w.WritePropertyName("kind"); w.WriteValue(kind);
                w.WritePropertyName("name"); w.WriteValue(name);
                w.WritePropertyName("params");
                w.WriteStartObject();
                foreach (var p in parameters) { w.WritePropertyName(p.Key); w.WriteValue(p.Value); }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            sb.Append('\n');
            try
            {
                lock (_gate)
                {
                    var dir = Path.GetDirectoryName(_path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    File.AppendAllText(_path, sb.ToString());
                }
            }
            catch (Exception e) { Log.Warning("Analytics line not written: " + e.Message); }
        }
    }

    /// <summary>Keeps events in memory (tests, tools).</summary>
    public sealed class MemoryAnalyticsRecorder : IAnalyticsRecorder
    {
        public readonly List<(string Kind, string Name, Dictionary<string, object?> Parameters)> Events = new();

        public void Record(string kind, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            var d = new Dictionary<string, object?>();
            foreach (var p in parameters) d[p.Key] = p.Value;
            Events.Add((kind, name, d));
        }
    }

    /// <summary>The analytics manager: events with named parameters and user properties.</summary>
    public partial class AnalyticsManager : ManualSingletonMono<AnalyticsManager>
    {
        private static IAnalyticsRecorder? _recorder;

        private static readonly Dictionary<AnalyticLevelParam, int> _levelCounts = new();

        static AnalyticsManager()
        {
            GameHost.OnHostCreated(_ => { _recorder = null; _levelCounts.Clear(); });
        }

        /// <summary>The recorder events go to; the data folder's analytics.jsonl unless another is put in place.</summary>
        public static IAnalyticsRecorder Recorder
        {
            get => _recorder ??= new JsonLinesAnalyticsRecorder(Path.Combine(GameHost.Current.DataFolder, "analytics.jsonl"));
            set => _recorder = value;
        }

        public static void LogEvent(string eventName, params KeyValuePair<string, object?>[] parameters)
        {
            try { Recorder.Record("event", eventName, parameters); }
            catch (Exception e) { Log.Warning("LogEvent fail " + eventName + ": " + e.Message); }
        }

        public static void SetUserProperty(string userType, string value)
        {
            try { Recorder.Record("user_property", userType, new[] { P("value", value) }); }
            catch (Exception e) { Log.Warning("LogEvent fail " + userType + ": " + e.Message); }
        }

        public static void LogEventUseGold(string use_taget, int goldUse) =>
            LogEvent("gold_use",
                P("gold_current", PlayerData.PlayerProp.Gold / 500),
                P("use_taget", use_taget),
                P("gold_use", goldUse / 500));

        public static void LogEventUseGem(string use_taget, int gemUse) =>
            LogEvent("gem_use",
                P("gem_current", PlayerData.PlayerProp.Gem / 50),
                P("use_taget", use_taget),
                P("gem_use", gemUse));

        /// <summary>Adds to one of the running stage's counters (reported with the stage's end).</summary>
        public static void Count(AnalyticLevelParam param, int number)
        {
            _levelCounts.TryGetValue(param, out var n);
            _levelCounts[param] = n + number;
        }

        /// <summary>Sets one of the running stage's counters.</summary>
        public static void Set(AnalyticLevelParam param, int number) => _levelCounts[param] = number;

        /// <summary>The running stage's counter, 0 when nothing was counted.</summary>
        public static int GetCount(AnalyticLevelParam param) => _levelCounts.TryGetValue(param, out var n) ? n : 0;

        /// <summary>A crafting event: what was made and how many.</summary>
        public static void LogEventCraft(string eventName, string itemName, int quantity) =>
            LogEvent(eventName, P("item_name", itemName), P("quantity", quantity));

        private static KeyValuePair<string, object?> P(string key, object? value) => new(key, value);
    }
}

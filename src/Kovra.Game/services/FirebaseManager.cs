using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kovra.Analytics
{
    /// <summary>
    /// The analytics and remote-configuration service. On the desktop the service is always there once the manager
    /// has started; the remote values are the built-in defaults, overridden by remote_config.json in the data folder,
    /// fetched and activated once per run off the main thread. Every getter answers the caller's default until then.
    /// </summary>
    public class FirebaseManager : ManualSingletonMono<FirebaseManager>
    {
        public const string FileName = "remote_config.json";
        public const string LatestVersionPref = "latest_version";

        /// <summary>The remote keys; the key text is the member's name.</summary>
        public enum RemoteConfigKey
        {
            show_interstitial_ads = 0,
            ads_inter_unlock_at_map = 1,
            latest_version = 2,
            show_inter_ads_reset_map = 3,
            time_between_inter_ads = 4,
            total_ads_upgrade = 5,
            total_ads_in_day = 6,
            number_live = 7,
            level_begin_show_inter = 8,
        }

        /// <summary>The values the game ships with, in key order.</summary>
        public static IReadOnlyDictionary<string, object> Defaults { get; } = new Dictionary<string, object>
        {
            ["show_interstitial_ads"] = false,
            ["ads_inter_unlock_at_map"] = "z1map1",
            ["latest_version"] = "1.5.0",
            ["show_inter_ads_reset_map"] = false,
            ["time_between_inter_ads"] = 60,
            ["total_ads_upgrade"] = 30,
            ["total_ads_in_day"] = 45,
            ["number_live"] = 3,
            ["level_begin_show_inter"] = 4,
        };

        /// <summary>
        /// The range each whole-number value must lie in. A value outside it, past 32 bits or not a whole number is
        /// logged and the shipped default is kept in its place (0 too: it counts as absent).
        /// </summary>
        public static IReadOnlyDictionary<string, (int Min, int Max)> Ranges { get; } = new Dictionary<string, (int, int)>
        {
            ["time_between_inter_ads"] = (1, 3600),
            ["total_ads_upgrade"] = (1, 1000),
            ["total_ads_in_day"] = (1, 1000),
            ["number_live"] = (1, 99),
            ["level_begin_show_inter"] = (1, 1000),
        };

        private static JObject? _active;
        private static bool _available;

        static FirebaseManager() { GameHost.OnHostCreated(_ => { _active = null; _available = false; }); }

        /// <summary>The service has started; analytics are sent only while this is set.</summary>
        public static bool IsAvailable => _available;

        /// <summary>Remote values were fetched and activated; until then every getter answers the caller's default.</summary>
        public static bool IsRemoteConfigAvailable => _active is not null;

        protected override void Start()
        {
            base.Start();
            if (Instance != this) return;
            _available = true;
            _ = FetchAndActivateAsync();
            // The day's login is reported once the records it reads and stamps have loaded.
            if (PlayerData.Instance is not { IsDestroyed: false } hub) return;
            if (hub.InitData) OpenDay();
            else hub.OnInitDataComplete += OpenDay;
        }

        private static void OpenDay()
        {
            if (PlayerData.Instance is { } hub) hub.OnInitDataComplete -= OpenDay;
            try
            {
                PlayerData.playerAdventureShop?.CheckLoginDay();
                AnalyticsManager.LogEventLogin();
            }
            catch (Exception e) { Log.Exception(e, null); }
        }

        /// <summary>
        /// Reads remote_config.json from the data folder off the main thread and activates its values over the
        /// built-in defaults on the main thread. A missing file activates the defaults alone; a malformed one is
        /// logged and the defaults alone are activated.
        /// </summary>
        public static Task FetchAndActivateAsync()
        {
            var path = Path.Combine(GameHost.Current.DataFolder, FileName);
            var main = GameHost.Current.MainThread;
            return Task.Run(() =>
            {
                JObject? fetched = null;
                try
                {
                    if (File.Exists(path))
                    {
                        using var reader = new JsonTextReader(new StreamReader(path)) { DateParseHandling = DateParseHandling.None };
                        fetched = JObject.Load(reader);
                    }
                }
                catch (Exception e)
                {
                    Log.Error(FileName + " is malformed, the built-in defaults stay: " + e.Message);
                    fetched = null;
                }
                main.Post(() => Activate(fetched));
            });
        }

        /// <summary>Makes the built-in defaults, overridden by <paramref name="fetched"/>, the current values.</summary>
        public static void Activate(JObject? fetched)
        {
            var values = JObject.FromObject(Defaults);
            if (fetched is not null)
                foreach (var p in fetched.Properties())
                    if (p.Value.Type != JTokenType.Null) values[p.Name] = Checked(p.Name, p.Value);
            _active = values;
            Log.Info(string.Format("Fetched remote config {0} , show_interstitial_ads: {1}, ads_inter_unlock_at_map: {2}, lastest_version: {3}, time_between_inter_ads: {4}, show_inter_ads_reset_map: {5}, total_ads_upgrade: {6}, total_ads_in_day: {7}, number_live: {8}, level_begin_show_inter: {9}",
                IsRemoteConfigAvailable,
                GetBoolConfig(RemoteConfigKey.show_interstitial_ads, false),
                GetStringConfig(RemoteConfigKey.ads_inter_unlock_at_map, ""),
                GetStringConfig(RemoteConfigKey.latest_version, ""),
                GetIntConfig(RemoteConfigKey.time_between_inter_ads, 0),
                GetBoolConfig(RemoteConfigKey.show_inter_ads_reset_map, false),
                GetIntConfig(RemoteConfigKey.total_ads_upgrade, 0),
                GetIntConfig(RemoteConfigKey.total_ads_in_day, 0),
                GetIntConfig(RemoteConfigKey.number_live, 0),
                GetIntConfig(RemoteConfigKey.level_begin_show_inter, 0)));
            try
            {
                if (PlayerData.Instance is { InitData: true } && PlayerData.PlayerBossManager is { } bosses)
                    bosses.CacheNumberLive(GetIntConfig(RemoteConfigKey.number_live, 0));
                if (GameHost.HasCurrent) Prefs.SetString(LatestVersionPref, GetStringConfig(RemoteConfigKey.latest_version, ""));
            }
            catch (Exception e) { Log.Exception(e, null); }
        }

        /// <summary>A fetched value as it is when it has its key's kind and range; otherwise (logged) the shipped default.</summary>
        private static JToken Checked(string name, JToken value)
        {
            if (!Defaults.TryGetValue(name, out var shipped)) return value;
            string? wrong = null;
            if (Ranges.TryGetValue(name, out var range))
            {
                bool whole = value.Type == JTokenType.Integer
                             || (value.Type == JTokenType.Float && value.Value<double>() is var d && double.IsFinite(d) && d == Math.Floor(d));
                if (!whole) wrong = "is not a whole number";
                else
                {
                    double n = value.Value<double>();
                    if (n < range.Min || n > range.Max) wrong = "is outside " + range.Min + ".." + range.Max;
                }
            }
            else if (shipped is bool && value.Type != JTokenType.Boolean) wrong = "is not true or false";
            else if (shipped is string && value.Type != JTokenType.String) wrong = "is not a text";
            if (wrong is null) return value;
            Log.Error(FileName + ": " + name + " " + value.ToString(Formatting.None) + " " + wrong + "; the default " + JToken.FromObject(shipped).ToString(Formatting.None) + " is kept");
            return JToken.FromObject(shipped);
        }

        /// <summary>Drops the activated values (tools and tests): every getter answers its caller's default again.</summary>
        public static void Deactivate() => _active = null;

        public static bool GetBoolConfig<TKey>(TKey key, bool defaultVal) where TKey : struct, Enum
        {
            if (Lookup(key) is not { } token) return defaultVal;
            try { return token.Value<bool>(); }
            catch (Exception e) { Log.Error(e.Message); return defaultVal; }
        }

        /// <summary>The key's whole number; 0 counts as absent and answers the caller's default.</summary>
        public static int GetIntConfig<TKey>(TKey key, int defaultVal) where TKey : struct, Enum
        {
            if (Lookup(key) is not { } token) return defaultVal;
            try
            {
                int v = unchecked((int)token.Value<long>());
                return v == 0 ? defaultVal : v;
            }
            catch (Exception e) { Log.Error(e.Message); return defaultVal; }
        }

        /// <summary>The key's text; the empty text (not the default) before activation.</summary>
        public static string GetStringConfig<TKey>(TKey key, string defaultVal = "") where TKey : struct, Enum
        {
            if (_active is null) return "";
            if (Lookup(key) is not { } token) return defaultVal;
            try { return token.Value<string>() ?? defaultVal; }
            catch (Exception e) { Log.Error(e.Message); return defaultVal; }
        }

        private static JToken? Lookup<TKey>(TKey key) where TKey : struct, Enum
        {
            if (_active is null) return null;
            var token = _active[key.ToString()];
            return token is null || token.Type == JTokenType.Null ? null : token;
        }
    }
}

using Kovra.Engine;
using Kovra.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kovra.Analytics
{
    /// <summary>
    /// Remote configuration: built-in defaults (the caller's), overridden by remote_config.json in the data folder
    /// once fetched and activated. Values are looked up by the key's name.
    /// </summary>
    public class FirebaseManager : ManualSingletonMono<FirebaseManager>
    {
        private static JObject? _remote;

        static FirebaseManager() { GameHost.OnHostCreated(_ => _remote = null); }

        /// <summary>Whether remote values are available.</summary>
        public static bool IsRemoteReady => _remote is not null;

        /// <summary>Reads remote_config.json from the data folder (when present) and makes its values current.</summary>
        public static Task FetchAndActivateAsync()
        {
            var path = Path.Combine(GameHost.Current.DataFolder, "remote_config.json");
            var main = GameHost.Current.MainThread;
            return Task.Run(() =>
            {
                if (!File.Exists(path)) return;
                try
                {
                    using var reader = new JsonTextReader(new StreamReader(path)) { DateParseHandling = DateParseHandling.None };
                    var values = JObject.Load(reader);
                    main.Post(() => _remote = values);
                }
                catch (Exception e) { Log.Warning("remote_config.json ignored: " + e.Message); }
            });
        }

        /// <summary>Puts remote values in place directly (tools and tests).</summary>
        public static void Activate(JObject? values) => _remote = values;

        public static bool GetBoolConfig<TKey>(TKey key, bool defaultVal) where TKey : struct, Enum
        {
            var token = Lookup(key);
            if (token is null) return defaultVal;
            try { return token.Value<bool>(); }
            catch (Exception e) { Log.Error(e.Message); return defaultVal; }
        }

        public static int GetIntConfig<TKey>(TKey key, int defaultVal) where TKey : struct, Enum
        {
            var token = Lookup(key);
            if (token is null) return defaultVal;
            try
            {
                int v = token.Value<int>();
                return v == 0 ? defaultVal : v;
            }
            catch (Exception e) { Log.Error(e.Message); return defaultVal; }
        }

        public static string GetStringConfig<TKey>(TKey key) where TKey : struct, Enum
        {
            var token = Lookup(key);
            if (token is null) return "";
            try { return token.Value<string>() ?? ""; }
            catch (Exception e) { Log.Error(e.Message); return ""; }
        }

        private static JToken? Lookup<TKey>(TKey key) where TKey : struct, Enum
        {
            if (_remote is null) return null;
            var token = _remote[key.ToString()];
            return token is null || token.Type == JTokenType.Null ? null : token;
        }
    }
}

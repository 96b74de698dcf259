using System.Collections;
using Kovra.Data;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Newtonsoft.Json.Linq;

namespace Kovra.Utils
{
    /// <summary>Where the time keeper asks for the time (content/config/time_service.json).</summary>
    public class TimeServiceSettings
    {
        /// <summary>A public time service's UTC endpoint answering JSON with "unixtime" in seconds.</summary>
        public string url = UpdateManager.DefaultTimeServiceUrl;
        /// <summary>How long one query may take before it counts as failed.</summary>
        public float timeoutSeconds = UpdateManager.DefaultTimeoutSeconds;
    }

    /// <summary>
    /// The time keeper: stamps the login time from the device clock, asks a public time service for the UTC time
    /// and keeps that internet time running, and raises the one-second tick (real time, foreground only) that every
    /// count-down listens to. It starts the timers of the features that depend on it, in a fixed order, at start-up,
    /// after each successful time query and on each return from the background.
    /// </summary>
    public class UpdateManager : ManualSingletonMono<UpdateManager>
    {
        public const string DefaultTimeServiceUrl = "https://worldtimeapi.org/api/timezone/Etc/UTC";
        public const float DefaultTimeoutSeconds = 5f;
        /// <summary>Delay between an (re)initialisation call and its work, in real seconds.</summary>
        public const float InitDelay = 0.5f;

        /// <summary>Authored: the warp-stone regeneration.</summary>
        public WarpStoneController? warpStoneController;
        /// <summary>Authored: the garden's timer component.</summary>
        public FarmingController? farmingController;
        /// <summary>Authored: the review prompt; found beside the time keeper when not set.</summary>
        public ReviewController? reviewManager;

        /// <summary>The time service's answer: the current Unix time in seconds (a fraction allowed).</summary>
        public class NTPResponseData
        {
            public double unixtime;
        }

        /// <summary>How often the time keeper looks whether the network has come back, in real seconds.</summary>
        public const float NetworkWatchInterval = 1f;
        private bool _networkWasReachable = true;
        private float _networkCheckedAt = float.NegativeInfinity;

        /// <summary>Authored: the time service's address; empty takes the one in the content configuration.</summary>
        public string ntpServerUrl = "";
        /// <summary>Authored: the query's time limit in seconds; 0 takes the configured one.</summary>
        public float requestTimeout;
        /// <summary>
        /// Reads of <see cref="HasInternetTime"/> while offline retry the query, but at most once per this many real
        /// seconds, so a screen polling the property every frame does not flood the network.
        /// </summary>
        public float retryInterval = 5f;

        private readonly List<Action> _secondHandlers = new();
        private readonly List<Action> _firing = new();
        private readonly WaitForSecondsRealtime _waitOneSecond = new(1f);

        private DateTime _loginLocalTime;
        private DateTime _internetTime;
        private Routine? _timeQuery;
        private Routine? _tick;
        private bool hasInternet;
        private bool isApplicationPause;
        private bool isInitComplte;
        private bool isChecking;
        private float _lastQueryAt = float.NegativeInfinity;
        private int _queryGeneration;

        /// <summary>The steps run by initialisations and successful queries, for checking their order.</summary>
        internal readonly List<string> InitTrace = new();

        /// <summary>
        /// The one-second tick. Attaching does not check for duplicates: a handler attached twice runs twice;
        /// detaching removes one attachment.
        /// </summary>
        public event Action OnUpdateSecond
        {
            add { if (value is not null) _secondHandlers.Add(value); }
            remove
            {
                if (value is null) return;
                int i = _secondHandlers.LastIndexOf(value);
                if (i >= 0) _secondHandlers.RemoveAt(i);
            }
        }

        /// <summary>How many handlers the one-second tick runs.</summary>
        internal int SecondHandlerCount => _secondHandlers.Count;

        public WarpStoneController? WarpStoneController => warpStoneController;
        public FarmingController? FarmingController => farmingController;
        public ReviewController? ReviewController => reviewManager is { IsDestroyed: false } r ? r : reviewManager = GetComponent<ReviewController>() ?? ReviewController.Instance;
        public DateTime LoginTime => _loginLocalTime;
        /// <summary>The internet time, advanced by the tick; trust it only while <see cref="HasInternetTime"/>.</summary>
        public DateTime InternetTime => _internetTime;
        public bool IsInitComplete => isInitComplte;
        public bool IsChecking => isChecking;
        public bool IsTicking => _tick is { IsDone: false };

        /// <summary>True when the last time query succeeded and no new one runs; a read while offline retries the query.</summary>
        public bool HasInternetTime
        {
            get
            {
                if (!hasInternet && !isChecking) ReCheckInternetTime();
                return hasInternet;
            }
        }

        protected override void Awake()
        {
            base.Awake();
            if (Instance != this) return;
            if (string.IsNullOrWhiteSpace(ntpServerUrl) || !(requestTimeout > 0))
            {
                var settings = ConfigFile.Load<TimeServiceSettings>("time_service");
                if (string.IsNullOrWhiteSpace(ntpServerUrl)) ntpServerUrl = settings.url ?? DefaultTimeServiceUrl;
                if (!(requestTimeout > 0))
                    requestTimeout = float.IsFinite(settings.timeoutSeconds) && settings.timeoutSeconds > 0 ? settings.timeoutSeconds : DefaultTimeoutSeconds;
            }
        }

        /// <summary>First initialisation (false, from the start-up chain) or re-initialisation (true, on return from the background), 0.5 s of real time later.</summary>
        public void InitTime(bool isSubcribe)
        {
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
            StartCoroutine(InitAfterDelay(isSubcribe));
        }

        private IEnumerator InitAfterDelay(bool isSubcribe)
        {
            yield return new WaitForSecondsRealtime(InitDelay);
            _loginLocalTime = DeviceClock.UtcNow;
            Step("LoginTime", null);
            Step("AdventureShopManager.InitTime", () => AdventureShopManager.Instance?.InitTime(_loginLocalTime, isSubcribe));
            Step("WarpStoneController.InitTime", () => warpStoneController?.InitTime(_loginLocalTime, isSubcribe));
            Step("BossSpawnManager.InitTime", () => BossSpawnManager.Instance?.InitTime(isSubcribe));
            if (isSubcribe) yield break;
            Step("TimeQuery", () => StartTimeQuery(false));
            Step("IAPManager.InitializePack", () => IAPManager.Instance?.InitializePack());
            Step("Tick", RestartTick);
            isInitComplte = true;
        }

        /// <summary>
        /// The address the time is asked of: only an https address is trusted with the clock the daily rewards, shops
        /// and garden run on; any other is logged and the shipped https service asked instead. A loopback address
        /// (this machine's own test service) never crosses a network and is taken as it is.
        /// </summary>
        public static string TimeAddress(string? configured)
        {
            if (Uri.TryCreate(configured, UriKind.Absolute, out var uri)
                && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
                return configured!;
            Log.Once("time-address:" + configured, "The time service address " + configured + " is not https; " + DefaultTimeServiceUrl + " is asked instead.", LogLevel.Error);
            return DefaultTimeServiceUrl;
        }

        /// <summary>Starts a new time query in place of a running one, when the device reports the network reachable.</summary>
        public void ReCheckInternetTime()
        {
            if (Time.realtimeSinceStartup - _lastQueryAt < retryInterval || !WebRequest.IsNetworkReachable) return;
            StartTimeQuery(true);
        }

        /// <summary>
        /// The network coming back: when it turns reachable while the internet time is still unknown (after the first
        /// initialisation, no query waiting, the game in the foreground), the time is asked for again at once.
        /// </summary>
        protected override void Update()
        {
            float now = Time.realtimeSinceStartup;
            if (now - _networkCheckedAt < NetworkWatchInterval) return;
            _networkCheckedAt = now;
            bool reachable = WebRequest.IsNetworkReachable;
            bool cameBack = reachable && !_networkWasReachable;
            _networkWasReachable = reachable;
            if (cameBack && !hasInternet && isInitComplte && !isChecking && !isApplicationPause) StartTimeQuery(true);
        }

        private void StartTimeQuery(bool isSubcribe)
        {
            _timeQuery?.Stop();
            _timeQuery = null;
            isChecking = false;
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
            _timeQuery = StartCoroutine(TimeQuery(isSubcribe));
        }

        private IEnumerator TimeQuery(bool isSubcribe)
        {
            if (isSubcribe && !isInitComplte) yield break;
            hasInternet = false;
            isChecking = true;
            _lastQueryAt = Time.realtimeSinceStartup;
            int generation = ++_queryGeneration;
            var request = WebRequest.GetAsync(TimeAddress(ntpServerUrl), requestTimeout);
            yield return request;     // resumes frame by frame until the answer is in
            if (generation != _queryGeneration) yield break;

            var answer = request.IsCompletedSuccessfully ? request.Result : default;
            if (!answer.Success || !TryReadUnixTime(answer.Body, out var utc))
            {
                isChecking = false;
                Log.Warning("Internet time unavailable: " + (answer.Success ? "unreadable answer" : answer.Error));
                yield break;
            }
            _internetTime = utc;
            hasInternet = true;
            isChecking = false;
            InitTrace.Add("InternetTime");
            RunTimeDependants(isSubcribe);
        }

        /// <summary>The features that run on the internet time, in their fixed order, after each successful query.</summary>
        private void RunTimeDependants(bool isSubcribe)
        {
            var now = _internetTime;
            Step("BossSpawnManager.InitTime", () => BossSpawnManager.Instance?.InitTime(isSubcribe));
            Step("PlayerPack.UpdateFirstTimeLoginInternet", () => PlayerData.PlayerPack.UpdateFirstTimeLoginInternet(now));
            Step("IAPManager.InitTime", () => IAPManager.Instance?.InitTime());
            Step("PlayerDailyGift.CheckNotice", () => PlayerData.PlayerDailyGift.CheckNotice(now));
            Step("ItemExchangeShopManager.InitTime", () => ItemExchangeShopManager.Instance?.InitTime());
            Step("DailyRewardManager.InitTime", () => DailyRewardManager.Instance?.InitTime(isSubcribe));
            Step("FarmingController.InitTime", () => farmingController?.InitTime());
        }

        /// <summary>
        /// Reads the "unixtime" member (seconds, a fraction allowed) of a JSON object. Anything else — not JSON,
        /// no such member, not a number, out of the calendar's range — is a failed query, never the epoch.
        /// </summary>
        public static bool TryReadUnixTime(string? body, out DateTime utc)
        {
            utc = default;
            if (string.IsNullOrWhiteSpace(body)) return false;
            try
            {
                if (JToken.Parse(body) is not JObject obj) return false;
                var token = obj["unixtime"];
                if (token is null || (token.Type != JTokenType.Integer && token.Type != JTokenType.Float)) return false;
                var answer = new NTPResponseData { unixtime = token.Value<double>() };
                double seconds = answer.unixtime;
                // Later than 2000 and before 3000: an answer outside is not the current time.
                if (!double.IsFinite(seconds) || seconds < 946684800 || seconds > 32503680000) return false;
                utc = DateTime.UnixEpoch.AddSeconds(seconds);
                return true;
            }
            catch (Exception) { return false; }
        }

        private void RestartTick()
        {
            _tick?.Stop();
            _tick = null;
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
            _tick = StartCoroutine(Tick());
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return _waitOneSecond;
                if (isApplicationPause) continue;
                RaiseSecond();
                _internetTime = _internetTime.AddSeconds(1);
            }
        }

        private void RaiseSecond()
        {
            // A snapshot, so handlers may attach and detach while the tick runs.
            _firing.Clear();
            _firing.AddRange(_secondHandlers);
            for (int i = 0; i < _firing.Count; i++)
            {
                try { _firing[i](); }
                catch (Exception e) { Log.Exception(e, this); }
            }
            _firing.Clear();
        }

        protected override void OnApplicationPause(bool pause)
        {
            if (pause)
            {
                isApplicationPause = true;
                _tick?.Stop();
                _tick = null;
                return;
            }
            if (isInitComplte && !isChecking)
            {
                InitTime(true);
                StartTimeQuery(true);
            }
            isApplicationPause = false;
            RestartTick();
        }

        /// <summary>Takes a known UTC time as the trusted internet time (tools and tests); the dependants do not run.</summary>
        public void SetInternetTime(DateTime utc)
        {
            _internetTime = utc;
            hasInternet = true;
        }

        /// <summary>Moves the internet time a day on (a developer aid).</summary>
        public void NextDay()
        {
            _internetTime = _internetTime.AddDays(1);
            Log.Info("internet time- date:" + _internetTime);
        }

        private void Step(string name, Action? step)
        {
            InitTrace.Add(name);
            if (step is null) return;
            try { step(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }
}

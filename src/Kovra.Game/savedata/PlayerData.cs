using System.Collections;
using System.Diagnostics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Localization;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The save-data hub: owns the sixteen feature data managers, loads them together at start, builds the skill
    /// objects, runs the start-up chain and announces when the save data is ready. It also saves every record on
    /// request and, at quit, brings the quests' time in progress up to date and lets pending writes finish.
    /// </summary>
    public class PlayerData : ManualSingletonMono<PlayerData>
    {
        public static PlayerQuest PlayerQuest { get; private set; } = null!;
        public static PlayerInventory Inventory { get; private set; } = null!;
        public static PlayerAdventureShop playerAdventureShop { get; private set; } = null!;
        public static PlayerItemExchangeShop playerItemExchangeShop { get; private set; } = null!;
        public static PlayerProp PlayerProp { get; private set; } = null!;
        public static PlayerMapInfo PlayerMapInfo { get; private set; } = null!;
        public static PlayerLuckyWheel playerLuckyWheel { get; private set; } = null!;
        public static PlayerFarming PlayerFarming { get; private set; } = null!;
        public static PlayerBossManager PlayerBossManager { get; private set; } = null!;
        public static PlayerVersionCheck PlayerVersionCheck { get; private set; } = null!;
        public static PlayerPack PlayerPack { get; private set; } = null!;
        public static PlayerAchievement PlayerAchievement { get; private set; } = null!;
        public static PlayerDailyReward PlayerDailyReward { get; private set; } = null!;
        public static PlayerMail PlayerMail { get; private set; } = null!;
        public static PlayerDailyGift PlayerDailyGift { get; private set; } = null!;
        public static PlayerSettings PlayerSettings { get; private set; } = null!;

        static PlayerData()
        {
            CreateManagers();
            // The records belong to one run of the game; a new host (a test, a restart) starts from fresh managers.
            GameHost.OnHostCreated(_ => CreateManagers());
        }

        private static void CreateManagers()
        {
            PlayerQuest = new PlayerQuest();
            Inventory = new PlayerInventory();
            playerAdventureShop = new PlayerAdventureShop();
            playerItemExchangeShop = new PlayerItemExchangeShop();
            PlayerProp = new PlayerProp();
            PlayerMapInfo = new PlayerMapInfo();
            playerLuckyWheel = new PlayerLuckyWheel();
            PlayerFarming = new PlayerFarming();
            PlayerBossManager = new PlayerBossManager();
            PlayerVersionCheck = new PlayerVersionCheck();
            PlayerPack = new PlayerPack();
            PlayerAchievement = new PlayerAchievement();
            PlayerDailyReward = new PlayerDailyReward();
            PlayerMail = new PlayerMail();
            PlayerDailyGift = new PlayerDailyGift();
            PlayerSettings = new PlayerSettings();
        }

        /// <summary>The managers in the order their loads start.</summary>
        public static PlayerModelBase[] LoadOrder() => new PlayerModelBase[]
        {
            Inventory, PlayerProp, PlayerMapInfo, PlayerQuest, playerAdventureShop, playerItemExchangeShop,
            playerLuckyWheel, PlayerFarming, PlayerBossManager, PlayerVersionCheck, PlayerPack, PlayerAchievement,
            PlayerDailyReward, PlayerMail, PlayerSettings, PlayerDailyGift,
        };

        /// <summary>The managers in the order <see cref="SaveLocal"/> saves them.</summary>
        public static PlayerModelBase[] SaveOrder() => new PlayerModelBase[]
        {
            Inventory, PlayerProp, PlayerMapInfo, PlayerQuest, playerAdventureShop, playerItemExchangeShop,
            playerLuckyWheel, PlayerFarming, PlayerBossManager, PlayerVersionCheck, PlayerPack, PlayerMail,
            PlayerAchievement, PlayerDailyGift, PlayerDailyReward, PlayerSettings,
        };

        public KenjutsuSkill? KenjutsuSkill { get; private set; }
        public IntonjutsuSkill? IntonjutsuSkill { get; private set; }
        public CriticalSkill? CriticalSkill { get; private set; }
        public EvadeSkill? EvadeSkill { get; private set; }
        public TaijutsuSkill? TaijutsuSkill { get; private set; }

        /// <summary>False until all sixteen records have loaded; never cleared.</summary>
        public bool InitData { get; private set; }

        /// <summary>Raised once, 0.5 s of game time after the start-up chain.</summary>
        public event Action? OnInitDataComplete;

        /// <summary>The start of this run (device UTC), stamped by the start-up chain.</summary>
        public DateTime loginTime;

        private Routine? _ipRequest;
        private int _loadsLeft;

        /// <summary>The steps of the start-up as they ran, for checking their order.</summary>
        internal readonly List<string> StartupTrace = new();

        protected override void Start()
        {
            if (Instance != this) return;
            Log.Enabled = false;
            var managers = LoadOrder();
            _loadsLeft = managers.Length;
            foreach (var manager in managers)
            {
                Task load;
                try { load = manager.Load(); }
                catch (Exception e) { Log.Error("Error!!! Can't load " + e.Message); load = Task.CompletedTask; }
                // Loads complete on the main thread, so the last one starts the chain within its own frame.
                load.ContinueWith(_ => OnOneLoaded(), TaskContinuationOptions.ExecuteSynchronously);
            }
        }

        private void OnOneLoaded()
        {
            if (--_loadsLeft != 0) return;
            StartupTrace.Add("loaded");
            try { LessonRecords.AgreeWithFinishedStages(); } catch (Exception e) { Log.Exception(e, this); }
            var prop = PlayerProp;
            KenjutsuSkill = new KenjutsuSkill(prop.GetCurrentSkill(SkillUpgradeType.Kenjutsu));
            IntonjutsuSkill = new IntonjutsuSkill(prop.GetCurrentSkill(SkillUpgradeType.Intonjutsu));
            CriticalSkill = new CriticalSkill(prop.GetCurrentSkill(SkillUpgradeType.Critical));
            EvadeSkill = new EvadeSkill(prop.GetCurrentSkill(SkillUpgradeType.Evade));
            TaijutsuSkill = new TaijutsuSkill(prop.GetCurrentSkill(SkillUpgradeType.Taijutsu));
            StartupTrace.Add("skills");
            if (StartCoroutine(StartUp()) is null) Log.Error("PlayerData start-up could not run: its object is inactive");
        }

        private IEnumerator StartUp()
        {
            yield return WaitForEndOfFrame.Instance;
            InitData = true;
            Step("InitData", null);
            Step("NoticeManager.Init", () => NoticeManager.Instance?.Init());
            Step("QuestManager.InitData", () => QuestManager.Instance?.InitData());
            Step("UIManager.Init", () => UIManager.Instance?.Init());
            Step("MainStats.Init", () => MainStats.Instance?.Init(false));
            Step("UpdateManager.InitTime", () => UpdateManager.Instance?.InitTime(false));
            Step("I18N.LoadData", () => I18N.Instance?.LoadData(OnLanguageLoaded));
            Step("MailBadge", () =>
            {
                if (PlayerMail.ListMails.Count > 0) NoticeManager.Instance?.TriggerEvent(Notice.Mail, true);
            });
            Step("loginTime", () => loginTime = DeviceClock.UtcNow);
            Step("AchievementManager.Init", () => AchievementManager.Instance?.Init());
            yield return new WaitForSeconds(0.5f);
            StartupTrace.Add("OnInitDataComplete");
            var handlers = OnInitDataComplete;
            if (handlers is null) yield break;
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        /// <summary>One step of the chain; a failing step is logged and the chain goes on.</summary>
        private void Step(string name, Action? step)
        {
            StartupTrace.Add(name);
            if (step is null) return;
            try { step(); } catch (Exception e) { Log.Exception(e, this); }
        }

        private void OnLanguageLoaded()
        {
            StartupTrace.Add("I18N.Init");
            I18N.Instance?.Init();
            if (PlayerProp.IsUnlockFeature(UnlockFeature.CompleteMainTutorial)) return;
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
            var request = StartCoroutine(GetIPData.IERequestToIpAPI());
            _ipRequest = request;
            StartupTrace.Add("IPLookup");
            MainThreadWork.AfterRealtime(2f, () => request?.Stop());
        }

        /// <summary>Whether the IP-location lookup started at start-up is still running.</summary>
        public bool IsIpLookupRunning => _ipRequest is { IsDone: false };

        /// <summary>Starts the save of all sixteen records and returns at once.</summary>
        public void SaveLocal()
        {
            foreach (var manager in SaveOrder())
            {
                try { manager.SaveLocal(); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        /// <summary>Saves all records after <paramref name="timeDelay"/> seconds of real time (also while paused).</summary>
        public void SaveLocalDelay(int timeDelay) => MainThreadWork.AfterRealtime(timeDelay, SaveLocal);

        protected override void OnApplicationQuit()
        {
            base.OnApplicationQuit();
            try { UpdateQuestTimesAtQuit(); } catch (Exception e) { Log.Exception(e, this); }
            FlushWrites();
        }

        /// <summary>Adds the time of this run to every accepted quest's time in progress.</summary>
        private void UpdateQuestTimesAtQuit()
        {
            // Without a stamped start of the run there is nothing to measure the run against.
            if (loginTime == default) return;
            var now = DeviceClock.UtcNow;
            long played = WholeSeconds(now - loginTime);
            var quests = PlayerQuest;
            var active = new List<KeyValuePair<string, Models.QuestProgressData>>(quests.DictActiveQuest);
            foreach (var (questId, progress) in active)
            {
                if (progress is null || !progress.IsAccepted) continue;
                if (progress.TimeQuestInprogress != 0)
                {
                    long value = progress.TimeQuestInprogress + played;
                    if (progress.LastUpdateQuestInProgressTime is DateTime last && last > loginTime && last < now)
                        value -= WholeSeconds(last - loginTime);
                    quests.UpdateTimeQuestInProgressWhenExit(questId, value);
                }
                else
                {
                    quests.UpdateLastUpdateQuestInProgressWhenExit(questId);
                    var accepted = progress.TimeAcceptQuest ?? now;
                    quests.UpdateTimeQuestInProgressWhenExit(questId, WholeSeconds(now - accepted));
                }
            }
        }

        private static long WholeSeconds(TimeSpan span) => (long)span.TotalSeconds;

        /// <summary>Lets writes in flight end and writes still owed reach the store, within a bounded wait.</summary>
        public static void FlushWrites()
        {
            var clock = Stopwatch.StartNew();
            int budget = RecordStorage.QuitFlushBudgetMs;
            foreach (var manager in SaveOrder())
            {
                try { manager.Model.FlushForQuit(clock, budget); }
                catch (Exception e) { Log.Exception(e, null); }
            }
        }
    }
}

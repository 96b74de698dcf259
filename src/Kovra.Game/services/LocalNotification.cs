using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Newtonsoft.Json;

namespace Kovra
{
    public enum LocalNotiType { None = 0, DailyLoginReward = 1, Test = 99 }

    /// <summary>One reminder row: the hour of the local day it comes at and its texts.</summary>
    public class NotificationData
    {
        public int LocalTime;
        public int TimeLeft;
        public string Title = "";
        public string SubTitle = "";
        public string Body = "";
    }

    /// <summary>A scheduled reminder as the desktop keeps it.</summary>
    public class ScheduledNotification
    {
        public int Id;
        public string Title = "";
        public string Body = "";
        public DateTime DeliverAtLocal;
    }

    /// <summary>
    /// The daily-reward reminder. The desktop has no notification service of its own, so the pending reminders are
    /// kept in notifications.json in the data folder: scheduling replaces the one with the same id, cancelling
    /// removes it.
    /// </summary>
    public class LocalNotification : ManualSingletonMono<LocalNotification>
    {
        public const string FileName = "notifications.json";
        /// <summary>The most reminders kept; the game itself keeps one, so more come from outside and the newest are kept.</summary>
        public const int MaxReminders = 16;
        /// <summary>A reminder file larger than this is not read (it cannot be the game's own): it counts as none.</summary>
        public const long MaxFileBytes = 64 * 1024;

        public Dictionary<LocalNotiType, NotificationData> dictNotification = new()
        {
            [LocalNotiType.DailyLoginReward] = new NotificationData
            {
                LocalTime = 19, Title = "Kovra", Body = "Your daily reward is waiting in the village.",
            },
        };

        /// <summary>The local clock the reminder is set by; the device's unless a test puts another in place.</summary>
        public static Func<DateTime> LocalNow = () => DeviceClock.UtcNow.ToLocalTime();

        static LocalNotification() { GameHost.OnHostCreated(_ => LocalNow = () => DeviceClock.UtcNow.ToLocalTime()); }

        protected override void Start()
        {
            base.Start();
            if (Instance == this) Init();
        }

        public void Init() => OnDailyLoginInit();

        public void InitNotiDailyReward() => OnDailyLoginInit();

        private void OnDailyLoginInit()
        {
            if (!dictNotification.TryGetValue(LocalNotiType.DailyLoginReward, out var row)) return;
            CancelNotification(LocalNotiType.DailyLoginReward);
            SendNotification(row.Title, row.SubTitle, row.Body, LocalNotiType.DailyLoginReward, GetDailyNeedWaitSec(row.LocalTime, LocalNow()));
        }

        /// <summary>Whole seconds from <paramref name="now"/> to the next <paramref name="hour"/>:00 (tomorrow once the hour has come).</summary>
        public static long GetDailyNeedWaitSec(int hour, DateTime now)
        {
            var target = now.Date.AddHours(Math.Clamp(hour, 0, 23));
            if (now.Hour >= target.Hour) target = target.AddDays(1);
            return (long)Math.Floor((target - now).TotalSeconds);
        }

        public void SendNotification(string title, string subTitle, string body, LocalNotiType type, long delaySeconds) =>
            SendNotification(title, subTitle, body, (int)type, delaySeconds);

        public void SendNotification(string title, string subTitle, string body, int id, long delaySeconds)
        {
            var pending = Read().Where(n => n.Id != id).ToList();
            pending.Add(new ScheduledNotification { Id = id, Title = title, Body = body, DeliverAtLocal = LocalNow().AddSeconds(delaySeconds) });
            Write(pending);
        }

        public void CancelNotification(LocalNotiType type) => CancelNotification((int)type);

        public void CancelNotification(int id)
        {
            var pending = Read();
            if (pending.RemoveAll(n => n.Id == id) > 0) Write(pending);
        }

        public void Test_SendNoti(long delaySeconds) => SendNotification("test noti title", "", "test boty noti", LocalNotiType.Test, delaySeconds);

        /// <summary>The reminders waiting to be delivered; an unreadable record is logged and counts as none.</summary>
        public static List<ScheduledNotification> Read()
        {
            var path = PathOf();
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) return new();
                if (info.Length > MaxFileBytes)
                {
                    Log.Error(FileName + " is " + info.Length + " bytes, more than the " + MaxFileBytes + " a reminder file may be; its reminders are dropped");
                    return new();
                }
                var all = JsonConvert.DeserializeObject<List<ScheduledNotification>>(File.ReadAllText(path)) ?? new();
                all.RemoveAll(n => n is null);
                if (all.Count <= MaxReminders) return all;
                Log.Error(FileName + " holds " + all.Count + " reminders; the newest " + MaxReminders + " are kept");
                return all.GetRange(all.Count - MaxReminders, MaxReminders);
            }
            catch (Exception e)
            {
                Log.Error(FileName + " is unreadable, its reminders are dropped: " + e.Message);
                return new();
            }
        }

        private static void Write(List<ScheduledNotification> pending)
        {
            try
            {
                var path = PathOf();
                if (pending.Count > MaxReminders) pending = pending.GetRange(pending.Count - MaxReminders, MaxReminders);
                // A whole-file write that leaves no temporary behind when it fails (a full disk); the name an
                // earlier build used for its temporary is tidied away with it.
                AtomicFile.WriteAllText(path, JsonConvert.SerializeObject(pending, Formatting.Indented));
                if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp");
            }
            catch (Exception e) { Log.Error("Reminder not kept: " + e.Message); }
        }

        private static string PathOf() => Path.Combine(GameHost.Current.DataFolder, FileName);
    }
}

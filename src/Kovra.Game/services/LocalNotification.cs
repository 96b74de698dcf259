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
                if (!File.Exists(path)) return new();
                return JsonConvert.DeserializeObject<List<ScheduledNotification>>(File.ReadAllText(path)) ?? new();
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
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path + ".tmp", JsonConvert.SerializeObject(pending, Formatting.Indented));
                File.Move(path + ".tmp", path, true);
            }
            catch (Exception e) { Log.Error("Reminder not kept: " + e.Message); }
        }

        private static string PathOf() => Path.Combine(GameHost.Current.DataFolder, FileName);
    }
}

using Kovra.Defines;
using Kovra.Engine;

namespace Kovra.Defines
{
    /// <summary>The badge channels.</summary>
    public enum Notice
    {
        News = 0,
        Quest = 1,
        LuckyWheelFree = 2,
        DailyReward = 3,
        OnlineReward = 4,
        Achievement = 5,
        Mail = 6,
        Skill = 7,
        Garden = 8,
        DailyGiftMaterial = 9,
        DailyGiftGoldGem = 10,
    }

    /// <summary>The two badge looks: a new-item dot, or a warning with "!".</summary>
    public enum NoticeIconType
    {
        New = 0,
        Warn = 1,
    }
}

namespace Kovra.Utils
{
    /// <summary>
    /// The badge bus: features raise a value per channel, badges listen. Values raised before <see cref="Init"/>
    /// are dropped with an error; the last accepted value per channel is kept for badges that register later.
    /// </summary>
    public class NoticeManager : ManualSingletonMono<NoticeManager>
    {
        private bool _isInit;
        public static event Action<Notice, int>? OnTriggerNotice;
        private readonly Dictionary<Notice, List<Action<Notice, int>>> _eventControllers = new();
        private readonly Dictionary<Notice, int> _cachedValue = new();
        /// <summary>Kept for the record's shape; nothing reads it.</summary>
        [NonSerializedField] public long _time;

        static NoticeManager() { GameHost.OnHostCreated(_ => OnTriggerNotice = null); }

        public bool IsInit => _isInit;

        public void Init() => _isInit = true;

        public void Reset() => _isInit = false;

        public void TriggerEvent(Notice channel, bool value) => TriggerEvent(channel, value ? 1 : 0);

        public void TriggerEvent(Notice channel, int value)
        {
            if (!_isInit)
            {
                Log.Error("Notice Manager not init yet");
                return;
            }
            if (!_eventControllers.TryGetValue(channel, out var listeners))
                _eventControllers[channel] = listeners = new List<Action<Notice, int>>();
            _cachedValue[channel] = value;
            for (int i = 0; i < listeners.Count; i++)
            {
                var l = listeners[i];
                if (l is null) continue;
                try { l(channel, value); } catch (Exception e) { Log.Exception(e, this); }
            }
            try { OnTriggerNotice?.Invoke(channel, value); } catch (Exception e) { Log.Exception(e, this); }
        }

        public void RegisterNotice(Notice channel, Action<Notice, int> listener)
        {
            if (!_eventControllers.TryGetValue(channel, out var listeners))
                _eventControllers[channel] = listeners = new List<Action<Notice, int>>();
            if (listeners.Contains(listener)) return;
            listeners.Add(listener);
            if (_cachedValue.TryGetValue(channel, out var value))
            {
                try { listener(channel, value); } catch (Exception e) { Log.Exception(e, this); }
            }
        }

        public void UnregisterNotice(Notice channel, Action<Notice, int> listener)
        {
            if (_eventControllers.TryGetValue(channel, out var listeners)) listeners.Remove(listener);
        }

        public bool IsNoticeEnable(Notice channel) => _cachedValue.TryGetValue(channel, out var v) && v > 0;

        /// <summary>The badge text: "!" for a warning, nothing for a new item.</summary>
        public string GetNoticeText(Notice channel, NoticeIconType iconType) => iconType == NoticeIconType.Warn ? "!" : "";

        public void SetupNoticeDailyReward() => TriggerEvent(Notice.News, 1);

        public void HideNoticeDailyRewrd() => TriggerEvent(Notice.News, 0);
    }
}

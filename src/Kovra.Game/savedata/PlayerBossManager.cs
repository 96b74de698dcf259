using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.Defines
{
    /// <summary>The boss slots, three per zone: two mini-bosses, then the zone's boss.</summary>
    public enum PlayerBoss
    {
        None = 0,
        LockMiniBoss1 = 1,
        LockMiniBoss2 = 2,
        LockBoss1 = 3,
        LockMiniBoss3 = 4,
        LockMiniBoss4 = 5,
        LockBoss2 = 6,
        LockMiniBoss5 = 7,
        LockMiniBoss6 = 8,
        LockBoss3 = 9,
        LockMiniBoss7 = 10,
        LockMiniBoss8 = 11,
        LockBoss4 = 12,
        LockMiniBoss9 = 13,
        LockMiniBoss10 = 14,
        LockBoss5 = 15,
    }
}

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One slot's kill record.</summary>
    public class BossInfoData
    {
        /// <summary>The internet time of the last defeat recorded with internet time; the minimum date while there has been none.</summary>
        public DateTime TimeWasKilled;
        public bool isAlive;
        /// <summary><see cref="TimeWasKilled"/> came from the internet time.</summary>
        public bool internetSync;
    }

    /// <summary>The stored boss record.</summary>
    public class BossAndMinibossData
    {
        public Dictionary<PlayerBoss, BossInfoData> DictBossUnlockInfo = new();
        public Dictionary<PlayerBoss, bool> DictUnlockBoss = new();
        public DateTime LastDayReset;
        public DateTime DateDontShowAgain;
        public int NumberLive;
        public DateTime[] LastDayRewardDolls = new DateTime[PlayerBossManagerModel.Zones];
        public int[] WatchAdsPlay = new int[PlayerBossManagerModel.Zones];
    }

    /// <summary>The live boss record.</summary>
    public class PlayerBossManagerModel : BaseModel
    {
        public const int Zones = 5;
        private static readonly PlayerBoss[] AllSlots = Enum.GetValues<PlayerBoss>();

        public Dictionary<PlayerBoss, BossInfoData> DictBossUnlockInfo = new();
        public Dictionary<PlayerBoss, bool> DictUnlockBoss = new();
        public DateTime LastDayReset;
        public DateTime[] LastDayRewardDolls = new DateTime[Zones];
        public int[] WatchAdsPlay = new int[Zones];
        public DateTime DateDontShowAgain;
        public int NumberLive = 3;

        public PlayerBossManagerModel() { _modelKey = nameof(ModelKey.BossAndMiniboss); }

        public BossAndMinibossData ExportData()
        {
            var data = new BossAndMinibossData
            {
                LastDayReset = LastDayReset,
                DateDontShowAgain = DateDontShowAgain,
                NumberLive = NumberLive,
            };
            foreach (var kv in DictBossUnlockInfo) data.DictBossUnlockInfo.Add(kv.Key, kv.Value);
            foreach (var kv in DictUnlockBoss) data.DictUnlockBoss.Add(kv.Key, kv.Value);
            for (int i = 0; i < Zones; i++)
            {
                data.LastDayRewardDolls[i] = LastDayRewardDolls[i];
                data.WatchAdsPlay[i] = WatchAdsPlay[i];
            }
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        /// <summary>A first run gives every slot the flag false; otherwise the stored record is merged.</summary>
        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json))
            {
                foreach (var slot in AllSlots) DictUnlockBoss[slot] = false;
                return;
            }
            FromData(RecordJson.Read<BossAndMinibossData>(json));
        }

        /// <summary>Stored lives and advert plays below 0 become 0.</summary>
        protected override void ClampLoaded()
        {
            NumberLive = Math.Max(0, NumberLive);
            for (int i = 0; i < Zones; i++) WatchAdsPlay[i] = Math.Max(0, WatchAdsPlay[i]);
        }

        public void FromData(BossAndMinibossData? data)
        {
            DictBossUnlockInfo.Clear();
            if (data is not null)
            {
                // Arrays shorter than the five zones are a damaged record: refuse it before anything changes.
                if (data.LastDayRewardDolls is null || data.LastDayRewardDolls.Length < Zones || data.WatchAdsPlay is null || data.WatchAdsPlay.Length < Zones)
                    throw new FormatException("The boss record's zone lists hold fewer than " + Zones + " entries.");
                LastDayReset = data.LastDayReset;
                DateDontShowAgain = data.DateDontShowAgain;
                NumberLive = data.NumberLive;
                for (int i = 0; i < Zones; i++)
                {
                    LastDayRewardDolls[i] = data.LastDayRewardDolls[i];
                    WatchAdsPlay[i] = data.WatchAdsPlay[i];
                }
                if (data.DictBossUnlockInfo is not null)
                    foreach (var kv in data.DictBossUnlockInfo)
                        if (kv.Value is not null) DictBossUnlockInfo.TryAdd(kv.Key, kv.Value);
                if (data.DictUnlockBoss is not null)
                    foreach (var kv in data.DictUnlockBoss) DictUnlockBoss.TryAdd(kv.Key, kv.Value);
            }
            foreach (var slot in AllSlots) DictUnlockBoss.TryAdd(slot, false);
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The boss record's manager: which bosses are alive or defeated and when, the slots' unlock flags, the daily
    /// reset, the boss-doll dates and advert plays per zone, and the hero's lives in a stage.
    /// </summary>
    public class PlayerBossManager : PlayerModelBase
    {
        private static Action<PlayerBoss>? s_onUnlockBoss;

        static PlayerBossManager() { GameHost.OnHostCreated(_ => s_onUnlockBoss = null); }

        /// <summary>Raised with the slot whenever its unlock flag changes.</summary>
        public static event Action<PlayerBoss>? OnUnlockBoss
        {
            add => s_onUnlockBoss += value;
            remove => s_onUnlockBoss -= value;
        }

        /// <summary>Advert plays given back to every zone by the daily reset.</summary>
        public int maxAdsPlay = 2;

        private readonly PlayerBossManagerModel _playerModel = new();

        public override BaseModel Model => _playerModel;
        public PlayerBossManagerModel PlayerModel => _playerModel;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithWindow(_playerModel, 0.5f);
        public BossAndMinibossData ExportData() => _playerModel.ExportData();

        /// <summary>The live kill records (the boss frame walks them).</summary>
        public Dictionary<PlayerBoss, BossInfoData> DictBossUnlockInfo => _playerModel.DictBossUnlockInfo;
        public DateTime LastdayReset => _playerModel.LastDayReset;
        public int NumberLive => _playerModel.NumberLive;
        public DateTime DateDontShowAgain => _playerModel.DateDontShowAgain;
        public DateTime[] LastDayRewardDolls => _playerModel.LastDayRewardDolls;
        public int[] WatchAdsPlay => _playerModel.WatchAdsPlay;

        /// <summary>False for None; the stored flag; true for a slot without an entry.</summary>
        public bool IsUnlockBoss(PlayerBoss boss)
        {
            if (boss == PlayerBoss.None) return false;
            return !_playerModel.DictUnlockBoss.TryGetValue(boss, out var flag) || flag;
        }

        public void UnlockBoss(PlayerBoss boss) => SetFlag(boss, true);

        public void LockBoss(PlayerBoss boss) => SetFlag(boss, false);

        private void SetFlag(PlayerBoss boss, bool value)
        {
            if (_playerModel.DictUnlockBoss.TryGetValue(boss, out var flag) && flag == value) return;
            _playerModel.DictUnlockBoss[boss] = value;
            RaiseUnlockBoss(boss);
            SaveLocal();
        }

        private static void RaiseUnlockBoss(PlayerBoss boss)
        {
            var handlers = s_onUnlockBoss;
            if (handlers is null) return;
            foreach (Action<PlayerBoss> h in handlers.GetInvocationList())
            {
                try { h(boss); }
                catch (Exception e) { Log.Exception(e, null); }
            }
        }

        /// <summary>Records a defeat (its time only when it comes from the internet time) and unlocks the slot; saves.</summary>
        public void KillTheBoss(PlayerBoss name, DateTime timeKill, bool internetSync)
        {
            if (_playerModel.DictBossUnlockInfo.TryGetValue(name, out var info))
            {
                info.isAlive = false;
                info.internetSync = internetSync;
                if (internetSync) info.TimeWasKilled = timeKill;
            }
            else
            {
                _playerModel.DictBossUnlockInfo.Add(name, new BossInfoData
                {
                    isAlive = false,
                    internetSync = internetSync,
                    TimeWasKilled = internetSync ? timeKill : DateTime.MinValue,
                });
            }
            UnlockBoss(name);
            SaveLocal();
        }

        /// <summary>The boss comes back: alive again and its slot locked; saves.</summary>
        public void RebornBoss(PlayerBoss name)
        {
            if (_playerModel.DictBossUnlockInfo.TryGetValue(name, out var info)) info.isAlive = true;
            else _playerModel.DictBossUnlockInfo.Add(name, new BossInfoData { isAlive = true, TimeWasKilled = DateTime.MinValue });
            LockBoss(name);
            SaveLocal();
        }

        /// <summary>The daily reset: every boss ever defeated comes back and each zone's advert plays are refilled; saves.</summary>
        public void ResetPerDay()
        {
            _playerModel.LastDayReset = UpdateManager.Instance?.InternetTime ?? DeviceClock.UtcNow;
            Log.Info("save day: " + _playerModel.LastDayReset.Date.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var slots = new List<PlayerBoss>(_playerModel.DictBossUnlockInfo.Keys);
            foreach (var slot in slots) RebornBoss(slot);
            for (int i = 0; i < _playerModel.WatchAdsPlay.Length; i++) _playerModel.WatchAdsPlay[i] = maxAdsPlay;
            SaveLocal();
        }

        /// <summary>Stores the stage's lives; saves.</summary>
        public void CacheNumberLive(int numberLive)
        {
            _playerModel.NumberLive = numberLive;
            SaveLocal();
        }

        public DateTime GetBossDollRewardDate(int zoneId) =>
            ValidZone(zoneId) ? _playerModel.LastDayRewardDolls[zoneId - 1] : DateTime.MinValue;

        public void SetBossDollRewardDate(int zoneId, DateTime date)
        {
            if (!ValidZone(zoneId)) return;
            _playerModel.LastDayRewardDolls[zoneId - 1] = date;
            SaveLocal();
        }

        /// <summary>True unless the player asked today (device UTC date) not to see the boss-doll popup again.</summary>
        public bool GetShowPopupToday() => DeviceClock.UtcNow.Date != _playerModel.DateDontShowAgain.Date;

        public void SetDontShowAgainToday(DateTime time)
        {
            _playerModel.DateDontShowAgain = time;
            SaveLocal();
        }

        public int GetWatchAdsPlay(int zoneId) => ValidZone(zoneId) ? _playerModel.WatchAdsPlay[zoneId - 1] : 0;

        public void WatchAdsPlayBoss(int zoneId)
        {
            if (!ValidZone(zoneId) || _playerModel.WatchAdsPlay[zoneId - 1] <= 0) return;
            _playerModel.WatchAdsPlay[zoneId - 1]--;
            SaveLocal();
        }

        private static bool ValidZone(int zoneId)
        {
            if (zoneId >= 1 && zoneId <= PlayerBossManagerModel.Zones) return true;
            Log.Error("Boss record: no zone " + zoneId);
            return false;
        }
    }
}

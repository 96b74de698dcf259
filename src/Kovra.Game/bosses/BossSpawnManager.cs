using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;

namespace Kovra.Defines
{
    /// <summary>The boss status of the running stage.</summary>
    public enum BossMapStatus
    {
        None = 0,
        HadBoss = 1,
        BossClear = 2,
    }
}

namespace Kovra
{
    /// <summary>
    /// The boss frame's manager: books defeats, counts down the respawn of defeated mini-bosses on internet time, applies
    /// the daily reset, and keeps the stage's boss status and its no-hit and no-kill records. In the boss record
    /// "unlocked" means defeated.
    /// </summary>
    public class BossSpawnManager : ManualSingletonMono<BossSpawnManager>
    {
        /// <summary>Main-boss slots 3, 6, 9, 12 and 15 as bits over the slot number.</summary>
        public const int MainBossMask = 0x9248;

        public int timeCooldownMiniBoss = 7200;
        [NonSerializedField] public Dictionary<PlayerBoss, TimeSpan> CooldownDict = new();
        [NonSerializedField] public BossMapStatus bossMapStatus;
        [NonSerializedField] public bool finishMapNoHit = true;
        [NonSerializedField] public bool finishMapNoKill = true;
        [NonSerializedField] public string bossName = string.Empty;
        [NonSerializedField] public bool isSetupTime;

        private Action? _onSecond;
        private readonly List<PlayerBoss> _keys = new();

        public static bool IsMainBossSlot(PlayerBoss slot) => slot != PlayerBoss.None && ((MainBossMask >> (int)slot) & 1) == 1;
        public static bool IsMiniBossSlot(PlayerBoss slot) => slot != PlayerBoss.None && Enum.IsDefined(slot) && !IsMainBossSlot(slot);

        /// <summary>The kind whose name a defeated mini-boss slot announces, or None.</summary>
        public static EnemyType NamedKind(PlayerBoss slot) => slot switch
        {
            PlayerBoss.LockMiniBoss1 => EnemyType.BossGuardCaptain,
            PlayerBoss.LockMiniBoss2 => EnemyType.WolfAlpha,
            PlayerBoss.LockMiniBoss3 => EnemyType.MiniBossKappa,
            PlayerBoss.LockMiniBoss4 => EnemyType.Samebito,
            PlayerBoss.LockMiniBoss5 => EnemyType.MiniBossBirdOfDeath,
            PlayerBoss.LockMiniBoss6 => EnemyType.Gashadokuro,
            _ => EnemyType.None,
        };

        /// <summary>The localised name of an enemy kind.</summary>
        public static string EnemyName(EnemyType kind) => LanguageUtils.GetLanguageValue(EnemyNameKey(kind));

        public static string EnemyNameKey(EnemyType kind) => "ENEMY_NAME_" + kind;

        private static PlayerBossManager? Record => PlayerData.Instance is not null ? PlayerData.PlayerBossManager : null;

        public void InitTime(bool isSubcribed)
        {
            if (!isSubcribed)
            {
                if (!isSetupTime && UpdateManager.Instance is { } keeper) keeper.OnUpdateSecond += _onSecond ??= OnSecondPass;
                isSetupTime = true;
            }
            else if (!isSetupTime) return;
            if (UpdateManager.Instance is { HasInternetTime: true }) CheckSyncTimeKillBoss();
            else LoadListCooldown();
        }

        /// <summary>Kills booked offline get a full cooldown from the moment internet time is known.</summary>
        public void CheckSyncTimeKillBoss()
        {
            var record = Record;
            var keeper = UpdateManager.Instance;
            if (record is not null && keeper is not null)
            {
                _keys.Clear();
                foreach (var (slot, info) in record.DictBossUnlockInfo) if (info is not null && !info.internetSync) _keys.Add(slot);
                foreach (var slot in _keys)
                {
                    record.KillTheBoss(slot, keeper.InternetTime, true);
                    CooldownDict[slot] = TimeSpan.FromSeconds(timeCooldownMiniBoss);
                }
            }
            LoadListCooldown();
        }

        public void LoadListCooldown()
        {
            var keeper = UpdateManager.Instance;
            var record = Record;
            if (keeper is null || record is null || !keeper.HasInternetTime) return;
            var now = keeper.InternetTime;
            if (record.LastdayReset.Date < now.Date)
            {
                record.ResetPerDay();
                return;
            }
            var full = TimeSpan.FromSeconds(timeCooldownMiniBoss);
            _keys.Clear();
            _keys.AddRange(record.DictBossUnlockInfo.Keys);
            foreach (var slot in _keys)
            {
                if (!record.DictBossUnlockInfo.TryGetValue(slot, out var info) || info is null) continue;
                if (info.isAlive || IsMainBossSlot(slot) || !info.internetSync) continue;
                double elapsed = (now - info.TimeWasKilled).TotalSeconds;
                if (elapsed > timeCooldownMiniBoss) record.RebornBoss(slot);
                else
                {
                    var remaining = full - TimeSpan.FromSeconds(elapsed);
                    CooldownDict[slot] = remaining > full ? full : remaining;
                }
            }
        }

        public void OnSecondPass()
        {
            PendingBossClear.Check();
            if (CooldownDict.Count == 0) return;
            _keys.Clear();
            _keys.AddRange(CooldownDict.Keys);
            var second = TimeSpan.FromSeconds(1);
            foreach (var slot in _keys)
            {
                var left = CooldownDict[slot] - second;
                if (left.TotalSeconds <= 0)
                {
                    CooldownDict.Remove(slot);
                    Record?.RebornBoss(slot);
                }
                else CooldownDict[slot] = left;
            }
        }

        /// <summary>Books a defeat: the stage is cleared of its boss; a mini-boss is announced and starts its respawn.</summary>
        public void KillTheBoss(PlayerBoss bossType)
        {
            if (bossType == PlayerBoss.None) return;
            bossMapStatus = BossMapStatus.BossClear;
            var record = Record;
            var keeper = UpdateManager.Instance;
            bool online = keeper is { HasInternetTime: true };
            if (IsMainBossSlot(bossType))
            {
                record?.KillTheBoss(bossType, keeper?.InternetTime ?? DeviceClock.UtcNow, true);
                return;
            }
            var kind = NamedKind(bossType);
            if (kind != EnemyType.None) bossName = EnemyName(kind);
            PopupManager.Instance?.ShowBossSlay(bossName);
            if (online)
            {
                record?.KillTheBoss(bossType, keeper!.InternetTime, true);
                CooldownDict[bossType] = TimeSpan.FromSeconds(timeCooldownMiniBoss);
            }
            else record?.KillTheBoss(bossType, DeviceClock.UtcNow, false);
        }

        /// <summary>
        /// A zone boss beaten without internet time: the stage is finished and the boss booked beaten at once, so the
        /// next zone opens online or not; only the pay-out waits for the trusted time, offered by the warning.
        /// </summary>
        public void KillBossNoInternet(int goldCanClaim, int gemCanClaim, PlayerBoss boss)
        {
            BookClearOffline(boss);
            PopupManager.Instance?.OnShowScreen(PopupName.WarningKillBoss, new PopupWarningKillBoss.Param
            {
                bossGold = goldCanClaim, bossGem = gemCanClaim, bossOnKill = boss,
            }, ParentPopup.Hight);
        }

        /// <summary>
        /// Records the boss stage finished at three flames and the boss beaten. The run's no-hit and no-kill records
        /// are only read, so the result shown when the time returns books the same run.
        /// </summary>
        private void BookClearOffline(PlayerBoss boss)
        {
            if (PlayerData.Instance is null) return;
            var map = PlayerData.PlayerMapInfo.GetCurrentMap();
            if (map is not null && map.Level == KovraUtils.BossLevel) PlayerData.PlayerMapInfo.SetMapStatus(map, LevelMapStatus.Star3, endOfRun: false);
            if (boss != PlayerBoss.None && !PlayerData.PlayerBossManager.IsUnlockBoss(boss))
                PlayerData.PlayerBossManager.KillTheBoss(boss, DeviceClock.UtcNow, IsMainBossSlot(boss));
            bossMapStatus = BossMapStatus.BossClear;
            PlayerData.Instance.SaveLocal();
        }

        /// <summary>The stage map's daily reset: on a new internet date every boss is reborn and the cooldowns cleared.</summary>
        public bool CheckBossSpawn()
        {
            var record = Record;
            var keeper = UpdateManager.Instance;
            if (record is null || keeper is null) return false;
            if (record.LastdayReset.Date < keeper.InternetTime.Date)
            {
                record.ResetPerDay();
                CooldownDict.Clear();
                return true;
            }
            return false;
        }

        /// <summary>The defeated mini-boss slot of a stage, or None.</summary>
        public PlayerBoss CheckMiniBossSpawn(MapType mapType, int lvl)
        {
            var slot = (mapType, lvl) switch
            {
                (MapType.Suburban, 6) => PlayerBoss.LockMiniBoss1,
                (MapType.Suburban, 9) => PlayerBoss.LockMiniBoss2,
                (MapType.FishingVillage, 4) => PlayerBoss.LockMiniBoss3,
                (MapType.FishingVillage, 8) => PlayerBoss.LockMiniBoss4,
                (MapType.Forest, 4) => PlayerBoss.LockMiniBoss5,
                (MapType.Forest, 8) => PlayerBoss.LockMiniBoss6,
                (MapType.HillLand, 4) => PlayerBoss.LockMiniBoss7,
                (MapType.HillLand, 8) => PlayerBoss.LockMiniBoss8,
                (MapType.Citadel, 4) => PlayerBoss.LockMiniBoss9,
                (MapType.Citadel, 8) => PlayerBoss.LockMiniBoss10,
                _ => PlayerBoss.None,
            };
            return slot != PlayerBoss.None && Record is { } r && r.IsUnlockBoss(slot) ? slot : PlayerBoss.None;
        }

        public void SetBossMapStatus(BossMapStatus status) => bossMapStatus = status;

        public BossMapStatus GetBossMapStatus()
        {
            var s = bossMapStatus;
            bossMapStatus = BossMapStatus.None;
            return s;
        }

        /// <summary>A counted hit on the hero clears the no-hit record.</summary>
        public void PlayerGetHit() => finishMapNoHit = false;

        /// <summary>A kill clears the no-kill record.</summary>
        public void PlayerGetKill() => finishMapNoKill = false;

        /// <summary>The no-hit record; reading it sets it again.</summary>
        public bool GetNoHit()
        {
            bool value = finishMapNoHit;
            finishMapNoHit = true;
            return value;
        }

        /// <summary>The no-kill record; reading it sets it again.</summary>
        public bool GetNoKill()
        {
            bool value = finishMapNoKill;
            finishMapNoKill = true;
            return value;
        }

        public void ResetNoHitNoKill()
        {
            finishMapNoHit = true;
            finishMapNoKill = true;
        }

        public int TimeCooldownMiniBoss() => timeCooldownMiniBoss;

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (_onSecond is not null && UpdateManager.Instance is { } keeper) keeper.OnUpdateSecond -= _onSecond;
        }
    }
}

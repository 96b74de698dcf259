using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using Kovra.Quest;
using Kovra.Utils;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One stage's progress.</summary>
    public class MapCacheData
    {
        public LevelMapStatus LevelMapStatus;
        /// <summary>Starts of the stage while it had three stars.</summary>
        public int TotalFarmReplay;
        /// <summary>Starts of the stage while it was open with fewer than three stars.</summary>
        public int TotalCompleteReplay;
        public bool finishNoHit;
        public bool finishNoKill;
        public bool finished;
        public MapType mapType;
    }

    /// <summary>The stored stage progress record.</summary>
    public class MapInfoData
    {
        public Dictionary<string, MapCacheData> DictMapUnlockInfo = new();
        public MapInfo? CurrentMap = new(MapType.MainVillage, 1);
        public int LevelHighest;
        public string? CurrentVersion;
    }

    /// <summary>A zone and a level, for code that needs the pair without a stage record.</summary>
    public class MapIndex
    {
        public MapType Zone = MapType.Suburban;
        public int Level;

        public MapIndex(MapType zone, int level)
        {
            Zone = zone;
            Level = level;
        }
    }

    /// <summary>The live stage progress record. <see cref="CurrentMapInfo"/> is one object for the whole run.</summary>
    public class PlayerMapModel : BaseModel
    {
        public Dictionary<string, MapCacheData> DictMapUnlockInfo = new();
        public MapInfo CurrentMapInfo = new(MapType.Suburban, 1);
        public int levelHighest;
        public string? CurrentVersion;

        public PlayerMapModel() { _modelKey = nameof(ModelKey.MapInfo); }

        public MapInfoData ExportData()
        {
            var data = new MapInfoData
            {
                CurrentMap = new MapInfo(CurrentMapInfo.MapType, CurrentMapInfo.Level),
                LevelHighest = levelHighest,
                CurrentVersion = CurrentVersion,
            };
            foreach (var kv in DictMapUnlockInfo) data.DictMapUnlockInfo.Add(kv.Key, kv.Value);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<MapInfoData>(json));
        }

        public void FromData(MapInfoData? data)
        {
            DictMapUnlockInfo.Clear();
            if (data is null) return;
            if (data.CurrentMap is null) CurrentMapInfo.MapType = MapType.MainVillage;
            else
            {
                CurrentMapInfo.MapType = data.CurrentMap.MapType;
                CurrentMapInfo.Level = data.CurrentMap.Level;
            }
            CurrentVersion = data.CurrentVersion;
            levelHighest = data.LevelHighest;
            if (data.DictMapUnlockInfo is null) return;
            foreach (var kv in data.DictMapUnlockInfo)
                if (kv.Key is not null && kv.Value is not null) DictMapUnlockInfo[kv.Key] = kv.Value;
        }

        /// <summary>The highest stage of a zone on the stage map (its boss stage comes after the numbered ones).</summary>
        public const int LastNumberedLevel = 12;

        /// <summary>
        /// Stored stage numbers outside the stage map: the highest stage becomes the nearest stage that exists
        /// (0 below the first), the current stage one that exists (the village when its zone is unknown), and stage
        /// statuses and replay counts stay inside their ranges.
        /// </summary>
        protected override void ClampLoaded()
        {
            int highest = ClampStageId(levelHighest);
            if (highest != levelHighest) { Repaired("LevelHighest " + levelHighest + " is not on the map; kept " + highest); levelHighest = highest; }

            var current = CurrentMapInfo;
            if (current.MapType is < MapType.Suburban or > MapType.MainVillage)
            {
                Repaired("current zone " + (int)current.MapType + " is not on the map; the village is taken");
                current.MapType = MapType.MainVillage;
                current.Level = 1;
            }
            else if (current.MapType == MapType.MainVillage) current.Level = 1;
            else if (current.Level != KovraUtils.BossLevel) current.Level = Math.Clamp(current.Level, 1, LastNumberedLevel);

            foreach (var (key, stage) in DictMapUnlockInfo)
            {
                if (!Enum.IsDefined(stage.LevelMapStatus))
                {
                    var kept = stage.LevelMapStatus < LevelMapStatus.Lock ? LevelMapStatus.Lock : LevelMapStatus.Star3;
                    Repaired(key + " status " + (int)stage.LevelMapStatus + " is outside " + (int)LevelMapStatus.Lock + ".." + (int)LevelMapStatus.Star3 + "; kept " + (int)kept);
                    stage.LevelMapStatus = kept;
                }
                stage.TotalFarmReplay = InRange(key + " farm replays", stage.TotalFarmReplay, 0, int.MaxValue);
                stage.TotalCompleteReplay = InRange(key + " replays", stage.TotalCompleteReplay, 0, int.MaxValue);
            }
        }

        /// <summary>0 (none yet), or the id (zone × 100 + level) of the nearest stage of the map.</summary>
        public static int ClampStageId(int id)
        {
            int first = (int)MapType.Suburban * 100 + 1;
            int last = (int)MapType.Citadel * 100 + KovraUtils.BossLevel;
            if (id < first) return 0;
            if (id > last) return last;
            int zone = id / 100, level = id % 100;
            if (level == KovraUtils.BossLevel) return id;
            return zone * 100 + Math.Clamp(level, 1, LastNumberedLevel);
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The stage progress record's manager: each stage's status and stars, its no-hit, no-kill and finished marks
    /// and replay counts, the stage the player is on and the highest stage opened.
    /// </summary>
    public class PlayerMapInfo : PlayerModelBase
    {
        /// <summary>The stages of a zone that its finish check requires (the boss stage is checked through the achievements).</summary>
        public const int StagesPerZone = 12;

        private readonly PlayerMapModel _model = new();

        public override BaseModel Model => _model;
        public PlayerMapModel PlayerMapModel => _model;

        public override Task Load() => LoadModel(_model);
        public override void SaveLocal() => StartSave(_model);
        public override void SaveLocalDirty() => SaveWithWindow(_model, 2f);
        public MapInfoData ExportData() => _model.ExportData();

        private static string Key(MapInfo map) => KovraUtils.GetMapName(map);

        // ---- current and highest stage ------------------------------------------------------------

        /// <summary>The live current-map object; later changes show through it.</summary>
        public MapInfo GetCurrentMap() => _model.CurrentMapInfo;

        public int GetCurrentMapId() => KovraUtils.GetMapId(_model.CurrentMapInfo);

        /// <summary>Copies the zone and level into the current map; reports it unless this is the start-up's own setting; saves.</summary>
        public void SetCurrentMap(MapInfo mapInfo, bool fistInit)
        {
            if (mapInfo is null) { Log.Error("SetCurrentMap without a map"); return; }
            _model.CurrentMapInfo.MapType = mapInfo.MapType;
            _model.CurrentMapInfo.Level = mapInfo.Level;
            if (!fistInit)
            {
                AnalyticsManager.SetUserProperty("current_level", KovraUtils.GetMapId(_model.CurrentMapInfo).ToString(System.Globalization.CultureInfo.InvariantCulture));
                AnalyticsManager.SetUserProperty("current_scene", Key(_model.CurrentMapInfo));
            }
            SaveLocal();
        }

        /// <summary>The id of the highest stage opened, 0 before any.</summary>
        public int GetHighestLevel() => _model.levelHighest;

        // ---- stage records ---------------------------------------------------------------------------

        /// <summary>The stage's status; Lock without a record, except the first stage, which is opened on first ask.</summary>
        public LevelMapStatus GetMapStatus(MapInfo map)
        {
            if (map is null) return LevelMapStatus.Lock;
            if (_model.DictMapUnlockInfo.TryGetValue(Key(map), out var data)) return data.LevelMapStatus;
            if (map.MapType == MapType.Suburban && map.Level == 1)
            {
                // a question about the stage, asked at any time: it leaves the run's no-hit and no-kill records alone
                SetMapStatus(map, LevelMapStatus.Unlock, endOfRun: false);
                return LevelMapStatus.Unlock;
            }
            return LevelMapStatus.Lock;
        }

        /// <summary>Stores a stage result: marks it finished, keeps the best status and the first no-hit/no-kill marks; saves.</summary>
        public void SetMapStatus(MapInfo map, LevelMapStatus status) => SetMapStatus(map, status, endOfRun: true);

        /// <summary>
        /// Stores a stage result. At the end of a run (<paramref name="endOfRun"/>) the run's no-hit and no-kill records
        /// are taken, and so start again for the next run; a booking made before the run's result is shown (or a
        /// stage recorded on a question about it) only reads them, so the result books the same run.
        /// </summary>
        public void SetMapStatus(MapInfo map, LevelMapStatus status, bool endOfRun)
        {
            if (map is null) { Log.Error("SetMapStatus without a map"); return; }
            var key = Key(map);
            // Without the boss frame nothing could have spoilt the run.
            var frame = BossSpawnManager.Instance;
            bool noHit = frame is null || (endOfRun ? frame.GetNoHit() : frame.finishMapNoHit);
            bool noKill = frame is null || (endOfRun ? frame.GetNoKill() : frame.finishMapNoKill);
            if (_model.DictMapUnlockInfo.TryGetValue(key, out var data))
            {
                data.finished = true;
                if (!data.finishNoHit) data.finishNoHit = noHit;
                if (!data.finishNoKill) data.finishNoKill = noKill;
                data.mapType = map.MapType;
                if (data.LevelMapStatus < status)
                {
                    data.LevelMapStatus = status;
                    if (status >= LevelMapStatus.Star1) QuestManager.Instance?.OnCollectedFlame(true);
                }
            }
            else
            {
                _model.DictMapUnlockInfo.Add(key, new MapCacheData
                {
                    LevelMapStatus = status,
                    finished = true,
                    finishNoHit = noHit,
                    finishNoKill = noKill,
                    mapType = map.MapType,
                });
                QuestManager.Instance?.OnCollectedFlame(true);
            }
            SaveLocal();
        }

        /// <summary>Opens a stage: raises the highest id when it is higher, adds or opens its record; saves.</summary>
        public void UnlockMap(MapInfo map)
        {
            if (map is null) { Log.Error("UnlockMap without a map"); return; }
            int id = KovraUtils.GetMapId(map);
            if (id > _model.levelHighest)
            {
                AnalyticsManager.SetUserProperty("highest_level", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _model.levelHighest = id;
            }
            var key = Key(map);
            if (!_model.DictMapUnlockInfo.TryGetValue(key, out var data))
            {
                data = new MapCacheData { LevelMapStatus = LevelMapStatus.Unlock };
                _model.DictMapUnlockInfo.Add(key, data);
            }
            if (data.LevelMapStatus == LevelMapStatus.Lock) data.LevelMapStatus = LevelMapStatus.Unlock;
            if (map.MapType == MapType.Suburban && map.Level == 3) IAPManager.Instance?.CheckPack(IAPType.PermanentRemoveAds, true);
            if (map.MapType == MapType.Suburban && map.Level == 5) IAPManager.Instance?.CheckPack(IAPType.SkillPack6, true);
            SaveLocal();
        }

        /// <summary>Locks a stage that has a record; saves.</summary>
        public void LockMap(MapInfo map)
        {
            if (map is null || !_model.DictMapUnlockInfo.TryGetValue(Key(map), out var data))
            {
                Log.Error("LockMap: no record for " + KovraUtils.GetMapName(map));
                return;
            }
            data.LevelMapStatus = LevelMapStatus.Lock;
            SaveLocal();
        }

        /// <summary>Counts a start of the stage as a farm replay (three stars) or a complete replay; saves.</summary>
        public void CheckReplay(MapInfo mapInfo)
        {
            if (mapInfo is null) { Log.Error("CheckReplay without a map"); return; }
            var key = Key(mapInfo);
            if (!_model.DictMapUnlockInfo.TryGetValue(key, out var data))
            {
                data = new MapCacheData { LevelMapStatus = LevelMapStatus.Unlock };
                _model.DictMapUnlockInfo.Add(key, data);
            }
            switch (data.LevelMapStatus)
            {
                case LevelMapStatus.Star3: data.TotalFarmReplay++; break;
                case LevelMapStatus.Unlock:
                case LevelMapStatus.Star1:
                case LevelMapStatus.Star2: data.TotalCompleteReplay++; break;
            }
            SaveLocal();
        }

        /// <summary>A copy of the stage's status and replay counts (Lock and zeros without a record).</summary>
        public MapCacheData GetMapCacheData(MapInfo map)
        {
            if (map is not null && _model.DictMapUnlockInfo.TryGetValue(Key(map), out var data))
                return new MapCacheData
                {
                    LevelMapStatus = data.LevelMapStatus,
                    TotalFarmReplay = data.TotalFarmReplay,
                    TotalCompleteReplay = data.TotalCompleteReplay,
                };
            return new MapCacheData();
        }

        /// <summary>Whether the stage was ever finished; the key is "z{zone}map{level}" for every zone, the village too.</summary>
        public bool MapFinishCheck(MapInfo mapInfo)
        {
            if (mapInfo is null) return false;
            return MapFinishCheck("z" + ((int)mapInfo.MapType).ToString(System.Globalization.CultureInfo.InvariantCulture)
                                  + "map" + mapInfo.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public bool MapFinishCheck(string key) =>
            key is not null && _model.DictMapUnlockInfo.TryGetValue(key, out var data) && data.finished;

        /// <summary>Marks every opened stage finished (records from before the mark existed); saves.</summary>
        public void ChangeDaTaOldPlayer()
        {
            foreach (var kv in _model.DictMapUnlockInfo)
                if (kv.Value.LevelMapStatus > LevelMapStatus.Lock) kv.Value.finished = true;
            SaveLocal();
        }

        // ---- totals ------------------------------------------------------------------------------------

        /// <summary>Stars over every stage but the boss stages.</summary>
        public int TotalStar
        {
            get
            {
                int total = 0;
                foreach (var kv in _model.DictMapUnlockInfo)
                    if (kv.Value.LevelMapStatus >= LevelMapStatus.Star1 && !kv.Key.EndsWith("99", StringComparison.Ordinal))
                        total += (int)kv.Value.LevelMapStatus - 1;
                return total;
            }
        }

        /// <summary>Stars over the zone's stages 1 to its last, as the stage-map buttons count them.</summary>
        public int GetTotalFlameByZone(MapType mapType)
        {
            var buttons = GameAsset.Instance?.MapButtonData;
            int max = buttons is null ? 0 : buttons.GetMapButtonData(mapType).MapLevelMax;
            int total = 0;
            for (int level = 1; level <= max; level++)
            {
                var status = GetMapStatus(new MapInfo(mapType, level));
                if (status >= LevelMapStatus.Star1) total += (int)status - 1;
            }
            return total;
        }

        /// <summary>True when stages 1 to 12 of the zone are all open and its boss has been defeated.</summary>
        public bool ZoneFinishCheck(int zone)
        {
            for (int level = 1; level <= StagesPerZone; level++)
            {
                var key = KovraUtils.GetMapName(new MapInfo((MapType)zone, level));
                if (!_model.DictMapUnlockInfo.TryGetValue(key, out var data) || data.LevelMapStatus <= LevelMapStatus.Lock) return false;
            }
            return AchievementManager.Instance?.CheckKilledBossZone(zone) ?? false;
        }

        public int TotalMapNoHit
        {
            get
            {
                int n = 0;
                foreach (var kv in _model.DictMapUnlockInfo) if (kv.Value.finishNoHit) n++;
                return n;
            }
        }

        public int TotalMapNoKill
        {
            get
            {
                int n = 0;
                foreach (var kv in _model.DictMapUnlockInfo) if (kv.Value.finishNoKill) n++;
                return n;
            }
        }
    }
}

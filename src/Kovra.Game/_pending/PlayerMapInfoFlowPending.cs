using Kovra.Defines;

namespace Kovra.Defines
{
    /// <summary>A stage's status: locked, open, or finished with 0 to 3 stars (stars = status − 1).</summary>
    public enum LevelMapStatus
    {
        Lock = 0,
        Unlock = 1,
        Star1 = 2,
        Star2 = 3,
        Star3 = 4,
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>Placeholder until the stage records land: the current and highest stage and stage results, kept for the run only.</summary>
    public partial class PlayerMapInfo
    {
        private readonly MapInfo _pendingCurrent = new(MapType.Suburban, 1);
        private int _pendingHighest;
        private readonly Dictionary<int, LevelMapStatus> _pendingStatus = new();

        /// <summary>The id of the highest stage unlocked, 0 before any.</summary>
        public int GetHighestLevel() => _pendingHighest;

        public MapInfo GetCurrentMap() => _pendingCurrent;

        public void SetCurrentMap(MapInfo mapInfo, bool fistInit)
        {
            _pendingCurrent.MapType = mapInfo.MapType;
            _pendingCurrent.Level = mapInfo.Level;
        }

        public LevelMapStatus GetMapStatus(MapInfo map) =>
            _pendingStatus.TryGetValue(Kovra.Utils.KovraUtils.GetMapId(map), out var s) ? s : LevelMapStatus.Lock;

        public void SetMapStatus(MapInfo map, LevelMapStatus status)
        {
            int id = Kovra.Utils.KovraUtils.GetMapId(map);
            if (!_pendingStatus.TryGetValue(id, out var old) || status > old) _pendingStatus[id] = status;
        }

        private void PendingUnlock(MapInfo map)
        {
            int id = Kovra.Utils.KovraUtils.GetMapId(map);
            if (!_pendingStatus.ContainsKey(id)) _pendingStatus[id] = LevelMapStatus.Unlock;
            if (id > _pendingHighest) _pendingHighest = id;
        }
    }
}

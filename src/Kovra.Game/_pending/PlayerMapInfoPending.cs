namespace Kovra.PlayerDatas
{
    /// <summary>Placeholder until the stage records land: whether a stage was ever finished.</summary>
    public partial class PlayerMapInfo
    {
        private readonly HashSet<string> _pendingFinished = new();

        /// <summary>Whether the stage was finished at least once.</summary>
        public bool MapFinishCheck(MapInfo mapInfo) => _pendingFinished.Contains(PendingKey(mapInfo));

        /// <summary>Marks a stage finished (the stage records' own result path replaces this).</summary>
        internal void PendingMarkFinished(MapInfo mapInfo) => _pendingFinished.Add(PendingKey(mapInfo));

        private static string PendingKey(MapInfo m) => "z" + (int)m.MapType + "map" + m.Level;
    }
}

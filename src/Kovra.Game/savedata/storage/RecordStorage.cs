using Kovra.Engine;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The store the records use. By default the files under "saves" in the data folder; the desktop build or a
    /// test may put another store in place before the records load. A new host starts with the default again.
    /// </summary>
    public static class RecordStorage
    {
        private static IRecordStore? _store;

        static RecordStorage()
        {
            GameHost.OnHostCreated(_ => _store = null);
        }

        public static IRecordStore Store
        {
            get => _store ??= new FileRecordStore(Path.Combine(GameHost.Current.DataFolder, "saves"));
            set => _store = value;
        }

        /// <summary>Longest total time the quit flush waits for writes to reach the store, in milliseconds.</summary>
        public static int QuitFlushBudgetMs { get; set; } = 3000;
    }
}

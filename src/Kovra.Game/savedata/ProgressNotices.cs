using Kovra.Engine;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// Tells the player when saved progress is at risk: the first failed write of a run (later failures are only
    /// logged; the records keep retrying), and every record that could not be read and was kept aside before its
    /// first-run values replaced it. Records set aside within a moment of each other are named in one message.
    /// </summary>
    public static class ProgressNotices
    {
        /// <summary>How long records set aside are gathered into one message, in seconds of real time.</summary>
        public const float GatherSeconds = 1f;

        private static bool s_saveFailureTold;
        private static readonly List<string> s_setAside = new();
        private static readonly List<string> s_readInPart = new();
        private static bool s_gathering;

        static ProgressNotices() { GameHost.OnHostCreated(_ => Reset()); }

        private static void Reset()
        {
            s_saveFailureTold = false;
            s_setAside.Clear();
            s_readInPart.Clear();
            s_gathering = false;
        }

        /// <summary>A write of <paramref name="id"/> failed; the player hears of it once per run.</summary>
        public static void SaveFailed(string id)
        {
            if (s_saveFailureTold) return;
            s_saveFailureTold = true;
            PlayerNotices.Tell("SaveFailed",
                "Your progress could not be saved in {0}. The game keeps trying while it runs; check that the folder can be written to.",
                SavesFolder());
        }

        /// <summary>The stored text of <paramref name="id"/> could not be read and was kept as <paramref name="keptAs"/>.</summary>
        public static void SetAside(string id, string? keptAs)
        {
            s_setAside.Add(keptAs is null ? id : id + " (" + keptAs + ")");
            Gather();
        }

        /// <summary>
        /// The stored text of <paramref name="id"/> could be read only in part: the rest keeps its first-run values,
        /// and the text as it was is kept as <paramref name="keptAs"/> (null when no copy could be kept).
        /// </summary>
        public static void ReadInPart(string id, string? keptAs)
        {
            s_readInPart.Add(keptAs is null ? id : id + " (" + keptAs + ")");
            Gather();
        }

        private static void Gather()
        {
            if (s_gathering) return;
            s_gathering = true;
            if (GameHost.HasCurrent) MainThreadWork.AfterRealtime(GatherSeconds, TellSetAside);
            else TellSetAside();
        }

        private static void TellSetAside()
        {
            s_gathering = false;
            if (s_setAside.Count > 0)
                PlayerNotices.Tell("RecordSetAside",
                    "Some saved progress could not be read and starts again from the beginning: {0}. The old files were kept beside the saves in {1}.",
                    string.Join(", ", s_setAside), SavesFolder());
            if (s_readInPart.Count > 0)
                PlayerNotices.Tell("RecordReadInPart",
                    "Some saved progress could be read only in part: {0}. What could not be read starts again from the beginning; the old files were kept beside the saves in {1}.",
                    string.Join(", ", s_readInPart), SavesFolder());
            s_setAside.Clear();
            s_readInPart.Clear();
        }

        private static string SavesFolder() =>
            RecordStorage.Store is FileRecordStore files ? files.Folder
            : GameHost.HasCurrent ? Path.Combine(GameHost.Current.DataFolder, "saves") : "saves";
    }
}

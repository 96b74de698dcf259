using System.Text;
using Kovra.Engine;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// Records as files: <c>&lt;folder&gt;/&lt;id&gt;.json</c>, each written to a temporary file, flushed to disk and
    /// renamed over the old one, so an interrupted write leaves the previous complete text.
    /// Work runs on the thread pool (never waiting on the main thread, so the quit flush can block on it);
    /// writes of one identifier are serialised.
    /// </summary>
    public sealed class FileRecordStore : IRecordStore
    {
        private static readonly UTF8Encoding Utf8 = new(false);
        private readonly Dictionary<string, SemaphoreSlim> _locks = new();

        /// <summary>How many set-aside copies of one record are kept; older ones are removed.</summary>
        public const int KeptAsideCopies = 3;

        /// <summary>A temporary file older than this was left by a write that never finished.</summary>
        public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

        public FileRecordStore(string folder)
        {
            Folder = folder;
            Tidy();
        }

        /// <summary>
        /// At start-up: removes the temporary files of writes that never finished (a kill, a full disk) and keeps
        /// only the newest few set-aside copies of each record.
        /// </summary>
        private void Tidy()
        {
            if (!Directory.Exists(Folder)) return;
            int temps = AtomicFile.RemoveLeftovers(Folder, StaleAfter);
            if (temps > 0) Log.Warning("Removed " + temps + " unfinished record writes from " + Folder);
            var records = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                foreach (var f in Directory.EnumerateFiles(Folder, "*.json" + AtomicFile.SetAsideMarker + "*"))
                {
                    var name = Path.GetFileName(f);
                    records.Add(name[..name.IndexOf(AtomicFile.SetAsideMarker, StringComparison.Ordinal)]);
                }
            }
            catch (Exception e) { Log.Warning("Could not look through " + Folder + ": " + e.Message); }
            foreach (var record in records) PruneAside(Path.Combine(Folder, record));
        }

        private static void PruneAside(string path)
        {
            int gone = AtomicFile.PruneSetAside(path, KeptAsideCopies);
            if (gone > 0) Log.Warning("Removed " + gone + " older set-aside copies of " + Path.GetFileName(path) + "; the newest " + KeptAsideCopies + " are kept");
        }

        public string Folder { get; }

        public string PathOf(string id) => Path.Combine(Folder, id + ".json");

        public Task<bool> ExistsAsync(string id) => Task.Run(() => File.Exists(PathOf(id)));

        public Task<string?> LoadAsync(string id) => Task.Run(() =>
        {
            var path = PathOf(id);
            return File.Exists(path) ? File.ReadAllText(path, Utf8) : (string?)null;
        });

        public Task SaveAsync(string id, string text) => Task.Run(() => Write(id, text));

        /// <summary>The same write, on the calling thread.</summary>
        public void Write(string id, string text)
        {
            var gate = LockOf(id);
            gate.Wait();
            try
            {
                AtomicFile.WriteAllText(PathOf(id), text);
            }
            finally { gate.Release(); }
        }

        public string? Quarantine(string id)
        {
            var kept = AtomicFile.Quarantine(PathOf(id));
            if (kept is null) return null;
            PruneAside(PathOf(id));
            return Path.GetFileName(kept);
        }

        public string? KeepCopy(string id, string text)
        {
            var kept = AtomicFile.KeepCopy(PathOf(id), text);
            if (kept is null) return null;
            PruneAside(PathOf(id));
            return Path.GetFileName(kept);
        }

        private SemaphoreSlim LockOf(string id)
        {
            lock (_locks)
            {
                if (!_locks.TryGetValue(id, out var s)) _locks[id] = s = new SemaphoreSlim(1, 1);
                return s;
            }
        }
    }
}

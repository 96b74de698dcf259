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

        public FileRecordStore(string folder) { Folder = folder; }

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

        public string? Quarantine(string id) => AtomicFile.Quarantine(PathOf(id)) is { } kept ? Path.GetFileName(kept) : null;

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

using System.Globalization;
using System.Text;
using Kovra.Engine;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// Records as files: <c>&lt;folder&gt;/&lt;id&gt;.json</c>, each written to a temporary file, flushed to disk and
    /// renamed over the old one, so an interrupted write leaves the previous complete text.
    /// Work runs on the thread pool; writes of one identifier are serialised.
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
                Directory.CreateDirectory(Folder);
                var path = PathOf(id);
                var temp = path + ".tmp";
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    var bytes = Utf8.GetBytes(text);
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            finally { gate.Release(); }
        }

        public void Quarantine(string id)
        {
            try
            {
                var path = PathOf(id);
                if (!File.Exists(path)) return;
                var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
                var target = path + ".corrupt-" + stamp;
                for (int n = 1; File.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n;
                File.Copy(path, target);
            }
            catch (Exception e) { Log.Error("Could not keep unreadable record " + id + ": " + e.Message); }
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

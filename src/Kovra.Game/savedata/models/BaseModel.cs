using System.Diagnostics;
using Kovra.Engine;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>
    /// Base of every feature model: the live state of one record, which turns itself into its stored text and
    /// back and loads and saves itself under its identifier.
    /// Saves asked for before the load has completed, or while a write of the record is in flight, are
    /// remembered and carried out (with the state of that moment) once the load or the write has ended.
    /// </summary>
    public abstract class BaseModel
    {
        public int Version;
        protected string _modelKey = "";
        protected bool _isDirty;

        /// <summary>The first wait before a failed write is tried again, in seconds of real time; it doubles up to <see cref="RetryMaxSeconds"/>.</summary>
        public const float RetryFirstSeconds = 2f;
        public const float RetryMaxSeconds = 60f;

        private bool _loaded;
        private bool _saveOwed;
        private bool _retryScheduled;
        private float _retryDelay = RetryFirstSeconds;
        private Task? _writeTask;
        private int _writeGeneration;

        public abstract string ToJson();

        /// <summary>Absent or empty text: the first-run defaults; otherwise read and merge.</summary>
        public abstract void FromJson(string? json);

        public string GetFileName() => _modelKey;

        /// <summary>Whether the stored text has been taken in (or its load has failed).</summary>
        public bool IsLoaded => _loaded;

        /// <summary>A write of this record is in flight.</summary>
        public bool IsWriting => _isDirty;

        /// <summary>A save was asked for that has not reached the store yet.</summary>
        public bool IsSaveOwed => _saveOwed;

        /// <summary>Whether the last load found the stored text unreadable, kept it aside and started from first-run values.</summary>
        public bool StartedOver { get; private set; }

        /// <summary>
        /// Range checks applied to freshly read stored values; records with bounded fields override it. Whatever
        /// it changes is written back once the load has completed.
        /// </summary>
        protected virtual void ClampLoaded() { }

        private bool _repairedOnLoad;

        /// <summary>Notes (and logs) a stored value the load replaced; the record is then written back clean.</summary>
        protected void Repaired(string what)
        {
            _repairedOnLoad = true;
            Log.Warning("Stored " + _modelKey + " " + what);
        }

        /// <summary><paramref name="value"/> inside min..max; a value outside is logged and replaced by the nearer end.</summary>
        protected int InRange(string field, int value, int min, int max)
        {
            int kept = Math.Clamp(value, min, max);
            if (kept != value) Repaired(field + " " + value + " is outside " + min + ".." + max + "; kept " + kept);
            return kept;
        }

        /// <summary>As <see cref="InRange(string, int, int, int)"/>; a value that is no number (NaN, infinity) takes <paramref name="fallback"/>.</summary>
        protected double InRange(string field, double value, double min, double max, double fallback)
        {
            double kept = double.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
            if (!kept.Equals(value)) Repaired(field + " " + value + " is outside " + min + ".." + max + "; kept " + kept);
            return kept;
        }

        /// <summary>A stored moment later than <paramref name="now"/> (the device clock was set back since) is taken as now, and logged.</summary>
        protected long NotAfter(string field, long unixSeconds, long now)
        {
            if (unixSeconds <= now) return unixSeconds;
            Repaired(field + " " + unixSeconds + " is later than now (" + now + "); taken as now");
            return now;
        }

        /// <inheritdoc cref="NotAfter(string, long, long)"/>
        protected DateTime NotAfter(string field, DateTime time, DateTime utcNow)
        {
            if (RecordDates.ToUtc(time) <= utcNow) return time;
            Repaired(field + " " + time.ToString("o", System.Globalization.CultureInfo.InvariantCulture) + " is later than now; taken as now");
            return time.Kind == DateTimeKind.Local ? utcNow.ToLocalTime() : DateTime.SpecifyKind(utcNow, time.Kind == DateTimeKind.Unspecified ? DateTimeKind.Unspecified : DateTimeKind.Utc);
        }

        public virtual Task<string?> LoadLocalAsync()
        {
            var done = new TaskCompletionSource<string?>();
            var store = RecordStorage.Store;
            var key = _modelKey;
            Task<bool> exists;
            try { exists = store.ExistsAsync(key); }
            catch (Exception e) { Fail(done, e); return done.Task; }

            // The existence check and the read follow each other off the main thread, and their answer comes back in
            // one delivery: a record lands on the same frame whether it is there or not, so a stage opened while the
            // records load starts on the same frame for a new player and for one who has played before.
            var read = exists.ContinueWith(e =>
            {
                if (!e.IsCompletedSuccessfully) return Task.FromException<string?>(Error(e));
                if (!e.Result) return Task.FromResult<string?>(null);
                try { return store.LoadAsync(key); }
                catch (Exception ex) { return Task.FromException<string?>(ex); }
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
            MainThreadWork.After(read, l =>
            {
                if (!l.IsCompletedSuccessfully) Fail(done, Error(l));
                else TakeIn(done, store, l.Result);
            }, awaitedByFrame: true);
            return done.Task;
        }

        private void TakeIn(TaskCompletionSource<string?> done, IRecordStore store, string? text)
        {
            try
            {
                // A record that exists but holds nothing was damaged: only a missing record is a first run.
                if (text is not null && string.IsNullOrWhiteSpace(text)) throw new UnreadableRecordException("the record is empty");
                _repairedOnLoad = false;
                StartedOver = false;
                var skipped = RecordJson.CollectSkipped(() => FromJson(text));
                foreach (var line in skipped) Repaired("value " + line + "; it keeps its default");
                // What could not be read is lost once the clean record is written back: its text is kept beside it
                // first, and the player hears of it.
                if (skipped.Count > 0 && text is not null) ProgressNotices.ReadInPart(_modelKey, store.KeepCopy(_modelKey, text));
                if (text is not null)
                {
                    var read = ToJson();
                    ClampLoaded();
                    if (ToJson() != read) _repairedOnLoad = true;
                }
                // The clean values are written back, so the damage is not read (and logged) again at every start.
                if (_repairedOnLoad) _saveOwed = true;
            }
            catch (Exception e)
            {
                // The stored text cannot be read: keep it aside before the first-run defaults replace it.
                Log.Error("Error!!! Can't load " + _modelKey + ": " + e.Message);
                string? kept = null;
                try { kept = store.Quarantine(_modelKey); }
                catch (Exception q) { Log.Error("Could not keep " + _modelKey + " aside: " + q.Message); }
                ProgressNotices.SetAside(_modelKey, kept);
                StartedOver = true;
                try { FromJson(null); }
                catch (Exception again) { Fail(done, again); return; }
            }
            Log.Info("Load data json " + _modelKey + ": " + text);
            MarkLoaded();
            done.SetResult(text);
        }

        private void Fail(TaskCompletionSource<string?> done, Exception e)
        {
            MarkLoaded();
            done.SetException(e);
        }

        private static Exception Error(Task t) =>
            t.Exception?.GetBaseException() ?? new OperationCanceledException("The store cancelled the operation.");

        private void MarkLoaded()
        {
            if (_loaded) return;
            _loaded = true;
            if (_saveOwed && !_isDirty) MainThreadWork.ReportFailure(StartWrite(), _modelKey);
        }

        public virtual Task SaveLocalAsync()
        {
            if (!_loaded || _isDirty)
            {
                // Written when the load completes or when the write in flight ends, with the state of then.
                _saveOwed = true;
                return Task.CompletedTask;
            }
            return StartWrite();
        }

        private Task StartWrite()
        {
            _saveOwed = false;
            string text;
            try { text = ToJson(); }
            catch (Exception e) { return Task.FromException(e); }

            _isDirty = true;
            int generation = ++_writeGeneration;
            var done = new TaskCompletionSource();
            Task write;
            try { write = RecordStorage.Store.SaveAsync(_modelKey, text); }
            catch (Exception e) { write = Task.FromException(e); }
            _writeTask = write;

            MainThreadWork.After(write, w =>
            {
                bool ok = w.IsCompletedSuccessfully;
                if (generation == _writeGeneration)
                {
                    _isDirty = false;
                    _writeTask = null;
                    if (!ok) RetryLater();
                    else
                    {
                        _retryDelay = RetryFirstSeconds;
                        if (_saveOwed) MainThreadWork.ReportFailure(StartWrite(), _modelKey);
                    }
                }
                if (ok) done.SetResult();
                else
                {
                    ProgressNotices.SaveFailed(_modelKey);
                    done.SetException(Error(w));
                }
            });
            return done.Task;
        }

        /// <summary>
        /// After a failed write the live state is still owed to the store: it is written again after a wait that
        /// doubles with each failure, or sooner by the record's next save.
        /// </summary>
        private void RetryLater()
        {
            _saveOwed = true;
            if (_retryScheduled) return;
            _retryScheduled = true;
            float wait = _retryDelay;
            _retryDelay = Math.Min(RetryMaxSeconds, _retryDelay * 2);
            MainThreadWork.AfterRealtime(wait, () =>
            {
                _retryScheduled = false;
                if (_saveOwed && !_isDirty) MainThreadWork.ReportFailure(StartWrite(), _modelKey);
            });
        }

        /// <summary>
        /// At quit: waits (bounded) for the write in flight, then writes a save still owed, both on the calling
        /// thread. A record whose load never completed is left as stored.
        /// </summary>
        internal void FlushForQuit(Stopwatch clock, int budgetMs)
        {
            if (!_loaded) return;
            if (_writeTask is not null)
            {
                if (!WaitBounded(_writeTask, clock, budgetMs)) return;
                _writeGeneration++;   // the write's own continuation, if it still comes, changes nothing
                _writeTask = null;
                _isDirty = false;
            }
            if (!_saveOwed) return;
            _saveOwed = false;
            _writeGeneration++;
            try
            {
                var write = RecordStorage.Store.SaveAsync(_modelKey, ToJson());
                WaitBounded(write, clock, budgetMs);
            }
            catch (Exception e) { Log.Error("Save failed " + _modelKey + ": " + e.Message); }
        }

        private bool WaitBounded(Task task, Stopwatch clock, int budgetMs)
        {
            int left = (int)Math.Max(0, budgetMs - clock.ElapsedMilliseconds);
            try
            {
                if (task.Wait(left)) return true;
                Log.Error("Save of " + _modelKey + " did not finish before quit");
                return false;
            }
            catch (Exception e)
            {
                Log.Error("Save failed " + _modelKey + ": " + e.GetBaseException().Message);
                return true;
            }
        }
    }
}

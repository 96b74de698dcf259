namespace Kovra.Engine;

public enum SaveStatus
{
    /// <summary>Done; for a load the text is in <see cref="SaveResult.Text"/>.</summary>
    Ok,
    /// <summary>There is no record under that identifier.</summary>
    Missing,
    /// <summary>The identifier was refused (only letters, digits, '_', '-', '.').</summary>
    InvalidId,
    /// <summary>Reading or writing failed; see <see cref="SaveResult.Error"/>.</summary>
    Failed,
}

/// <summary>The outcome of one store operation, delivered on the main thread.</summary>
public readonly struct SaveResult
{
    public SaveResult(string id, SaveStatus status, string? text = null, string? error = null)
    {
        Id = id;
        Status = status;
        Text = text;
        Error = error;
    }

    public string Id { get; }
    public SaveStatus Status { get; }
    /// <summary>A load's text; a quarantine's kept-aside name.</summary>
    public string? Text { get; }
    public string? Error { get; }
    public bool Success => Status == SaveStatus.Ok;

    public override string ToString() => Error is null ? $"{Id}: {Status}" : $"{Id}: {Status} ({Error})";
}

/// <summary>
/// Saved records by identifier: one JSON text per record, in "saves/&lt;id&gt;.json" of the data folder.
/// Every operation runs off the main thread, in the order asked, and completes on the main thread at the
/// start of a frame (awaits resume there; callbacks run there). A failed write is reported and never
/// blocks the writes after it.
/// </summary>
public static class SaveStore
{
    private static SaveStoreModule S => GameHost.Current.GetModule<SaveStoreModule>();

    /// <summary>The current host's backend (files in the data folder unless replaced).</summary>
    public static ISaveBackend Backend { get => S.Backend; set => S.Backend = value; }

    /// <summary>Letters, digits, '_', '-' and '.', at most 128 characters, not starting with '.'.</summary>
    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 128 || id[0] == '.') return false;
        foreach (char c in id)
        {
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' or '.';
            if (!ok) return false;
        }
        return true;
    }

    public static Task<bool> ExistsAsync(string id) => S.Exists(id, null);
    public static void Exists(string id, Action<bool> done) => S.Exists(id, done);

    public static Task<SaveResult> LoadAsync(string id) => S.Run(id, SaveStoreModule.Op.Load, null, null);
    public static void Load(string id, Action<SaveResult> done) => S.Run(id, SaveStoreModule.Op.Load, null, done);

    public static Task<SaveResult> SaveAsync(string id, string text) => S.Run(id, SaveStoreModule.Op.Save, text, null);
    public static void Save(string id, string text, Action<SaveResult>? done) => S.Run(id, SaveStoreModule.Op.Save, text, done);

    /// <summary>Moves an unreadable record aside as "&lt;id&gt;.json.corrupt-&lt;utc&gt;" (call it before applying defaults).</summary>
    public static Task<SaveResult> QuarantineAsync(string id) => S.Run(id, SaveStoreModule.Op.Quarantine, null, null);
    public static void Quarantine(string id, Action<SaveResult>? done) => S.Run(id, SaveStoreModule.Op.Quarantine, null, done);

    /// <summary>
    /// Blocks until every operation asked so far has finished its IO (their completions still arrive on the
    /// next frame). The desktop calls it before exiting; false when the timeout passed first.
    /// </summary>
    public static bool WaitForPending(TimeSpan timeout) => S.WaitForPending(timeout);
}

/// <summary>The save store of one host: a single worker that runs IO in order and posts results back.</summary>
public sealed class SaveStoreModule : HostModule
{
    internal enum Op { Load, Save, Quarantine }

    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private ISaveBackend? _backend;

    public ISaveBackend Backend
    {
        get { lock (_gate) return _backend ??= new FileSaveBackend(Path.Combine(Host.DataFolder, "saves")); }
        set { lock (_gate) _backend = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    internal Task<SaveResult> Run(string id, Op op, string? text, Action<SaveResult>? done)
    {
        var tcs = new TaskCompletionSource<SaveResult>();
        if (!SaveStore.IsValidId(id))
        {
            Log.Warning($"Refused save identifier '{id}'.");
            Deliver(tcs, done, new SaveResult(id ?? "", SaveStatus.InvalidId, error: "invalid identifier"));
            return tcs.Task;
        }
        if (op == Op.Save && text is null)
        {
            Deliver(tcs, done, new SaveResult(id, SaveStatus.Failed, error: "no text to save"));
            return tcs.Task;
        }
        var backend = Backend;
        Enqueue(() => Deliver(tcs, done, Execute(backend, id, op, text)));
        return tcs.Task;
    }

    internal Task<bool> Exists(string id, Action<bool>? done)
    {
        var tcs = new TaskCompletionSource<bool>();
        if (!SaveStore.IsValidId(id))
        {
            Log.Warning($"Refused save identifier '{id}'.");
            Deliver(tcs, done, false);
            return tcs.Task;
        }
        var backend = Backend;
        Enqueue(() =>
        {
            bool found;
            try { found = backend.Exists(id); }
            catch (Exception e) { Log.Warning($"Could not look for save '{id}': {e.Message}"); found = false; }
            Deliver(tcs, done, found);
        });
        return tcs.Task;
    }

    private static SaveResult Execute(ISaveBackend backend, string id, Op op, string? text)
    {
        try
        {
            switch (op)
            {
                case Op.Load:
                    {
                        var t = backend.Read(id);
                        return t is null ? new SaveResult(id, SaveStatus.Missing, error: "no such record") : new SaveResult(id, SaveStatus.Ok, t);
                    }
                case Op.Save:
                    backend.Write(id, text!);
                    return new SaveResult(id, SaveStatus.Ok);
                default:
                    {
                        var kept = backend.Quarantine(id);
                        return kept is null ? new SaveResult(id, SaveStatus.Missing, error: "no such record") : new SaveResult(id, SaveStatus.Ok, kept);
                    }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Save store {op.ToString().ToLowerInvariant()} of '{id}' failed: {e.Message}");
            return new SaveResult(id, SaveStatus.Failed, error: e.Message);
        }
    }

    private void Enqueue(Action work)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(static (_, state) => ((Action)state!)(), work,
                CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        }
    }

    private void Deliver<T>(TaskCompletionSource<T> tcs, Action<T>? done, T result) => MainThreadCompletion.Deliver(Host, tcs, done, result);

    internal bool WaitForPending(TimeSpan timeout)
    {
        Task tail;
        lock (_gate) tail = _tail;
        try { return tail.Wait(timeout); }
        catch (Exception e) { Log.Warning($"Waiting for saves failed: {e.Message}"); return false; }
    }
}

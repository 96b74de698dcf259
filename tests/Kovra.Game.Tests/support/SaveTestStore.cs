using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>A record store the test steers: hold loads or writes in flight, fail them, inspect what was written.</summary>
public sealed class SaveTestStore : IRecordStore
{
    public readonly Dictionary<string, string> Data = new();
    public readonly List<(string Id, string Text)> Writes = new();
    public readonly List<string> Quarantined = new();
    public readonly List<(string Id, string Text)> Copies = new();
    public readonly HashSet<string> FailLoads = new();
    public readonly Dictionary<string, int> FailWrites = new();
    public bool HoldWrites;
    public bool HoldLoads;
    private readonly List<(string Id, string Text, TaskCompletionSource Done)> _heldWrites = new();
    private readonly List<(string Id, TaskCompletionSource<string?> Done)> _heldLoads = new();
    private readonly object _gate = new();

    public int HeldWriteCount { get { lock (_gate) return _heldWrites.Count; } }

    public Task<bool> ExistsAsync(string id) => Task.FromResult(Data.ContainsKey(id) || FailLoads.Contains(id));

    public Task<string?> LoadAsync(string id)
    {
        if (FailLoads.Contains(id)) return Task.FromException<string?>(new IOException("disk says no for " + id));
        if (!HoldLoads) return Task.FromResult(Data.TryGetValue(id, out var t) ? t : null);
        var tcs = new TaskCompletionSource<string?>();
        lock (_gate) _heldLoads.Add((id, tcs));
        return tcs.Task;
    }

    public Task SaveAsync(string id, string text)
    {
        if (FailWrites.TryGetValue(id, out var n) && n > 0)
        {
            FailWrites[id] = n - 1;
            return Task.FromException(new IOException("write refused for " + id));
        }
        if (!HoldWrites) { Commit(id, text); return Task.CompletedTask; }
        var tcs = new TaskCompletionSource();
        lock (_gate) _heldWrites.Add((id, text, tcs));
        return tcs.Task;
    }

    public string? Quarantine(string id)
    {
        Quarantined.Add(id);
        return id + ".json.corrupt-test";
    }

    public string? KeepCopy(string id, string text)
    {
        Copies.Add((id, text));
        return id + ".json.corrupt-test";
    }

    private void Commit(string id, string text)
    {
        lock (_gate) { Data[id] = text; Writes.Add((id, text)); }
    }

    /// <summary>Ends every held write (from any thread).</summary>
    public void ReleaseWrites()
    {
        List<(string Id, string Text, TaskCompletionSource Done)> held;
        lock (_gate) { held = new(_heldWrites); _heldWrites.Clear(); }
        foreach (var w in held) { Commit(w.Id, w.Text); w.Done.SetResult(); }
    }

    public void ReleaseLoads()
    {
        List<(string Id, TaskCompletionSource<string?> Done)> held;
        lock (_gate) { held = new(_heldLoads); _heldLoads.Clear(); }
        foreach (var l in held) l.Done.SetResult(Data.TryGetValue(l.Id, out var t) ? t : null);
    }

    public int WritesOf(string id) { lock (_gate) return Writes.Count(w => w.Id == id); }
}

/// <summary>A fresh host with the test store in place and errors collected.</summary>
public sealed class SaveHost : IDisposable
{
    public readonly GameHost Host;
    public readonly SaveTestStore Store = new();
    public readonly List<string> Errors = new();

    public SaveHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        // As in the window, a frame waits (a little) for the background work it asked for, such as the language
        // file's parse, so a test does not depend on how busy the machine is; work a test holds on purpose is let go.
        if (options.AwaitBackgroundWork == TimeSpan.Zero) options.AwaitBackgroundWork = TimeSpan.FromSeconds(1);
        options.DataFolder = Path.Combine(Path.GetTempPath(), "kovra-save-tests", Guid.NewGuid().ToString("N"));
        Host = new GameHost(options);
        RecordStorage.Store = Store;
        Log.AddSink((level, m) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(m); }, errorsWhenOff: true);
        DeviceClock.Use(() => Now);
    }

    public DateTime Now = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Stores <paramref name="stored"/> (unless null) under <paramref name="key"/> and loads the hub's manager of that record.</summary>
    public PlayerModelBase LoadRecord(string key, string? stored)
    {
        if (stored is not null) Store.Data[key] = stored;
        var manager = PlayerData.LoadOrder().Single(m => m.Model.GetFileName() == key);
        var load = manager.Load();
        Host.StepFrames(2);
        Assert.True(load.IsCompleted);
        return manager;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Host.DataFolder, true); } catch { }
    }
}

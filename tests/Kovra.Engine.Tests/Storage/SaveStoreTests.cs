/*
 * Checks SaveStore, which keeps each record as text under an identifier, over its file backend and
 * its memory backend. Calls return tasks or take callbacks whose completions are delivered while
 * the host steps, so tests get their results through Await, which goes through HostPump. Failures
 * are provoked with the backends' BeforeCommit hook and come back as a status in the result, not
 * as an exception.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly GameHost _host;

    public SaveStoreTests()
    {
        _host = new GameHost(new HostOptions { DataFolder = _data.Path, ContentRoot = _data.Path });
    }

    public void Dispose()
    {
        // Pending writes are given time to finish before the host and the folder they use go away.
        SaveStore.WaitForPending(TimeSpan.FromSeconds(5));
        _host.Dispose();
        WallClock.SetSource(null);
        _data.Dispose();
    }

    /// <summary>
    /// Works only while the file backend is in use; after a test assigns another backend the cast
    /// throws.
    /// </summary>
    private FileSaveBackend Files => (FileSaveBackend)SaveStore.Backend;
    private string RecordPath(string id) => _data.Combine("saves", id + ".json");
    /// <summary>
    /// Blocking on the task would keep the host from stepping, and so from delivering the
    /// completion being waited for.
    /// </summary>
    private T Await<T>(Task<T> t) => HostPump.Result(_host, t);

    [Fact]
    public void Saved_text_loads_back_and_lives_in_its_own_file()
    {
        Assert.True(Await(SaveStore.SaveAsync("PlayerData", "{\"coins\":5}")).Success);
        var loaded = Await(SaveStore.LoadAsync("PlayerData"));
        Assert.Equal(SaveStatus.Ok, loaded.Status);
        Assert.Equal("{\"coins\":5}", loaded.Text);
        Assert.Equal("{\"coins\":5}", File.ReadAllText(RecordPath("PlayerData")));
        Assert.True(Await(SaveStore.ExistsAsync("PlayerData")));
        Assert.False(Await(SaveStore.ExistsAsync("Other")));
    }

    [Fact]
    public void Loading_a_missing_record_says_it_is_missing()
    {
        var r = Await(SaveStore.LoadAsync("NeverSaved"));
        Assert.Equal(SaveStatus.Missing, r.Status);
        Assert.False(r.Success);
        Assert.Null(r.Text);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_record()
    {
        Assert.True(Await(SaveStore.SaveAsync("Hero", "old")).Success);
        Files.BeforeCommit = _ => throw new IOException("power cut");

        var r = Await(SaveStore.SaveAsync("Hero", "new"));

        Assert.Equal(SaveStatus.Failed, r.Status);
        Assert.Contains("power cut", r.Error);
        Assert.Equal("old", File.ReadAllText(RecordPath("Hero")));
        // The old record is the only file, so the failed write has left no temporary file behind.
        Assert.Equal(new[] { "Hero.json" }, Directory.GetFiles(_data.Combine("saves")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_does_not_block_the_next()
    {
        int calls = 0;
        // Only the first commit throws. Interlocked keeps the count right whichever thread runs
        // the hook.
        Files.BeforeCommit = _ => { if (Interlocked.Increment(ref calls) == 1) throw new IOException("disk full"); };

        // both asked in the same frame: the first fails, the second must still land
        var first = SaveStore.SaveAsync("Hero", "a");
        var second = SaveStore.SaveAsync("Hero", "b");

        Assert.Equal(SaveStatus.Failed, Await(first).Status);
        Assert.Equal(SaveStatus.Ok, Await(second).Status);
        Assert.Equal("b", Await(SaveStore.LoadAsync("Hero")).Text);
    }

    [Fact]
    public void A_record_that_cannot_be_replaced_fails_alone()
    {
        // The two saves are started together to show that one record's failure does not spread to
        // another.
        Directory.CreateDirectory(RecordPath("Blocked"));   // a folder where the file should go

        var blocked = SaveStore.SaveAsync("Blocked", "x");
        var fine = SaveStore.SaveAsync("Fine", "y");

        Assert.Equal(SaveStatus.Failed, Await(blocked).Status);
        Assert.True(Await(fine).Success);
        Assert.Equal("y", File.ReadAllText(RecordPath("Fine")));
    }

    /// <summary>
    /// Separators, a leading dot, a colon, a space, an empty identifier and null are all refused by
    /// status instead of by exception.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("c:x")]
    [InlineData("two words")]
    [InlineData("")]
    [InlineData(null)]
    public void Identifiers_with_path_tricks_are_refused(string? id)
    {
        Assert.Equal(SaveStatus.InvalidId, Await(SaveStore.SaveAsync(id!, "x")).Status);
        Assert.Equal(SaveStatus.InvalidId, Await(SaveStore.LoadAsync(id!)).Status);
        Assert.False(Await(SaveStore.ExistsAsync(id!)));
        // An unchecked ../escape would land beside the saves folder, not in it, so the search
        // covers the whole data folder.
        Assert.Empty(Directory.GetFiles(_data.Path, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("PlayerData")]
    [InlineData("zone_1-stage.99")]
    public void Ordinary_identifiers_are_accepted(string id) => Assert.True(SaveStore.IsValidId(id));

    [Fact]
    public void Quarantine_keeps_the_unreadable_record_aside()
    {
        // The 6 milliseconds become the 006 before the Z in the kept name.
        WallClock.SetSource(() => new DateTime(2026, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc));
        _data.Write("saves/Hero.json", "{garbage");

        var r = Await(SaveStore.QuarantineAsync("Hero"));

        Assert.True(r.Success);
        // On success the result's Text holds the new file name, not the record's content.
        Assert.Equal("Hero.json.corrupt-20260102T030405006Z", r.Text);
        Assert.Equal("{garbage", File.ReadAllText(_data.Combine("saves", r.Text!)));
        Assert.False(Await(SaveStore.ExistsAsync("Hero")));
        // The record was moved away, so a second attempt finds nothing.
        Assert.Equal(SaveStatus.Missing, Await(SaveStore.QuarantineAsync("Hero")).Status);
    }

    [Fact]
    public void Completions_arrive_on_the_main_thread_during_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // -1 stands for not run yet, as real thread ids and frame counts are not negative.
        int callbackThread = -1, awaitThread = -1, awaitFrame = -1;
        SaveStore.Save("Hero", "x", r => callbackThread = Environment.CurrentManagedThreadId);
        // Waits for the write itself but not for its callback, which needs a host step.
        Assert.True(SaveStore.WaitForPending(TimeSpan.FromSeconds(5)));
        Assert.Equal(-1, callbackThread);          // nothing runs until the host steps

        async Task Flow()
        {
            var r = await SaveStore.LoadAsync("Hero");
            awaitThread = Environment.CurrentManagedThreadId;
            awaitFrame = Time.frameCount;
            Assert.Equal("x", r.Text);
        }
        Task? flow = null;
        // Posting starts Flow on the main thread within a step, so the await inside it begins from
        // a running frame.
        _host.MainThread.Post(() => flow = Flow());
        // flow stays null until the posted action has run, and the pattern treats that as not
        // finished.
        HostPump.Until(_host, () => flow is { IsCompleted: true });

        // A failed assertion inside Flow ends up in its task, so it would go unnoticed without
        // this check.
        Assert.Null(flow!.Exception);
        Assert.Equal(mainThread, callbackThread);
        Assert.Equal(mainThread, awaitThread);
        Assert.True(awaitFrame > 0);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_later_work_goes_on()
    {
        var log = new LogRecorder();
        SaveStore.Save("Hero", "x", _ => throw new InvalidOperationException("boom"));
        // The second save must complete even though the callback of the first one threw.
        Assert.True(Await(SaveStore.SaveAsync("Hero", "y")).Success);
        Assert.Equal(1, log.Count("boom"));
    }

    [Fact]
    public void The_memory_backend_keeps_the_old_record_when_a_write_fails()
    {
        var mem = new MemorySaveBackend();
        SaveStore.Backend = mem;
        Assert.True(Await(SaveStore.SaveAsync("Hero", "old")).Success);
        mem.BeforeCommit = _ => throw new IOException("no");
        Assert.False(Await(SaveStore.SaveAsync("Hero", "new")).Success);
        Assert.Equal("old", Await(SaveStore.LoadAsync("Hero")).Text);
        // No saves folder means that nothing went through the file backend.
        Assert.False(Directory.Exists(_data.Combine("saves")));
    }

    [Fact]
    public void Leftover_temporary_files_are_tidied_on_the_first_write()
    {
        var stale = _data.Write("saves/Hero.json.0123.tmp", "half");
        // Saving a different record is enough, so the tidying covers the folder and not just the
        // files of the record being written.
        Assert.True(Await(SaveStore.SaveAsync("Other", "x")).Success);
        Assert.False(File.Exists(stale));
    }
}

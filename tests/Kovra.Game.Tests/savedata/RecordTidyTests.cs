/*
 * Checks the cleaning that FileRecordStore does on a real folder. The table cases lay out files
 * with chosen ages, open a store and compare the names left behind; opening is all they do, so the
 * constructor itself has to tidy. The last test reaches the same limit on copies through repeated
 * Quarantine calls on a store already open.
 */
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

/// <summary>
/// The record store tidies its folder when it opens: writes that never finished leave nothing behind, and only the
/// newest few set-aside copies of each record are kept.
/// </summary>
public sealed class RecordTidyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder and cannot see
    /// another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kovra-tidy-tests", Guid.NewGuid().ToString("N"));

    public RecordTidyTests() { Directory.CreateDirectory(_folder); }

    public void Dispose()
    {
        // Best effort: a file still held open must not turn a passed test into a failure.
        try { Directory.Delete(_folder, true); } catch { }
    }

    /// <summary>Files "name@minutes-old", and the names that must be left after the store opens.</summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "a kill during a write", new[] { "Quest.json@0", "Quest.json.5f0c2e.tmp@30" }, new[] { "Quest.json" } },
        { "a write still going on", new[] { "Quest.json.5f0c2e.tmp@0" }, new[] { "Quest.json.5f0c2e.tmp" } },
        {
            "many copies of one record set aside",
            new[]
            {
                "Farming.json.corrupt-20260101T000000000Z@9", "Farming.json.corrupt-20260102T000000000Z@8",
                "Farming.json.corrupt-20260103T000000000Z@7", "Farming.json.corrupt-20260103T000000000Z-1@6",
                "Farming.json.corrupt-20260104T000000000Z@5", "Farming.json@0",
            },
            new[]
            {
                "Farming.json", "Farming.json.corrupt-20260103T000000000Z", "Farming.json.corrupt-20260103T000000000Z-1",
                "Farming.json.corrupt-20260104T000000000Z",
            }
        },
        {
            "each record keeps its own copies",
            new[] { "Mail.json.corrupt-20260101T000000000Z@3", "Pack.json.corrupt-20260101T000000000Z@3", "Pack.json.corrupt-20260102T000000000Z@3" },
            new[] { "Mail.json.corrupt-20260101T000000000Z", "Pack.json.corrupt-20260101T000000000Z", "Pack.json.corrupt-20260102T000000000Z" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Opening_the_store_removes_stale_temporaries_and_old_set_aside_copies(string what, string[] files, string[] left)
    {
        foreach (var f in files)
        {
            // Splits name from age: "Quest.json.5f0c2e.tmp@30" becomes the file name and 30
            // minutes. Age decides the outcome for temporaries, as the same name at 0 minutes is
            // kept.
            var at = f.LastIndexOf('@');
            var path = Path.Combine(_folder, f[..at]);
            File.WriteAllText(path, "{}");
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-int.Parse(f[(at + 1)..])));
        }

        // Must come after the files and their times are in place, since the tidying happens during
        // construction.
        _ = new FileRecordStore(_folder);

        // Directory listings come in no promised order, so both sides are sorted ordinally before
        // comparing.
        var remaining = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.True(left.Order(StringComparer.Ordinal).SequenceEqual(remaining), what + ": left " + string.Join(", ", remaining));
    }

    [Fact]
    public void Setting_a_record_aside_again_keeps_only_the_newest_copies()
    {
        var store = new FileRecordStore(_folder);
        // Two more than the limit, so the two oldest copies have to go.
        for (int i = 0; i < FileRecordStore.KeptAsideCopies + 2; i++)
        {
            File.WriteAllText(store.PathOf("Quest"), "not json " + i);
            // The passes run without a pause, so copies may carry the same time in their names and
            // must still be kept apart.
            Assert.NotNull(store.Quarantine("Quest"));
        }
        Assert.Equal(FileRecordStore.KeptAsideCopies, Directory.GetFiles(_folder, "Quest.json.corrupt-*").Length);
    }
}

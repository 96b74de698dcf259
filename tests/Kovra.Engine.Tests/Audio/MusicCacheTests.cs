/*
 * Checks how rendered music loops are kept on disk and read back. Library writes a table to a file
 * of its own and loads a new SoundLibrary from it, while all libraries of a test share one cache
 * folder, so a second call stands for the next run of the game. RenderAll fills the folder and
 * GetMusic takes a loop from it, or renders the loop when the kept one is missing or damaged.
 * Fresh renders the same table without that folder and gives the samples to compare with. Warnings
 * are collected, and an empty list means the cache worked without complaint.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

/// <summary>Music loops kept in the data folder: read back as made, made anew when damaged, never held twice.</summary>
public class MusicCacheTests : IDisposable
{
    private const string Table = """
        { "clips": { "pluck": { "wave": "square", "frequency": 330, "sustain": 0.05, "decay": 0.1 } },
          "music": { "tune": { "tempo": 120, "stepsPerBeat": 2,
                               "voices": [ { "instrument": "pluck", "pattern": "C4 E4 G4 . C5 - G4 E4" } ] } } }
        """;

    private readonly GameHost _host = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kovra-music-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    public MusicCacheTests()
    {
        Directory.CreateDirectory(_dir);
        Log.AddSink((level, m) => { if (level >= LogLevel.Warning) _warnings.Add(m); });
    }

    public void Dispose()
    {
        _host.Dispose();
        // Leftover temp files are no reason to fail a test, so an IOException while deleting is
        // ignored.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private SoundLibrary Library(string table = Table)
    {
        var file = Path.Combine(_dir, "sounds-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, table);
        var lib = SoundLibrary.Load(file);
        lib.MusicCacheFolder = Path.Combine(_dir, "music");
        return lib;
    }

    /// <summary>
    /// Gives an empty array while the folder does not exist. The pattern matches finished loops
    /// only, not temp files, whose names end in .tmp.
    /// </summary>
    private string[] Kept() => Directory.Exists(Path.Combine(_dir, "music")) ? Directory.GetFiles(Path.Combine(_dir, "music"), "*.pcm") : [];

    private static short[] Fresh() => SoundLibrary.Parse(Table).GetMusic("tune")!.Samples;

    [Fact]
    public void A_loop_prepared_in_the_background_is_kept_on_disk_and_read_back_as_it_was_made()
    {
        Library().RenderAll();
        Assert.Single(Kept());

        var later = Library();                       // the next run of the game
        var clip = later.GetMusic("tune");
        Assert.NotNull(clip);
        Assert.Equal(Fresh(), clip!.Samples);
        Assert.Same(clip, later.GetMusic("tune"));  // the last loop read is held, for a restart
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Of_the_loops_kept_on_disk_only_the_last_one_read_is_held()
    {
        // Puts a second loop in front of "tune" and leaves "tune" itself unchanged, so one library
        // has two loops to switch between.
        var two = Table.Replace("\"music\": { \"tune\":", "\"music\": { \"other\": { \"tempo\": 90, \"voices\": [ { \"instrument\": \"pluck\", \"pattern\": \"G3 . E3\" } ] }, \"tune\":");
        var lib = Library(two);
        lib.RenderAll();
        var tune = lib.GetMusic("tune")!;
        var other = lib.GetMusic("other")!;                      // another loop starts: the first is no longer held
        Assert.Same(other, lib.GetMusic("other"));
        var tuneAgain = lib.GetMusic("tune")!;
        Assert.NotSame(tune, tuneAgain);                        // read back anew, the same samples
        Assert.Equal(tune.Samples, tuneAgain.Samples);
        Assert.Empty(_warnings);
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_loop_is_logged_and_made_anew(string damage)
    {
        Library().RenderAll();
        // Assert.Single returns the one element, so this both checks the count and gets the path.
        var file = Assert.Single(Kept());
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // Half of the file is missing, so its length is wrong.
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // One bit changes near the end and the length stays right, so only a check of the
            // content can find it.
            case "flipped": bytes[bytes.Length - 7] ^= 0x40; break;
            // The fixed seed gives the same bytes on every run.
            case "garbage": new Random(7).NextBytes(bytes); break;
            case "empty": bytes = []; break;
        }
        File.WriteAllBytes(file, bytes);

        // A new library holds nothing in memory and must go to the damaged file.
        var clip = Library().GetMusic("tune");
        Assert.Equal(Fresh(), clip!.Samples);
        Assert.Contains(_warnings, w => w.Contains("'tune'") && w.Contains("damaged"));

        _warnings.Clear();                           // the loop made anew was written whole again
        Assert.Equal(Fresh(), Library().GetMusic("tune")!.Samples);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Loops_kept_by_several_writers_at_once_are_kept_whole_and_nothing_is_reported()
    {
        // the background preparation and the first play of the same loop may both make and keep it
        var clip = new SoundClip("tune", Fresh());
        var folder = Path.Combine(_dir, "music");
        var key = new string('a', 16);
        var kept = new bool[64];
        // 64 writes of the same loop, up to eight at a time. Each has to report success, including
        // those that find the file already there or being replaced.
        Parallel.For(0, kept.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => kept[i] = MusicCache.Write(folder, "tune", key, clip));
        Assert.All(kept, Assert.True);
        Assert.Empty(_warnings);
        Assert.Equal(Fresh(), MusicCache.Read(folder, "tune", key)!.Samples);
        // Exactly one file, named by id and key, may remain; a temp file left by any of the
        // writers would show up in this list.
        Assert.Equal(new[] { "tune-" + key + ".pcm" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_changed_table_never_plays_the_loop_kept_for_the_old_one()
    {
        Library().RenderAll();
        // A slower tempo makes each step longer, so the two loops differ in length and playing the
        // old one could not go unnoticed.
        var changed = Table.Replace("\"tempo\": 120", "\"tempo\": 90");
        var clip = Library(changed).GetMusic("tune")!;
        Assert.Equal(SoundLibrary.Parse(changed).GetMusic("tune")!.Samples, clip.Samples);
        Assert.NotEqual(Fresh().Length, clip.Samples.Length);
        Assert.Single(Kept());                       // the old loop's file gave way to the new one
    }

    [Fact]
    public void Without_a_folder_to_write_to_the_loop_is_held_in_memory_and_the_player_hears_it()
    {
        // A file that already has the folder's name keeps the folder from being created.
        File.WriteAllText(Path.Combine(_dir, "music"), "a file where the folder should be");
        var lib = Library();
        lib.RenderAll();
        Assert.Contains(_warnings, w => w.Contains("held in memory"));
        var clip = lib.GetMusic("tune");
        Assert.Equal(Fresh(), clip!.Samples);
        Assert.Same(clip, lib.GetMusic("tune"));     // made once: there is nowhere to read it back from
    }

    [Fact]
    public void A_write_stopped_part_way_leaves_nothing_behind_after_the_next_start()
    {
        var folder = Path.Combine(_dir, "music");
        Directory.CreateDirectory(folder);
        // One minute past the limit. Of the names below only the first qualifies for removal: a
        // name, then .pcm, 32 hex digits and .tmp, last written long ago. Each of the others
        // breaks one of these conditions.
        var old = DateTime.UtcNow - MusicCache.StaleAfter - TimeSpan.FromMinutes(1);
        // (file name, written long ago, removed at the next start)
        var files = new (string Name, bool Old, bool Removed)[]
        {
            ($"tune-{new string('a', 16)}.pcm.{Guid.NewGuid():N}.tmp", true, true),     // a run killed while keeping a loop
            ($"tune-{new string('a', 16)}.pcm.{Guid.NewGuid():N}.tmp", false, false),   // another copy of the game writing now
            ("notes.tmp", true, false),                                                 // not ours
            ($"tune.pcm.{new string('G', 32)}.tmp", true, false),                      // not hex
            ($"tune.pcm.{Guid.NewGuid():N}x.tmp", true, false),
            ($".pcm.{Guid.NewGuid():N}.tmp", true, false),
            ($"tune.wav.{Guid.NewGuid():N}.tmp", true, false),
            ($"song-{new string('a', 16)}.pcm", true, false),                           // a loop kept for another table
        };
        foreach (var (name, isOld, _) in files)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, "x");
            // Writing sets the time to now, so the file is dated back only afterwards.
            if (isOld) File.SetLastWriteTimeUtc(path, old);
        }

        // Preparing the loops is also what clears out stale temp files.
        Library().RenderAll();

        // The file must exist exactly when it was not marked for removal; the name is shown if a
        // row fails.
        foreach (var (name, _, removed) in files) Assert.True(File.Exists(Path.Combine(folder, name)) != removed, name);
        Assert.Empty(_warnings);
    }
}

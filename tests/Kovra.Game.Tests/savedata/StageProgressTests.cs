/*
 * Exercises how PlayerMapInfo keeps stage results, unlocks, replay counts and the current map, and
 * how they reach the save store as JSON. Each test opens its own SaveHost, gets a loaded record
 * through Loaded, calls the record and then checks its answers. Changes reach h.Store.Data only
 * once the host has been stepped, so tests that read the stored text step a frame first. Two forms
 * of a stage's name recur: the key z1map3, and the number zone * 100 + level, so zone 1 level 3 is
 * 103. Tests that watch analytics put a MemoryAnalyticsRecorder in the static
 * AnalyticsManager.Recorder before loading.
 */
using Kovra;
using Kovra.Analytics;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Game.Tests;

public class StageProgressTests
{
    /// <summary>
    /// The store key is the enum member's own name, so renaming that member changes which entry
    /// these tests seed and read.
    /// </summary>
    private const string Key = nameof(ModelKey.MapInfo);

    /// <summary>
    /// The zone number is cast straight to MapType: 1 gives Suburban, and the same number appears
    /// in the key, so Z(5, 99) is z5map99.
    /// </summary>
    private static MapInfo Z(int zone, int level) => new((MapType)zone, level);

    /// <summary>
    /// Stored text has to be in place before Load is called. With null the store is left as it
    /// stands, which gives a first run on an empty store, or a restart when the test has filled the
    /// store itself.
    /// </summary>
    private static PlayerMapInfo Loaded(SaveHost h, string? stored = null)
    {
        if (stored is not null) h.Store.Data[Key] = stored;
        var maps = new PlayerMapInfo();
        maps.Load();
        h.Host.StepFrames(2);
        // Stops the test here if two frames were not enough, so that later checks never run
        // against a record still loading.
        Assert.True(maps.Model.IsLoaded);
        return maps;
    }

    /// <summary>
    /// The order of the questions matters, because asking for the status of stage 1-1 writes a
    /// record. The finished check must therefore come once before that question, where it is false,
    /// and once after it, where it is true.
    /// </summary>
    [Fact]
    public void First_run_opens_only_the_first_stage_and_has_no_highest()
    {
        using var h = new SaveHost();
        var maps = Loaded(h);
        Assert.Equal(0, maps.GetHighestLevel());
        // A stage without a record answers Lock; only stage 1-1 is opened by being asked about.
        Assert.Equal(LevelMapStatus.Lock, maps.GetMapStatus(Z(1, 2)));
        Assert.False(maps.MapFinishCheck(Z(1, 1)));
        Assert.Equal(LevelMapStatus.Unlock, maps.GetMapStatus(Z(1, 1)));
        // The first ask stores the first stage through a stage result, so it counts as finished.
        Assert.True(maps.MapFinishCheck("z1map1"));
        h.Host.Step();
        Assert.Contains("\"z1map1\":{\"LevelMapStatus\":1", h.Store.Data[Key]);
        Assert.Equal(MapType.Suburban, maps.GetCurrentMap().MapType);
        Assert.Equal(101, maps.GetCurrentMapId());
    }

    /// <summary>
    /// The better status wins whichever comes first: Star2 then Star1 stays Star2, while Star1 then
    /// Star3 rises to Star3. The last row shows that a plain Unlock does not wipe out three stars.
    /// </summary>
    [Theory]
    // earlier result, later result, status kept, flame-quest refreshes counted
    [InlineData(LevelMapStatus.Star2, LevelMapStatus.Star1, LevelMapStatus.Star2)]
    [InlineData(LevelMapStatus.Star1, LevelMapStatus.Star3, LevelMapStatus.Star3)]
    [InlineData(LevelMapStatus.Unlock, LevelMapStatus.Star1, LevelMapStatus.Star1)]
    [InlineData(LevelMapStatus.Star3, LevelMapStatus.Unlock, LevelMapStatus.Star3)]
    public void A_stage_keeps_its_best_result(LevelMapStatus first, LevelMapStatus second, LevelMapStatus kept)
    {
        using var h = new SaveHost();
        var maps = Loaded(h);
        maps.SetMapStatus(Z(2, 4), first);
        maps.SetMapStatus(Z(2, 4), second);
        Assert.Equal(kept, maps.GetMapStatus(Z(2, 4)));
        Assert.True(maps.MapFinishCheck(Z(2, 4)));
        h.Host.Step();
        // The status is stored as its number, hence the cast; the enum's numeric values are part
        // of the save format.
        Assert.Contains("\"z2map4\":{\"LevelMapStatus\":" + (int)kept, h.Store.Data[Key]);
    }

    /// <summary>
    /// SetMapStatus reads the hit and kill marks from the BossSpawnManager at the moment of the
    /// result and adds them to the stage's record. A mark that is already true is not taken back by
    /// a worse run.
    /// </summary>
    [Fact]
    public void No_hit_and_no_kill_marks_are_taken_from_the_run_and_once_set_stay()
    {
        using var h = new SaveHost();
        BossSpawnManager frame = null!;
        h.Host.World.Build(() => frame = new GameObject("Bosses").AddComponent<BossSpawnManager>());
        var maps = Loaded(h);
        frame.finishMapNoKill = false;                  // no hit, but a kill
        maps.SetMapStatus(Z(1, 3), LevelMapStatus.Star1);
        // This reference is kept across the second result, so the checks below also show that the
        // record is updated in place and not replaced.
        var record = maps.PlayerMapModel.DictMapUnlockInfo["z1map3"];
        Assert.True(record.finishNoHit);
        Assert.False(record.finishNoKill);
        Assert.Equal(MapType.Suburban, record.mapType);

        // Only a hit is reported here, and nothing sets finishMapNoKill back to true. The no-kill
        // mark earned below shows that the first result started the run's marks afresh.
        frame.PlayerGetHit();                           // next run: a hit, no kill
        maps.SetMapStatus(Z(1, 3), LevelMapStatus.Star1);
        Assert.True(record.finishNoHit);                // kept from before
        Assert.True(record.finishNoKill);               // newly earned
        // The totals count stages, not results: two results on one stage still give 1.
        Assert.Equal(1, maps.TotalMapNoHit);
        Assert.Equal(1, maps.TotalMapNoKill);
    }

    /// <summary>
    /// The first question about stage 1-1 stores a result, and an ordinary result clears the run's
    /// hit and kill marks. This one must not, or a player who was hit could still earn the no-hit
    /// mark later in the same run.
    /// </summary>
    [Fact]
    public void Asking_the_first_stages_status_for_the_first_time_leaves_the_runs_records_alone()
    {
        using var h = new SaveHost();
        BossSpawnManager frame = null!;
        h.Host.World.Build(() => frame = new GameObject("Bosses").AddComponent<BossSpawnManager>());
        var maps = Loaded(h);
        frame.PlayerGetHit();
        frame.PlayerGetKill();
        Assert.Equal(LevelMapStatus.Unlock, maps.GetMapStatus(Z(1, 1)));   // recorded on this first question
        Assert.False(frame.GetNoHit());                                       // the run still carries its hit and kill
        Assert.False(frame.GetNoKill());
    }

    /// <summary>
    /// Level 99 is the boss stage, so its three stars are left out, and the merely unlocked stage
    /// 2-1 adds nothing: 3 + 0 + 0 = 3.
    /// </summary>
    [Fact]
    public void Total_stars_leave_boss_stages_out()
    {
        using var h = new SaveHost();
        var maps = Loaded(h);
        maps.SetMapStatus(Z(1, 1), LevelMapStatus.Star3);
        maps.SetMapStatus(Z(1, 99), LevelMapStatus.Star3);
        maps.UnlockMap(Z(2, 1));
        Assert.Equal(3, maps.TotalStar);
    }

    [Fact]
    public void Zone_flames_count_the_stage_buttons_levels()
    {
        using var h = new SaveHost();
        h.Host.World.Build(() => new GameObject("Assets").AddComponent<GameAsset>(a => a.loadContent = true));
        var maps = Loaded(h);
        maps.SetMapStatus(Z(1, 2), LevelMapStatus.Star2);
        maps.SetMapStatus(Z(1, 12), LevelMapStatus.Star3);
        // Counting this stage too would give 2 + 3 + 3 = 8 instead of 5.
        maps.SetMapStatus(Z(1, 13), LevelMapStatus.Star3);   // past the zone's last level: not counted
        Assert.Equal(2 + 3, maps.GetTotalFlameByZone(MapType.Suburban));
    }

    /// <summary>
    /// The conditions are broken one at a time, first a missing stage, then a locked one, then the
    /// undefeated boss, so each check fails for a single reason.
    /// </summary>
    [Fact]
    public void A_zone_is_finished_only_with_all_twelve_stages_open_and_its_boss_defeated()
    {
        using var h = new SaveHost();
        var maps = Loaded(h);
        for (int level = 1; level <= 11; level++) maps.UnlockMap(Z(3, level));
        Assert.False(maps.ZoneFinishCheck(3));          // stage 12 missing
        maps.UnlockMap(Z(3, 12));
        maps.LockMap(Z(3, 5));
        Assert.False(maps.ZoneFinishCheck(3));          // one of them locked
        maps.UnlockMap(Z(3, 5));
        // All twelve are open; the boss has not been defeated, so the zone is not finished yet.
        Assert.False(maps.ZoneFinishCheck(3));
        Assert.Equal(LevelMapStatus.Unlock, maps.GetMapStatus(Z(3, 5)));
    }

    /// <summary>
    /// Stage 1-5 sets the highest to 105. Opening 1-3 afterwards is worth only 103, so the highest
    /// stays and no second highest_level event is sent.
    /// </summary>
    [Fact]
    public void Unlocking_raises_the_highest_only_upwards_and_opens_a_locked_stage()
    {
        using var h = new SaveHost();
        var rec = new MemoryAnalyticsRecorder();
        AnalyticsManager.Recorder = rec;
        var maps = Loaded(h);
        maps.UnlockMap(Z(1, 5));
        Assert.Equal(105, maps.GetHighestLevel());
        maps.SetMapStatus(Z(1, 3), LevelMapStatus.Star2);
        maps.LockMap(Z(1, 3));
        maps.UnlockMap(Z(1, 3));
        Assert.Equal(105, maps.GetHighestLevel());
        // The stage had Star2 before it was locked; unlocking brings it back as Unlock, so locking
        // discards the earlier stars.
        Assert.Equal(LevelMapStatus.Unlock, maps.GetMapStatus(Z(1, 3)));
        Assert.Single(rec.Events, e => e.Name == "highest_level");
        Assert.Equal("105", rec.Events.Single(e => e.Name == "highest_level").Parameters["value"]);
    }

    /// <summary>
    /// CheckReplay picks the counter from the stored status: three stars count as a farm replay, a
    /// lesser result or no record as a complete replay, and a locked stage counts as neither.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]                             // no record: counted as a complete replay at once
    [InlineData(LevelMapStatus.Star2, 0, 1)]
    [InlineData(LevelMapStatus.Star3, 1, 0)]
    [InlineData(LevelMapStatus.Lock, 0, 0)]
    public void Replays_count_by_status(LevelMapStatus? status, int farm, int complete)
    {
        using var h = new SaveHost();
        var maps = Loaded(h);
        var stage = Z(4, 7);
        if (status is { } s)
        {
            // For the Lock row the stage is opened first and locked afterwards, so that a record
            // exists and the row differs from the one without a record.
            maps.SetMapStatus(stage, s == LevelMapStatus.Lock ? LevelMapStatus.Unlock : s);
            if (s == LevelMapStatus.Lock) maps.LockMap(stage);
        }
        maps.CheckReplay(stage);
        var data = maps.GetMapCacheData(stage);
        Assert.Equal(farm, data.TotalFarmReplay);
        Assert.Equal(complete, data.TotalCompleteReplay);
        Assert.False(data.finished);                      // the copy carries only status and replays
    }

    /// <summary>
    /// SetCurrentMap changes the existing object instead of swapping it, so holders of the
    /// reference see the new stage. Passing true marks the start-up call and sends no events;
    /// passing false sends current_level with 599 and current_scene with the key.
    /// </summary>
    [Fact]
    public void The_current_map_is_one_live_object_and_reported_unless_set_at_start_up()
    {
        using var h = new SaveHost();
        var rec = new MemoryAnalyticsRecorder();
        AnalyticsManager.Recorder = rec;
        var maps = Loaded(h);
        var live = maps.GetCurrentMap();
        maps.SetCurrentMap(Z(2, 3), true);
        Assert.Empty(rec.Events);
        maps.SetCurrentMap(Z(5, 99), false);
        Assert.Same(live, maps.GetCurrentMap());
        Assert.Equal(599, maps.GetCurrentMapId());
        Assert.Equal("599", rec.Events.Single(e => e.Name == "current_level").Parameters["value"]);
        Assert.Equal("z5map99", rec.Events.Single(e => e.Name == "current_scene").Parameters["value"]);
    }

    [Fact]
    public void Progress_is_stored_completely_and_read_back_after_a_restart()
    {
        Dictionary<string, string> saved;
        using (var h = new SaveHost())
        {
            var maps = Loaded(h);
            maps.UnlockMap(Z(1, 4));
            maps.SetMapStatus(Z(1, 2), LevelMapStatus.Star3);
            maps.CheckReplay(Z(1, 2));
            maps.SetCurrentMap(Z(1, 4), false);
            // The frames let the changes be written, and the copy is needed because this host is
            // disposed before the second one starts.
            h.Host.StepFrames(2);
            saved = new Dictionary<string, string>(h.Store.Data);
        }
        using var again = new SaveHost();
        foreach (var kv in saved) again.Store.Data[kv.Key] = kv.Value;
        var back = Loaded(again);
        Assert.Equal(104, back.GetHighestLevel());
        Assert.Equal(LevelMapStatus.Star3, back.GetMapStatus(Z(1, 2)));
        // Stage 1-2 had three stars when it was replayed, so the replay comes back under the farm
        // counter.
        Assert.Equal(1, back.GetMapCacheData(Z(1, 2)).TotalFarmReplay);
        Assert.True(back.MapFinishCheck("z1map2"));
        Assert.Equal(LevelMapStatus.Unlock, back.GetMapStatus(Z(1, 4)));
        Assert.Equal(104, back.GetCurrentMapId());
    }

    /// <summary>
    /// A highest level that names no stage becomes 0 and a missing current map becomes MainVillage.
    /// A null stage dictionary is tolerated while the valid current map beside it, zone 3, is kept.
    /// The record is repaired in memory and not quarantined.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentMap\":null,\"LevelHighest\":7}", MapType.MainVillage, 0)]   // 7 is no stage
    [InlineData("{\"DictMapUnlockInfo\":null,\"CurrentMap\":{\"MapType\":3,\"Level\":2}}", MapType.Forest, 0)]
    public void Odd_stored_records_load_with_safe_values(string stored, MapType zone, int highest)
    {
        using var h = new SaveHost();
        var maps = Loaded(h, stored);
        Assert.Equal(zone, maps.GetCurrentMap().MapType);
        Assert.Equal(highest, maps.GetHighestLevel());
        Assert.Empty(h.Store.Quarantined);
    }

    /// <summary>
    /// Loading alone does not derive the finished mark; ChangeDaTaOldPlayer does, from the stored
    /// status. Status 3 becomes finished, while status 0 stays unfinished.
    /// </summary>
    [Fact]
    public void Records_written_before_the_finished_mark_are_brought_up_to_date()
    {
        using var h = new SaveHost();
        var maps = Loaded(h, "{\"DictMapUnlockInfo\":{\"z1map1\":{\"LevelMapStatus\":3},\"z1map2\":{\"LevelMapStatus\":0}}}");
        Assert.False(maps.MapFinishCheck("z1map1"));
        maps.ChangeDaTaOldPlayer();
        Assert.True(maps.MapFinishCheck("z1map1"));
        Assert.False(maps.MapFinishCheck("z1map2"));
    }
}

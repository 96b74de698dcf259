/*
 * Checks PlayerBossManager, which keeps an unlock flag for each boss slot, a record of each
 * defeat, the lives, the advert plays per zone and the day of the last reset. Loaded puts a
 * manager on a SaveHost, and Clock supplies the internet time that ResetPerDay records. Defeating
 * a boss sets its flag and marks it not alive, and a rebirth or the daily reset turns both back.
 * Tests of saving step the host until writes have landed, then read the stored text or load it
 * into a second host.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class BossRecordTests
{
    private const string Key = nameof(ModelKey.BossAndMiniboss);
    /// <summary>
    /// The UTC kind matters, as the restart test checks that a time comes back from storage still
    /// marked as UTC.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Stored text has to be in place before Load is called; passing null leaves the store as it
    /// is, which makes a first run. The two frames let loading finish, and the check on IsLoaded
    /// stops a test here instead of letting it work on a half-loaded manager.
    /// </summary>
    private static PlayerBossManager Loaded(SaveHost h, string? stored = null)
    {
        if (stored is not null) h.Store.Data[Key] = stored;
        var bosses = new PlayerBossManager();
        bosses.Load();
        h.Host.StepFrames(2);
        Assert.True(bosses.Model.IsLoaded);
        return bosses;
    }

    private static UpdateManager Clock(SaveHost h, DateTime internet)
    {
        UpdateManager keeper = null!;
        // The component is created inside the Build callback, so the variable is filled from there
        // and can be used only after Build has run it.
        h.Host.World.Build(() => keeper = new GameObject("Time").AddComponent<UpdateManager>());
        keeper.SetInternetTime(internet);
        return keeper;
    }

    [Fact]
    public void First_run_has_every_slot_locked_three_lives_and_no_advert_plays()
    {
        using var h = new SaveHost();
        var bosses = Loaded(h);
        var flags = bosses.PlayerModel.DictUnlockBoss;
        Assert.Equal(16, flags.Count);
        // The 16 keys are all the values of the enum, None included, in ascending order.
        Assert.Equal(Enum.GetValues<PlayerBoss>(), flags.Keys.ToArray());
        Assert.All(flags.Values, Assert.False);
        Assert.Equal(3, bosses.NumberLive);
        // Zones count from 1 to 5, not from 0.
        for (int zone = 1; zone <= 5; zone++) Assert.Equal(0, bosses.GetWatchAdsPlay(zone));
        Assert.False(bosses.IsUnlockBoss(PlayerBoss.LockBoss1));
    }

    /// <summary>
    /// A missing flag reads as unlocked, so before loading every slot except None appears open.
    /// Loading fills the missing flags with false, which ends that state.
    /// </summary>
    [Fact]
    public void A_slot_without_an_entry_counts_as_unlocked_but_none_never()
    {
        var bosses = new PlayerBossManager();    // not loaded: no entries at all
        Assert.True(bosses.IsUnlockBoss(PlayerBoss.LockMiniBoss4));
        Assert.False(bosses.IsUnlockBoss(PlayerBoss.None));
    }

    [Fact]
    public void Defeats_keep_the_last_internet_time_and_say_where_it_came_from()
    {
        using var h = new SaveHost();
        var bosses = Loaded(h);
        var raised = new List<PlayerBoss>();
        PlayerBossManager.OnUnlockBoss += raised.Add;

        // The last argument says whether the time came from the internet. Without it the given
        // time is ignored, so a first defeat leaves the time at its minimum value.
        bosses.KillTheBoss(PlayerBoss.LockBoss2, Noon.AddDays(-3), false);
        var info = bosses.DictBossUnlockInfo[PlayerBoss.LockBoss2];
        Assert.Equal(DateTime.MinValue, info.TimeWasKilled);
        Assert.False(info.internetSync);
        Assert.False(info.isAlive);

        bosses.KillTheBoss(PlayerBoss.LockBoss2, Noon, true);
        Assert.Equal(Noon, info.TimeWasKilled);
        Assert.True(info.internetSync);

        bosses.KillTheBoss(PlayerBoss.LockBoss2, Noon.AddDays(1), false);
        // This defeat has no internet time, so the earlier Noon stays while internetSync drops to
        // false. The flag describes the latest defeat, not the time kept beside it. The same info
        // object is read throughout, as later defeats update the record in place.
        Assert.Equal(Noon, info.TimeWasKilled);
        Assert.False(info.internetSync);

        Assert.True(bosses.IsUnlockBoss(PlayerBoss.LockBoss2));
        Assert.Equal(new[] { PlayerBoss.LockBoss2 }, raised);     // only the first defeat changed the flag
    }

    [Fact]
    public void A_reborn_boss_is_alive_and_locks_its_slot_again()
    {
        using var h = new SaveHost();
        var bosses = Loaded(h);
        bosses.KillTheBoss(PlayerBoss.LockMiniBoss3, Noon, true);
        bosses.RebornBoss(PlayerBoss.LockMiniBoss3);
        Assert.True(bosses.DictBossUnlockInfo[PlayerBoss.LockMiniBoss3].isAlive);
        Assert.False(bosses.IsUnlockBoss(PlayerBoss.LockMiniBoss3));
        bosses.RebornBoss(PlayerBoss.LockBoss5);                  // never defeated: a fresh, alive record
        Assert.True(bosses.DictBossUnlockInfo[PlayerBoss.LockBoss5].isAlive);
        Assert.Equal(DateTime.MinValue, bosses.DictBossUnlockInfo[PlayerBoss.LockBoss5].TimeWasKilled);
    }

    [Fact]
    public void The_daily_reset_brings_every_defeated_boss_back_and_refills_advert_plays()
    {
        using var h = new SaveHost();
        Clock(h, Noon.AddDays(1));
        var bosses = Loaded(h);
        bosses.KillTheBoss(PlayerBoss.LockMiniBoss1, Noon, true);
        bosses.KillTheBoss(PlayerBoss.LockBoss1, Noon, true);
        bosses.KillTheBoss(PlayerBoss.LockMiniBoss6, Noon, false);
        var raised = new List<PlayerBoss>();
        // Subscribing after the three defeats keeps their events out of the list. The event is
        // raised when a flag turns back to locked as well, so its name covers only half of its
        // uses.
        PlayerBossManager.OnUnlockBoss += raised.Add;

        bosses.ResetPerDay();

        Assert.Equal(new[] { PlayerBoss.LockMiniBoss1, PlayerBoss.LockBoss1, PlayerBoss.LockMiniBoss6 }, raised);
        foreach (var slot in raised)
        {
            Assert.True(bosses.DictBossUnlockInfo[slot].isAlive);
            Assert.False(bosses.IsUnlockBoss(slot));
        }
        for (int zone = 1; zone <= 5; zone++) Assert.Equal(2, bosses.GetWatchAdsPlay(zone));
        // The day recorded is the internet time given to Clock, not the time of a defeat.
        Assert.Equal(Noon.AddDays(1), bosses.LastdayReset);
        // Three adverts are watched against 2 plays, so the count goes 2, 1, 0 and then stays at 0
        // instead of turning negative.
        bosses.WatchAdsPlayBoss(2);
        bosses.WatchAdsPlayBoss(2);
        bosses.WatchAdsPlayBoss(2);
        Assert.Equal(0, bosses.GetWatchAdsPlay(2));
    }

    [Fact]
    public void Every_part_of_a_reset_reaches_storage_even_while_writes_are_slow()
    {
        using var h = new SaveHost();
        Clock(h, Noon.AddDays(1));
        var bosses = Loaded(h);
        bosses.KillTheBoss(PlayerBoss.LockMiniBoss2, Noon, true);
        bosses.KillTheBoss(PlayerBoss.LockBoss3, Noon, true);
        // This step lets the defeats be written before writes are held, so what the store gains
        // afterwards comes from the reset.
        h.Host.Step();
        h.Store.HoldWrites = true;
        bosses.ResetPerDay();                                     // many saves while the first write is in flight
        // Each pass lets the held write finish and then steps the host, so that a save waiting
        // behind it can start. The checks read the stored text, because the manager in memory
        // would look right even if the last save were lost.
        for (int i = 0; i < 4; i++)
        {
            h.Store.ReleaseWrites();
            h.Host.Step();
        }
        var stored = RecordJsonOf(h);
        Assert.True(stored.DictBossUnlockInfo[PlayerBoss.LockMiniBoss2].isAlive);
        Assert.True(stored.DictBossUnlockInfo[PlayerBoss.LockBoss3].isAlive);
        Assert.False(stored.DictUnlockBoss[PlayerBoss.LockBoss3]);
        Assert.All(stored.WatchAdsPlay, n => Assert.Equal(2, n));
        Assert.Equal(Noon.AddDays(1), stored.LastDayReset);
    }

    private static BossAndMinibossData RecordJsonOf(SaveHost h) => RecordJson.Read<BossAndMinibossData>(h.Store.Data[Key])!;

    [Fact]
    public void The_whole_record_is_read_back_after_a_restart()
    {
        Dictionary<string, string> saved;
        var dollDay = new DateTime(2025, 2, 20, 8, 30, 0, DateTimeKind.Utc);
        using (var h = new SaveHost())
        {
            Clock(h, Noon);
            var bosses = Loaded(h);
            bosses.KillTheBoss(PlayerBoss.LockBoss4, Noon, true);
            bosses.KillTheBoss(PlayerBoss.LockMiniBoss9, Noon, false);
            bosses.RebornBoss(PlayerBoss.LockMiniBoss9);
            bosses.ResetPerDay();
            // This second defeat must follow the reset, which would otherwise bring the boss back
            // to life and lock its slot again.
            bosses.KillTheBoss(PlayerBoss.LockBoss4, Noon.AddHours(2), true);
            bosses.WatchAdsPlayBoss(4);
            bosses.CacheNumberLive(5);
            bosses.SetBossDollRewardDate(3, dollDay);
            bosses.SetDontShowAgainToday(Noon);
            h.Host.StepFrames(2);
            // The store's contents are copied so that they outlive this host, which is disposed at
            // the end of the block. A new host filled with the copy stands for a restarted game.
            saved = new Dictionary<string, string>(h.Store.Data);
        }
        using var again = new SaveHost();
        foreach (var kv in saved) again.Store.Data[kv.Key] = kv.Value;
        var back = Loaded(again);
        Assert.False(back.DictBossUnlockInfo[PlayerBoss.LockBoss4].isAlive);
        Assert.Equal(Noon.AddHours(2), back.DictBossUnlockInfo[PlayerBoss.LockBoss4].TimeWasKilled);
        Assert.Equal(DateTimeKind.Utc, back.DictBossUnlockInfo[PlayerBoss.LockBoss4].TimeWasKilled.Kind);
        Assert.True(back.IsUnlockBoss(PlayerBoss.LockBoss4));
        Assert.True(back.DictBossUnlockInfo[PlayerBoss.LockMiniBoss9].isAlive);
        Assert.False(back.IsUnlockBoss(PlayerBoss.LockMiniBoss9));
        // The reset gave each zone 2 plays and one was used in zone 4, which is index 3 of the
        // list.
        Assert.Equal(new[] { 2, 2, 2, 1, 2 }, back.WatchAdsPlay);
        Assert.Equal(5, back.NumberLive);
        Assert.Equal(dollDay, back.GetBossDollRewardDate(3));
        Assert.Equal(Noon, back.LastdayReset);
        Assert.False(back.GetShowPopupToday());                   // the device clock still says that day
        again.Now = again.Now.AddDays(1);
        Assert.True(back.GetShowPopupToday());
        Assert.Equal(16, back.PlayerModel.DictUnlockBoss.Count);
    }

    /// <summary>
    /// The first-run value of 3 lives applies only when there is no usable record. In a readable
    /// record a missing number is simply 0, and nothing is set aside.
    /// </summary>
    [Fact]
    public void A_stored_record_without_lives_loads_with_none()
    {
        using var h = new SaveHost();
        var bosses = Loaded(h, "{\"DictUnlockBoss\":{\"LockBoss1\":true}}");
        Assert.Equal(0, bosses.NumberLive);
        Assert.True(bosses.IsUnlockBoss(PlayerBoss.LockBoss1));
        Assert.False(bosses.IsUnlockBoss(PlayerBoss.LockBoss2));   // filled in as false
        Assert.Empty(h.Store.Quarantined);
    }

    /// <summary>
    /// The first two rows have lists of the wrong length, and the third has text where a number
    /// belongs. The whole record is dropped, not just the bad member: the valid 4 lives in the
    /// first two rows are lost and 3 apply.
    /// </summary>
    [Theory]
    [InlineData("{\"NumberLive\":4,\"WatchAdsPlay\":[1,1,1]}")]
    [InlineData("{\"NumberLive\":4,\"LastDayRewardDolls\":[\"2025-01-01T00:00:00Z\"]}")]
    [InlineData("{\"NumberLive\":\"lots\"}")]
    public void A_damaged_record_is_kept_aside_and_the_first_run_values_apply(string stored)
    {
        using var h = new SaveHost();
        var bosses = Loaded(h, stored);
        Assert.Contains(Key, h.Store.Quarantined);
        Assert.Contains(h.Errors, e => e.StartsWith("Error!!! Can't load"));
        Assert.Equal(3, bosses.NumberLive);
        Assert.Equal(16, bosses.PlayerModel.DictUnlockBoss.Count);
    }
}

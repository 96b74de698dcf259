/*
 * Covers the daily login calendar, its claim count and the one-day telekinesis buff, all kept in
 * one record. A first run has no calendar, so tests that unlock or claim days first pass Week() to
 * MakeListDailyReward. Unlocking is handed its time as an argument, whereas the buff takes its
 * time from the world's clock. Changes are made in memory, and the host is stepped before writes
 * are counted or the record is loaded again.
 */
using Kovra.PlayerDatas.Models;
using static Kovra.Game.Tests.RecordLoad;

namespace Kovra.Game.Tests;

public class DailyRewardRecordTests
{
    private const string Key = "DailyAndOnlineReward";

    /// <summary>
    /// Days run from 0 to 6 and match their list index. Each call makes new objects, so a test that
    /// checks identity must keep the list it passed in.
    /// </summary>
    private static List<DailyRewardData> Week() =>
        Enumerable.Range(0, 7).Select(d => new DailyRewardData { day = d }).ToList();

    private static (PlayerDailyReward Reward, RecordWorld World) Fresh(SaveHost h, DateTime? internet = null)
    {
        var world = RecordWorld.Build(h);
        if (internet is DateTime t) world.Clock.SetInternetTime(t);
        return (h.Loaded(new PlayerDailyReward()), world);
    }

    [Fact]
    public void First_run_text_and_a_calendar_made_once()
    {
        using var h = new SaveHost();
        var (reward, _) = Fresh(h);
        Assert.Equal("{\"ListDailyRewardData\":[],\"LastLoginDay\":\"0001-01-01T00:00:00\",\"TimeActiveTelekisness\":null,\"Count\":0}", reward.Model.ToJson());
        Assert.True(reward.CheckEmptyListDailyReward());
        var week = Week();
        reward.MakeListDailyReward(week);
        // The repeated call must not append: the count stays at 7 instead of growing to 14.
        reward.MakeListDailyReward(week);
        var calendar = reward.GetListDailyReward();
        Assert.Equal(7, calendar.Count);
        Assert.Same(week[3], calendar[3]);
        h.Host.Step();
        // Making the calendar does not save by itself. The next check shows that the days are
        // nevertheless part of the model and will go out with a later save.
        Assert.Empty(h.Store.Writes);
        Assert.Contains("{\"day\":6,\"logined\":false,\"claimed\":false}", reward.Model.ToJson());
    }

    /// <summary>
    /// The last value is the index of the day unlocked by the second login, or -1 when the date has
    /// not changed. Eight days away still gives 1, the day after day 0.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01 23:59", "2025-03-02 00:00", 1)]
    [InlineData("2025-03-01 00:00", "2025-03-01 23:59", -1)]
    [InlineData("2025-01-31 23:59", "2025-02-01 00:00", 1)]
    [InlineData("2024-12-31 23:59", "2025-01-01 00:00", 1)]
    [InlineData("2025-03-05 10:00", "2025-04-05 10:00", 1)]   // same day of the month
    [InlineData("2025-03-01 10:00", "2025-03-09 10:00", 1)]   // missed dates unlock one day only
    public void Each_new_utc_date_unlocks_one_further_day(string lastLogin, string now, int unlocked)
    {
        using var h = new SaveHost();
        var (reward, _) = Fresh(h);
        reward.MakeListDailyReward(Week());
        // LastLoginDay starts at 0001-01-01, so the first login falls on a later date and unlocks
        // day 0.
        Assert.Equal(0, reward.UnlockNextDay(At(lastLogin)));
        Assert.Equal(unlocked, reward.UnlockNextDay(At(now)));
        // A login that unlocks nothing leaves LastLoginDay at the earlier time as well.
        Assert.Equal(unlocked == 1 ? At(now) : At(lastLogin), reward.LastLoginDay);
        Assert.Equal(unlocked == 1 ? 2 : 1, reward.GetListDailyReward().Count(d => d.logined));
    }

    [Fact]
    public void Unlocking_an_unlocked_day_changes_nothing_and_does_not_save()
    {
        using var h = new SaveHost();
        var (reward, _) = Fresh(h);
        reward.MakeListDailyReward(Week());
        reward.UnlockDailyReward(Utc(2025, 3, 1), 0);
        // Stepping here writes the first unlock, so a total of 1 after the second step proves that
        // the repeat wrote nothing.
        h.Host.Step();
        reward.UnlockDailyReward(Utc(2025, 3, 2), 0);
        h.Host.Step();
        Assert.Equal(Utc(2025, 3, 1), reward.LastLoginDay);
        Assert.Equal(1, h.Store.WritesOf(Key));
        // Index 7 is one past the last day. It is reported in the error log and does not throw.
        reward.UnlockDailyReward(Utc(2025, 3, 2), 7);
        Assert.Contains("Wrong daily reward day 7", h.Errors);
    }

    [Fact]
    public void A_day_is_claimed_once_and_a_full_count_saves_without_claiming()
    {
        using var h = new SaveHost();
        var (reward, _) = Fresh(h);
        reward.MakeListDailyReward(Week());
        // Day 2 is claimed without having been unlocked, so the claim does not depend on the
        // logined flag. The repeated claim leaves Count at 1.
        reward.GetDailyReward(2);
        reward.GetDailyReward(2);
        Assert.Equal(1, reward.Count);

        reward.Count = 7;
        // Pending changes are flushed before the baseline is read, so the one extra write below
        // belongs to the claim at a full count.
        h.Host.Step();
        int writes = h.Store.WritesOf(Key);
        reward.GetDailyReward(3);
        h.Host.Step();
        Assert.False(reward.GetListDailyReward()[3].claimed);
        Assert.Equal(writes + 1, h.Store.WritesOf(Key));

        reward.ResetOnClaimAllDailyReward();
        Assert.Equal(0, reward.Count);
        Assert.All(reward.GetListDailyReward(), d => Assert.False(d.claimed || d.logined));
    }

    /// <summary>
    /// The limit is exclusive: 1439 minutes after the start is active, 1440 is not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(23 * 60 + 59, true)]
    [InlineData(24 * 60, false)]
    [InlineData(3 * 24 * 60, false)]
    [InlineData(-60, true)]   // a start ahead of the clock counts too
    public void Telekinesis_lasts_one_day_of_internet_time(int minutesLater, bool active)
    {
        using var h = new SaveHost();
        var start = Utc(2025, 3, 1, 18);
        var (reward, world) = Fresh(h, start);
        reward.ActiveTelekisness();
        Assert.True(reward.IsTeleKisnessActive);
        Assert.Equal(start, reward.TimeActiveTelekisness);
        world.Clock.SetInternetTime(start.AddMinutes(minutesLater));
        // The flag is worked out again here from the start time and the clock, so this call has to
        // follow the clock change.
        reward.CheckActiveTelekisness();
        Assert.Equal(active, reward.IsTeleKisnessActive);
    }

    [Fact]
    public void Without_internet_time_or_a_start_the_buff_is_off()
    {
        using var h = new SaveHost();
        // The stored start equals the host's present time, so the missing internet time, not an
        // expired day, is what turns the buff off.
        h.Store.Data[Key] = "{\"TimeActiveTelekisness\":\"" + h.Now.ToString("yyyy-MM-ddTHH:mm:ssZ") + "\"}";
        var (reward, _) = Fresh(h);
        reward.CheckActiveTelekisness();
        Assert.False(reward.IsTeleKisnessActive);

        using var h2 = new SaveHost();
        // Here the clock is set but the start is null. Count 2 shows that the stored record was
        // read and not replaced by a first run.
        h2.Store.Data[Key] = "{\"TimeActiveTelekisness\":null,\"Count\":2}";
        var (stored, _) = Fresh(h2, h2.Now);
        stored.CheckActiveTelekisness();
        Assert.False(stored.IsTeleKisnessActive);
        Assert.Equal(2, stored.Count);
    }

    [Fact]
    public void A_restart_keeps_the_calendar_the_count_and_the_times()
    {
        using var h = new SaveHost();
        var (reward, _) = Fresh(h, Utc(2025, 3, 1, 7));
        reward.MakeListDailyReward(Week());
        reward.UnlockNextDay(Utc(2025, 3, 1, 7));
        reward.GetDailyReward(0);
        reward.ActiveTelekisness();
        h.Host.Step();

        // A second manager on the same host reads what the step wrote, which stands for a restart.
        var again = h.Loaded(new PlayerDailyReward());
        var calendar = again.GetListDailyReward();
        Assert.Equal(7, calendar.Count);
        Assert.True(calendar[0].logined && calendar[0].claimed);
        Assert.False(calendar[1].logined);
        Assert.Equal(1, again.Count);
        Assert.Equal(Utc(2025, 3, 1, 7), again.LastLoginDay);
        Assert.Equal(Utc(2025, 3, 1, 7), again.TimeActiveTelekisness);
        // The start time is restored but the active flag is not. It stays false after a load until
        // CheckActiveTelekisness or ActiveTelekisness runs.
        Assert.False(again.IsTeleKisnessActive);
    }
}

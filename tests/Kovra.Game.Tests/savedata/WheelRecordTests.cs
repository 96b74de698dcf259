/*
 * Exercises the daily allowance of the lucky wheel: one free spin and ten advert spins, renewed
 * when the device's date changes. The tests move time by setting h.Now, spend spins through
 * FreeTurn and SubtractAds, and let CheckResetPerDay decide on a renewal. Remaining spins, the
 * lifetime count and the last renewal are saved, while the click count of the running session
 * lives only in the PlayerLuckyWheel object.
 */
using Kovra.Defines;
using Kovra.Analytics;
using Kovra.PlayerDatas;
using static Kovra.Game.Tests.RecordLoad;

namespace Kovra.Game.Tests;

public class WheelRecordTests
{
    private const string Key = "LuckyWheel";

    /// <summary>
    /// A new record's last reward date is DateTime.MinValue, which differs from today, so the first
    /// check renews and stamps h.Now. The second check on the same date finds nothing to do.
    /// </summary>
    [Fact]
    public void First_run_text_and_the_first_opening_renews_the_allowance()
    {
        using var h = new SaveHost();
        var wheel = h.Loaded(new PlayerLuckyWheel());
        Assert.Equal("{\"AdsRemainToWatch\":10,\"AdsCount\":0,\"FreeSpin\":false,\"LastDayReward\":\"0001-01-01T00:00:00\"}", wheel.Model.ToJson());
        Assert.False(wheel.FreeRoll);
        Assert.True(wheel.CheckResetPerDay());
        Assert.True(wheel.FreeRoll);
        Assert.Equal(10, wheel.AdsRemainToWatch);
        Assert.Equal(h.Now, wheel.LastDayReward);
        Assert.False(wheel.CheckResetPerDay());
        h.Host.Step();
        Assert.Contains("\"FreeSpin\":true,\"LastDayReward\":\"2025-03-01T12:00:00Z\"", h.Store.Data[Key]);
    }

    /// <summary>
    /// Calendar dates are compared, not elapsed time: one minute across midnight renews, 23 hours
    /// 59 minutes within a day does not. Any different date counts, even an earlier one.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01 23:59", "2025-03-02 00:00", true)]
    [InlineData("2025-03-01 00:00", "2025-03-01 23:59", false)]
    [InlineData("2025-01-31 23:59", "2025-02-01 00:00", true)]
    [InlineData("2024-12-31 23:59", "2025-01-01 00:00", true)]
    [InlineData("2025-03-05 10:00", "2025-04-05 10:00", true)]   // same day of the month, another month
    [InlineData("2024-03-05 10:00", "2025-03-05 10:00", true)]   // same day and month, another year
    [InlineData("2025-03-02 08:00", "2025-03-01 08:00", true)]   // the clock set back a day
    public void A_new_device_date_renews_the_allowance(string last, string now, bool renews)
    {
        using var h = new SaveHost();
        var wheel = h.Loaded(new PlayerLuckyWheel());
        h.Now = At(last);
        // Stamps the earlier date, then uses the free spin and one advert spin. A renewal is thus
        // visible as 10 and true, and its absence as 9 and false.
        wheel.ResetPerDay();
        wheel.FreeTurn();
        wheel.SubtractAds();
        h.Now = At(now);
        Assert.Equal(renews, wheel.CheckResetPerDay());
        Assert.Equal(renews, wheel.FreeRoll);
        Assert.Equal(renews ? 10 : 9, wheel.AdsRemainToWatch);
    }

    [Fact]
    public void Ten_advert_spins_a_day_each_reported_with_the_run_and_lifetime_counts()
    {
        using var h = new SaveHost();
        var recorder = new MemoryAnalyticsRecorder();
        AnalyticsManager.Recorder = recorder;
        var wheel = h.Loaded(new PlayerLuckyWheel());
        PlayerData.PlayerMapInfo.UnlockMap(new MapInfo(MapType.Suburban, 4));
        // Unlocking the stage reports an event of its own, which would upset the checks on the
        // wheel's events.
        recorder.Events.Clear();
        wheel.ResetPerDay();
        // The eleventh call finds nothing left: it lowers no counter, raises no count and sends no
        // event.
        for (int i = 0; i < 11; i++) wheel.SubtractAds();
        Assert.Equal(0, wheel.AdsRemainToWatch);
        Assert.Equal(10, wheel.AdsCount);
        Assert.Equal(Enumerable.Range(1, 10).Cast<object?>(), recorder.Events.Select(e => e.Parameters["click_count"]));
        Assert.All(recorder.Events, e => Assert.Equal("lucky_wheel_ev", e.Name));
        Assert.All(recorder.Events, e => Assert.Equal(104, e.Parameters["level_highest"]));
    }

    /// <summary>
    /// A second PlayerLuckyWheel on the same store stands for the restart. Two spins leave 10 - 2 =
    /// 8; the next spin is the first of its run but the third of the lifetime.
    /// </summary>
    [Fact]
    public void A_restart_keeps_the_allowance_and_the_lifetime_count_but_not_the_run_count()
    {
        using var h = new SaveHost();
        var recorder = new MemoryAnalyticsRecorder();
        AnalyticsManager.Recorder = recorder;
        var wheel = h.Loaded(new PlayerLuckyWheel());
        wheel.ResetPerDay();
        wheel.SubtractAds();
        h.Host.Step();
        wheel.SubtractAds();
        h.Host.Step();

        var again = h.Loaded(new PlayerLuckyWheel());
        Assert.Equal(8, again.AdsRemainToWatch);
        Assert.True(again.FreeRoll);
        again.SubtractAds();
        var last = recorder.Events[^1].Parameters;
        Assert.Equal(1, last["click_count"]);
        Assert.Equal(3, last["click_count_all_time"]);
    }

    /// <summary>
    /// Member names are matched without regard to case, so adscount fills AdsCount. The absent
    /// allowance keeps its default of ten instead of falling to 0.
    /// </summary>
    [Fact]
    public void An_old_record_keeps_ten_advert_spins_and_ignores_unknown_members()
    {
        using var h = new SaveHost();
        h.Store.Data[Key] = "{\"adscount\":4,\"Spins\":[1]}";
        var wheel = h.Loaded(new PlayerLuckyWheel());
        Assert.Equal(10, wheel.AdsRemainToWatch);
        Assert.Equal(4, wheel.AdsCount);
        Assert.Equal(DateTime.MinValue, wheel.LastDayReward);
    }
}
